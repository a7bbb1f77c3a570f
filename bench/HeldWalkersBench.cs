using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// 50 walking characters' bodies (upright cylinders, turning frozen, height held by the engine) each pressed into a
/// wall or a slope by a velocity set every step, as the player walking into the street's edge. One operation is one
/// fixed step: the solver, then each held body put back to its height with its move into what it touches taken out.
/// </summary>
[MemoryDiagnoser]
public class HeldWalkersBench
{
    private const int Walkers = 50;

    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        _world = PhysicsWorld.Of(_runtime);
        for (int i = 0; i < Walkers; i++)
        {
            var at = new Vector3(i % 10 * 6f, 0f, i / 10 * 6f);
            var obstacle = new SceneObject("Obstacle");
            var box = obstacle.AddComponent<BoxCollider>();
            if (i % 2 == 0)
            {
                obstacle.Transform.Position = at + new Vector3(1f, 1.5f, 0f);
                box.Size = new Vector3(0.3f, 3f, 4f);
            }
            else
            {
                obstacle.Transform.Rotation = Rotation.Euler(0f, 0f, 20f);
                obstacle.Transform.Position = at + new Vector3(0.5f, 0f, 0f) + Vector3.Transform(new Vector3(2f, -0.05f, 0f), obstacle.Transform.Rotation);
                box.Size = new Vector3(4f, 0.1f, 4f);
            }
            var walker = new SceneObject("Walker");
            walker.Transform.Position = at;
            var body = walker.AddComponent<CylinderCollider>();
            body.Radius = 0.3f;
            body.Height = 1.5f;
            body.Center = new Vector3(0f, 1f, 0f);
            body.Friction = 0f;
            var rb = walker.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            rb.HoldHeight = true;
            rb.UseGravity = false;
            walker.AddComponent<Pusher>();
        }
        _runtime.Step(120);
    }

    [Benchmark]
    public void FixedStep()
    {
        _runtime.MakeCurrent();
        _world.Run(_runtime);
    }

    private sealed class Pusher : Behaviour
    {
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0f, 0f);
    }
}
