using System.Collections;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The event log of one local service layer (a measurement partner, the analytics service, the social
/// layer): each line is appended to "events-NAME.log" beside the preferences file, which keeps the whole
/// record, and the last <see cref="KEPT_LINES"/> lines of this run are kept in memory in <see cref="Lines"/>,
/// oldest first, so a long session's log does not grow the game's memory. With in-memory preferences (tests)
/// nothing is written to disk. Callers pass lines that hold no id, key or token.
/// </summary>
public sealed class LocalEventLog
{
    /// <summary>How many of the latest lines are kept in memory.</summary>
    public const int KEPT_LINES = 256;

    private readonly LastLines _lines = new(KEPT_LINES);
    private readonly string _name;

    public LocalEventLog(string name) => _name = name;

    /// <summary>The latest lines of this run (at most <see cref="KEPT_LINES"/>), oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Every line written in this run, including those no longer kept in memory.</summary>
    public long Written => _lines.Added;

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

    /// <summary>A ring of the latest lines: once full, each new line takes the place of the oldest.</summary>
    private sealed class LastLines(int capacity) : IReadOnlyList<string>
    {
        private readonly string[] _ring = new string[capacity];

        public long Added { get; private set; }

        public int Count => (int)Math.Min(Added, _ring.Length);

        public string this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                long oldest = Added - Count;
                return _ring[(oldest + index) % _ring.Length];
            }
        }

        public void Add(string line)
        {
            _ring[Added % _ring.Length] = line;
            Added++;
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
