/*
 * Makes game code throw from one engine hook at a time and checks that the error is logged while
 * everything else keeps running. The theory builds a scene, arms one failure in its switch, runs
 * 60 frames and two taps, then compares counters. Thrower fails only in hooks that were given a
 * message, and Heartbeat counts the frames its object still receives. A second test checks that
 * the UI's press state recovers after a listener throws.
 */
using System.Collections;
using System.Numerics;
using CouchMonsters.Engine.Tests.Physics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>Game code that throws, from any hook the engine calls, is logged and the frame goes on.</summary>
public class HookFailureTests : WorldScene
{
    public enum Failure { Awake, Update, TweenCallback, Routine, TriggerHook, ClickListener, ClipEvent }

    [Theory]
    [InlineData(Failure.Awake)]
    [InlineData(Failure.Update)]
    [InlineData(Failure.TweenCallback)]
    [InlineData(Failure.Routine)]
    [InlineData(Failure.TriggerHook)]
    [InlineData(Failure.ClickListener)]
    [InlineData(Failure.ClipEvent)]
    public void AThrowingHookIsLoggedAndTheFrameGoesOn(Failure failure)
    {
        // Must be off for these tests, which expect the exception in the log and not thrown out of
        // Step or Tap.
        Runtime.ThrowOnHookException = false;
        // The unique text ties a log line to this run and this failure, so an error from elsewhere
        // cannot satisfy the assertion.
        string boom = $"boom-{failure}-{Guid.NewGuid():N}";
        using var log = new LogCapture();
        var creature = Creature("Mon", new Vector3(2, 0, 2));
        var parts = creature.GetComponent<Parts>()!;
        var heart = creature.AddComponent<Heartbeat>();
        int clicks = 0;
        bool otherTweenDone = false;
        // Set only in the Awake and Update cases, where it is added after the Thrower on the same
        // object to show that a component behind the failing one still gets its updates.
        Heartbeat? neighbour = null;
        var button = MakeButton("Fight");

        switch (failure)
        {
            case Failure.Awake:
                var broken = new SceneObject("Broken");
                // Switched off first so that Awake waits for SetActive(true). Otherwise it would
                // run inside AddComponent, before AwakeMessage is set, and nothing would throw.
                broken.SetActive(false);
                broken.AddComponent<Thrower>().AwakeMessage = boom;
                neighbour = broken.AddComponent<Heartbeat>();
                broken.SetActive(true);
                break;
            case Failure.Update:
                creature.AddComponent<Thrower>().UpdateMessage = boom;
                neighbour = creature.AddComponent<Heartbeat>();
                break;
            case Failure.TweenCallback:
                creature.Transform.TweenPosition(new Vector3(2, 0, 3), 0.2f).OnComplete(() => throw new InvalidOperationException(boom));
                // Has the same length as the failing tween, so both complete together and the
                // exception must not swallow this callback.
                creature.Transform.TweenScale(2f, 0.2f).OnComplete(() => otherTweenDone = true);
                break;
            case Failure.Routine:
                // Setting the message after AddComponent is early enough, because Start reads it
                // only once frames run.
                creature.AddComponent<Thrower>().RoutineMessage = boom;
                break;
            case Failure.TriggerHook:
                // The zone is laid over the creature, so the enter hook fires without anything
                // having to move.
                PhysicsScene.Box("Zone", new Vector3(2, 0, 2), new Vector3(3, 3, 3), trigger: true).SceneObject.AddComponent<Thrower>().TriggerMessage = boom;
                break;
            case Failure.ClickListener:
                button.OnClick.AddListener(() => throw new InvalidOperationException(boom));
                break;
            case Failure.ClipEvent:
                creature.AddComponent<Thrower>().BeatMessage = boom;
                break;
        }
        // Added after the switch, so in the ClickListener case it stands behind the throwing
        // listener.
        button.OnClick.AddListener(() => clicks++);

        Step(60);
        if (failure == Failure.ClickListener) clicks = 0;
        Pointer.Tap(ScreenCentre);
        Pointer.Tap(ScreenCentre);

        Assert.NotEmpty(log.Lines(LogLevel.Error, boom));
        Assert.Equal(64, heart.Updates); // 60 frames and two taps of two frames
        Assert.Equal(64, heart.LateUpdates);
        // 64 frames are about 1.07 s, which at 50 fixed steps a second gives 53; the range allows
        // one step either way.
        Assert.InRange(heart.FixedSteps, 52, 54);
        Assert.Equal(1, parts.Beats); // the animator went on
        Assert.True(parts.Emitter!.ParticleCount > 0);
        if (neighbour is not null) Assert.Equal(64, neighbour.Updates);
        if (failure == Failure.TweenCallback) Assert.True(otherTweenDone);
        // Whether listeners behind a throwing one still run is left open, so that case is not
        // counted.
        if (failure != Failure.ClickListener) Assert.Equal(2, clicks);
    }

    [Fact]
    public void APressWhoseClickListenerThrewLeavesTheUiReadyForTheNextPress()
    {
        Runtime.ThrowOnHookException = false;
        var button = MakeButton("Fight");
        int calls = 0;
        button.OnClick.AddListener(() =>
        {
            calls++;
            throw new InvalidOperationException("click fails");
        });
        Step();

        Pointer.Tap(ScreenCentre);
        Pointer.Tap(ScreenCentre);
        // Two calls show that the first exception did not leave the button stuck in its pressed
        // state.
        Assert.Equal(2, calls);
        Assert.False(button.IsPressed);
        Assert.False(Runtime.UI.TouchIsOnUI);
    }

    /// <summary>Counts its object's frames.</summary>
    public sealed class Heartbeat : Behaviour
    {
        public int Updates, LateUpdates, FixedSteps;

        protected override void FixedUpdate() => FixedSteps++;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    /// <summary>Throws from the hooks it was given a message for.</summary>
    public sealed class Thrower : Behaviour
    {
        /// <summary>
        /// A null message leaves that hook harmless, so one component serves several failure cases.
        /// </summary>
        public string? AwakeMessage, UpdateMessage, RoutineMessage, TriggerMessage, BeatMessage;

        protected override void Awake() => Fail(AwakeMessage);

        protected override void Start()
        {
            if (RoutineMessage is not null) StartRoutine(FailLater());
        }

        protected override void Update() => Fail(UpdateMessage);

        protected override void OnTriggerEnter(Collider other) => Fail(TriggerMessage);

        /// <summary>
        /// The ClipEvent case relies on the animator reaching this method through the clip's event.
        /// </summary>
        public void Beat() => Fail(BeatMessage);

        private IEnumerator FailLater()
        {
            // The wait makes the exception come when the engine resumes the routine, not while
            // StartRoutine is being called from Start.
            yield return new WaitForSeconds(0.2f);
            Fail(RoutineMessage);
        }

        private static void Fail(string? message)
        {
            if (message is not null) throw new InvalidOperationException(message);
        }
    }
}
