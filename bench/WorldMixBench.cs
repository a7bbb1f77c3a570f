using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The whole engine world at once: 200 dynamic bodies bouncing in a pen (kept awake), 50 agents walking,
/// 100 particle emitters and 60 ray casts per frame. Measures one frame and one fixed physics step.
/// </summary>
[MemoryDiagnoser]
public class WorldMixBench
{
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = WorldFrameBench.Build(agents: 50, emitters: 100, animators: 0, more: () =>
        {
            PhysicsBench.BuildPen(new GameRandom(7));
            new SceneObject("Rays").AddComponent<PhysicsBench.RayCaster>();
        });
        _world = PhysicsWorld.Of(_runtime);
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    [Benchmark]
    public void FixedStep()
    {
        _runtime.MakeCurrent();
        _world.Run(_runtime);
    }
}
