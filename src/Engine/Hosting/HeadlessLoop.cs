namespace CouchMonsters.Engine;

/// <summary>
/// A runtime with no window, on a manual clock that advances 1/60 s a frame, so a run is a pure function of
/// its inputs and its seed. The desktop host runs the game headless with it (<see cref="Run"/>), and the
/// game's test harness steps the same loop frame by frame.
/// </summary>
public sealed class HeadlessLoop
{
    public const double FrameStep = 1.0 / 60.0;

    /// <summary>Makes the runtime and attaches <paramref name="preferences"/> to it (flushed on pause, quit and after changes).</summary>
    public HeadlessLoop(PreferencesStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        Clock = new ManualClock(FrameStep);
        Runtime = new Runtime(Clock);
        preferences.AttachTo(Runtime);
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    /// <summary>Frames stepped so far through this loop.</summary>
    public long Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it still did not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOne();
        }
        return condition();
    }

    /// <summary>
    /// Steps until the game quits or <paramref name="maxFrames"/> frames have run (null: until it quits), then
    /// quits. <paramref name="beginFrame"/> and <paramref name="endFrame"/> run around each frame (for frame figures).
    /// </summary>
    public void Run(long? maxFrames, Action? beginFrame = null, Action? endFrame = null)
    {
        long ran = 0;
        while (!Runtime.IsQuitting && (maxFrames is not { } n || ran < n))
        {
            beginFrame?.Invoke();
            StepOne();
            ran++;
            endFrame?.Invoke();
        }
        Quit();
    }

    /// <summary>Runs the quit hooks (which flush the preferences), then writes what was set while the scene was torn down.</summary>
    public void Quit()
    {
        Runtime.Quit();
        Runtime.Preferences.Save();
    }

    private void StepOne()
    {
        Runtime.Step();
        Frames++;
    }
}
