using Brenvik.Kelstra;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The home with a full team of 59 monsters on their couches, each with its stats bar turned to the camera:
/// one steady frame while the player looks around (the bars turn and lay out again), and the same frame with
/// the view still.
/// </summary>
[MemoryDiagnoser]
public class HomeTeamBench
{
    private Runtime _runtime = null!;
    private float _yaw;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0)) { Preferences = new PreferencesStore() };
        _runtime.Preferences.SetString("MONSTER_TEAM1", "[" + string.Join(",", Enumerable.Range(0, 59)) + "]");
        GameScene.Build(_runtime, new BVConfig());
        _runtime.Step(120);
        if (BVBehaviour.player.monsters.Count != 59) throw new InvalidOperationException("the team did not sit down");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public void LookingAround()
    {
        _runtime.MakeCurrent();
        _yaw = (_yaw + 0.5f) % 40f;
        BVBehaviour.player.Transform.Rotation = Rotation.Euler(6f, _yaw - 20f, 0f);
        _runtime.Step();
    }

    [Benchmark]
    public void StillView()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }
}
