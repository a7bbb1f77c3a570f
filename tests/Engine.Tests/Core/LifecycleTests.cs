/*
 * Pins down the order in which a behaviour's hooks run through creation, frames, activation,
 * destruction, pause, quit and scene loads. Tests put a Recorder or a small nested behaviour on
 * scene objects, advance frames with Step and compare the shared journal of "label.Hook" entries
 * with the expected sequence. Recorder.On switches the object off while it sets journal and label,
 * so that even Awake is written down. ActivationOrderTests, the second test class, covers the
 * order in which the components of a fresh copy are switched on.
 */
namespace CouchMonsters.Engine.Tests.Core;

public class LifecycleTests : TestScene
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so entries do not carry over from one
    /// test to the next.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void EveryCreationHookOfTheSceneRunsBeforeAnyFirstFrameHook()
    {
        var root = new SceneObject("root");
        Recorder.On(root, "root", _journal);
        var child = new SceneObject("child", root.Transform);
        // Awake and OnEnable run inside each Recorder.On call, so root's pair is complete before
        // child's begins. Start waits for the first frame, which is why both Starts come last.
        Recorder.On(child, "child", _journal);

        Step();

        int lastAwake = _journal.FindLastIndex(s => s.EndsWith(".Awake"));
        int firstStart = _journal.FindIndex(s => s.EndsWith(".Start"));
        Assert.True(lastAwake < firstStart);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start" },
            _journal.Where(s => !s.Contains("Update")).ToArray());
    }

    [Fact]
    public void FirstFrameHookRunsBeforeThatBehavioursFirstUpdateAndOnlyOnce()
    {
        var o = new SceneObject("o");
        Recorder.On(o, "o", _journal);
        Step(3);
        var own = _journal.Where(s => s is "o.Start" or "o.Update").ToArray();
        Assert.Equal(new[] { "o.Start", "o.Update", "o.Update", "o.Update" }, own);
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsOnTheNextFrame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // Setting the journal after AddComponent is early enough here, because Spawner first uses
        // it in Update, during the Step below.
        spawner.Journal = _journal;
        Step();
        Assert.Contains("spawned.Awake", _journal);
        Assert.DoesNotContain("spawned.Start", _journal);
        Step();
        Assert.Contains("spawned.Start", _journal);
    }

    [Fact]
    public void InactiveObjectRunsNoHookUntilActivatedAndDisabledBehaviourGetsNoStart()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Journal = _journal;
        r.Label = "o";
        Step();
        Assert.Empty(_journal);

        // Disabled while still inactive: the later activation then brings Awake alone, since
        // OnEnable, Start and the frame hooks also need Enabled to be true.
        r.Enabled = false;
        o.SetActive(true);
        Step(2);
        Assert.Equal(new[] { "o.Awake" }, _journal);

        r.Enabled = true;
        Step();
        // FixedUpdate is filtered out so that the result does not depend on how many fixed steps
        // fall into the frame.
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.Start", "o.Update", "o.LateUpdate" },
            _journal.Where(s => s != "o.FixedUpdate").ToArray());
    }

    [Fact]
    public void FrameOrderIsFixedThenUpdateThenRoutinesThenLate()
    {
        Clock.FrameStep = 0.02;
        var o = new SceneObject("o");
        var r = Recorder.On(o, "o", _journal);
        Step();
        // Drops Awake, OnEnable, Start and the first frame's entries, leaving one ordinary frame
        // to compare in full.
        _journal.Clear();
        // A zero-delay call runs in the routine stage, so "delayed" marks where that stage sits
        // between Update and LateUpdate.
        r.CallLater(0f, () => _journal.Add("delayed"));
        Step();
        Assert.Equal(new[] { "o.FixedUpdate", "o.Update", "delayed", "o.LateUpdate" }, _journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var target = new SceneObject("target");
        // The target is created before the killer, so its Update is logged first. Its LateUpdate,
        // logged after killer.Destroy, is what shows that it lives on until the frame ends.
        Recorder.On(target, "target", _journal);
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Victim = target;
        killer.Journal = _journal;
        Step();

        // Same frame: the victim still updates after the Destroy call, then goes at the end of the frame.
        Assert.Equal(new[] { "target.Update", "killer.Destroy", "target.LateUpdate", "target.OnDisable", "target.OnDestroy" },
            _journal.Where(s => !s.EndsWith("Awake") && !s.EndsWith("OnEnable") && !s.EndsWith("Start") && !s.EndsWith("FixedUpdate")).ToArray());
        Assert.True(target.IsDestroyed);
        // The reference is still set, as reading IsDestroyed through it shows; a destroyed object
        // merely compares equal to null.
        Assert.True(target == null);
        Assert.DoesNotContain(Runtime.Roots, r => r.Name == "target");
    }

    [Fact]
    public void DestroyImmediateRunsHooksInsideTheCall()
    {
        var o = new SceneObject("o");
        Recorder.On(o, "o", _journal);
        // There is no Step in this test, so OnDisable and OnDestroy can only have run within this
        // call.
        EngineObject.DestroyImmediate(o);
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.OnDisable", "o.OnDestroy" }, _journal);
    }

    [Fact]
    public void DestroyHookRunsOnlyForObjectsThatWereAwoken()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Journal = _journal;
        // The object was never active, so its Recorder never had Awake. Any hook would still leave
        // an entry such as ".OnDestroy" with the empty label, so an empty journal proves that none
        // ran.
        EngineObject.Destroy(o);
        Step();
        Assert.Empty(_journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyOfATransformLogsOneErrorAndTheFramesOtherDestructionsStillHappen(bool immediate)
    {
        // The unique name lets the log filter count only the error that belongs to this test's
        // object.
        string name = $"kept-{Guid.NewGuid():N}";
        using var log = new LogCapture();
        var kept = new SceneObject(name);
        var before = new SceneObject("before");
        var after = new SceneObject("after");

        // One ordinary destruction is queued on each side of the refused one, so a batch that
        // stopped at the error would leave "after" alive.
        EngineObject.Destroy(before);
        if (immediate) EngineObject.DestroyImmediate(kept.Transform);
        else EngineObject.Destroy(kept.Transform);
        EngineObject.Destroy(after);
        Step();

        Assert.Single(log.Lines(LogLevel.Error, name));
        Assert.True(before.IsDestroyed);
        Assert.True(after.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(kept.Transform.IsDestroyed);

        // The queue drained: later frames run and later destructions happen.
        var later = new SceneObject("later");
        EngineObject.Destroy(later);
        Step(2);
        Assert.True(later.IsDestroyed);
        Assert.Single(log.Lines(LogLevel.Error, name));
    }

    [Fact]
    public void ObjectGivenToDestroyTwiceGoesOnceAndWhatItsDestructionHookDestroysGoesTheSameFrame()
    {
        var o = new SceneObject("o");
        Recorder.On(o, "o", _journal);
        var next = new SceneObject("next");
        Recorder.On(next, "next", _journal);
        o.AddComponent<Chain>().Next = next;

        // Three requests cover the same object: itself, its Recorder, and itself again, yet
        // OnDestroy must be logged once. Chain's OnDestroy then queues next while the batch is
        // being worked off, and the single Step must handle that too.
        EngineObject.Destroy(o);
        EngineObject.Destroy(o.GetComponent<Recorder>());
        EngineObject.Destroy(o);
        Step();

        Assert.Single(_journal, "o.OnDestroy");
        Assert.Single(_journal, "next.OnDestroy");
        Assert.True(next.IsDestroyed);
    }

    [Fact]
    public void DestructionHooksOfAFramesBatchSeeTheEarlierOnesGoneFromTheirParentAndTheRoots()
    {
        var parent = new SceneObject("parent");
        var children = new List<SceneObject>();
        for (int i = 0; i < 5; i++) children.Add(new SceneObject($"c{i}", parent.Transform));
        var rootA = new SceneObject("rootA");
        var rootB = new SceneObject("rootB");
        var seen = new List<string>();
        children[3].AddComponent<Witness>().Seen = seen;
        rootB.AddComponent<Witness>().Seen = seen;

        // Requests are carried out in this order. When c3's hook runs, c1 and rootA are gone, so
        // c3 has moved from index 3 to 2 and the roots are parent and rootB. When rootB's hook
        // runs, c3 is gone as well and rootB has moved from root index 2 to 1.
        EngineObject.Destroy(children[1]);
        EngineObject.Destroy(rootA);
        EngineObject.Destroy(children[3]);
        EngineObject.Destroy(rootB);
        Step();

        Assert.Equal(new[] { "c0,c2,c3,c4 c3 at 2 of parent,rootB", "c0,c2,c4 rootB at 1 of parent,rootB" }, seen);
        Assert.Equal(new[] { "c0", "c2", "c4" }, Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject.Name));
        // c4 started at index 4; removing c1 and c3 ahead of it leaves 2.
        Assert.Equal(2, children[4].Transform.GetSiblingIndex());
        Assert.Equal(new[] { "parent" }, Runtime.Roots.Select(r => r.Name));
        // Detaching c0 must append it to the roots after parent, which shows that the root list
        // still works after the batch removals.
        children[0].Transform.SetParent(null);
        Assert.Equal(new[] { "parent", "c0" }, Runtime.Roots.Select(r => r.Name));
    }

    [Fact]
    public void PauseAndQuitReachEveryBehaviour()
    {
        var a = new SceneObject("a");
        Recorder.On(a, "a", _journal);
        Recorder.On(new SceneObject("b", a.Transform), "b", _journal);
        bool flushed = false;
        // The flag turns true only if b.Quit is already in the journal, so it proves that Quitting
        // is raised after the quit hooks of the behaviours.
        Runtime.Quitting += () => flushed = _journal.Contains("b.Quit");
        _journal.Clear();

        Runtime.Pause(true);
        Runtime.Quit();

        // Only the first four entries are compared, because Quit goes on to destroy the objects
        // and adds their destruction hooks to the journal.
        Assert.Equal(new[] { "a.Pause(True)", "b.Pause(True)", "a.Quit", "b.Quit" }, _journal.Take(4).ToArray());
        Assert.True(flushed);
        Assert.Contains("a.OnDestroy", _journal);
        Assert.Empty(Runtime.Roots);
    }

    [Fact]
    public void LoadSceneReplacesEverythingButKeptObjects()
    {
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        var gone = new SceneObject("gone");
        // The new scene is built inside this call and the old one is gone on return, with no Step
        // needed. The kept object stays ahead of the fresh one in the roots.
        Runtime.LoadScene(() => _ = new SceneObject("fresh"));
        Assert.True(gone.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(new[] { "kept", "fresh" }, Runtime.Roots.Select(r => r.Name).ToArray());
    }

    [Fact]
    public void OnlyBehavioursWithPerFrameHooksAreCalledPerFrame()
    {
        // Idle overrides no hook and Recorder overrides Update, so of eleven behaviours just one
        // may be registered for updates.
        for (int i = 0; i < 10; i++) new SceneObject($"idle{i}").AddComponent<Idle>();
        new SceneObject("busy").AddComponent<Recorder>();
        Step();
        Assert.Equal(1, Runtime.Lifecycle.UpdateCount);
    }

    private sealed class Idle : Behaviour;

    /// <summary>Writes down, in its destruction hook, its parent's children, its own sibling index and the roots.</summary>
    private sealed class Witness : Behaviour
    {
        public List<string> Seen = new();

        protected override void OnDestroy()
        {
            // Relies on the test creating "parent" first and never destroying it, so that it stays
            // root 0 for both witnesses, including rootB, which is not its child.
            var parent = Runtime.Roots[0].Transform;
            var names = Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name);
            Seen.Add($"{string.Join(",", names)} {Name} at {Transform.GetSiblingIndex()} of {string.Join(",", Runtime.Roots.Select(r => r.Name))}");
        }
    }

    private sealed class Chain : Behaviour
    {
        public SceneObject? Next;

        protected override void OnDestroy() => Destroy(Next);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        private bool _done;

        protected override void Update()
        {
            // Without this guard a new "spawned" object would appear in every frame.
            if (_done) return;
            _done = true;
            var o = new SceneObject("spawned");
            Recorder.On(o, "spawned", Journal);
        }
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        public List<string> Journal = new();

        protected override void Update()
        {
            // The is-null pattern tests the bare reference and ignores the engine's own null
            // comparison, so destruction is checked separately.
            if (Victim is null || Victim.IsDestroyed) return;
            Journal.Add("killer.Destroy");
            Destroy(Victim);
            Victim = null;
        }
    }
}

public class ActivationOrderTests : TestScene
{
    [Fact]
    public void EngineComponentsSwitchOnBeforeTheGameBehavioursOfACopy()
    {
        var template = SceneObject.CreateTemplate("walker");
        // The behaviour is added before the agent, so switching components on in the order they
        // were added would run OnEnable too early and record false.
        template.AddComponent<UsesAgentOnEnable>();
        template.AddComponent<NavAgent>();
        // The floor must exist before the copy is made, because the agent looks for a mesh as it
        // is switched on.
        new SceneObject("floor").AddComponent<NavMeshArea>().Size = new System.Numerics.Vector2(20f, 20f);

        var copy = EngineObject.Instantiate(template);

        Assert.True(copy.GetComponent<UsesAgentOnEnable>()!.AgentWasOnMesh);
    }

    public sealed class UsesAgentOnEnable : Behaviour
    {
        public bool AgentWasOnMesh;

        protected override void OnEnable() => AgentWasOnMesh = GetComponent<NavAgent>()!.IsOnNavMesh;
    }
}
