using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The heaviest special attack at its blow: each iteration launches species 56's special (eight effects) and runs it
/// to 2.08 s; the measured work is the 20 frames across the blow at 2.25 s. Without the special the same frames of
/// the scene, for comparison.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SpecialFrameBench : SpecialScene
{
    private const int BlowFrames = 20;

    private MonsterSpecial? _last;

    [Params(false, true)]
    public bool WithSpecial { get; set; }

    [IterationSetup]
    public void Launch()
    {
        Scene.MakeCurrent();
        // The last launch plays out and goes back to the pool before this one takes it again.
        if (_last != null) Scene.Step(120);
        _last = null;
        if (WithSpecial) _last = EffectPool.Of(BVBehaviour.game).Launch(Template, new Vector3(500f, 0f, 0f), Quaternion.Identity, BVBehaviour.game.trash!);
        Scene.Step(125);
    }

    [Benchmark(OperationsPerInvoke = BlowFrames)]
    public void FramesAcrossTheBlow()
    {
        Scene.Step(BlowFrames);
    }
}

/// <summary>
/// A special attack's whole life, launch included, as a fight plays it: species 56's special launched every four
/// seconds and run to its end. Copied is the way each launch used to copy its template; pooled takes the copy
/// that played out the last time from the pool.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SpecialLaunchBench : SpecialScene
{
    private const int Frames = 240;

    private SceneObject? _copy;

    [Params(false, true)]
    public bool Pooled { get; set; }

    [IterationSetup]
    public void Settle() => Scene.MakeCurrent();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LaunchAndPlayOut()
    {
        var trash = BVBehaviour.game.trash!;
        var at = new Vector3(500f, 0f, 0f);
        if (Pooled) EffectPool.Of(BVBehaviour.game).Launch(Template, at, Quaternion.Identity, trash);
        else
        {
            if (_copy != null) EngineObject.Destroy(_copy);
            _copy = EngineObject.Instantiate(Template, at, Quaternion.Identity, trash);
            _copy.GetComponent<MonsterSpecial>()!.LaunchCharge();
        }
        Scene.Step(Frames);
    }
}

/// <summary>The scene both special benchmarks run: the game built headless, and species 56's special (eight effects).</summary>
public abstract class SpecialScene
{
    protected const int Species = 56;

    protected Runtime Scene { get; private set; } = null!;

    protected SceneObject Template { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Scene = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(Scene, new BVConfig());
        Scene.Step(10);
        Template = MonsterTemplates.Species(Species)!.specialTemplate!;
    }

    [GlobalCleanup]
    public void Cleanup() => Scene.Quit();
}
