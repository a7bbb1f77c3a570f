using System.CommandLine;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Starts an application on the engine: reads the command line, makes the runtime, lets the caller build
/// its scene, then runs frames in the window (or headless) and returns the process exit code.
/// <code>
/// --frames N         quit after N frames (stepping 1/60 s each, so the last frame repeats run to run)
/// --screenshot FILE  save the last frame as PNG (needs --frames)
/// --data-dir DIR     folder for the preferences file and the log (default: the user's data folder)
/// --headless         the same frame loop without a window (60 Hz manual clock)
/// --seed S           seed the game's random numbers
/// --uncapped         no vertical sync or frame cap (for measuring)
/// --stats            print frame figures when the run ends
/// --record FILE      write every pointer and key event with its frame to FILE
/// --replay FILE      play FILE back (a replay logs the hash of its last frame's scene)
/// --state-log FILE   write the scene's hash after every frame (--state-detail N: every object's place on frame N)
/// </code>
/// </summary>
public static class AppHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    /// <summary>Another copy of the application holds the data folder.</summary>
    public const int ExitAlreadyRunning = 3;

    // The window opened by OpenWindowEarly, for the run that reads the command line next.
    private static WindowThread? _early;

    /// <summary>
    /// Starts opening the window at once, on a thread of its own, before the command line is even read (unless a
    /// quick look at it finds --headless, help or version): <see cref="Run(string[], string, Action{Runtime, AppOptions})"/>
    /// takes that window when it gets there, and closes it unused when the run wants none after all. Call first thing.
    /// </summary>
    public static void OpenWindowEarly(string[] args, string title)
    {
        if (_early is not null || !MayWantWindow(args)) return;
        WindowThread.LeaveOutComposeTable();
        _early = WindowThread.Start(title, capFrameRate: Array.IndexOf(args, "--uncapped") < 0);
    }

    /// <summary>
    /// Whether a run with <paramref name="args"/> may open a window, from the raw words alone (the command line is
    /// read later): a wrong guess costs only time, a window opened for nothing or opened later.
    /// </summary>
    internal static bool MayWantWindow(string[] args)
    {
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version" || a.StartsWith('[')) return false;
        return true;
    }

    public static int Run(string[] args, string title, Action<Runtime, AppOptions> buildScene)
        => Run(args, title, buildScene, []);

    /// <summary>As <see cref="Run(string[], string, Action{Runtime, AppOptions})"/>, with options of the caller's own, read through <see cref="AppOptions.GetValue{T}"/>.</summary>
    public static int Run(string[] args, string title, Action<Runtime, AppOptions> buildScene, IReadOnlyList<Option> extraOptions)
        => Run(args, title, buildScene, extraOptions, afterFirstFrame: null);

    /// <summary>
    /// As <see cref="Run(string[], string, Action{Runtime, AppOptions}, IReadOnlyList{Option})"/>; <paramref name="afterFirstFrame"/> runs
    /// on the main thread once the first frame is on screen (headless: once the scene is built), for work that the
    /// first frame does not need and should not wait for.
    /// </summary>
    public static int Run(string[] args, string title, Action<Runtime, AppOptions> buildScene, IReadOnlyList<Option> extraOptions, Action? afterFirstFrame)
    {
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the preferences and the log." };
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop without a window." };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers." };
        var uncapped = new Option<bool>("--uncapped") { Description = "No vertical sync or frame cap." };
        var stats = new Option<bool>("--stats") { Description = "Print frame figures when the run ends." };
        var record = new Option<string?>("--record") { Description = "Write every pointer and key event with its frame and the seed to FILE." };
        var replay = new Option<string?>("--replay") { Description = "Play FILE (made by --record) back, headless or in the window." };

        var stateLog = new Option<string?>("--state-log") { Description = "Write a hash of every object's place after each frame to FILE (compare two runs to find where they part)." };
        var stateDetail = new Option<long?>("--state-detail") { Description = "With --state-log: on frame N, write every object's place too." };

        var root = new RootCommand(title) { frames, screenshot, dataDir, headless, seed, uncapped, stats, record, replay, stateLog, stateDetail };
        for (int i = 0; i < extraOptions.Count; i++) root.Options.Add(extraOptions[i]);

        int exit = ExitOk;
        root.SetAction(result =>
        {
            StartupTimes.Mark("command line read");
            if (result.GetValue(frames) is < 0)
            {
                Console.Error.WriteLine("--frames must be 0 or more.");
                exit = ExitFailed;
                return;
            }
            var options = new AppOptions
            {
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                DataDirectory = result.GetValue(dataDir),
                ResolvedDataDirectory = ResolveDataDirectory(result.GetValue(dataDir)),
                Headless = result.GetValue(headless),
                Seed = result.GetValue(seed),
                Stats = result.GetValue(stats),
                RecordPath = result.GetValue(record),
                ReplayPath = result.GetValue(replay),
                StateLogPath = result.GetValue(stateLog),
                StateDetailFrame = result.GetValue(stateDetail),
                ParseResult = result,
            };
            exit = RunWith(options, title, buildScene, result.GetValue(uncapped), afterFirstFrame);
        });

        int code;
        try
        {
            code = root.Parse(args).Invoke();
        }
        finally
        {
            // A window opened ahead for a run that wanted none (help, a bad command line, a second copy, headless).
            Interlocked.Exchange(ref _early, null)?.Abandon();
        }
        return code != 0 ? code : exit;
    }

    private static int RunWith(AppOptions options, string title, Action<Runtime, AppOptions> buildScene, bool uncapped, Action? afterFirstFrame)
    {
        var folder = new DataFolder(options.ResolvedDataDirectory);
        // Before the log: a second copy must not move aside or write into the log of the first either.
        using var held = folder.TryLock(out string lockProblem);
        if (held is null)
        {
            // Running on without saving would let a player lose what they do in this copy without knowing it.
            Console.Error.WriteLine($"{title} is already running with the data folder {folder.Path}: this copy stops, so that "
                                    + "neither overwrites the other's progress. Close the other one, or give this one another folder with --data-dir.");
            return ExitAlreadyRunning;
        }
        folder.OpenLog();
        StartupTimes.Mark("log open");
        if (lockProblem.Length > 0) Log.Warn($"Data folder: {lockProblem}; a second copy of the game on it would not be noticed.");
        using var signals = new QuitSignals();
        var recorder = options.Stats ? new FrameRecorder() : null;
        try
        {
            return options.Headless
                ? RunHeadless(options, folder, buildScene, recorder, signals, afterFirstFrame)
                : RunWindow(options, folder, title, buildScene, uncapped, recorder, signals, afterFirstFrame);
        }
        catch (WindowUnavailableException e)
        {
            Log.Error($"The window cannot open: {e.Message}. Run with --headless, or under xvfb-run.");
            return ExitFailed;
        }
        catch (Exception e)
        {
            Log.Error($"The application stopped on an error: {e}");
            return ExitFailed;
        }
        finally
        {
            if (recorder is not null) Console.WriteLine(recorder.Summary());
            Log.CloseFile();
        }
    }

    private static int RunHeadless(AppOptions options, DataFolder folder, Action<Runtime, AppOptions> buildScene, FrameRecorder? recorder, QuitSignals signals, Action? afterFirstFrame)
    {
        var loop = new HeadlessLoop(PreferencesStore.Open(folder));
        signals.Attach(loop.Runtime);
        if (options.Seed is { } seed) loop.Runtime.Random.Reseed(seed);
        if (!SessionInput.Start(options, loop.Runtime, headless: true, out var session)) return ExitFailed;
        using (session)
        {
            buildScene(loop.Runtime, options);
            afterFirstFrame?.Invoke();
            if (options.ScreenshotPath is not null) Log.Warn("--screenshot is ignored with --headless: nothing is drawn.");
            long? frames = session.Frames(options.Frames);
            if (recorder is null) loop.Run(frames);
            else loop.Run(frames, recorder.BeginFrame, () => recorder.EndFrame(0));
        }
        return ExitOk;
    }

    private static int RunWindow(AppOptions options, DataFolder folder, string title, Action<Runtime, AppOptions> buildScene, bool uncapped, FrameRecorder? recorder, QuitSignals signals, Action? afterFirstFrame)
    {
        if (options.ScreenshotPath is not null && options.Frames is null)
            Log.Warn("--screenshot needs --frames to know which frame is the last; none will be saved if the window is closed.");
        // PERF: opening the window (the GL context, raylib's own shader and font) takes about as long as all the rest
        // before the first frame, and neither needs the other: the window opens on a thread of its own, started
        // before the command line was read when the host was asked to (OpenWindowEarly), while this thread reads the
        // preferences and builds the scene, and the sound device opens on a third. The window's thread then runs the frames.
        var window = TakeWindow(title, uncapped);
        // Said before anything is built: without a display there is nothing to build for.
        if (window.DisplayProblem() is { } problem)
        {
            window.Abandon();
            throw new WindowUnavailableException(problem);
        }
        // A run of a given number of frames (CI, screenshots) steps 1/60 s a frame, so frame N shows the same
        // picture on a loaded machine as on an idle one; an open-ended run follows the wall clock.
        IClock clock = options.Frames is null ? new SystemClock() : new ManualClock(HeadlessLoop.FrameStep);
        var runtime = new Runtime(clock);
        signals.Attach(runtime);
        if (options.Seed is { } seed) runtime.Random.Reseed(seed);
        if (!SessionInput.Start(options, runtime, headless: false, out var session))
        {
            window.Abandon();
            return ExitFailed;
        }
        using var sessionInput = session;
        PreferencesStore.Open(folder).AttachTo(runtime);
        StartupTimes.Mark("preferences read");
        runtime.Haptics.Output = new RaylibRumble();
        var audio = Task.Factory.StartNew(RaylibAudio.OpenDevice, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            runtime.MakeCurrent();
            buildScene(runtime, options);
        }
        catch
        {
            window.Abandon();
            throw;
        }
        StartupTimes.Mark("scene built");
#pragma warning disable RS0030 // the device opened while the scene was built; this only collects it
        audio.GetAwaiter().GetResult();
#pragma warning restore RS0030
        RaylibAudio.Start(runtime);
        long? replayFrames = session.Frames(options.Frames);
        // PERF: the first frame's step needs no GL and its size is known ahead (the window's first size), so it runs
        // here, while the window may still be opening, instead of after it on the window's thread. The first
        // frame reads no input (nothing can have been pressed on a window that is not open yet).
        bool firstStepTaken = replayFrames is not 0;
        if (firstStepTaken)
        {
            runtime.Screen.SetSize(GameWindow.FirstWidth, GameWindow.FirstHeight);
            runtime.Step();
            RaylibAudio.Update(runtime);
            StartupTimes.Mark("first step done");
        }
        return window.Run(shown =>
        {
            StartupTimes.Mark("window made");
            shown.CapFrameRate = !uncapped;
            runtime.MakeCurrent();
            runtime.GetService(_ => shown);
            if (!firstStepTaken) runtime.Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
            StartupTimes.Mark("scene built and window open");
            bool ok = shown.Run(runtime, replayFrames is { } n ? (int)Math.Min(n, int.MaxValue) : null, options.ScreenshotPath, recorder,
                pollInput: !session.IsReplay, afterFirstFrame, firstStepTaken);
            RaylibAudio.Shutdown(runtime);
            // Values set while the scene was torn down come after the quit flush: write them too.
            runtime.Preferences.Save();
            return ok ? ExitOk : ExitFailed;
        });
    }

    // The window opened ahead for this run, or one opening now.
    private static WindowThread TakeWindow(string title, bool uncapped)
    {
        var early = Interlocked.Exchange(ref _early, null);
        if (early is not null && early.Title == title) return early;
        early?.Abandon();
        return WindowThread.Start(title, capFrameRate: !uncapped);
    }

    private static string ResolveDataDirectory(string? given) => new DataFolder(given).Path;
}
