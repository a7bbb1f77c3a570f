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
public class SpecialFrameBench
{
    private const int Species = 56;
    private const int BlowFrames = 20;

    private Runtime _runtime = null!;
    private SceneObject _template = null!;
    private MonsterSpecial? _last;

    [Params(false, true)]
    public bool WithSpecial { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(_runtime, new BVConfig());
        _runtime.Step(10);
        _template = MonsterTemplates.Species(Species)!.specialTemplate!;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [IterationSetup]
    public void Launch()
    {
        _runtime.MakeCurrent();
        // The last launch plays out and goes back to the pool before this one takes it again.
        if (_last != null) _runtime.Step(120);
        _last = null;
        if (WithSpecial) _last = EffectPool.Of(BVBehaviour.game).Launch(_template, new Vector3(500f, 0f, 0f), Quaternion.Identity, BVBehaviour.game.trash!);
        _runtime.Step(125);
    }

    [Benchmark(OperationsPerInvoke = BlowFrames)]
    public void FramesAcrossTheBlow()
    {
        _runtime.Step(BlowFrames);
    }
}

/// <summary>
/// A special attack's whole life, launch included, as a fight plays it: species 56's special launched every four
/// seconds and run to its end. Copied is the way each launch used to copy its template; pooled takes the copy
/// that played out the last time from the pool.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SpecialLaunchBench
{
    private const int Species = 56;
    private const int Frames = 240;

    private Runtime _runtime = null!;
    private SceneObject _template = null!;
    private SceneObject? _copy;

    [Params(false, true)]
    public bool Pooled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(_runtime, new BVConfig());
        _runtime.Step(10);
        _template = MonsterTemplates.Species(Species)!.specialTemplate!;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [IterationSetup]
    public void Settle() => _runtime.MakeCurrent();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LaunchAndPlayOut()
    {
        var trash = BVBehaviour.game.trash!;
        var at = new Vector3(500f, 0f, 0f);
        if (Pooled) EffectPool.Of(BVBehaviour.game).Launch(_template, at, Quaternion.Identity, trash);
        else
        {
            if (_copy != null) EngineObject.Destroy(_copy);
            _copy = EngineObject.Instantiate(_template, at, Quaternion.Identity, trash);
            _copy.GetComponent<MonsterSpecial>()!.LaunchCharge();
        }
        _runtime.Step(Frames);
    }
}
