/*
 * Times two pieces of rendering work without stepping a frame. Setup lays out one camera and a
 * grid of renderers that share a single ball mesh; ProjectAndBound350 only reads them, while
 * BuildMonsterMesh uses none of that state and makes its mesh from nothing on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// The headless side of drawing: 350 camera projections and bounds of moving renderers per frame (what
/// culling and screen-space UI ask for), and building a monster mesh from primitives (done once per species).
/// </summary>
[MemoryDiagnoser]
public class RenderModelBench
{
    private Runtime _runtime = null!;
    private Camera _camera = null!;
    private MeshRenderer[] _renderers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0f, 9f, -14f);
        cam.Transform.EulerAngles = new Vector3(28f, 0f, 0f);
        _camera = cam.AddComponent<Camera>();
        var mesh = MeshBuilder.Build("ball", b => b.Sphere(0.35f, 16, 12));
        _renderers = new MeshRenderer[350];
        for (int i = 0; i < _renderers.Length; i++)
        {
            var o = new SceneObject("r");
            // Rows of 20, with whole-number division moving z on once per row: i = 0 lands at x
            // -9.5, z 0, and i = 349 is column 9 of row 17, at x -0.5, z 20.4.
            o.Transform.Position = new Vector3(i % 20 - 9.5f, 0.4f, i / 20 * 1.2f);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            _renderers[i] = o.AddComponent<MeshRenderer>();
        }
    }

    [Benchmark]
    public float ProjectAndBound350()
    {
        _runtime.MakeCurrent();
        float sum = 0f;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var b = _renderers[i].WorldBounds;
            // Adds a part of both results to the returned sum, so neither the projection nor the
            // bounds can be dropped as unused work.
            sum += _camera.WorldToScreenPoint(b.Center).X + b.Extents.X;
        }
        return sum;
    }

    [Benchmark]
    public Mesh BuildMonsterMesh() => MeshBuilder.Build("monster", b =>
    {
        b.Sphere(0.75f, 32, 20, Matrix4x4.CreateTranslation(0f, 0.72f, 0f));
        // The two cones differ only in the sign of x, which makes them a mirrored pair.
        b.Cone(0.2f, 0.5f, 16, Matrix4x4.CreateTranslation(-0.38f, 1.45f, 0f));
        b.Cone(0.2f, 0.5f, 16, Matrix4x4.CreateTranslation(0.38f, 1.45f, 0f));
        b.Capsule(0.12f, 0.45f, 12, 4, Matrix4x4.CreateTranslation(0.4f, 0.15f, -0.15f));
        b.RoundedBox(new Vector3(0.5f, 0.3f, 0.2f), 0.08f, 3, Matrix4x4.CreateTranslation(0f, 0.4f, -0.6f));
        b.Torus(0.14f, 0.04f, 16, 8, Matrix4x4.CreateTranslation(0f, 0.6f, -0.7f));
    });
}
