/*
 * Pins down the helpers that BVBehaviour gives its subclasses (delayed callbacks, the destroy
 * hook, screen scales, the keyboard), together with Selectable's outline and the rule for a second
 * singleton. A test starts the game, usually puts a Probe or Counter on a new scene object through
 * Make, then advances frames with Step and reads the effect.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class BVBehaviourTests : GameHarness
{
    private sealed class Probe : BVBehaviour
    {
        public int diedInPlay;

        protected override void OnDestroyNotQuitting() => diedInPlay++;
    }

    private sealed class Counter : ISingleton<Counter>
    {
    }

    private static T Make<T>(string name = "probe") where T : Behaviour, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void InvokeCallbackWithNoDelayRunsOnALaterFrame()
    {
        Start();
        var probe = Make<Probe>();
        int calls = 0;

        probe.InvokeCallback(0f, () => calls++, false);
        // Even a zero delay does not run inside the call: the count is 0 here, 1 after one frame
        // and still 1 ten frames later.
        Assert.Equal(0, calls);
        Step();

        Assert.Equal(1, calls);
        Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InvokeCallbackOnAMenuHiddenBeforeTheDelayNeverRuns()
    {
        Start();
        bool ran = false;
        Game.menuPet.Display();
        Game.menuPet.InvokeCallback(0.5f, () => ran = true, false);

        Step(10);
        // Hiding the menu after 10 frames, about 0.17 s, drops the callback due at 0.5 s. Showing
        // it again does not revive the callback, although the 60 frames that follow outlast the
        // delay.
        Game.menuPet.Hide();
        Game.menuPet.Display();
        Step(60);

        Assert.False(ran);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void InvokeCallbackWaitsGameTimeUnlessAskedForRealTime(bool unscaled, bool expectRun)
    {
        Start();
        var probe = Make<Probe>();
        bool ran = false;
        // Game time stands still at scale 0, so the scaled wait never ends, while 60 frames are a
        // full second for the unscaled one.
        Runtime.TimeScale = 0f;

        probe.InvokeCallback(0.5f, () => ran = true, unscaled);
        Step(60);

        Assert.Equal(expectRun, ran);
    }

    [Fact]
    public void OnlyADeathDuringPlayRunsOnDestroyNotQuitting()
    {
        Start();
        var inPlay = Make<Probe>();
        var atQuit = Make<Probe>();

        // The Step comes before Quit so that this probe dies while the game still runs. The other
        // lives until the quit, where its hook must stay uncalled.
        EngineObject.Destroy(inPlay.SceneObject);
        Step();
        Runtime.Quit();

        Assert.Equal(1, inPlay.diedInPlay);
        Assert.Equal(0, atQuit.diedInPlay);
        Assert.True(atQuit.isQuitting);
    }

    /// <summary>
    /// The rows give height before width. The reference is 2688 by 1248, so half of each gives 0.5.
    /// A quarter of a 1344 high screen is 336, and 336 / 0.5 = 672, the same as a quarter of 2688.
    /// </summary>
    [Theory]
    [InlineData(2688, 1248, 1f, 1f)]
    [InlineData(1344, 624, 0.5f, 0.5f)]
    [InlineData(2400, 1080, 2400f / 2688f, 1080f / 1248f)]
    public void ScreenScalesCompareWithTheReferenceScreen(int height, int width, float expectedH, float expectedW)
    {
        Start();
        Runtime.ScreenHeight = height;
        Runtime.ScreenWidth = width;
        var probe = Make<Probe>();

        Assert.Equal(expectedH, probe.ScreenScaleH(), 5);
        Assert.Equal(expectedW, probe.ScreenScaleW(), 5);
        // The same fraction of the screen gives the same scaled travel on both screens.
        Assert.Equal(672f, height * 0.25f / probe.ScreenScaleH(), 3);
    }

    [Fact]
    public void SelectFindsAnOutlineAmongTheChildren()
    {
        Start();
        var root = new SceneObject("box");
        // The box stays inactive until its child carries the outline, so it comes alive with the
        // whole hierarchy in place.
        root.SetActive(false);
        var selectable = root.AddComponent<Selectable>();
        var outline = new SceneObject("mesh", root.Transform).AddComponent<Outline>();
        outline.Enabled = false;
        root.SetActive(true);

        selectable.Select();
        Assert.Same(outline, selectable.outline);
        Assert.True(outline.Enabled);

        selectable.Deselect();
        Assert.False(outline.Enabled);
    }

    [Fact]
    public void ASecondSingletonRemovesOnlyItsComponent()
    {
        Start();
        var first = Make<Counter>("first");
        var second = Make<Counter>("second");
        Step();

        // The first instance stays; the second loses its component but keeps its scene object. It
        // does not take over later either: once the first is destroyed, Instance is null.
        Assert.Same(first, Counter.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);

        EngineObject.Destroy(first.SceneObject);
        Step();
        Assert.Null(Counter.Instance);
    }

    /// <summary>
    /// A newline ends the entry and hands the text over. A backspace removes the character before
    /// it, so "Bo\bm\n" gives "Bm". After an escape, or with no newline at all, the callback is not
    /// called and the received text stays null.
    /// </summary>
    [Theory]
    [InlineData("Bob\n", true, "Bob")]
    [InlineData("Bo\bm\n", true, "Bm")]
    [InlineData("Bob\u001b", false, null)]
    [InlineData("Bob", false, null)]
    public void OpenKeyboardHandsOverTheTextOnlyWhenDone(string typed, bool expectCall, string? expected)
    {
        Start();
        var probe = Make<Probe>();
        string? received = null;
        int calls = 0;

        probe.OpenKeyboard(t => { received = t; calls++; }, "", ScreenKeyboardType.Default, false, false, false, false, "name", 10);
        TextInputQueue.Of(Runtime).Type(typed);
        Step(5);

        Assert.Equal(expectCall ? 1 : 0, calls);
        Assert.Equal(expected, received);
    }
}
