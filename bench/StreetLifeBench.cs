using BenchmarkDotNet.Attributes;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// One frame of the village's street in play: six trainers wandering with their monsters following, two
/// passers-by idling, the shops' tickers scrolling and their sunflowers turning to the player; beside the same
/// street with all of that switched off. A box's pieces are falling in the first frames measured.
/// </summary>
[MemoryDiagnoser]
public class StreetLifeBench
{
    private Runtime _runtime = null!;

    [Params(true, false)]
    public bool Life { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StreetPlay.Start();
        var map = BVBehaviour.game.map!;
        if (!Life)
        {
            map.Transform.Find("streetLife")!.SceneObject.SetActive(false);
            foreach (var box in map.GetComponentsInChildren<Box>()) box.SceneObject.SetActive(false);
            foreach (var article in map.GetComponentsInChildren<Article>()) article.SceneObject.SetActive(false);
            foreach (var r in map.GetComponentsInChildren<RotateToward>()) r.SceneObject.SetActive(false);
            foreach (var s in map.GetComponentsInChildren<MaterialStream>()) s.SceneObject.SetActive(false);
        }
        // Warm up: every trainer has reached a destination and taken a new one a few times.
        _runtime.Step(900);
        if (Life)
        {
            int walking = 0;
            foreach (var duo in map.GetComponentsInChildren<Duo>()) if (duo.monster != null && duo.monster.state == MonsterState.Walk) walking++;
            if (walking < 6) throw new InvalidOperationException(walking + " trainers' monsters walk");
            map.GetComponentsInChildren<Box>()[0].Break();
            _runtime.Step(2);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public void StreetFrame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames (for a quick look outside the benchmark).</summary>
    public long Allocated(int frames)
    {
        _runtime.MakeCurrent();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) _runtime.Step();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
