using System.Buffers;
using System.Diagnostics;

namespace CouchMonsters.Engine;

/// <summary>
/// A store backed by one file. Changes are written <see cref="FlushDelay"/> seconds of real time after the
/// first unsaved change (checked at the end of every frame of the attached runtime, and on the next set
/// once the delay has run out), when the application pauses or quits, and on <see cref="Save"/>; never
/// once per set. A write goes to a temporary file of this process, made new (never through a link or over
/// another file) and flushed to disk; the file's bytes as they were are copied the same way to <c>.bak</c>,
/// the previous copy; then the temporary file is renamed over the file. The file is there at every moment and
/// only ever holds a complete write, so a full disk or a kill at any moment leaves the last completed write
/// in it. A write that fails is said once in the log, with what is wrong, and retried after 1, 2, 4 ... up to
/// <see cref="MaxRetryDelay"/> seconds (pause, quit and <see cref="Save"/> still try at once); play goes on.
/// </summary>
public sealed partial class PreferencesStore
{
    public const double DefaultFlushDelay = 0.5;

    /// <summary>The longest wait, in real seconds, between tries of a write that keeps failing.</summary>
    public const double MaxRetryDelay = 60;

    private const double FirstRetryDelay = 1;

    // Frame times summed in doubles land a hair short of the delay (30 frames of 1/60 s); forgive that much.
    private const double DelayTolerance = 1e-9;

    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();

    private ArrayBufferWriter<byte> _buffer = new(4096);
    // The bytes of the file as it stands (loaded or last written): the next write copies them to the previous copy.
    private ArrayBufferWriter<byte> _fileBytes = new(4096);
    private string? _filePath;
    // Worked out once, so a write builds no strings.
    private string? _backupPath;
    private string? _temporaryPath;
    private string? _backupTemporaryPath;
    private long _savedChangeCount;
    private double _unsavedSince = double.NaN;
    private bool _writesBlocked;
    private int _failedWrites;
    private double _retryAt = double.NegativeInfinity;
    private string? _lastProblem;
    private Runtime? _runtime;
    private FlushSystem? _flusher;

    /// <summary>The file this store reads and writes; null for an in-memory store.</summary>
    public string? FilePath => _filePath;


    /// <summary>Real seconds between the first unsaved change and its write.</summary>
    public double FlushDelay { get; set; } = DefaultFlushDelay;

    /// <summary>How many times this store has written its file.</summary>
    public long WriteCount { get; private set; }

    /// <summary>Writes that failed in a row since the last one that worked.</summary>
    public int FailedWrites => _failedWrites;

    /// <summary>The temporary file this process writes before renaming it in; unique per process.</summary>
    public string? TemporaryPath => _temporaryPath;

    public string? BackupPath => _backupPath;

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
        string full = Path.GetFullPath(path);
        var store = new PreferencesStore
        {
            _filePath = full,
            _backupPath = full + ".bak",
            _temporaryPath = TemporaryPathFor(full, Environment.ProcessId),
            _backupTemporaryPath = TemporaryPathFor(full + ".bak", Environment.ProcessId),
        };
        store.Load();
        store.RemoveStaleTemporaryFiles();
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
        else FlushIfDue();
    }

    /// <summary>Writes when the oldest unsaved change is at least <see cref="FlushDelay"/> old and no retry wait is running.</summary>
    internal void FlushIfDue()
    {
        if (!HasUnsavedChanges) return;
        double now = Now();
        if (now - _unsavedSince >= FlushDelay - DelayTolerance && now >= _retryAt - DelayTolerance) Write();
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
        string temporary = _temporaryPath!;
        string backup = _backupPath!;
        try
        {
            _buffer.ResetWrittenCount();
            PreferencesFileFormat.Write(Entries, _buffer);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteNew(temporary, _buffer.WrittenSpan);
            // The previous copy is made of the file's bytes in a file of its own, never a second name for the
            // file, so the file is there at every moment; if the copy cannot be made, the old copy stays.
            if (_fileBytes.WrittenCount > 0 && File.Exists(path)) TryRefreshBackup(backup);
            // A rename never writes through a link: a link named like the file is replaced, its target untouched.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            WriteFailed(path, StorageErrors.Describe(e, path));
            return false;
        }
        (_fileBytes, _buffer) = (_buffer, _fileBytes);
        if (_failedWrites > 0)
            Log.Info($"The preferences file {path} is written again, after {_failedWrites} failed tries.");
        _failedWrites = 0;
        _lastProblem = null;
        _retryAt = double.NegativeInfinity;
        _savedChangeCount = ChangeCount;
        _unsavedSince = double.NaN;
        WriteCount++;
        return true;
    }

    // One error line per kind of trouble, not one per try; the tries space out while it lasts.
    private void WriteFailed(string path, string problem)
    {
        _failedWrites++;
        double delay = Math.Min(MaxRetryDelay, FirstRetryDelay * Math.Pow(2, Math.Min(_failedWrites - 1, 30)));
        double now = Now();
        _retryAt = now + delay;
        _unsavedSince = now;
        if (problem == _lastProblem) return;
        _lastProblem = problem;
        Log.Error($"Cannot write the preferences file {path}: {problem}. Play goes on; the save is tried again, "
                  + "less often while this lasts, and when the game pauses or quits.");
    }

    private void TryRefreshBackup(string backup)
    {
        string temporary = _backupTemporaryPath!;
        try
        {
            WriteNew(temporary, _fileBytes.WrittenSpan);
            File.Move(temporary, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
        }
    }

    // Made new, so an existing file or a link of that name is never written into (one left by a dead process
    // with the same id is removed, a link itself and not its target, and the file made again); flushed to disk.
    private static void WriteNew(string temporary, ReadOnlySpan<byte> bytes)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(temporary) || StorageErrors.IsLink(temporary))
        {
            File.Delete(temporary);
            stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        }
        using (stream)
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
    }

    private static string TemporaryPathFor(string path, int processId)
        => path + "." + processId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";

    // Temporary files of processes that died mid-write would pile up (each has its own name): remove them.
    private void RemoveStaleTemporaryFiles()
    {
        string path = _filePath!;
        string? folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            foreach (string prefix in (string[])[Path.GetFileName(path) + ".", Path.GetFileName(BackupPath!) + "."])
            {
                foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
                {
                    string id = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                    if (int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                        && pid != Environment.ProcessId && !IsRunning(pid))
                        DeleteQuietly(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that cannot be removed is removed at a later start.
        }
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
            if (PreferencesFileFormat.TryRead(bytes, path, into, out reason))
            {
                if (path == _filePath)
                {
                    _fileBytes.ResetWrittenCount();
                    _fileBytes.Write(bytes);
                }
                return LoadResult.Loaded;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot be read: {StorageErrors.Describe(e, path)}";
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
