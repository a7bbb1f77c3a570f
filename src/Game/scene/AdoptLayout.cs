/*
 * Builds the adoption menu's widgets and its 3D stage in code and hands the pieces to the fields
 * of MenuAdopt, which drives them. Build lays out the back button, the two panels and the hidden
 * button template, then BuildStage makes the floor, turntable, camera, light and emitters under
 * one inactive root. Register is a separate entry point that puts the egg into the catalogue's
 * templates. EggModel assembles that egg from shell, cracks, pieces and horns, with a hatching
 * clip that finds its parts by object name. Meshes and the egg's animator controller are built
 * once, kept in static fields and shared by later builds.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The adoption screen and its 3D stage. The screen: the back button, the legendary view (the three legendary
/// monsters' portraits in gold rings) over the candidate panel (the adopt gauge, up to five portraits in their
/// colour's ring, and the button that draws new ones after a video). The stage: a round floor far below the map
/// with its own camera and key light, a turntable with the spot where the egg or the monster stands, and the
/// evolution's sparkles; it is shown only while an egg hatches or a monster evolves. The egg template ("Egg")
/// goes into the catalogue's templates.
/// </summary>
public static class AdoptLayout
{
    /// <summary>Where the stage stands: far below the map, out of every other camera's reach.</summary>
    public static readonly Vector3 STAGE_POSITION = new(0f, -200f, 0f);

    /// <summary>The layer of the stage's own objects.</summary>
    public const int STAGE_LAYER = 9;

    /// <summary>
    /// Measured from the stage's origin, the distance running along the facing of the spot. The
    /// camera aims 0.62 above the origin, so with a level facing the drop of 0.38 over 2.3 tilts
    /// the view about 9 degrees down.
    /// </summary>
    public const float CAMERA_DISTANCE = 2.3f;
    public const float CAMERA_HEIGHT = 1.0f;

    [ResourcePath(typeof(Sprite))] public const string BACK_ICON = "Sprites/Icons/ButtonBack";
    [ResourcePath(typeof(Sprite))] public const string VIDEO_ICON = "Sprites/Icons/ButtonPlay";
    [ResourcePath(typeof(Sprite))] public const string EGG_ICON = "Sprites/Icons/Adoption";

    private static readonly Color STAGE_SKY = Color.FromHex("#CDB8F2");
    private static readonly Color FLOOR = Color.FromHex("#FFF1D6");
    private static readonly Color FLOOR_RIM = Color.FromHex("#F7C873");
    private static readonly Color PEDESTAL = Color.FromHex("#8E6CD9");
    private static readonly Color CRACK = Color.FromHex("#3B2A55");
    /// <summary>
    /// Shared by the egg's horns, the rings of the legendary portraits and the pedestal's rim, so a
    /// change here recolours all three.
    /// </summary>
    private static readonly Color HORN = Color.FromHex("#F5C542");

    public static void Build(MenuAdopt menu, int[] legendaries)
    {
        var root = menu.Transform;
        menu.bBack = UIBuilder.RoundButton(root, "bBack", UISprites.Icon(BACK_ICON), 170f, UIColors.Blue, UIAnchor.TopLeft,
            new Vector2(60f, -80f));

        // The legendary view, near the top.
        var legend = UIBuilder.Panel(root, "legendariesAdoptView", UIAnchor.Top, new Vector2(0f, -300f), new Vector2(1060f, 420f), UIColors.Purple);
        // The menu gets the parent of the object that Panel returns, while the portraits go into
        // the returned one. Hiding only the returned object would leave its parent on screen.
        menu.legendariesAdoptView = legend.Transform.Parent!.SceneObject;
        // Runs parallel to legendaryIndices: the button in slot i belongs to the monster at index
        // i of that array, so both must keep the same order and length.
        menu.legendaryButtons = new Button[legendaries.Length];
        menu.legendaryIndices = legendaries;
        for (int i = 0; i < legendaries.Length; i++)
        {
            // Centres the row for any count: three portraits land at -320, 0 and 320 and span 920
            // of the panel's 1060. A fourth would span 1240 and stick out, so the spacing or size
            // must shrink with it.
            float x = (i - (legendaries.Length - 1) * 0.5f) * 320f;
            var b = PortraitButton(legend.Transform, "bLegendary" + legendaries[i], MonsterModels.Portrait(legendaries[i]), HORN, 280f,
                UIAnchor.Center, new Vector2(x, 0f));
            menu.legendaryButtons[i] = b.button;
        }

        // The candidates.
        var panel = UIBuilder.Panel(root, "adoptView", UIAnchor.Center, new Vector2(0f, -250f), new Vector2(1100f, 1250f), UIColors.Cream);
        menu.adoptView = panel.Transform.Parent!.SceneObject;
        UIBuilder.Icon(panel.Transform, "Egg", UISprites.Icon(EGG_ICON), UIAnchor.Top, new Vector2(-360f, -40f), new Vector2(170f, 170f));
        var gauge = UIBuilder.Panel(panel.Transform, "Gauge", UIAnchor.Top, new Vector2(90f, -90f), new Vector2(760f, 80f), UIColors.Ink);
        var fill = UIBuilder.Icon(gauge.Transform, "iAdopt", UISprites.Pill, UIAnchor.Stretch, Vector2.Zero, new Vector2(8f, 8f));
        // The pill has to stretch over the long gauge instead of keeping its own shape. As a
        // horizontally filled image it then shows progress through its fill, without being
        // resized.
        fill.PreserveAspect = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = UIColors.Gold;
        menu.iAdopt = fill;

        var content = UIBuilder.Rect(panel.Transform, "content", UIAnchor.Top, new Vector2(0f, -270f), new Vector2(1000f, 680f));
        // Three cells of 300 with gaps of 40 take 980 of the 1000 width, and two rows take 640 of
        // the 680 height. Five portraits give a row of three and a centred row of two; a seventh
        // would start a third row that doesn't fit.
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300f, 300f);
        grid.CellSpacing = new Vector2(40f, 40f);
        grid.Columns = 3;
        grid.CenterRows = true;
        menu.content = content.Transform;

        menu.bRefresh = UIBuilder.RoundButton(panel.Transform, "bRefresh", UISprites.Icon(VIDEO_ICON), 200f, UIColors.Green,
            UIAnchor.Bottom, new Vector2(0f, 50f));

        // Lives under the menu's root and not in the content, so the grid gives it no cell, and is
        // switched off so that it isn't seen itself. It has no portrait and a plain white ring,
        // which a button made from it must replace.
        var template = PortraitButton(root, "ButtonMonster", null, Color.White, 300f, UIAnchor.Center, Vector2.Zero);
        template.SceneObject.SetActive(false);
        menu.templateButton = template.SceneObject;

        BuildStage(menu);
    }

    /// <summary>The egg's template: the shell with its cracks, the hidden burst pieces and the horns, and its hatching animation.</summary>
    public static void Register(ResourcesManager catalogue)
    {
        // Builds a new collection from the old entries plus the egg, so templates registered
        // before stay. Each call appends another egg, so call it once per catalogue.
        catalogue.templates = [.. catalogue.templates, new Dictionary(MenuAdopt.EGG, EggModel.Build(STAGE_LAYER))];
    }

    // A portrait in a coloured ring; the ring is its button.
    private static ButtonMonster PortraitButton(Transform parent, string name, Sprite? portrait, Color ring, float size, UIAnchor anchor, Vector2 offset)
    {
        var button = UIBuilder.RoundButton(parent, name, null, size, UIColors.Cream, anchor, offset);
        var outline = UIBuilder.Icon(button.Transform, "Outline", UISprites.Ring, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        outline.Color = ring;
        // The portrait takes 0.64 of the button's size, which keeps it inside the ring: 192 for a
        // button of 300.
        var image = UIBuilder.Icon(button.Transform, "Portrait", portrait, UIAnchor.Center, Vector2.Zero, new Vector2(size * 0.64f, size * 0.64f));
        var b = button.SceneObject.AddComponent<ButtonMonster>();
        b.image = image;
        b.outline = outline;
        b.button = button;
        return b;
    }

    private static void BuildStage(MenuAdopt menu)
    {
        var stage = new SceneObject("AdoptScene");
        stage.Transform.Position = STAGE_POSITION;
        // The stage is off from the start and all its parts are parented to it, so switching this
        // one object brings in the camera, light and floor together.
        stage.SetActive(false);
        menu.adoptScene = stage;

        var floor = Piece(stage.Transform, "Floor", FloorMesh(), FLOOR);
        floor.Static = true;
        var ground = new SceneObject("Ground", stage.Transform);
        // Half the box's height of 0.5, which puts the collider's top level with the stage's
        // origin, where the visible floor is. It is 12 wide against a floor 9 across, so shell
        // pieces thrown past the rim still land.
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.5f, 12f);

        var turntable = new SceneObject("Turntable", stage.Transform).Transform;
        var pedestal = Piece(turntable, "Pedestal", PedestalMesh(), PEDESTAL);
        pedestal.CastBlobShadow = false;
        var spot = new SceneObject("Spot", turntable).Transform;
        // Equal to the pedestal's height in PedestalMesh, so what stands here rests on its top;
        // change the two together. The spot hangs from the turntable and turns with it.
        spot.LocalPosition = new Vector3(0f, 0.12f, 0f);
        menu.spot = spot;

        // The camera stands in front of the spot as the turntable turns it (monsters face their forward).
        var facing = Rotation.Euler(MenuAdopt.SPOT_ANGLES.X, MenuAdopt.SPOT_ANGLES.Y, MenuAdopt.SPOT_ANGLES.Z);
        // Turning +Z by the spot's angles gives the direction the monster faces. With a yaw of
        // 180, for example, this is -Z and the camera stands at (0, 1, -2.3).
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var cameraObject = new SceneObject("StageCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = forward * CAMERA_DISTANCE + new Vector3(0f, CAMERA_HEIGHT, 0f);
        // LookAt takes a world point, hence the stage's position is added here but not to the
        // local position above, which must be set first. The target is half a unit above the
        // pedestal, near the middle of the egg.
        cameraObject.Transform.LookAt(STAGE_POSITION + new Vector3(0f, 0.62f, 0f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        PortraitProjection.Apply(camera);
        // Covers the whole stage yet ends long before the map, 200 units above.
        camera.FarClip = 25f;
        camera.BackgroundColor = STAGE_SKY;
        camera.Depth = 5f;
        menu.sceneCamera = camera;

        var sun = new SceneObject("StageLight", stage.Transform);
        // A yaw 180 degrees from the facing would shine straight from the camera's side onto the
        // monster's front; the extra 20 bring the light in from one side, and the pitch of 48 from
        // above.
        sun.Transform.EulerAngles = new Vector3(48f, Rotation.ToEuler(facing).Y + 200f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.9f;
        camera.Light = light;

        menu.effectEvolve = Sparkles(spot, "EffectEvolve");
        menu.effectEvolveExplode = Burst(spot, "EffectEvolveExplode");
    }

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Color color)
    {
        var o = new SceneObject(name, parent) { Layer = STAGE_LAYER };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        // Every piece gets a material of its own although its mesh may be shared, so the pieces of
        // one model can be tinted separately.
        r.SharedMaterial = new Material(color, name);
        return r;
    }

    private static Mesh? _floor, _pedestal;

    private static Mesh FloorMesh() => _floor ??= MeshBuilder.Build("Stage floor", b =>
    {
        b.Cylinder(4.5f, 0.05f, 48, Matrix4x4.CreateTranslation(0f, -0.05f, 0f), Color.White);
        b.Torus(4.5f, 0.08f, 64, 8, null, FLOOR_RIM);
        for (int i = 0; i < 10; i++)
        {
            // Ten studs 36 degrees apart, inside the rim at 4.5. Their centres are 0.1 up with a
            // radius of 0.18, so each is partly sunk into the floor.
            float a = i * MathF.PI * 2f / 10f;
            b.Sphere(0.18f, 12, 8, Matrix4x4.CreateTranslation(MathF.Cos(a) * 3.6f, 0.1f, MathF.Sin(a) * 3.6f), FLOOR_RIM);
        }
    });

    private static Mesh PedestalMesh() => _pedestal ??= MeshBuilder.Build("Stage pedestal", b =>
    {
        b.Cylinder(0.85f, 0.12f, 40, null, Color.White);
        b.Torus(0.85f, 0.05f, 40, 8, Matrix4x4.CreateTranslation(0f, 0.12f, 0f), HORN);
    });

    private static ParticleEmitter Sparkles(Transform parent, string name)
    {
        var o = new SceneObject(name, parent) { Layer = STAGE_LAYER };
        var e = o.AddComponent<ParticleEmitter>();
        // Showing the stage must not set the effect off; it waits until it is played.
        e.PlayOnAwake = false;
        e.Looping = true;
        // With a lifetime of 1.2 seconds, about 48 sparkles are alive once the emission has
        // settled.
        e.EmissionRate = 40f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.9f;
        e.StartSpeed = 0.6f;
        e.StartSize = 0.08f;
        e.Lifetime = 1.2f;
        e.GravityModifier = -0.2f;
        e.StartColor = new Color(1f, 0.95f, 0.6f);
        // In world space, sparkles already in the air don't swing round with the turntable their
        // emitter hangs from.
        e.SimulationSpace = SimulationSpace.World;
        o.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        return e;
    }

    private static ParticleEmitter Burst(Transform parent, string name)
    {
        var o = new SceneObject(name, parent) { Layer = STAGE_LAYER };
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.OneBurst(60, 1f, 0.3f, 3.5f, 0.12f, 0.9f, 0.5f, new Color(1f, 0.85f, 0.3f));
        o.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        return e;
    }

    /// <summary>The egg, built from primitives: a speckled shell about a metre tall, three cracks, eight shell pieces and a pair of horns.</summary>
    private static class EggModel
    {
        public const float WIDTH = 0.78f;
        public const float HEIGHT = 1.05f;
        public const float HATCH_LENGTH = 3.2f;

        private static Mesh? _shell, _piece, _horns;
        private static readonly Mesh?[] Cracks = new Mesh?[3];
        private static AnimatorController? _controller;

        public static SceneObject Build(int layer)
        {
            // The layer passed in must equal STAGE_LAYER, because Piece puts the egg's meshes on
            // that layer whatever the argument says.
            var root = SceneObject.CreateTemplate(MenuAdopt.EGG);
            root.Layer = layer;
            var egg = root.AddComponent<Egg>();
            // Slots 0 to 7 hold the burst pieces and slot 8 the whole shell; code that reads the
            // array relies on this order.
            var meshes = new MeshRenderer[9];

            var shell = Piece(root.Transform, "Shell", ShellMesh(), Color.White);
            for (int i = 0; i < 3; i++)
            {
                // Children of the shell, so they wobble and squash with it. Their names are the
                // paths the hatching clip animates, Shell/Crack1 to Shell/Crack3, and must change
                // together with it.
                var crack = Piece(shell.Transform, "Crack" + (i + 1), CrackMesh(i), CRACK);
                crack.Transform.LocalScale = Vector3.Zero;
                crack.CastBlobShadow = false;
            }
            meshes[8] = shell;

            var fractures = new SceneObject("Fractures", root.Transform) { Layer = layer };
            for (int i = 0; i < 8; i++)
            {
                // Two rings of four, the upper one turned by 45 degrees so its pieces sit over the
                // gaps of the lower. Piece 5 is at 90 + 45 = 135 degrees and height 0.72, so at
                // about (0.23, 0.72, -0.23).
                float a = (i % 4) * MathF.PI * 0.5f + (i < 4 ? 0f : MathF.PI * 0.25f);
                float y = i < 4 ? 0.32f : 0.72f;
                var at = new Vector3(MathF.Sin(a) * WIDTH * 0.42f, y, MathF.Cos(a) * WIDTH * 0.42f);
                var piece = Piece(fractures.Transform, "Piece" + (i + 1), PieceMesh(), Color.White);
                piece.CastBlobShadow = false;
                piece.Transform.LocalPosition = at;
                // The same angle as the position, now in degrees, so the piece's thin side points
                // outwards from the egg.
                piece.Transform.LocalRotation = Rotation.Euler(0f, a * 180f / MathF.PI, 0f);
                piece.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.3f, 0.08f);
                var body = piece.SceneObject.AddComponent<Rigidbody>();
                body.Mass = 0.2f;
                meshes[i] = piece;
            }
            // The pieces have bodies and would fall at once, so they stay inactive while the shell
            // is whole.
            fractures.SetActive(false);

            var horns = new SceneObject("Horns", root.Transform) { Layer = layer };
            var hornRenderer = Piece(horns.Transform, "HornModel", HornsMesh(), HORN);
            hornRenderer.CastBlobShadow = false;
            horns.SetActive(false);

            egg.meshes = meshes;
            egg.fractures = fractures;
            egg.legendaryHorns = horns;

            root.AddComponent<Animator>().Controller = Controller();
            return root;
        }

        // Rest, a first wobble and the first crack, a harder one and two more cracks, a shiver, a squash, the burst.
        private static AnimatorController Controller()
        {
            if (_controller != null) return _controller;
            var clip = new AnimationClip("Hatch") { Length = HATCH_LENGTH };
            // The shell's origin is at its base, so these turns about Z rock the egg on its foot
            // and not about its middle.
            clip.Animate("Shell", TransformChannel.LocalEulerAngles,
                (0f, Vector3.Zero), (0.5f, Vector3.Zero), (0.65f, new Vector3(0f, 0f, 9f)), (0.8f, new Vector3(0f, 0f, -9f)),
                (0.95f, new Vector3(0f, 0f, 6f)), (1.1f, Vector3.Zero), (1.5f, Vector3.Zero), (1.62f, new Vector3(0f, 0f, 14f)),
                (1.74f, new Vector3(0f, 0f, -14f)), (1.86f, new Vector3(0f, 0f, 12f)), (1.98f, new Vector3(0f, 0f, -10f)),
                (2.1f, Vector3.Zero), (2.3f, Vector3.Zero), (2.36f, new Vector3(0f, 0f, 6f)), (2.42f, new Vector3(0f, 0f, -6f)),
                (2.48f, new Vector3(0f, 0f, 6f)), (2.54f, new Vector3(0f, 0f, -6f)), (2.6f, new Vector3(0f, 0f, 6f)),
                (2.66f, new Vector3(0f, 0f, -6f)), (2.72f, Vector3.Zero), (HATCH_LENGTH, Vector3.Zero));
            // Squash to 0.86 of the height, then stretch to 1.12, with the width going the
            // opposite way so the volume looks roughly kept. The base stays on the pedestal
            // throughout.
            clip.Animate("Shell", TransformChannel.LocalScale,
                (0f, Vector3.One), (2.72f, Vector3.One), (3.0f, new Vector3(1.12f, 0.86f, 1.12f)), (HATCH_LENGTH, new Vector3(0.95f, 1.12f, 0.95f)));
            // The second zero key holds the crack closed until 0.7; without it the crack would
            // grow slowly from the start. It opens within 0.08 seconds, in the middle of a swing,
            // as the other two do.
            clip.Animate("Shell/Crack1", TransformChannel.LocalScale, (0f, Vector3.Zero), (0.7f, Vector3.Zero), (0.78f, Vector3.One), (HATCH_LENGTH, Vector3.One));
            clip.Animate("Shell/Crack2", TransformChannel.LocalScale, (0f, Vector3.Zero), (1.66f, Vector3.Zero), (1.74f, Vector3.One), (HATCH_LENGTH, Vector3.One));
            clip.Animate("Shell/Crack3", TransformChannel.LocalScale, (0f, Vector3.Zero), (1.9f, Vector3.Zero), (1.98f, Vector3.One), (HATCH_LENGTH, Vector3.One));
            // Fires on the clip's last key and calls Explode by name on the Egg, which sits on the
            // same object as the animator.
            clip.AddEvent(HATCH_LENGTH, nameof(Egg.Explode));
            var c = new AnimatorController("Egg animator");
            c.SetDefaultState(c.AddState("Hatch", clip));
            return _controller = c;
        }

        /// <summary>
        /// Scale first, then lift: the sphere of radius 0.5 becomes an ellipsoid standing on y = 0
        /// with its top at HEIGHT. In the other order the lift would be scaled as well.
        /// </summary>
        private static Matrix4x4 Ellipsoid => Matrix4x4.CreateScale(WIDTH, HEIGHT, WIDTH) * Matrix4x4.CreateTranslation(0f, HEIGHT * 0.5f, 0f);

        // A white shell with lighter speckles: the material's tint gives it the monster's colour.
        private static Mesh ShellMesh() => _shell ??= MeshBuilder.Build("Egg shell", b =>
        {
            b.Sphere(0.5f, 32, 20, Ellipsoid, Color.White);
            var speck = new Color(0.72f, 0.72f, 0.72f);
            for (int i = 0; i < 14; i++)
            {
                // Steps of 2.4 radians, about 137.5 degrees, scatter the specks around the shell
                // without lining up, while the height cycles through five levels from 0.18 to
                // 0.86.
                float a = i * 2.4f, y = 0.18f + (i % 5) * 0.17f;
                // The ellipsoid's radius at height y: at 0.18 it is about 0.29, against 0.39 at
                // the middle. The floor of 0.05 keeps the square root valid at heights beyond the
                // shell's ends.
                float r = 0.5f * WIDTH * MathF.Sqrt(MathF.Max(0.05f, 1f - MathF.Pow((y - HEIGHT * 0.5f) / (HEIGHT * 0.5f), 2f)));
                var at = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
                b.Sphere(0.06f, 10, 6, Matrix4x4.CreateScale(1f, 1f, 0.4f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(at), speck);
            }
        });

        // A zigzag of thin dark bars on the shell's front (its forward, towards the camera).
        private static Mesh CrackMesh(int i) => Cracks[i] ??= MeshBuilder.Build("Egg crack " + i, b =>
        {
            float y0 = 0.35f + i * 0.2f, x0 = (i - 1) * 0.12f;
            for (int k = 0; k < 4; k++)
            {
                float x = x0 + (k - 1.5f) * 0.07f;
                float angle = (k % 2 == 0 ? 1f : -1f) * 0.8f;
                float r = 0.5f * WIDTH * MathF.Sqrt(MathF.Max(0.05f, 1f - MathF.Pow((y0 - HEIGHT * 0.5f) / (HEIGHT * 0.5f), 2f)));
                // Depth of the shell's surface at this x, plus 0.005 so the bar isn't buried in
                // it. For the middle crack's first bar x is -0.105 and r about 0.39, which gives z
                // of about 0.38.
                float z = MathF.Sqrt(MathF.Max(0f, r * r - x * x)) + 0.005f;
                // Tilted for the zigzag first, then turned about Y to lie along the curve, then
                // moved into place. The clamp keeps Asin from returning NaN should x ever exceed
                // r.
                b.Box(new Vector3(0.09f, 0.018f, 0.02f), Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateRotationY(MathF.Asin(Math.Clamp(x / r, -1f, 1f)))
                    * Matrix4x4.CreateTranslation(x, y0, z), Color.White);
            }
        });

        private static Mesh PieceMesh() => _piece ??= MeshBuilder.Build("Egg piece", b =>
        {
            b.Sphere(0.5f, 14, 8, Matrix4x4.CreateScale(0.28f, 0.32f, 0.07f), Color.White);
            b.Cone(0.06f, 0.08f, 6, Matrix4x4.CreateTranslation(0f, 0.14f, 0f), Color.White);
        });

        private static Mesh HornsMesh() => _horns ??= MeshBuilder.Build("Egg horns", b =>
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // The sign mirrors the pair and leans each horn outwards. The bases sit 0.2 from
                // the axis at a height of about 0.9, where the shell's radius is 0.27, so they
                // start inside the shell and show no gap.
                var m = Matrix4x4.CreateRotationZ(-s * 0.45f) * Matrix4x4.CreateTranslation(s * 0.2f, HEIGHT * 0.86f, 0f);
                b.Cone(0.09f, 0.34f, 14, m, Color.White);
            }
        });
    }
}
