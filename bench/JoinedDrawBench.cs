using BenchmarkDotNet.Attributes;
using Brenvik.Kelstra;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Bench;

/// <summary>
/// The CPU side of drawing the village street's moving things together in one camera pass: every moving rigid
/// renderer offered to the joiner, then each material's group copied into one world-space mesh, as the renderer
/// does every frame (crates, wares, sunflowers, passers-by, trainers, the hands).
/// </summary>
[MemoryDiagnoser]
public class JoinedDrawBench
{
    private Runtime _runtime = null!;
    private readonly DynamicBatcher _batcher = new();
    private readonly List<MeshRenderer> _moving = [];
    // Where the game's camera stands: people farther than their detail distance join in their coarser form.
    private System.Numerics.Vector3 _eye;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StreetPlay.Start();
        _runtime.Step(120);
        var map = BVBehaviour.game.map!;
        _eye = RenderWorld.Of(_runtime).MainCamera!.Transform.Position;
        foreach (var r in map.GetComponentsInChildren<MeshRenderer>())
            if (!r.Static && r.IsActiveAndEnabled && r.Mesh is not null && r.SharedMaterial is not null) _moving.Add(r);
        int joined = Pass();
        if (joined < 10) throw new InvalidOperationException(joined + " renderers joined on the street");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Quit();

    [Benchmark]
    public int StreetPass() => Pass();

    // Returns how many renderers were joined, so the work cannot be left out.
    private int Pass()
    {
        int joined = 0;
        for (int i = 0; i < _moving.Count; i++)
            if (_batcher.TryAdd(_moving[i], _moving[i].MeshSeenFrom(_eye)!, _moving[i].SharedMaterial!)) joined++;
        for (int g = 0; g < _batcher.GroupCount; g++)
        {
            if (_batcher.SizeOf(g) < 2) continue;
            int cursor = _batcher.FirstOf(g);
            while (cursor >= 0) _batcher.Merge(ref cursor, out _, out _);
        }
        _batcher.Clear();
        return joined;
    }
}
