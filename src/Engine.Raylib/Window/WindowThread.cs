using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The window opened on a thread of its own, which then runs the frames. Opening the window (the GL context,
/// raylib's own shader and font) takes about as long as everything else before the first frame, and needs
/// nothing of it: so it starts first, while the calling thread reads the command line, the data folder and the
/// preferences and builds the scene. GL belongs to the thread that opened the window, so that thread also draws
/// every frame: the caller hands it the rest of the run with <see cref="Run"/>.
/// </summary>
internal sealed class WindowThread
{
    // The frames run game code as deep as a scene's build: the thread gets the main thread's stack.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly string _title;
    private readonly bool _capFrameRate;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _displayChecked = new();
    private string? _displayProblem;
    private readonly ManualResetEventSlim _opened = new();
    private readonly ManualResetEventSlim _handed = new();
    private GameWindow? _window;
    private ExceptionDispatchInfo? _openFailure;
    private Func<GameWindow, int>? _rest;
    private int _result;
    private ExceptionDispatchInfo? _runFailure;

    private WindowThread(string title, bool capFrameRate)
    {
        _title = title;
        _capFrameRate = capFrameRate;
        _thread = new Thread(Body, StackBytes) { IsBackground = true, Name = "window" };
    }

    /// <summary>The window's title, and whether it was opened with the frame cap (vertical sync, 60 per second).</summary>
    public string Title => _title;

    public bool CapFrameRate => _capFrameRate;

    /// <summary>
    /// PERF: on Linux the window layer opens an X input method, which reads and parses the locale's whole table of
    /// compose sequences (thousands of lines, a character at a time): about 30 ms of the window's opening. The game
    /// reads keys, never composed text, so the table is left empty unless the player's environment names one.
    /// Call before any other thread of the process may read the environment.
    /// </summary>
    public static void LeaveOutComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ComposeFileVariable) is not null) return;
        try
        {
            // The C library's own environment, which the window layer reads (the runtime keeps a copy of its own).
            _ = SetEnv(ComposeFileVariable, "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the table is read as before.
        }
    }

    private const string ComposeFileVariable = "XCOMPOSEFILE";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Starts opening the window.</summary>
    public static WindowThread Start(string title, bool capFrameRate)
    {
        var started = new WindowThread(title, capFrameRate);
        started._thread.Start();
        return started;
    }

    /// <summary>Null when the display can be reached; else what is missing. Waits only for the display check (a few milliseconds).</summary>
    public string? DisplayProblem()
    {
        _displayChecked.Wait();
        return _displayProblem;
    }

    /// <summary>
    /// Hands the rest of the run to the window thread once the window is open, waits for it and returns its result;
    /// throws what opening the window or <paramref name="rest"/> threw. The window is closed when this returns.
    /// </summary>
    public int Run(Func<GameWindow, int> rest)
    {
        _opened.Wait();
        _openFailure?.Throw();
        _rest = rest;
        _handed.Set();
        _thread.Join();
        _runFailure?.Throw();
        return _result;
    }

    /// <summary>Closes a window that was opened for a run that did not come (help, a bad command line, a second copy).</summary>
    public void Abandon()
    {
        if (!_thread.IsAlive) return;
        _rest = null;
        _handed.Set();
        _thread.Join();
    }

    private void Body()
    {
        string? problem;
        try
        {
            problem = DisplayCheck.Problem();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "the display could not be checked: " + e.Message;
        }
        StartupTimes.Mark("display checked");
        _displayProblem = problem;
        _displayChecked.Set();
        if (problem is not null)
        {
            _openFailure = ExceptionDispatchInfo.Capture(new WindowUnavailableException(problem));
            _opened.Set();
            return;
        }
        // The fonts the first frame draws with are read on workers while the window opens (not sooner: without a
        // display nothing is to be read, nor said).
        GameWindow.StartPreparedFonts();
        try
        {
            _window = new GameWindow(_title, _capFrameRate, displayChecked: true);
        }
        catch (Exception e)
        {
            _openFailure = ExceptionDispatchInfo.Capture(e);
            _opened.Set();
            return;
        }
        _opened.Set();
        _handed.Wait();
        using var window = _window;
        if (_rest is not { } rest) return;
        try
        {
            _result = rest(window);
        }
        catch (Exception e)
        {
            _runFailure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
