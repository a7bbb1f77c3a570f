using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.EngineDemo.SceneKit;

namespace CouchMonsters.EngineDemo;

/// <summary>
/// The measuring scene: a grid of static boxes and spheres in four materials, and moving spheres circling
/// among them. <see cref="RaylibFloor"/> draws the same layout with raylib's own calls.
/// </summary>
internal static class BenchScene
{
    public static readonly Vector3 CameraPosition = new(0f, 9f, -14f);
    public static readonly Vector3 CameraEuler = new(28f, 0f, 0f);
    public const float FieldOfView = 55f;
    public static readonly string[] Palette = ["#FF9F43", "#FF6B9A", "#4ECDC4", "#FFD93D"];

    /// <summary>Where static object i stands (a grid of 20 columns) and whether it is a box.</summary>
    public static (Vector3 Position, bool Box) StaticSlot(int i)
    {
        int col = i % 20, row = i / 20;
        return (new Vector3(-9.5f + col, 0.4f, row * 1.2f), (i & 1) == 0);
    }

    /// <summary>Where moving object i is at time t.</summary>
    public static Vector3 MovingAt(int i, double t, out Vector3 centre, out float radius, out float phase)
    {
        centre = new Vector3(-7.5f + (i % 10) * 1.6f, 1.3f, 2f + (i / 10) * 2.5f);
        radius = 0.6f;
        phase = i * 0.7f;
        float a = (float)t * 1.5f + phase;
        return centre + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    public static void Build(int staticCount, int movingCount)
    {
        MainCamera(CameraPosition, CameraEuler, DemoScene.Sky).FieldOfView = FieldOfView;
        KeyLight();
        var box = MeshBuilder.Build("box", b => b.Box(new Vector3(0.7f, 0.7f, 0.7f)));
        var sphere = MeshBuilder.Build("sphere", b => b.Sphere(0.35f, 16, 12));
        var materials = new Material[Palette.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(Color.FromHex(Palette[i]), "bench " + i);

        for (int i = 0; i < staticCount; i++)
        {
            var (pos, isBox) = StaticSlot(i);
            Place("Static", isBox ? box : sphere, materials[i % materials.Length], pos, isStatic: true);
        }
        for (int i = 0; i < movingCount; i++)
        {
            var pos = MovingAt(i, 0, out var centre, out var radius, out var phase);
            var r = Place("Moving", sphere, materials[(i + 1) % materials.Length], pos);
            var orbit = r.SceneObject.AddComponent<Orbit>();
            orbit.Centre = centre;
            orbit.Radius = radius;
            orbit.Phase = phase;
            orbit.Speed = 1.5f;
        }
    }
}
