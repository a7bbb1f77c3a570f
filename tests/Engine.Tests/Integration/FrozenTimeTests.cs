/*
 * Checks which parts of the engine obey the time scale. The first test gets a creature, a falling
 * body, a walker and a routine moving, takes a Snapshot, runs frames at scale 0 and expects an
 * identical one, then thaws and expects movement. The second starts real-time work at scale 0 and
 * expects it to finish. Clockwork supplies the counters for both, and its game-time and real-time
 * loops run side by side on one object.
 */
using System.Collections;
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>A time scale of 0 (an advert over the game) freezes the game world; real-time things and the menus go on.</summary>
public class FrozenTimeTests : WorldScene
{
    [Fact]
    public void FrozenTimeStopsTheGameWorld()
    {
        var creature = Creature("Mon", new Vector3(3, 0, 3));
        var parts = creature.GetComponent<Parts>()!;
        var faller = Creature("Faller", new Vector3(-3, 5, 3)).GetComponent<Parts>()!;
        // Set by hand so that the body falls; without it nothing would show whether physics had
        // stopped.
        faller.Body!.UseGravity = true;
        var walker = Walker("Walker", new Vector3(-4, 0, -4));
        var clock = creature.AddComponent<Clockwork>();
        Step(5);
        walker.SetDestination(new Vector3(-4, 0, 10));
        creature.Transform.TweenPosition(new Vector3(3, 0, 8), 1f);
        // The frame counts here fit 60 frames a second, so 20 frames leave the one-second tween a
        // third done. It is still under way at the freeze, and the 30 frames after the thaw move
        // it further.
        Step(20);

        Runtime.TimeScale = 0f;
        var before = Snapshot(parts, faller, walker, clock);
        int particles = parts.Emitter!.ParticleCount;
        Vector3 firstParticle = parts.Emitter.Particles[0].Position;
        Step(120);
        var after = Snapshot(parts, faller, walker, clock);

        // Record equality compares every field exactly, with no tolerance, so the slightest drift
        // in one system fails the test.
        Assert.Equal(before, after);
        Assert.Equal(particles, parts.Emitter.ParticleCount);
        Assert.Equal(firstParticle, parts.Emitter.Particles[0].Position);

        Runtime.TimeScale = 1f;
        Step(30);
        var thawed = Snapshot(parts, faller, walker, clock);
        Assert.NotEqual(before.Fixed, thawed.Fixed);
        Assert.NotEqual(before.Faller, thawed.Faller);
        Assert.NotEqual(before.Walker, thawed.Walker);
        Assert.NotEqual(before.Tweened, thawed.Tweened);
        Assert.NotEqual(before.Arm, thawed.Arm);
        Assert.NotEqual(before.Waited, thawed.Waited);
    }

    [Fact]
    public void RealTimeTweensWaitsCallsSoundAndClicksGoOnInFrozenTime()
    {
        var clock = new SceneObject("Clock").AddComponent<Clockwork>();
        var voice = Creature("Mon", Vector3.Zero).GetComponent<Parts>()!.Voice!;
        voice.Loop = false;
        var button = MakeButton("Close");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var panel = button.GetComponent<Image>()!;
        // Lets Start launch the routines before the freeze. One frame is far less than a tenth of
        // a second, so Waited is still 0 when time stops.
        Step();
        Runtime.TimeScale = 0f;
        voice.Play();
        panel.TweenAlpha(0f, 0.5f).SetRealTime();
        bool called = false;
        clock.CallLater(0.5f, () => called = true, realTime: true);
        // 45 frames are 0.75 s of real time: past the half-second tween, call and first real wait,
        // but short of the second wait at 1 s, hence exactly one.
        Step(45);

        Assert.Equal(0f, panel.Color.A, 3);
        Assert.True(called);
        Assert.Equal(1, clock.RealWaits);
        Assert.Equal(0, clock.Waited);
        Assert.InRange(voice.Time, 0.7f, 0.8f);
        Pointer.Tap(ScreenCentre);
        Assert.Equal(1, clicks);
    }

    private static Snap Snapshot(Parts parts, Parts faller, NavAgent walker, Clockwork clock) => new(
        clock.FixedSteps, faller.Body!.Transform.Position, walker.Transform.Position, parts.Transform.Position,
        parts.Arm!.LocalRotation, parts.Animator!.StateTime, parts.Emitter!.RunTime, clock.Waited);

    private readonly record struct Snap(int Fixed, Vector3 Faller, Vector3 Walker, Vector3 Tweened, Quaternion Arm, float AnimTime, float EmitterTime, int Waited);

    /// <summary>Counts fixed steps, game-time waits of a tenth of a second and real-time waits of half a second.</summary>
    public sealed class Clockwork : Behaviour
    {
        public int FixedSteps;
        public int Waited;
        public int RealWaits;

        protected override void Start()
        {
            StartRoutine(GameWaits());
            StartRoutine(RealWaitsLoop());
        }

        protected override void FixedUpdate() => FixedSteps++;

        private IEnumerator GameWaits()
        {
            // The loop never ends by itself; each yield hands control back to the engine until the
            // wait is over.
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                Waited++;
            }
        }

        private IEnumerator RealWaitsLoop()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.5f);
                RealWaits++;
            }
        }
    }
}
