using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The heaviest special attack at its blow: each iteration launches a fresh copy of species 56's special (eight
/// effects) and runs it to 2.08 s; the measured work is the 20 frames across the blow at 2.25 s. Without the special
/// the same frames of the scene, for comparison.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SpecialFrameBench
{
    private const int Species = 56;
    private const int BlowFrames = 20;

    private Runtime _runtime = null!;
    private SceneObject _template = null!;
    private SceneObject? _last;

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
        if (_last != null) EngineObject.Destroy(_last);
        _last = null;
        if (WithSpecial)
        {
            _last = EngineObject.Instantiate(_template, new Vector3(500f, 0f, 0f), Quaternion.Identity, BVBehaviour.game.trash);
            _last.GetComponent<MonsterSpecial>()!.LaunchCharge();
        }
        _runtime.Step(125);
    }

    [Benchmark(OperationsPerInvoke = BlowFrames)]
    public void FramesAcrossTheBlow()
    {
        _runtime.Step(BlowFrames);
    }
}
