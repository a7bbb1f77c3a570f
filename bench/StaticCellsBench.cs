using BenchmarkDotNet.Attributes;
using Brenvik.Kelstra;
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Bench;

/// <summary>
/// The street's static geometry: merging it into cell-sorted batches (done once per map, on a worker), and the
/// per-frame pass that finds the runs of cells a camera at the street's near end can see, as the renderer does for
/// every batch each frame.
/// </summary>
[MemoryDiagnoser]
public class StaticCellsBench
{
    private Runtime _runtime = null!;
    private GpuMeshCache _meshes = null!;
    private StaticBatcher _batcher = null!;
    private ViewVolume _volume;
    private readonly int[] _starts = new int[4096], _ends = new int[4096];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StreetPlay.Start();
        var world = RenderWorld.Of(_runtime);
        var cam = world.MainCamera!;
        var spot = MapViewer.Find(BVBehaviour.game.map!, "street")!;
        cam.Transform.SetPositionAndRotation(spot.Position + new System.Numerics.Vector3(0f, MapLayout.EYE_HEIGHT, 0f), spot.Rotation);
        _volume = new ViewVolume(cam, 0.46f, world.Settings);
        _meshes = new GpuMeshCache();
        _batcher = new StaticBatcher(_meshes);
        _batcher.Update(world, new Material());
        if (Cull() == 0) throw new InvalidOperationException("no cell of the street in view");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Quit();
        _meshes.Dispose();
    }

    [Benchmark]
    public int Merge()
    {
        var batcher = new StaticBatcher(_meshes);
        batcher.Update(RenderWorld.Of(_runtime), new Material());
        return batcher.Batches.Count;
    }

    [Benchmark]
    public int Cull()
    {
        int runs = 0;
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Room is null && _volume.MayShow(batches[i].Mesh.Bounds))
                runs += CellRuns.Collect(batches[i].Cells, _volume, null, _volume, _starts, _ends, 3 * 800, 2);
        return runs;
    }
}
