/*
 * Builds the demo's scene pieces in code: mesh objects, the main camera, a key light and a tiling
 * texture. Each method creates its object, sets it up and returns the component or texture, so the
 * caller can go on adjusting it; no state is kept between calls.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.EngineDemo;

/// <summary>Small helpers to put meshes into the scene.</summary>
internal static class SceneKit
{
    /// <summary>
    /// The position is local, so with a parent it is an offset from that parent.
    /// </summary>
    public static MeshRenderer Place(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool isStatic = false)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.Static = isStatic;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The tag marks the object as the main camera. Callers choose place, angles and background,
    /// but the field of view is fixed at 55.
    /// </summary>
    public static Camera MainCamera(Vector3 position, Vector3 euler, Color background)
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = background;
        cam.FieldOfView = 55f;
        return cam;
    }

    /// <summary>The warm key light from above, behind the camera's left.</summary>
    public static Light KeyLight()
    {
        var go = new SceneObject("Key Light");
        go.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        var light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.8f;
        return light;
    }

    /// <summary>Stripes on a transparent ground, tiled: scrolled, they read as running water.</summary>
    public static Texture Stripes(Color a, Color b)
    {
        var tex = new Texture(32, 32, "stripes") { Wrap = TextureWrap.Repeat };
        // Blocks 16 wide and 8 high alternate: (0, 0) gives 0 and takes a, (16, 0) gives 1 and
        // takes b, (16, 8) gives 2 and takes a again. The pattern repeats after 32 across and 16
        // down, both of which divide the texture's size, so its tiles join without a seam.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                tex.SetPixel(x, y, (y / 8 + x / 16) % 2 == 0 ? a : b);
        tex.MarkChanged();
        return tex;
    }
}
