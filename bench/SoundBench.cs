using Brenvik.Kelstra;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The toolkit's sound manager in the game's scene: a footstep and a punch played again on their existing
/// voices with a frame between (must allocate nothing), a keyed effect, and a repeat that the spacing drops.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    private Runtime _runtime = null!;
    private SoundManager _sound = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(_runtime, new BVConfig { SoundEffect = true, SoundMusic = true });
        _runtime.Step(2);
        _sound = BVManager.instance!.soundManager;
        _sound.PlayEffect("Footstep_Grass1");
        _sound.PlayEffect("Punch2");
        _sound.PlayEffect("Punch2", 1f, "enemy");
        _runtime.Step(0.05);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public void FootstepAndPunchAgain()
    {
        _runtime.MakeCurrent();
        _runtime.Step(0.05);
        _sound.PlayEffect("Footstep_Grass1", 1f, 1.1f);
        _sound.PlayEffect("Punch2", 1f, 0.9f);
    }

    [Benchmark]
    public void KeyedPunchAgain()
    {
        _runtime.MakeCurrent();
        _runtime.Step(0.05);
        _sound.PlayEffect("Punch2", 1f, "enemy");
    }

    [Benchmark]
    public void RepeatDroppedBySpacing()
    {
        _runtime.MakeCurrent();
        _sound.PlayEffect("Punch2");
        _sound.PlayEffect("Punch2");
    }
}
