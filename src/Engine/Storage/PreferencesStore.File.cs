using System.Buffers;
using System.Diagnostics;

namespace CouchMonsters.Engine;

/// <summary>
/// A store backed by one file. Changes are written <see cref="FlushDelay"/> seconds of real time after the
/// first unsaved change (checked at the end of every frame of the attached runtime, and on the next set
/// once the delay has run out), when the application pauses or quits, and on <see cref="Save"/>; never
/// once per set. A write goes to a temporary file that is flushed to disk and then renamed over the
/// file, whose previous version is kept as <c>.bak</c>.
/// </summary>
public sealed partial class PreferencesStore
{
    public const double DefaultFlushDelay = 0.5;

    // Frame times summed in doubles land a hair short of the delay (30 frames of 1/60 s); forgive that much.
    private const double DelayTolerance = 1e-9;

    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private string? _filePath;
    private long _savedChangeCount;
    private double _unsavedSince = double.NaN;
    private bool _writesBlocked;
    private Runtime? _runtime;
    private FlushSystem? _flusher;

    /// <summary>The file this store reads and writes; null for an in-memory store.</summary>
    public string? FilePath => _filePath;

    public string? BackupPath => _filePath is null ? null : _filePath + ".bak";

    /// <summary>Real seconds between the first unsaved change and its write.</summary>
    public double FlushDelay { get; set; } = DefaultFlushDelay;

    /// <summary>How many times this store has written its file.</summary>
    public long WriteCount { get; private set; }

    public bool HasUnsavedChanges => _filePath is not null && ChangeCount != _savedChangeCount;

    /// <summary>Replaces the real-time source (tests); by default the attached runtime's real time, else the wall clock.</summary>
    internal Func<double>? TimeSource
    {
        get => _timeSource;
        set
        {
            _timeSource = value;
            RestartDelayClock();
        }
    }

    private Func<double>? _timeSource;

    /// <summary>Opens the preferences file of <paramref name="folder"/>; see <see cref="OpenFile"/>.</summary>
    public static PreferencesStore Open(DataFolder folder) => OpenFile(folder.PreferencesFile);

    /// <summary>
    /// Loads the store from <paramref name="path"/>. A missing file gives an empty store. A damaged or
    /// unreadable file is moved aside (never overwritten) with an error in the log, then the previous copy
    /// is tried; when neither is good the store starts empty. Never throws for the file's content.
    /// </summary>
    public static PreferencesStore OpenFile(string path)
    {
        var store = new PreferencesStore { _filePath = Path.GetFullPath(path) };
        store.Load();
        return store;
    }

