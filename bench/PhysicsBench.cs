using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// 200 dynamic bodies (boxes and spheres) and 60 ray casts a frame. "Settled": the bodies rest in a pile
/// on a floor and fall asleep. "Awake": the same bodies bounce forever without gravity in a closed pen
/// with elastic walls and sleeping off, so every one is simulated every step. Each operation is one fixed step, one
/// frame (60 Hz clock, so 0 or 1 fixed steps, plus the rays in Update), or the 60 rays alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Bodies = 200;
    private const int Rays = 60;

    [Params(false, true)]
    public bool Awake;

    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private RayCaster _rays = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        _world = PhysicsWorld.Of(_runtime);
        var random = new GameRandom(7);
        if (Awake) BuildPen(random);
        else BuildPile();
        _rays = new SceneObject("Rays").AddComponent<RayCaster>();
        // Let the pile settle (and sleep), or the pen reach its steady bouncing, before measuring.
        _runtime.Step(Awake ? 120 : 900);
    }

    [Benchmark]
    public void FixedStep()
    {
        _runtime.MakeCurrent();
        _world.Run(_runtime);
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    [Benchmark]
    public int RayCasts()
    {
        _runtime.MakeCurrent();
        return _rays.Cast();
    }

    internal static void BuildPile()
    {
        Static("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), 0.5f, 0f);
        for (int i = 0; i < Bodies; i++)
        {
            var p = new Vector3(i % 10 * 1.5f - 7f, 0.6f + i / 100 * 1.2f, i / 10 % 10 * 1.5f - 7f);
            Dynamic(i, p, Vector3.Zero, 0.4f, 0f);
        }
    }

    internal static void BuildPen(GameRandom random)
    {
        var world = PhysicsWorld.Of(Runtime.Current);
        world.Gravity = Vector3.Zero;
        world.AllowSleeping = false;
        const float half = 10f;
        Static("Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * half, 1, 2 * half), 0f, 1f);
        Static("Roof", new Vector3(0, 2 * half + 0.5f, 0), new Vector3(2 * half, 1, 2 * half), 0f, 1f);
        Static("WallW", new Vector3(-half - 0.5f, half, 0), new Vector3(1, 2 * half, 2 * half), 0f, 1f);
        Static("WallE", new Vector3(half + 0.5f, half, 0), new Vector3(1, 2 * half, 2 * half), 0f, 1f);
        Static("WallS", new Vector3(0, half, -half - 0.5f), new Vector3(2 * half, 2 * half, 1), 0f, 1f);
        Static("WallN", new Vector3(0, half, half + 0.5f), new Vector3(2 * half, 2 * half, 1), 0f, 1f);
        for (int i = 0; i < Bodies; i++)
        {
            var p = new Vector3(i % 10 * 1.8f - 8f, 1f + i / 100 * 8f + i / 10 % 10 * 0.4f, i / 10 % 10 * 1.8f - 8f);
            var v = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            Dynamic(i, p, v, 0f, 1f);
        }
    }

    private static void Static(string name, Vector3 position, Vector3 size, float friction, float bounce)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = friction;
        box.Bounciness = bounce;
    }

    private static void Dynamic(int i, Vector3 position, Vector3 velocity, float friction, float bounce)
    {
        var o = new SceneObject("Body");
        o.Transform.Position = position;
        Collider c = i % 2 == 0 ? o.AddComponent<BoxCollider>() : o.AddComponent<SphereCollider>();
        c.Friction = friction;
        c.Bounciness = bounce;
        var rb = o.AddComponent<Rigidbody>();
        rb.AngularDrag = 0f;
        rb.Velocity = velocity;
    }

    /// <summary>Casts 60 rays straight down over the bodies' area every frame, as targeting rays would.</summary>
    public sealed class RayCaster : Behaviour
    {
        public int Hits;

        protected override void Update() => Hits = Cast();

        public int Cast()
        {
            int hits = 0;
            for (int i = 0; i < Rays; i++)
            {
                var origin = new Vector3(i % 10 * 1.5f - 7f, 30f, i / 10 * 2.5f - 7f);
                if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 50f)) hits += hit.Distance > 0f ? 1 : 0;
            }
            return hits;
        }
    }
}
