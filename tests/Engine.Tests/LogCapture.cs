namespace CouchMonsters.Engine.Tests;

/// <summary>
/// Records log lines while it lives. The log is shared by tests running in parallel, so assertions
/// look only at lines that mention something unique to the test (its temporary folder, a unique name).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly IDisposable _subscription;

    public LogCapture()
    {
        _subscription = Log.Listen((level, message) =>
        {
            lock (_lines) _lines.Add((level, message));
        });
    }

    /// <summary>The lines at <paramref name="level"/> whose text contains <paramref name="mention"/>.</summary>
    public List<string> Lines(LogLevel level, string mention)
    {
        var found = new List<string>();
        lock (_lines)
        {
            foreach (var (l, m) in _lines)
                if (l == level && m.Contains(mention, StringComparison.Ordinal)) found.Add(m);
        }
        return found;
    }

    /// <summary>Every line, at any level, that contains <paramref name="mention"/>.</summary>
    public List<string> Mentioning(string mention)
    {
        var found = new List<string>();
        lock (_lines)
        {
            foreach (var (_, m) in _lines)
                if (m.Contains(mention, StringComparison.Ordinal)) found.Add(m);
        }
        return found;
    }

    public void Dispose() => _subscription.Dispose();
}