    /// <summary>
    /// Makes this the runtime's preferences and flushes with it: at the end of each frame once the delay has
    /// run out, on pause and on quit. A store follows one runtime at a time.
    /// </summary>
    public void AttachTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (ReferenceEquals(_runtime, runtime)) return;
        Detach();
        _runtime = runtime;
        runtime.Preferences = this;
        _flusher ??= new FlushSystem(this);
        runtime.AddSystem(FramePhase.EndOfFrame, _flusher);
        runtime.Paused += OnRuntimePaused;
        runtime.Quitting += OnRuntimeQuitting;
        RestartDelayClock();
    }

    /// <summary>Stops flushing with the runtime it was attached to; unsaved changes wait for <see cref="Save"/> or the next late set.</summary>
    public void Detach()
    {
        if (_runtime is null) return;
        _runtime.RemoveSystem(FramePhase.EndOfFrame, _flusher!);
        _runtime.Paused -= OnRuntimePaused;
        _runtime.Quitting -= OnRuntimeQuitting;
        _runtime = null;
        RestartDelayClock();
    }

    /// <summary>Writes unsaved changes now. True when the file was written; an in-memory store never writes.</summary>
    public bool Save()
    {
        if (!HasUnsavedChanges) return false;
        return Write();
    }

    partial void OnChanged()
    {
        if (_filePath is null) return;
        if (double.IsNaN(_unsavedSince)) _unsavedSince = Now();
        else if (Now() - _unsavedSince >= FlushDelay - DelayTolerance) Write();
    }

    /// <summary>Writes when the oldest unsaved change is at least <see cref="FlushDelay"/> old.</summary>
    internal void FlushIfDue()
    {
        if (HasUnsavedChanges && Now() - _unsavedSince >= FlushDelay - DelayTolerance) Write();
    }

    private double Now()
    {
        if (TimeSource is not null) return TimeSource();
        if (_runtime is not null) return _runtime.RealTime;
        return Stopwatch.GetElapsedTime(StartTimestamp).TotalSeconds;
    }

    // The delay is measured on one clock; when the clock changes, pending changes wait a full delay on the new one.
    private void RestartDelayClock()
    {
        if (HasUnsavedChanges) _unsavedSince = Now();
    }

    private void OnRuntimePaused(bool paused)
    {
        if (paused) Save();
    }

    private void OnRuntimeQuitting() => Save();

    private bool Write()
    {
        string path = _filePath!;
        if (_writesBlocked)
        {
            _unsavedSince = Now();
            return false;
        }
        string temporary = path + ".tmp";
        try
        {
            _buffer.ResetWrittenCount();
            PreferencesFileFormat.Write(Entries, _buffer);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            // Replace keeps the file in place at every moment: the old version becomes the backup, then the new one is renamed in.
            if (File.Exists(path)) File.Replace(temporary, path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(temporary, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the preferences file {path}: {e.Message}");
            _unsavedSince = Now();
            return false;
        }
        _savedChangeCount = ChangeCount;
        _unsavedSince = double.NaN;
        WriteCount++;
        return true;
    }

    private void Load()
    {
        string path = _filePath!;
        var entries = new List<KeyValuePair<string, PreferenceValue>>();
        var main = TryLoad(path, entries);
        if (main == LoadResult.Loaded)
        {
            LoadEntries(entries);
            return;
        }
        string backup = BackupPath!;
        var previous = TryLoad(backup, entries);
        if (previous == LoadResult.Loaded)
        {
            LoadEntries(entries);
            Log.Warn(main == LoadResult.Missing
                ? $"The preferences file {path} is missing; using its previous copy {backup} ({entries.Count} values)."
                : $"Using the previous copy of the preferences {backup} ({entries.Count} values).");
            // Write the good values back as the main file soon.
            _savedChangeCount = ChangeCount - 1;
            _unsavedSince = Now();
            return;
        }
        if (main == LoadResult.Damaged || previous == LoadResult.Damaged)
            Log.Warn($"No readable preferences in {path}: play starts from defaults.");
    }

    private LoadResult TryLoad(string path, List<KeyValuePair<string, PreferenceValue>> into)
    {
        if (!File.Exists(path)) return LoadResult.Missing;
        string reason;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (PreferencesFileFormat.TryRead(bytes, path, into, out reason)) return LoadResult.Loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot be read: {e.Message}";
        }
        SetAside(path, reason);
        return LoadResult.Damaged;
    }

    // A damaged file is kept for whoever looks into it: it is renamed to a name that is not taken yet.
    private void SetAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            string aside = attempt == 1 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{attempt}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Error($"The preferences file {path} is damaged ({reason}); it was moved aside to {aside}.");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The preferences file {path} is damaged ({reason}) and cannot be moved aside ({e.Message}); "
                          + "preferences will not be written in this run so that it is not overwritten.");
                _writesBlocked = true;
                return;
            }
        }
        Log.Error($"The preferences file {path} is damaged ({reason}) and no free name was found to move it aside; "
                  + "preferences will not be written in this run.");
        _writesBlocked = true;
    }

    private enum LoadResult { Missing, Loaded, Damaged }

    private sealed class FlushSystem(PreferencesStore store) : IFrameSystem
    {
        public void Run(Runtime runtime) => store.FlushIfDue();
    }
}
