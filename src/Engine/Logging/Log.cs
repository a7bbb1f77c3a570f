namespace CouchMonsters.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's one log: lines go to the console (from <see cref="ConsoleLevel"/> up) and, once
/// <see cref="OpenFile"/> was called, to a file in the data folder. Listeners see every line (tests use them).
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly List<Listener> Listeners = new();
    private static StreamWriter? _file;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Listener[] listeners;
        lock (Gate)
        {
            if (level >= ConsoleLevel)
            {
                var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
                w.WriteLine($"[{Tag(level)}] {message}");
            }
            if (_file is not null)
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {message}");
            }
            if (Listeners.Count == 0) return;
            listeners = Listeners.ToArray();
        }
        int thread = Environment.CurrentManagedThreadId;
        foreach (var l in listeners)
            if (l.Thread is null || l.Thread == thread) l.Action(level, message);
    }

    /// <summary>Starts writing the log to <paramref name="path"/> (appending); the previous file, if any, is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[ERROR] Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>
    /// Adds a listener for the lines written on the calling thread (so that tests running side by side
    /// each see only their own lines), or on every thread with <paramref name="allThreads"/>.
    /// Dispose the result to remove it.
    /// </summary>
    public static IDisposable Listen(Action<LogLevel, string> listener, bool allThreads = false)
    {
        var entry = new Listener(listener, allThreads ? null : Environment.CurrentManagedThreadId);
        lock (Gate) Listeners.Add(entry);
        return new Subscription(entry);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    private sealed record Listener(Action<LogLevel, string> Action, int? Thread);

    private sealed class Subscription(Listener listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Listeners.Remove(listener);
        }
    }
}
