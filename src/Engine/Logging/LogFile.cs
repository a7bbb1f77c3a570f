using System.Text;

namespace CouchMonsters.Engine;

/// <summary>
/// One file the log appends its lines to. Nothing here throws: a file that cannot be opened (or that is a
/// symbolic link, which is never written through) stays closed with one line on the console, and a line that
/// cannot be written (a full disk) is dropped, said once on the console, and counted; when writing works
/// again the file says how many lines it missed. Each line goes to the file in one unbuffered write, so there
/// is no buffer that a full disk could make fail again on close. Used under the log's lock.
/// </summary>
public sealed class LogFile : IDisposable
{
    private FileStream? _stream;
    private byte[] _bytes = new byte[512];
    private long _dropped;
    private bool _partialLine;
    // Where this file's lines end, to tell whether a failed write left part of a line behind.
    private long _length;

    private LogFile(string path, FileStream? stream)
    {
        Path = path;
        _stream = stream;
        _length = stream?.Length ?? 0;
    }

    public string Path { get; }

    /// <summary>False once closed, or when the file could not be opened.</summary>
    public bool IsOpen => _stream is not null;

    /// <summary>Lines that could not be written since the last line that could.</summary>
    public long DroppedLines => _dropped;

    /// <summary>Opens <paramref name="path"/> for appending, making its folder; a file that cannot be opened gives a closed log file.</summary>
    public static LogFile Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (StorageErrors.IsLink(path))
            {
                Console.Error.WriteLine($"[ERROR] The log file {path} is a symbolic link; the log is not written through it.");
                return new LogFile(path, null);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            // A link put in its place between the check and the open: let go of it without writing.
            if (StorageErrors.IsLink(path))
            {
                stream.Dispose();
                Console.Error.WriteLine($"[ERROR] The log file {path} is a symbolic link; the log is not written through it.");
                return new LogFile(path, null);
            }
            return new LogFile(path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"[ERROR] Cannot open the log file {path}: {StorageErrors.Describe(e, path)}.");
            return new LogFile(path, null);
        }
    }

    /// <summary>Appends <paramref name="line"/> and a line end; a line that cannot be written is dropped.</summary>
    internal void WriteLine(string line)
    {
        var stream = _stream;
        if (stream is null) return;
        try
        {
            if (_dropped > 0)
            {
                string missed = (_partialLine ? "\n" : "") + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)
                    + $" [WARN] {_dropped} log lines could not be written to this file and are missing here.";
                WriteBytes(stream, missed);
                _dropped = 0;
                _partialLine = false;
            }
            WriteBytes(stream, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (_dropped == 0)
                Console.Error.WriteLine($"[ERROR] Cannot write the log file {Path}: {StorageErrors.Describe(e, Path)}; log lines are dropped until it can be written.");
            _dropped++;
            // Part of the line may have reached the file, past the place the stream would write next: go on from
            // the real end, and start the next line that is written on a line of its own.
            try
            {
                long length = stream.Seek(0, SeekOrigin.End);
                if (length > _length) _partialLine = true;
                _length = length;
            }
            catch (Exception again) when (again is IOException or ObjectDisposedException)
            {
                _partialLine = true;
            }
        }
    }

    private void WriteBytes(FileStream stream, string text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < most) _bytes = new byte[Math.Max(most, _bytes.Length * 2)];
        int count = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[count++] = (byte)'\n';
        stream.Write(_bytes, 0, count);
        _length += count;
    }

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        if (stream is null) return;
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost; closing must not stop the game either way.
        }
    }
}
