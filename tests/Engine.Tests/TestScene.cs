namespace CouchMonsters.Engine.Tests;

/// <summary>A fresh runtime with a 60 Hz manual clock, current on the test's thread; hook failures fail the test.</summary>
public class TestScene
{
    public TestScene()
    {
        Clock = new ManualClock(1.0 / 60.0);
        Runtime = new Runtime(Clock) { ThrowOnHookException = true };
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Steps until the condition holds; fails the test if it never does within <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600)
        => Assert.True(Runtime.RunUntil(condition, maxFrames), $"condition not reached within {maxFrames} frames");
}
