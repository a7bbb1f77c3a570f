/*
 * Measures frames of three separate worlds, so that the cost of agents and of emitters can be read
 * alone and beside the combined load. Build makes each world from the same fixed seeds and runs it
 * for 300 frames; the benchmarks then only step it through Frame, which first makes the right
 * runtime current because several exist at once. Wanderer keeps the agents walking, and Footsteps
 * receives the events of the walk clip.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// Frames of a 40 x 40 map with a few walls: 50 agents walking between random points (each picks a new one
/// when it arrives), 100 looping particle emitters, and 20 animators, separately and all together.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBench
{
    private Runtime _agents = null!;
    private Runtime _emitters = null!;
    private Runtime _all = null!;

    [GlobalSetup]
    public void Setup()
    {
        _agents = Build(agents: 50, emitters: 0, animators: 0);
        _emitters = Build(agents: 0, emitters: 100, animators: 0);
        _all = Build(agents: 50, emitters: 100, animators: 20);
    }

    [Benchmark]
    public void Agents50() => Frame(_agents);

    [Benchmark]
    public void Emitters100() => Frame(_emitters);

    [Benchmark]
    public void AgentsEmittersAnimators() => Frame(_all);

    private static void Frame(Runtime runtime)
    {
        runtime.MakeCurrent();
        runtime.Step();
    }

    /// <summary>
    /// The runtime is created first because the scene objects after it are made without naming one.
    /// The optional callback adds a caller's own objects before the settling frames, so they settle
    /// too.
    /// </summary>
    internal static Runtime Build(int agents, int emitters, int animators, Action? more = null)
    {
        var runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameRandom.Seed(7);
        new SceneObject("floor").AddComponent<NavMeshArea>().Size = new Vector2(40f, 40f);
        for (int i = 0; i < 6; i++)
        {
            var wall = new SceneObject($"wall{i}").AddComponent<NavMeshObstacle>();
            wall.Size = new Vector3(10f, 1f, 1f);
            // Walls step along x from -12 to 13, alternate between z -6 and 6, and turn 30 degrees
            // more each: wall 3 stands at (3, 0, 6), turned by 90.
            wall.Transform.Position = new Vector3(-12f + 5f * i, 0f, i % 2 == 0 ? -6f : 6f);
            wall.Transform.Rotation = Rotation.Euler(0f, 30f * i, 0f);
        }
        var random = new GameRandom(11);
        for (int i = 0; i < agents; i++)
        {
            var o = new SceneObject($"walker{i}");
            o.Transform.Position = new Vector3(random.Range(-18f, 18f), 0f, random.Range(-18f, 18f));
            o.AddComponent<NavAgent>();
            o.AddComponent<Wanderer>().Seed = i;
        }
        for (int i = 0; i < emitters; i++)
        {
            var o = new SceneObject($"fx{i}");
            // Rows of ten, 3 apart, using integer division for the row: emitter 37 lands at x 6, z
            // -6.
            o.Transform.Position = new Vector3(i % 10 * 3f - 15f, 1f, i / 10 * 3f - 15f);
            var e = o.AddComponent<ParticleEmitter>();
            e.EmissionRate = 30f;
            e.Lifetime = 2f;
            e.GravityModifier = 0.5f;
            e.Bursts = [new ParticleBurst(0.5f, 10)];
            e.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
        }
        var controller = Controller();
        for (int i = 0; i < animators; i++)
        {
            var o = new SceneObject($"body{i}");
            // The walk clip addresses this child by name, so the two names must match.
            new SceneObject("Arm", o.Transform);
            o.AddComponent<Footsteps>();
            o.AddComponent<Animator>().Controller = controller;
        }
        more?.Invoke();
        // 300 frames are 5 seconds, longer than the 2-second particle lifetime, so the emitters
        // are past their first build-up when measuring starts.
        runtime.Step(300);
        return runtime;
    }

    private static AnimatorController Controller()
    {
        var walk = new AnimationClip("walk", loop: true)
            .Animate("Arm", TransformChannel.LocalEulerAngles, (0f, new Vector3(-30f, 0f, 0f)), (0.5f, new Vector3(30f, 0f, 0f)), (1f, new Vector3(-30f, 0f, 0f)))
            .AddEvent(0.25f, "Footstep", integer: 0)
            .AddEvent(0.75f, "Footstep", integer: 1);
        var c = new AnimatorController("walker").AddParameter("Walk", AnimatorParameterType.Bool, 1f);
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true) { Length = 1f });
        var moving = c.AddState("Walk", walk);
        // The two transitions test the same parameter in opposite senses, so only one can apply
        // for a given value.
        idle.AddTransition(moving).When("Walk");
        moving.AddTransition(idle).When("Walk", ConditionMode.IfNot);
        return c;
    }

    /// <summary>Sends its agent to a new random point of the floor whenever it has arrived.</summary>
    public sealed class Wanderer : Behaviour
    {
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
            // A new point is taken on arrival, or when there is no path at all, as before the
            // first one. While a path is pending both halves are false, so a request under way is
            // not replaced.
            if (!_agent.PathPending && _agent.RemainingDistance < 0.1f || !_agent.HasPath && !_agent.PathPending)
                _agent.Destination = new Vector3(_random.Range(-18f, 18f), 0f, _random.Range(-18f, 18f));
        }
    }

    public sealed class Footsteps : Behaviour
    {
        public int Count;

        /// <summary>
        /// Called through the clip's event name, so renaming it would break the link. One walk
        /// cycle adds 3: 1 for foot 0 and 2 for foot 1.
        /// </summary>
        public void Footstep(int foot) => Count += foot + 1;
    }
}
