using System.Globalization;
using System.Text;

namespace CouchMonsters.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log: lines go to the console (from <see cref="ConsoleLevel"/> up) and to a log file. A line
/// written on the thread of a runtime that has a log file of its own (<see cref="Runtime.LogFile"/>) goes to
/// that file; every other line goes to the shared file (<see cref="UseFile"/>, the application's). Lines
/// written before the shared file is first set are held (the last <see cref="HeldLineLimit"/>) and written
/// to it when it is set, so what happens at start-up reaches the file too. Every line is one line: control
/// characters in a message are escaped, so text from outside cannot forge a line. Listeners see every line
/// (tests use them). Safe to call from any thread; never throws for the console or the file.
/// </summary>
public static class Log
{
    public const int HeldLineLimit = 256;

    private static readonly Lock Gate = new();
    private static readonly List<Listener> Listeners = new();
    private static readonly Queue<string> Held = new();
    private static LogFile? _shared;
    private static bool _sharedWasSet;
    private static long _heldDropped;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The shared log file, or null.</summary>
    public static LogFile? SharedFile
    {
        get
        {
            lock (Gate) return _shared;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message = OneLine(message ?? "");
        Listener[] listeners;
        lock (Gate)
        {
            if (level >= ConsoleLevel)
            {
                try
                {
                    var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
                    w.WriteLine($"[{Tag(level)}] {message}");
                }
                catch (IOException)
                {
                    // A closed or full console must not stop the game.
                }
            }
            string line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{Tag(level)}] {message}";
            var own = Runtime.CurrentOrNull?.LogFile;
            if (own is { IsOpen: true }) own.WriteLine(line);
            else if (_shared is { IsOpen: true }) _shared.WriteLine(line);
            else if (!_sharedWasSet) Hold(line);
            if (Listeners.Count == 0) return;
            listeners = Listeners.ToArray();
        }
        int thread = Environment.CurrentManagedThreadId;
        foreach (var l in listeners)
            if (l.Thread is null || l.Thread == thread) l.Action(level, message);
    }

    /// <summary>
    /// Makes <paramref name="file"/> the shared log file (closing the one before); the lines held since the
    /// process started are written to it first.
    /// </summary>
    public static void UseFile(LogFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        lock (Gate)
        {
            if (!ReferenceEquals(_shared, file)) _shared?.Dispose();
            _shared = file;
            if (_sharedWasSet) return;
            _sharedWasSet = true;
            if (_heldDropped > 0)
                file.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [WARN] {_heldDropped} earlier lines of this run were not kept.");
            while (Held.Count > 0) file.WriteLine(Held.Dequeue());
        }
    }

    /// <summary>Opens <paramref name="path"/> for appending and makes it the shared log file.</summary>
    public static void OpenFile(string path) => UseFile(LogFile.Open(path));

    /// <summary>Closes the shared log file; later lines go only to the console and the runtimes' own files.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _shared?.Dispose();
            _shared = null;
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

    /// <summary>
    /// <paramref name="text"/> on one line: control characters and line or paragraph separators are written as
    /// escapes (\n, \r, \t, \u001b). Text without them is returned as it is, without a copy.
    /// </summary>
    public static string OneLine(string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else if (c == '\t') b.Append("\\t");
            else b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void Hold(string line)
    {
        if (Held.Count == HeldLineLimit)
        {
            Held.Dequeue();
            _heldDropped++;
        }
        Held.Enqueue(line);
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
