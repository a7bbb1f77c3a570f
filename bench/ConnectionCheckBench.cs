using Brenvik.Kelstra;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>The title screen's connection check, as it runs every frame, against the operating system's state.</summary>
[MemoryDiagnoser]
public class ConnectionCheckBench
{
    private Runtime _runtime = null!;
    private NoInternetManager _check = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(_runtime, new BVConfig());
        _runtime.Step(10);
        _check = BVManager.instance!.noInternetManager;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public void CheckInternet() => _check.CheckInternet();
}
