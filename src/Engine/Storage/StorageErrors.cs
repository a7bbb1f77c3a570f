namespace CouchMonsters.Engine;

/// <summary>Plain words for why a file could not be read or written, for log lines a player can act on.</summary>
public static class StorageErrors
{
    // Unix error numbers as .NET reports them in HResult for file errors, and the Windows ones beside them.
    private const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30, IsADirectory = 21;
    private const int WindowsDiskFull = 112, WindowsHandleDiskFull = 39, WindowsWriteProtect = 19;

    /// <summary>
    /// What is wrong, in a few words: "no space left on the disk", "the disk is read-only", "... is a directory",
    /// "... is a file, not a folder", "the folder ... is read-only"; else the system's own message.
    /// </summary>
    public static string Describe(Exception e, string path)
    {
        int code = e.HResult & 0xFFFF;
        if (e is IOException && code is NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull)
            return "no space left on the disk";
        if (e is IOException && code is ReadOnlyFileSystem or WindowsWriteProtect)
            return "the disk is read-only";
        if (Directory.Exists(path) || (e is IOException && code == IsADirectory))
            return $"{path} is a directory";
        // A file where a folder of the path should be shows as "not found", "not a directory" or "already exists".
        if (FileInPlaceOfFolder(path) is { } blocking) return $"{blocking} is a file, not a folder";
        if (e is UnauthorizedAccessException)
        {
            string? folder = System.IO.Path.GetDirectoryName(path);
            return folder is null ? "permission denied" : $"the folder {folder} is read-only (permission denied)";
        }
        return e.Message;
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points to, even nothing).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The nearest folder above the path that is a file: the reason a folder could not be made or found.
    private static string? FileInPlaceOfFolder(string path)
    {
        string? folder = System.IO.Path.GetDirectoryName(path);
        while (!string.IsNullOrEmpty(folder))
        {
            if (File.Exists(folder)) return folder;
            if (Directory.Exists(folder)) return null;
            folder = System.IO.Path.GetDirectoryName(folder);
        }
        return null;
    }
}
