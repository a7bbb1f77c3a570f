using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The desktop window: portrait with the phone's 1248 x 2688 proportions, sized to fit the desktop,
/// resizable, 60 frames per second with vertical sync. <see cref="Run"/> drives the engine's frame loop
/// and draws each frame; closing the window quits the runtime (its quit hooks run and the preferences flush).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int ReferenceWidth = 1248;
    public const int ReferenceHeight = 2688;

    /// <summary>
    /// The size the window opens at, which the first frame is drawn at: the window takes the desktop's size only when
    /// it reads its events, at the end of the first frame.
    /// </summary>
    public const int FirstWidth = ReferenceWidth / 4;
    public const int FirstHeight = ReferenceHeight / 4;

    private SceneRenderer? _renderer;
    private bool _capFrameRate;

    /// <exception cref="WindowUnavailableException">No display to open the window on.</exception>
    public GameWindow(string title, bool capFrameRate = true)
        : this(title, capFrameRate, displayChecked: false)
    {
    }

    // displayChecked: the caller has already found the display reachable (see WindowThread).
    internal GameWindow(string title, bool capFrameRate, bool displayChecked)
    {
        if (!displayChecked)
        {
            if (DisplayCheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
            StartupTimes.Mark("display checked");
        }
        _capFrameRate = capFrameRate;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (capFrameRate) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // raylib's warnings stay on while the window opens (a display or GL context that fails says why there,
        // where raylib may stop the process), then go quiet: it reports every oversized accented glyph of a font
        // at each size it loads.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(FirstWidth, FirstHeight, title);
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        StartupTimes.Mark("window open");
        // Without a display raylib returns with no window, and the next window call would crash the process.
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (no display reachable?)");
        FitToDesktop();
        RL.SetWindowMinSize(ReferenceWidth / 8, ReferenceHeight / 8);
        RL.SetTargetFPS(capFrameRate ? 60 : 0);
        // Esc is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer();
    }

    public SceneRenderer Renderer => _renderer ?? throw new ObjectDisposedException(nameof(GameWindow));

    /// <summary>Vertical sync and 60 frames per second, or neither (for measuring).</summary>
    public bool CapFrameRate
    {
        get => _capFrameRate;
        set
        {
            if (value == _capFrameRate) return;
            _capFrameRate = value;
            if (value) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            RL.SetTargetFPS(value ? 60 : 0);
        }
    }

    private static readonly List<string> EarlyFonts = [Font.DefaultName];

    /// <summary>
    /// Names fonts (besides the default) whose atlases the first frame draws with: they are read on worker threads
    /// while the window opens. Call before the application runs.
    /// </summary>
    public static void PrepareFonts(params string[] names)
    {
        lock (EarlyFonts)
            foreach (var name in names)
                if (!EarlyFonts.Contains(name)) EarlyFonts.Add(name);
    }

    // Starts reading the atlases named by PrepareFonts.
    internal static void StartPreparedFonts()
    {
        lock (EarlyFonts)
            foreach (var name in EarlyFonts) SdfFontAtlas.PrepareEarly(name);
    }

    /// <summary>
    /// Runs frames until the window is closed, the runtime quits or <paramref name="frames"/> frames were
    /// drawn; saves the last frame to <paramref name="screenshotPath"/> when given. False when a screenshot
    /// was asked for and none was written. <paramref name="afterFirstFrame"/> runs once the first frame is shown.
    /// <paramref name="firstStepTaken"/>: the runtime already stepped the first frame, at <see cref="FirstWidth"/> by
    /// <see cref="FirstHeight"/>, without input (see <see cref="AppHost"/>); it is stepped again only if the first
    /// frame turns out to be drawn at another size.
    /// </summary>
    public bool Run(Runtime runtime, int? frames, string? screenshotPath, FrameRecorder? recorder = null, bool pollInput = true, Action? afterFirstFrame = null,
        bool firstStepTaken = false)
    {
        var world = RenderWorld.Of(runtime);
        long drawn = 0;
        bool saved = false, triedScreenshot = false;
        while (!runtime.IsQuitting && frames is not 0)
        {
            if (RL.WindowShouldClose()) break;
            recorder?.BeginFrame();
            AllocationProbe.BeginFrame(drawn + 1);
            int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
            if (drawn > 0 || !firstStepTaken || w != FirstWidth || h != FirstHeight)
            {
                runtime.Screen.SetSize(w, h);
                // A replay hands the runtime its recorded input instead of the mouse's and the keyboard's.
                if (pollInput)
                {
                    PointerAdapter.Poll(runtime.Pointer);
                    KeyAdapter.Poll(runtime.Keys);
                }
                AllocationProbe.Stage("input poll");
                if (drawn == 0) StartupTimes.Mark("first step");
                runtime.Step();
                if (drawn == 0) StartupTimes.Mark("first step done");
                RaylibAudio.Update(runtime);
                AllocationProbe.Stage("audio");
            }
            if (runtime.IsQuitting) break;

            RL.BeginDrawing();
            Renderer.Render(world, runtime.GameTime, w, h);
            AllocationProbe.Stage("render");
            if (drawn == 0) StartupTimes.Mark("first frame: scene drawn");
            Renderer.UI.DrawScreenCanvases(runtime.UI, h);
            AllocationProbe.Stage("screen canvases");
            if (drawn == 0) StartupTimes.Mark("first frame drawn");
            drawn++;
            bool last = frames is { } n && drawn >= n;
            if (last && screenshotPath is not null)
            {
                triedScreenshot = true;
                // Reading back and encoding the picture is the measurement's, not the game's: it is left out of the frame's allocation.
                long before = GC.GetAllocatedBytesForCurrentThread();
                saved = SaveScreenshot(screenshotPath, w, h);
                recorder?.ExcludeAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            RL.EndDrawing();
            recorder?.EndFrame(Renderer.LastFrame.DrawCalls + Renderer.UI.LastDrawCalls, Renderer.LastFrame.Triangles, Renderer.UI.LastDrawCalls, Renderer.LastFrame.Particles);
            AllocationProbe.Stage("end of frame");
            if (drawn == 1)
            {
                StartupTimes.Mark("first frame shown");
                afterFirstFrame?.Invoke();
            }
            if (last) break;
        }
        AllocationProbe.Report();
        if (screenshotPath is not null && !saved && !triedScreenshot) Log.Error($"No screenshot saved to {screenshotPath}: the run ended before its last frame.");
        runtime.Quit();
        return screenshotPath is null || saved;
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        if (RL.IsWindowReady()) RL.CloseWindow();
    }

    // The frame as the window shows it, after everything is drawn and before it is shown; said once, true or not.
    private static bool SaveScreenshot(string path, int width, int height)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = ScreenCapture.Capture(width, height);
            byte[]? png = ScreenCapture.EncodePng(image);
            RL.UnloadImage(image);
            if (png is null)
            {
                Log.Error($"Could not write the screenshot to {full}: the frame could not be encoded as PNG.");
                return false;
            }
            ScreenCapture.WriteFile(full, png);
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot to {full}: {StorageErrors.Describe(e, full)}.");
            return false;
        }
    }

    // Portrait, as tall as most of the desktop allows, with the phone's proportions.
    private static void FitToDesktop()
    {
        int monitor = RL.GetCurrentMonitor();
        int mh = RL.GetMonitorHeight(monitor), mw = RL.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        int h = (int)(mh * 0.85f);
        int w = h * ReferenceWidth / ReferenceHeight;
        if (w > mw * 0.9f)
        {
            w = (int)(mw * 0.9f);
            h = w * ReferenceHeight / ReferenceWidth;
        }
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }
}
