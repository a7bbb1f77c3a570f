/*
 * Times frames of the game scene on a manual clock, with one runtime shared by both benchmarks.
 * PlayThenHome ends in the Home state, so repeated calls start from the same state.
 */
using Brenvik.Kelstra;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>The game's scene: one steady frame on the home screen, and one return home (play field rebuilt).</summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(_runtime, new BVConfig());
        _runtime.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public void HomeFrame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    [Benchmark]
    public void PlayThenHome()
    {
        _runtime.MakeCurrent();
        // Both state changes come before the single Step, so no frame runs while Playing is set.
        BVBehaviour.game.state = Game.States.Playing;
        BVBehaviour.game.state = Game.States.Home;
        _runtime.Step();
    }
}
