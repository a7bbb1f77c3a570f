using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The event log of one local service layer (a measurement partner, the analytics service, the social
/// layer): each line is appended to "events-NAME.log" beside the preferences file, and the lines of this run
/// are kept in <see cref="Lines"/>. With in-memory preferences (tests) nothing is written to disk. Callers
/// pass lines that hold no id, key or token.
/// </summary>
public sealed class LocalEventLog
{
    private readonly List<string> _lines = new();
    private readonly string _name;

    public LocalEventLog(string name) => _name = name;

    public IReadOnlyList<string> Lines => _lines;

    public string? FilePath
    {
        get
        {
            var prefs = Runtime.CurrentOrNull?.Preferences.FilePath;
            var folder = prefs is null ? null : Path.GetDirectoryName(prefs);
            return folder is null ? null : Path.Combine(folder, "events-" + _name + ".log");
        }
    }

    public void Write(string line)
    {
        _lines.Add(line);
        var path = FilePath;
        if (path is null) return;
        try
        {
            File.AppendAllText(path, line + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"[Kelstra] The {_name} event log cannot be written ({e.GetType().Name}).");
        }
    }
}
