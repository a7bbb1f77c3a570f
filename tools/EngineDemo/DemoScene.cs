/*
 * Puts one fixed scene into the current world, so that meshes, materials, fog, transparency,
 * interface and render textures show in a single frame. Build is the way in: it sets the camera,
 * light and fog, then adds the static surroundings, the primitives and the monster. The camera and
 * the monster must exist before the health bar and the portrait, which take their transforms. The
 * list from BuildPrimitives and the button from DemoUI feed the optional screen probe. Movement
 * comes afterwards from the Spin and Bob components, frame by frame.
 */
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.EngineDemo.SceneKit;

namespace CouchMonsters.EngineDemo;

/// <summary>
/// The engine's own scene: a lit ground with fences and trees (static, merged), every primitive, a
/// monster made of welded primitives with an outline and a blob shadow, a see-through box, scrolling
/// water and a health bar that faces the camera.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// In bytes this is (95, 214, 255). BenchScene uses it as its background too, and the window
    /// test expects the top middle of the frame to match the background within 12 steps a channel,
    /// so no object may cover that spot.
    /// </summary>
    public static readonly Color Sky = new(0.37254903f, 0.8392157f, 1f);
    public static readonly Color Grass = Color.FromHex("#7CCB5B");

    /// <summary>Builds the scene; with <paramref name="probePath"/> it also writes where three unoccluded primitives show on screen.</summary>
    public static void Build(string? probePath = null)
    {
        // Pitched 28 degrees down from a height of 5.2, the view's centre meets the ground about
        // 9.8 units ahead, near z 3.2, among the primitives.
        var camera = MainCamera(new Vector3(0f, 5.2f, -6.6f), new Vector3(28f, 0f, 0f), Sky);
        KeyLight();
        var settings = RenderWorld.Current.Settings;
        // The ground runs on to z 60, some 67 units from the camera, so its far edge lies beyond
        // FogEnd and doesn't show as a hard line.
        settings.FogStart = 12f;
        settings.FogEnd = 45f;

        var grass = new Material(Grass, "grass");
        Place("Ground", MeshBuilder.Build("ground", b => b.Plane(new Vector2(40f, 80f), 20, 40)), grass, new Vector3(0f, 0f, 20f), isStatic: true);
        BuildFences();
        BuildTrees();

        var water = new Material(Color.White, "water")
        {
            Texture = Stripes(Color.FromHex("#4FA8E0"), Color.FromHex("#7FC8F0")),
            TextureScale = new Vector2(2f, 6f),
            TextureScroll = new Vector2(0f, 0.4f),
        };
        // Raised 0.01 above the ground: two surfaces at the same height would flicker through each
        // other.
        Place("Water", MeshBuilder.Build("water", b => b.Plane(new Vector2(3f, 30f))), water, new Vector3(2.9f, 0.01f, 18f), isStatic: true);

        var primitives = BuildPrimitives();
        var monster = BuildMonster(new Vector3(0f, 0f, -0.6f));
        DemoUI.BuildWorldBar(monster.Transform, camera.Transform);
        var button = DemoUI.BuildScreenPanel();
        BuildPortrait(monster.Transform);

        var glass = new Material(new Color(0.55f, 0.8f, 1f, 0.45f), "glass") { Transparent = true };
        var box = Place("Glass Box", MeshBuilder.Build("glass", b => b.RoundedBox(new Vector3(1.2f, 1.2f, 1.2f), 0.15f)), glass, new Vector3(-1.5f, 0.6f, 0.6f));
        box.SceneObject.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 25f, 0f);

        if (probePath is not null)
        {
            // The window test expects exactly five lines from the probe: one for the screen, three
            // for primitives and one for the button. Adding or dropping a target breaks that
            // count.
            var probe = new SceneObject("Screen Probe").AddComponent<ScreenProbe>();
            probe.Path = probePath;
            for (int i = 0; i < primitives.Count; i++)
            {
                var r = primitives[i];
                // Matched by the names given in BuildPrimitives, so renaming one of these three
                // there silently removes it from the probe.
                if (r.Name is "Cone" or "Cylinder" or "Capsule") probe.Targets.Add((r.Name, r.Transform, r.SharedMaterial!.Color));
            }
            probe.Elements.Add(("Button", button, DemoUI.ButtonColour));
        }
    }

    private static List<MeshRenderer> BuildPrimitives()
    {
        // Y is half of each shape's height, which stands it on the ground: the capsule is 1.5 tall
        // and sits at 0.75, the cone 1.2 and 0.6.
        var row = new (string Name, Mesh Mesh, string Colour, float Y)[]
        {
            ("Rounded Box", MeshBuilder.Build("rounded box", b => b.RoundedBox(new Vector3(1f, 1f, 1f), 0.22f)), "#FF9F43", 0.5f),
            ("Sphere", MeshBuilder.Build("sphere", b => b.Sphere(0.55f)), "#FF6B9A", 0.55f),
            ("Capsule", MeshBuilder.Build("capsule", b => b.Capsule(0.4f, 1.5f)), "#A66BFF", 0.75f),
            ("Cylinder", MeshBuilder.Build("cylinder", b => b.Cylinder(0.45f, 1.1f)), "#4ECDC4", 0.55f),
            ("Cone", MeshBuilder.Build("cone", b => b.Cone(0.5f, 1.2f)), "#FFD93D", 0.6f),
            ("Box", MeshBuilder.Build("box", b => b.Box(new Vector3(0.9f, 0.9f, 0.9f))), "#F7F1E3", 0.45f),
        };
        var made = new List<MeshRenderer>();
        // The remainder of i by 3 picks the column and the quotient the row, with the middle
        // column pushed 0.6 back. The cone, i = 4, lands at x 0 and z 2.6 + 2.6 + 0.6 = 5.8.
        for (int i = 0; i < row.Length; i++)
        {
            // Two rows of three behind the monster: the portrait screen is narrow and deep.
            float x = -1.9f + (i % 3) * 1.9f, z = 2.6f + (i / 3) * 2.6f + (i % 3 == 1 ? 0.6f : 0f);
            var r = Place(row[i].Name, row[i].Mesh, new Material(Color.FromHex(row[i].Colour), row[i].Name), new Vector3(x, row[i].Y, z));
            r.CastBlobShadow = true;
            made.Add(r);
        }
        // Left out of the returned list, so the probe can't pick it. Its outer radius is 0.6 + 0.2
        // = 0.8, so at height 1.1 it clears the ground by 0.3 however it turns.
        var torus = Place("Torus", MeshBuilder.Build("torus", b => b.Torus(0.6f, 0.2f)), new Material(Color.FromHex("#FF5E57"), "torus"), new Vector3(1.7f, 1.1f, 0.2f));
        torus.CastBlobShadow = true;
        torus.SceneObject.AddComponent<Spin>().DegreesPerSecond = new Vector3(40f, 60f, 0f);
        return made;
    }

    private static MeshRenderer BuildMonster(Vector3 at)
    {
        var skin = Color.FromHex("#6FD3A8");
        var dark = Color.FromHex("#2D3436");
        // Each part brings its own colour into the one mesh, which is why the material below is
        // plain white. The face is on the negative z side, towards the main camera.
        var mesh = MeshBuilder.Build("monster", b =>
        {
            // Matrices apply from left to right: scaling after the translation would also shrink
            // the 0.72 lift.
            b.Sphere(0.75f, 32, 20, Matrix4x4.CreateScale(1f, 0.9f, 0.95f) * Matrix4x4.CreateTranslation(0f, 0.72f, 0f), skin);
            // The two horns turn by opposite angles, so each leans outwards from the head.
            b.Cone(0.2f, 0.5f, 16, Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-0.38f, 1.45f, 0f), skin);
            b.Cone(0.2f, 0.5f, 16, Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.38f, 1.45f, 0f), skin);
            for (int side = -1; side <= 1; side += 2)
            {
                b.Sphere(0.2f, 16, 12, Matrix4x4.CreateTranslation(side * 0.27f, 0.92f, -0.6f), Color.White);
                // The pupil's front reaches z -0.87 and the white's only -0.8, so the pupil shows
                // instead of being buried.
                b.Sphere(0.11f, 12, 8, Matrix4x4.CreateTranslation(side * 0.27f, 0.9f, -0.76f), dark);
                b.Capsule(0.12f, 0.45f, 12, 4, Matrix4x4.CreateTranslation(side * 0.4f, 0.15f, -0.15f), skin);
            }
            b.Torus(0.14f, 0.04f, 16, 8, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.6f, -0.7f), Color.FromHex("#D35470"));
        });
        var r = Place("Monster", mesh, new Material(Color.White, "monster"), at);
        r.CastBlobShadow = true;
        r.BlobShadowSize = 1.8f;
        // Bob takes the position found at its Start as its base and overwrites LocalScale on every
        // update, so a scale set on this object by hand would be lost.
        r.SceneObject.AddComponent<Bob>().Height = 0.25f;
        var outline = r.SceneObject.AddComponent<Outline>();
        outline.Color = Color.FromHex("#FFE066");
        outline.Width = 0.04f;
        return r;
    }

    // The monster's portrait, drawn once into a picture by a camera of its own and shown on a sign.
    private static void BuildPortrait(Transform monster)
    {
        var picture = new RenderTexture(256, 256, "portrait");
        var camObject = new SceneObject("Portrait Camera");
        camObject.Transform.Position = monster.Position + new Vector3(0.9f, 1.5f, -2.6f);
        camObject.Transform.LookAt(monster.Position + new Vector3(0f, 0.8f, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.TargetTexture = picture;
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.FromHex("#FFE8A3");
        // Disabled to keep this camera out of the regular drawing of each frame; RenderOnce then
        // asks for the single picture, after the target, lens and background are set.
        cam.Enabled = false;
        cam.RenderOnce();

        var wood = new Material(Color.FromHex("#A0522D"), "sign wood");
        var sign = new SceneObject("Portrait Sign");
        sign.Transform.Position = new Vector3(-2.3f, 0f, 7.5f);
        sign.Transform.EulerAngles = new Vector3(0f, -15f, 0f);
        // Positions of the three parts are relative to the sign, so moving or turning the sign
        // carries them along.
        Place("Post", MeshBuilder.Build("sign post", b => b.Cylinder(0.07f, 2.2f, 10)), wood, new Vector3(0f, 1.1f, 0.08f), sign.Transform);
        Place("Board", MeshBuilder.Build("sign board", b => b.RoundedBox(new Vector3(1.5f, 1.5f, 0.1f), 0.06f, 2)), wood, new Vector3(0f, 2.2f, 0f), sign.Transform);
        // Unlit because the picture already holds shaded colours, and lighting it again would
        // change them.
        var shown = new Material(Color.White, "portrait") { Unlit = true, RenderSource = picture };
        // A plane lies flat facing up; the quarter turn about X makes it face negative z, towards
        // the viewer. At 1.3 wide on a 1.5 board it leaves a 0.1 frame.
        var face = MeshBuilder.Build("portrait", b => b.Plane(new Vector2(1.3f, 1.3f), transform: Matrix4x4.CreateRotationX(-MathF.PI / 2f)));
        // The board is 0.1 thick, so its front is at z -0.05; -0.06 keeps the picture just clear
        // of it.
        Place("Picture", face, shown, new Vector3(0f, 2.2f, -0.06f), sign.Transform);
    }

    private static void BuildFences()
    {
        var wood = new Material(Color.FromHex("#C8915A"), "wood");
        var post = MeshBuilder.Build("post", b => b.RoundedBox(new Vector3(0.18f, 0.9f, 0.18f), 0.05f, 2));
        var rail = MeshBuilder.Build("rail", b => b.RoundedBox(new Vector3(0.1f, 0.12f, 2f), 0.04f, 2));
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 14; i++)
            {
                float z = -2f + i * 2f;
                Place("Post", post, wood, new Vector3(side * 4.2f, 0.45f, z), isStatic: true);
                // Rails are 2 long and centred between posts 2 apart, so 14 posts a side have 13
                // gaps; a rail after the last post would hang free.
                if (i < 13)
                {
                    Place("Rail", rail, wood, new Vector3(side * 4.2f, 0.6f, z + 1f), isStatic: true);
                    Place("Rail", rail, wood, new Vector3(side * 4.2f, 0.3f, z + 1f), isStatic: true);
                }
            }
        }
    }

    private static void BuildTrees()
    {
        var leaves = new Material(Color.FromHex("#3FA34D"), "leaves");
        var trunkMat = new Material(Color.FromHex("#8B5A3C"), "trunk");
        var crown = MeshBuilder.Build("crown", b =>
        {
            b.Sphere(0.9f, 20, 14, Matrix4x4.CreateTranslation(0f, 0f, 0f));
            b.Sphere(0.65f, 16, 12, Matrix4x4.CreateTranslation(0.5f, 0.45f, 0.1f));
            b.Sphere(0.6f, 16, 12, Matrix4x4.CreateTranslation(-0.45f, 0.5f, -0.1f));
        });
        var trunk = MeshBuilder.Build("trunk", b => b.Cylinder(0.18f, 1.4f, 12));
        for (int i = 0; i < 8; i++)
        {
            // Even trees go left and odd ones right, at 5.4, 6.0 or 6.6 from the middle: i = 0
            // gives -5.4, i = 1 gives 6.0. Even the nearest stands outside the fence at 4.2.
            float x = (i % 2 == 0 ? -1f : 1f) * (5.4f + (i % 3) * 0.6f);
            float z = 1f + i * 4f;
            Place("Trunk", trunk, trunkMat, new Vector3(x, 0.7f, z), isStatic: true);
            // The main ball reaches down to 1.9 - 0.9 = 1.0, below the trunk's top at 1.4, so no
            // gap shows between them.
            Place("Crown", crown, leaves, new Vector3(x, 1.9f, z), isStatic: true);
        }
    }
}
