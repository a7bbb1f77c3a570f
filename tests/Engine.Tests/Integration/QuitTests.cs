/*
 * Checks the order of work when the game quits or pauses, above all that preferences reach the
 * disk. Journal components log their quit and destruction hooks into a shared list and, when
 * destroyed, reopen the file to see what it holds by then. The tests quit from outside a frame,
 * with and without failing hooks, and from a click inside one. The last test pauses with a failing
 * listener. Each uses its own store on a file in a temporary folder.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>Quitting: every behaviour's quit hook, then the preferences are written, then everything is torn down.</summary>
public class QuitTests : WorldScene, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _journal = new();
    private readonly string _file;

    public QuitTests() => _file = _folder.File("prefs.dat");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitRunsTheQuitHooksThenWritesThePreferencesThenTearsDown(bool somethingFails)
    {
        // When nothing is meant to fail, exceptions are let through, so an unexpected one breaks
        // the test and does not merely land in the log.
        Runtime.ThrowOnHookException = !somethingFails;
        if (somethingFails) Runtime.Quitting += () => throw new InvalidOperationException("quit listener fails");
        var store = PreferencesStore.OpenFile(_file);
        store.AttachTo(Runtime);

        var toolkit = new SceneObject("Toolkit");
        // Surviving scene loads must not save an object from quitting; Runtime.Roots has to be
        // empty at the end.
        toolkit.KeepAcrossLoads();
        toolkit.AddComponent<Journal>().Setup(_journal, _file, "toolkit");
        // Sits between the two journals in creation order, so the arm's quit hook runs only if
        // this failure is contained.
        if (somethingFails) toolkit.AddComponent<FailingQuit>();
        var creature = Creature("Mon", Vector3.Zero);
        creature.GetComponent<Parts>()!.Voice!.Play();
        new SceneObject("Arm", creature.Transform).AddComponent<Journal>().Setup(_journal, _file, "arm");
        Walker("Walker", new Vector3(3, 0, 3));
        MakeButton("Shop");
        Step(5);

        using var log = new LogCapture();
        Runtime.Quit();
        // The second call must do nothing; repeated hooks would push the journal past its four
        // entries.
        Runtime.Quit();

        Assert.Equal(4, _journal.Count);
        // Both quit hooks come before any destruction, in the order the objects were made. The
        // destroy entries are only searched for, so their mutual order is free.
        Assert.Equal(["quit:toolkit", "quit:arm"], _journal[..2]);
        Assert.Contains("destroy:toolkit saved=1", _journal);
        Assert.Contains("destroy:arm saved=1", _journal);
        // A newly opened store reads the file itself, so the value cannot come from the first
        // store's memory.
        Assert.Equal(1, PreferencesStore.OpenFile(_file).GetInt("toolkit"));
        Assert.Empty(Runtime.Roots);
        Assert.Equal(0, World.ColliderCount);
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, NavigationSystem.For(Runtime).AgentCount);
        Assert.Empty(Runtime.UI.Canvases);
        Assert.Empty(Render.Renderers);
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
        if (somethingFails)
        {
            Assert.NotEmpty(log.Lines(LogLevel.Error, "quit hook fails"));
            Assert.NotEmpty(log.Lines(LogLevel.Error, "quit listener fails"));
        }
    }

    [Fact]
    public void QuittingFromAClickInTheMiddleOfAFrameEndsThatFrameAndLaterOnesQuietly()
    {
        var store = PreferencesStore.OpenFile(_file);
        store.AttachTo(Runtime);
        var creature = Creature("Mon", Vector3.Zero);
        var heart = creature.AddComponent<HookFailureTests.Heartbeat>();
        creature.GetComponent<Parts>()!.Voice!.Play();
        var button = MakeButton("Quit");
        button.OnClick.AddListener(() =>
        {
            Preferences.SetInt("quitByButton", 1);
            Runtime.Quit();
        });
        Step();

        Pointer.Tap(ScreenCentre);
        // Taken after the tap, so the frame in which the game quit is already counted and the five
        // later frames must add nothing.
        int updates = heart.Updates;
        Step(5);

        Assert.Equal(1, PreferencesStore.OpenFile(_file).GetInt("quitByButton"));
        Assert.Equal(updates, heart.Updates);
        Assert.Empty(Runtime.Roots);
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void AFailingPauseListenerDoesNotKeepThePreferencesFromBeingWritten()
    {
        Runtime.ThrowOnHookException = false;
        // Subscribed before the store is attached, so the failure is in place before the store can
        // react to a pause.
        Runtime.Paused += _ => throw new InvalidOperationException("pause listener fails");
        var store = PreferencesStore.OpenFile(_file);
        store.AttachTo(Runtime);
        store.SetInt("coins", 7);

        using var log = new LogCapture();
        // There is no explicit save: pausing alone has to write the coins.
        Runtime.Pause(true);

        Assert.Equal(7, PreferencesStore.OpenFile(_file).GetInt("coins"));
        Assert.NotEmpty(log.Lines(LogLevel.Error, "pause listener fails"));
    }

    /// <summary>Writes its quit and destruction hooks to the journal; on quit it sets a preference, and on destruction notes whether the file already holds it.</summary>
    public sealed class Journal : Behaviour
    {
        private List<string> _journal = null!;
        private string _file = "";
        private string _key = "";

        /// <summary>
        /// Call right after adding the component, since both hooks use the journal and it is null
        /// until then.
        /// </summary>
        public void Setup(List<string> journal, string file, string key)
        {
            _journal = journal;
            _file = file;
            _key = key;
        }

        protected override void OnApplicationQuit()
        {
            _journal.Add("quit:" + _key);
            // Set during the quit hook itself, so it reaches the file only if writing waits until
            // the hooks have run.
            if (_key == "toolkit") Preferences.SetInt(_key, 1);
        }

        /// <summary>
        /// Gives "saved=1" only if the preferences were written before this object was torn down.
        /// </summary>
        protected override void OnDestroy()
            => _journal.Add($"destroy:{_key} saved={PreferencesStore.OpenFile(_file).GetInt("toolkit")}");
    }

    public sealed class FailingQuit : Behaviour
    {
        protected override void OnApplicationQuit() => throw new InvalidOperationException("quit hook fails");
    }
}
