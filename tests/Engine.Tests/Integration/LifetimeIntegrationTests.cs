/*
 * Checks that switching off or destroying an object removes it from physics, navigation,
 * particles, rendering, audio, UI and routines, and that switching it on again restores it. The
 * constructor builds a busy scene and runs ten frames, so each test begins with work in progress.
 * End applies the chosen Ending, after which the tests read the systems' counts and let time pass
 * to catch leftovers. ContactLog records the zone's enter and exit events, and Ticker shows
 * whether routines and delayed calls still run.
 */
using System.Collections;
using System.Numerics;
using CouchMonsters.Engine.Tests.Physics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>Switching objects off and destroying them takes them out of every system; switching them on brings them back.</summary>
public class LifetimeIntegrationTests : WorldScene
{
    /// <summary>
    /// Destroy waits for the end of the frame, while the other two are expected to act during the
    /// call.
    /// </summary>
    public enum Ending { Deactivate, Destroy, DestroyImmediate }

    private static readonly Vector3 Place = new(4, 0, 4);

    private readonly SceneObject _creature;
    private readonly Parts _parts;
    private readonly NavAgent _walker;
    private readonly Button _button;
    private readonly ContactLog _zone;
    private readonly Ticker _ticker;
    private readonly Image _image;
    private int _clicks;
    private bool _tweenDone;

