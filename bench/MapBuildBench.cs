using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// Building one map template from its theme, as the game does when the map is first asked for: the home, the
/// street and its dressing (each optional tree and rock fitted between what stands), the nursery, the stage.
/// Map 2 (the forest) has the most props to fit.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class MapBuildBench
{
    [Params(0, 2, 5)]
    public int Map;

    [GlobalSetup]
    public void Setup() => _ = new Runtime(new ManualClock(1.0 / 60.0));

    [Benchmark]
    public SceneObject Build() => MapBuilder.Build(Map, MapThemes.All[Map]);
}
