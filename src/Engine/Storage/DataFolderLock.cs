namespace CouchMonsters.Engine;

/// <summary>
/// Says that one process uses a data folder: the lock file held open exclusively (on Linux and macOS the
/// system's file lock, which ends with the process, so a killed game leaves no stale lock). A second copy of
/// the game on the same folder finds the lock taken and does not touch the preferences, so neither copy
/// overwrites the other's progress. Dispose to let go.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    // EWOULDBLOCK on Linux and macOS, and the Windows sharing and lock violations.
    private const int WouldBlockLinux = 11, WouldBlockMac = 35, SharingViolation = 32, LockViolation = 33;

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when another process holds it; <paramref name="problem"/>
    /// then says so. When the lock file cannot be made for another reason (a read-only folder) the lock is
    /// held in name only and the reason is given: the preferences' own errors say the rest.
    /// </summary>
    public static DataFolderLock? TryTake(DataFolder folder, out string problem)
    {
        string path = folder.LockFile;
        problem = "";
        try
        {
            Directory.CreateDirectory(folder.Path);
            if (StorageErrors.IsLink(path))
            {
                problem = $"the lock file {path} is a symbolic link";
                return new DataFolderLock(path, null);
            }
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return new DataFolderLock(path, stream);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is WouldBlockLinux or WouldBlockMac or SharingViolation or LockViolation)
        {
            problem = $"another copy of the game is using the data folder {folder.Path}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the lock file {path} cannot be made: {StorageErrors.Describe(e, path)}";
            return new DataFolderLock(path, null);
        }
    }

    /// <summary>True when the lock file is held; false when it could not be made (see <see cref="TryTake"/>).</summary>
    public bool IsHeld => _stream is not null;

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        stream?.Dispose();
    }
}