    /// <summary>
    /// xUnit makes a new instance for every test case, so this scene and the counters start afresh
    /// each time.
    /// </summary>
    public LifetimeIntegrationTests()
    {
        _creature = Creature("Mon", Place);
        _parts = _creature.GetComponent<Parts>()!;
        _ticker = _creature.AddComponent<Ticker>();
        _walker = Walker("Walker", new Vector3(-4, 0, -4));
        _button = MakeButton("Fight");
        _button.OnClick.AddListener(() => _clicks++);
        _image = _button.GetComponent<Image>()!;
        var zone = PhysicsScene.Box("Zone", Place, new Vector3(3, 3, 3), trigger: true);
        _zone = zone.SceneObject.AddComponent<ContactLog>();

        _parts.Voice!.Play();
        _walker.SetDestination(new Vector3(-4, 0, 10));
        // The move of 0.5 stays inside the zone, which reaches 1.5 from its centre, so an exit can
        // only come from the ending. Ten frames cover about 0.17 s of the one second, leaving the
        // tween unfinished.
        _creature.Transform.TweenPosition(Place + new Vector3(0, 0, 0.5f), 1f).OnComplete(() => _tweenDone = true);
        Step(10);
    }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyImmediate)]
    public void AnObjectSwitchedOffOrDestroyedLeavesEverySystem(Ending ending)
    {
        Assert.Equal(["enter:Mon"], _zone.Entries);
        Assert.True(RayHits(_creature.Transform.Position, _parts.Collider!));
        Assert.True(_parts.Emitter!.ParticleCount > 0);
        Assert.True(_parts.Voice!.IsPlaying);
        Assert.True(_walker.Velocity.Length() > 0f);
        Assert.True(IsDrawn(_image));
        int ticks = _ticker.Ticks;

        End(_creature, ending);
        End(_walker.SceneObject, ending);
        End(_button.SceneObject, ending);
        if (ending == Ending.Destroy) Step(); // takes effect at the end of this frame
        // Read after the extra frame of the Destroy case, in which the walker may still have
        // moved.
        Vector3 walkerAt = _walker.Transform.Position;

        // For Deactivate and DestroyImmediate no frame has run since the call, so the exit must
        // have been reported by the call itself.
        Assert.Equal(["enter:Mon", "exit:Mon"], _zone.Entries);
        Assert.False(RayHitsAnything(Place));
        Assert.Equal(1, World.ColliderCount); // the zone
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, World.TriggerPairCount);
        Assert.Equal(0, NavigationSystem.For(Runtime).AgentCount);
        Assert.Equal(0, ParticleSimulation.For(Runtime).Count);
        Assert.Equal(0, _parts.Emitter.ParticleCount);
        Assert.False(_parts.Emitter.IsPlaying);
        Assert.Empty(Render.Renderers);
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
        Assert.False(_parts.Voice.IsPlaying);
        Assert.False(IsDrawn(_image));
        int ticksAtEnd = _ticker.Ticks;

        // 90 frames are 1.5 s, longer than the one-second tween and Ticker's one-second call, so
        // either would have fired by now had it survived.
        Step(90);
        Pointer.Tap(ScreenCentre);
        Assert.Equal(0, _clicks);
        Assert.Equal(ticksAtEnd, _ticker.Ticks);
        Assert.Equal(0, _ticker.LateCalls);
        // Destroy allows one more tick, in the frame that carries it out; the other endings allow
        // none.
        Assert.InRange(ticksAtEnd - ticks, 0, 1);
        Assert.Equal(walkerAt.Z, _walker.Transform.Position.Z, 3);
        Assert.Equal(["enter:Mon", "exit:Mon"], _zone.Entries);
        Assert.Equal(0, _parts.Beats);
        // For a creature that is only switched off, the fate of its tween is left unchecked.
        if (ending != Ending.Deactivate)
        {
            Assert.False(_tweenDone);
            Assert.Equal(0, Runtime.Tweens.RunningCount);
        }
    }

    [Fact]
    public void AnObjectSwitchedOnAgainRejoinsEverySystem()
    {
        foreach (var o in new[] { _creature, _walker.SceneObject, _button.SceneObject }) o.SetActive(false);
        Step(5);
        foreach (var o in new[] { _creature, _walker.SceneObject, _button.SceneObject }) o.SetActive(true);

        // Checked before any frame runs: collider, body, renderer and emitter must be back as soon
        // as SetActive returns.
        Assert.True(RayHits(_creature.Transform.Position, _parts.Collider!));
        Assert.Equal(1, World.BodyCount);
        Assert.Single(Render.Renderers);
        Assert.True(_parts.Emitter!.IsPlaying);
        Assert.True(_walker.IsOnNavMesh);
        // The destination is given anew; the test does not expect the old path to be resumed.
        Assert.True(_walker.SetDestination(new Vector3(-4, 0, 10)));
        // The zone's second enter event needs a frame, unlike the registrations checked above.
        Step();
        Assert.Equal(["enter:Mon", "exit:Mon", "enter:Mon"], _zone.Entries);
        Assert.True(IsDrawn(_image));
        Step(30);
        Assert.True(_walker.Velocity.Length() > 0f);
        Assert.True(_parts.Emitter.ParticleCount > 0);
        Pointer.Tap(ScreenCentre);
        Assert.Equal(1, _clicks);
        // The voice is started again, not expected to carry on by itself.
        _parts.Voice!.Play();
        Step();
        Assert.True(_parts.Voice.IsPlaying);
    }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyImmediate)]
    public void APanelClosedByItsOwnButtonLetsTheNextTapReachWhatLiesUnderIt(Ending ending)
    {
        var under = _button; // the button made by the fixture, drawn first
        var panel = new SceneObject("Panel", Canvas.Transform);
        panel.AddComponent<UIRect>().Stretch();
        var close = MakeButton("Close", panel.Transform);
        // The listener removes the very button whose click is being handled, so the UI must cope
        // with its target vanishing in the middle of the event.
        close.OnClick.AddListener(() => End(panel, ending));
        Step();

        Pointer.Tap(ScreenCentre);
        // The first tap belongs to the closing button alone and must not fall through to the one
        // below.
        Assert.Equal(0, _clicks);
        Assert.False(IsDrawn(close.GetComponent<Image>()!));
        Assert.True(IsDrawn(under.GetComponent<Image>()!));
        // No separate Step is needed for Destroy, because the first tap has already run frames of
        // its own.
        Pointer.Tap(ScreenCentre);
        Assert.Equal(1, _clicks);
    }

    private static void End(SceneObject o, Ending ending)
    {
        switch (ending)
        {
            case Ending.Deactivate: o.SetActive(false); break;
            case Ending.Destroy: EngineObject.Destroy(o); break;
            default: EngineObject.DestroyImmediate(o); break;
        }
    }

    /// <summary>Counts the frames of a routine that never ends, and a delayed call far off.</summary>
    public sealed class Ticker : Behaviour
    {
        public int Ticks;
        public int LateCalls;

        protected override void Start()
        {
            StartRoutine(Count());
            // Still pending when the fixture's ten frames are over, so it shows whether ending the
            // object cancels delayed calls.
            CallLater(1f, () => LateCalls++);
        }

        private IEnumerator Count()
        {
            while (true)
            {
                // Counts before yielding, so the first run of the routine is included and each
                // later frame adds one.
                Ticks++;
                yield return null;
            }
        }
    }
}
