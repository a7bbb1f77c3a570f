/*
 * Drives HeadlessLoop through a given number of frames and through a wait for a condition, using a
 * behaviour that counts its own updates. The counter also stores its total in the preferences when
 * destroyed, which lets the first test see whether values set during teardown reach the file.
 */
namespace CouchMonsters.Engine.Tests.Hosting;

public sealed class HeadlessLoopTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void RunStepsTheGivenFramesOnTheFixedClockThenQuitsAndWritesWhatTheTeardownSet()
    {
        string file = _folder.File("prefs.dat");
        var loop = new HeadlessLoop(PreferencesStore.OpenFile(file));
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();
        int begun = 0, ended = 0;

        loop.Run(30, () => begun++, () => ended++);

        Assert.Equal(30, counter.Updates);
        Assert.Equal(30, loop.Frames);
        Assert.Equal((30, 30), (begun, ended));
        // Thirty frames take half a second, so the fixed clock advances 1/60 second a frame,
        // whatever time the test really takes.
        Assert.Equal(0.5, loop.Runtime.RealTime, 9);
        Assert.True(loop.Runtime.IsQuitting);
        // OnDestroy runs after the quit flush: the loop writes that value too.
        Assert.Equal(30, PreferencesStore.OpenFile(file).GetInt("updates"));
    }

    [Fact]
    public void RunUntilReportsWhetherTheConditionWasReachedWithinTheFrames()
    {
        var loop = new HeadlessLoop(new PreferencesStore());
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();

        Assert.True(loop.RunUntil(() => counter.Updates == 5, 10));
        Assert.Equal(5, loop.Frames);
        // The count can't reach 100 in ten more frames, so the loop gives up; Frames carries on
        // from the earlier call, 5 + 10 = 15.
        Assert.False(loop.RunUntil(() => counter.Updates == 100, 10));
        Assert.Equal(15, loop.Frames);
    }

    private sealed class FrameCounter : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;

        protected override void OnDestroy() => Runtime.Preferences.SetInt("updates", Updates);
    }
}
