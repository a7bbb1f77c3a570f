/*
 * Fills one scene with physics, navigation, animation, audio and UI work, then checks that 300
 * frames allocate no managed memory on the test's thread. The base class supplies the walking
 * floor, the canvas and the builders, and the nested behaviours add script work of their own.
 * Frame drives two passes: the first warms the scene up, the second is measured. Click and trigger
 * counts then show that the measured pass had real work in it.
 */
using System.Collections;
using System.Numerics;
using CouchMonsters.Engine.Tests.Physics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>With every engine system busy at once, a steady frame allocates nothing.</summary>
public class SteadyFrameTests : WorldScene
{
    /// <summary>
    /// The order matters: build, warm up, take the snapshots, measure, and assert last, since
    /// assertions and their messages can allocate too.
    /// </summary>
    [Fact]
    public void SteadyFramesWithEveryKindOfComponentAllocateNothing()
    {
        PhysicsScene.Floor();
        new SceneObject("Sun").AddComponent<Light>();
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 10, -10);
        eye.SceneObject.AddComponent<AudioListener>();
        var zone = PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 4, 6), trigger: true).SceneObject.AddComponent<Visits>();
        var visitor = PhysicsScene.Body<SphereCollider>("Visitor", new Vector3(0, 1, 10));
        // Kinematic, so the tween moves it and not the simulation. The zone spans Z -3 to 3, so
        // each run between Z 10 and Z 0 crosses its face once, for one enter or one exit.
        visitor.IsKinematic = true;
        visitor.Transform.TweenPosition(new Vector3(0, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
        eye.SceneObject.AddComponent<Picker>().Eye = eye;
        for (int i = 0; i < 6; i++)
        {
            var creature = Creature($"Mon{i}", new Vector3(i - 3, 1, 0));
            var parts = creature.GetComponent<Parts>()!;
            parts.Body!.UseGravity = true;
            parts.Voice!.SpatialBlend = 1f;
            parts.Voice.Play();
            creature.AddComponent<Outline>();
            creature.AddComponent<Busy>();
            // The tween writes the arm's position while the Swing clip writes its angles, so
            // neither overwrites the other.
            creature.Transform.Find("Arm")!.TweenLocalPosition(new Vector3(0, 0.5f, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 4; i++) Walker($"Walker{i}", new Vector3(-8 + 4 * i, 0, 8)).SceneObject.AddComponent<Wander>().Seed = i;
        var button = MakeButton("Fight");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = new SceneObject("Label", button.Transform);
        label.AddComponent<UIRect>().Stretch();
        label.AddComponent<Text>().Content = "Fight";
        button.GetComponent<Image>()!.TweenAlpha(0.5f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetRealTime();

        // One-time work such as the Start methods and the first clicks allocates here. 300 is a
        // multiple of 60, so the tap rhythm runs on evenly into the measured pass.
        for (int i = 0; i < 300; i++) Frame(i);
        int clicksBefore = clicks;
        int visitsBefore = zone.Enters + zone.Exits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(clicksBefore + 5, clicks); // the measured frames really pressed the button
        Assert.True(zone.Enters + zone.Exits >= visitsBefore + 8, "the visitor went in and out of the zone");
    }

    /// <summary>One frame; every sixty frames the finger taps the button over two frames.</summary>
    private void Frame(int i)
    {
        var pointer = Runtime.Pointer;
        // A 300-frame pass presses at 10, 70, 130, 190 and 250 and releases one frame later, which
        // gives the five clicks the test expects. The pointer changes before Step so that this
        // frame sees it.
        if (i % 60 == 10) pointer.Press(ScreenCentre);
        if (i % 60 == 11) pointer.Release();
        Step();
    }

    /// <summary>Casts rays and keeps a routine and a delayed call going, every frame.</summary>
    public sealed class Busy : Behaviour
    {
        private static readonly WaitForSeconds Pause = new(0.25f);
        private Action _tick = null!;
        private int _calls;

        protected override void Start()
        {
            // Kept in a field because converting the method to a delegate at each CallLater would
            // allocate.
            _tick = Tick;
            StartRoutine(Loop());
            CallLater(0.1f, _tick);
        }

        protected override void Update()
        {
            Engine.Physics.Raycast(Transform.Position + new Vector3(0, 3, 0), -Vector3.UnitY, out _, 10f);
        }

        private void Tick()
        {
            _calls++;
            CallLater(0.1f, _tick);
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Pause;
                yield return null;
            }
        }
    }

    /// <summary>Counts what enters and leaves its trigger.</summary>
    public sealed class Visits : Behaviour
    {
        public int Enters, Exits;

        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Picks what lies under the middle of the screen every frame, as a tap on the world would.</summary>
    public sealed class Picker : Behaviour
    {
        public Camera Eye = null!;
        public int Hits;

        protected override void Update()
        {
            var ray = Eye.ScreenPointToRay(new Vector3(320, 240, 0));
            if (Engine.Physics.Raycast(ray.Origin, ray.Direction, out _, 100f)) Hits++;
        }
    }

    /// <summary>Sends its agent to another corner of the floor each time it arrives.</summary>
    public sealed class Wander : Behaviour
    {
        /// <summary>
        /// Read once in Start, so it has to be set right after AddComponent; a later change has no
        /// effect.
        /// </summary>
        public int Seed;
        private NavAgent _agent = null!;
        private GameRandom _random = null!;

        protected override void Start()
        {
            _agent = GetComponent<NavAgent>()!;
            _random = new GameRandom(Seed);
        }

        protected override void Update()
        {
            if (_agent.PathPending) return;
            // The first test covers an agent that has no path yet, the second one that is within
            // 0.1 of its goal. Targets stay within 15 of the centre on each axis, inside the 40 x
            // 40 floor.
            if (!_agent.HasPath || _agent.RemainingDistance < 0.1f)
                _agent.SetDestination(new Vector3(_random.Range(-15f, 15f), 0f, _random.Range(-15f, 15f)));
        }
    }
}
