namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The input of a run given <c>--record FILE</c> or <c>--replay FILE</c>: a recording that writes every pointer and
/// key event with its frame, or a replay that feeds a recording back (and ends the run after its last frame).
/// Neither: nothing changes. With <c>--state-log FILE</c> the scene's hash is written after every frame. A replay
/// logs the hash of its last frame's scene, which two runs of one recording share. Disposing closes the files.
/// </summary>
internal sealed class SessionInput : IDisposable
{
    private InputRecording? _recording;
    private InputReplay? _replay;
    private SceneTrace? _trace;
    private Runtime? _runtime;

    public bool IsReplay => _replay is not null;

    /// <summary>Sets up the run's input from the options; false (with a clear error) when a file cannot be used.</summary>
    public static bool Start(AppOptions options, Runtime runtime, bool headless, out SessionInput session)
    {
        session = new SessionInput { _runtime = runtime };
        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            Log.Error("--record and --replay cannot be given together.");
            return false;
        }
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                var replay = InputReplay.Load(replayPath);
                replay.Attach(runtime);
                // Headless, the screen is the recorded one; a window keeps its own size and positions are scaled.
                if (headless) runtime.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
                session._replay = replay;
                Log.Info($"Replaying {replay.FrameCount} frames (seed {replay.Seed}).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Error($"Cannot replay {replayPath}: {e.Message}");
                return false;
            }
        }
        if (options.RecordPath is { } recordPath)
        {
            try
            {
                int seed = options.Seed ?? Environment.TickCount;
                var writer = new StreamWriter(recordPath, append: false, new System.Text.UTF8Encoding(false));
                session._recording = new InputRecording(writer, runtime, seed, SystemCalendar.Instance.UtcNow);
                Log.Info($"Recording the input to {recordPath} (seed {seed}).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot record to {recordPath}: {e.Message}");
                return false;
            }
        }
        if (options.StateLogPath is { } statePath)
        {
            try
            {
                var writer = new StreamWriter(statePath, append: false, new System.Text.UTF8Encoding(false));
                session._trace = new SceneTrace(writer, runtime) { DetailFrame = options.StateDetailFrame ?? -1 };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write the state log {statePath}: {e.Message}");
                return false;
            }
        }
        else if (session._replay is not null)
        {
            session._trace = new SceneTrace(TextWriter.Null, runtime);
        }
        return true;
    }

    /// <summary>How many frames to run: the replay's length unless <paramref name="asked"/> says fewer.</summary>
    public long? Frames(long? asked)
    {
        if (_replay is null) return asked;
        return asked is { } n ? Math.Min(n, _replay.FrameCount) : _replay.FrameCount;
    }

    public void Dispose()
    {
        _recording?.Dispose();
        _recording = null;
        if (_replay is not null && _trace is not null)
            Log.Info($"Replay ended after {_runtime!.FrameCount} frames: scene {_trace.Last:x16}.");
        _trace?.Dispose();
        _trace = null;
    }
}
