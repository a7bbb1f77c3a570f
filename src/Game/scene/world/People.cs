using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>How a person is built: tall and slim, short and round, or a child.</summary>
public enum PersonBuild { Slim, Sturdy, Kid }

/// <summary>What a person wears on the head.</summary>
public enum Headwear { None, Cap, Beanie, Bun, Spikes }

/// <summary>One look of a person: the colours of skin, hair and clothes, and the headwear.</summary>
public sealed record PersonLook(string Name, Color Skin, Color Hair, Color Shirt, Color Trousers, Color Shoes, Headwear Head, Color HeadColor);

/// <summary>
/// The people of the streets (trainers and passers-by), built by code from rounded primitives in the game's
/// toy style: big heads, soft shapes, bright clothes. A person is one mesh with its colours in the vertices,
/// so each one costs one draw call; its animation moves, tilts and squashes the whole figure ("Pose").
/// </summary>
public static class People
{
    /// <summary>The child every clip moves.</summary>
    public const string POSE = "Pose";

    public const string IDLE = "Idle";

    private static readonly Color EYE = Color.FromHex("#2B2233");
    private static readonly Color CHEEK = Color.FromHex("#FF9AA8");

    /// <summary>The looks a trainer may wear; every trainer shuffles among several of them.</summary>
    public static readonly PersonLook[] Looks =
    [
        new("Scout", Color.FromHex("#F4C9A4"), Color.FromHex("#5B3A29"), Color.FromHex("#3FA34D"), Color.FromHex("#8A6A48"), Color.FromHex("#5A3D2B"), Headwear.Cap, Color.FromHex("#E64B3C")),
        new("Sporty", Color.FromHex("#C98E63"), Color.FromHex("#1F1A1C"), Color.FromHex("#2F7DE1"), Color.FromHex("#263A5C"), Color.White, Headwear.Spikes, Color.FromHex("#1F1A1C")),
        new("Baker", Color.FromHex("#FBD9BE"), Color.FromHex("#E8B13A"), Color.FromHex("#FFF3E0"), Color.FromHex("#D9895B"), Color.FromHex("#7A4B2E"), Headwear.Bun, Color.FromHex("#E8B13A")),
        new("Skater", Color.FromHex("#8D5B3E"), Color.FromHex("#2A1B14"), Color.FromHex("#FF7A2F"), Color.FromHex("#3C3C46"), Color.FromHex("#F2F2F2"), Headwear.Beanie, Color.FromHex("#7C4DFF")),
        new("Artist", Color.FromHex("#F2C6A0"), Color.FromHex("#C2185B"), Color.FromHex("#FFD54F"), Color.FromHex("#5E35B1"), Color.FromHex("#333333"), Headwear.None, Color.FromHex("#C2185B")),
        new("Ranger", Color.FromHex("#E0AC83"), Color.FromHex("#6D4C41"), Color.FromHex("#7CB342"), Color.FromHex("#4E6B3A"), Color.FromHex("#4E342E"), Headwear.Cap, Color.FromHex("#33691E")),
        new("Sailor", Color.FromHex("#F7D3B5"), Color.FromHex("#F5F5F5"), Color.FromHex("#1E88E5"), Color.White, Color.FromHex("#0D47A1"), Headwear.Beanie, Color.White),
        new("Punk", Color.FromHex("#FFE0C7"), Color.FromHex("#00BFA5"), Color.FromHex("#212121"), Color.FromHex("#B71C1C"), Color.FromHex("#212121"), Headwear.Spikes, Color.FromHex("#00BFA5")),
    ];

    private static readonly Dictionary<(PersonBuild, int), Mesh> MeshCache = new();
    private static readonly Dictionary<(PersonBuild, int), Mesh> FarMeshCache = new();
    private static readonly Dictionary<(PersonBuild, int), Mesh> FarthestMeshCache = new();

    /// <summary>Beyond this camera distance, in metres, a person is drawn from its coarser mesh (a few pixels of silhouette apart).</summary>
    public const float LOD_DISTANCE = 6f;

    /// <summary>Beyond this camera distance a person is drawn from its coarsest mesh (a figure a few dozen pixels high).</summary>
    public const float FARTHEST_DISTANCE = 13f;

    // The share of segments the far and the farthest meshes keep.
    private const float FAR_DETAIL = 0.55f;
    private const float FARTHEST_DETAIL = 0.3f;
    private static readonly Dictionary<PersonBuild, AnimatorController> ControllerCache = new();
    private static Material? _material;

    /// <summary>The one material of every person: white, so the vertex colours show.</summary>
    public static Material Material => _material ??= new Material(Color.White, "People");

    /// <summary>The height of a person of <paramref name="build"/>, feet to crown.</summary>
    public static float Height(PersonBuild build) => build switch { PersonBuild.Kid => 1.25f, PersonBuild.Sturdy => 1.6f, _ => 1.75f };

    /// <summary>The mesh of <paramref name="build"/> in look <paramref name="look"/> (made once, shared by every copy).</summary>
    public static Mesh Mesh(PersonBuild build, int look)
    {
        look = ((look % Looks.Length) + Looks.Length) % Looks.Length;
        if (MeshCache.TryGetValue((build, look), out var mesh)) return mesh;
        var l = Looks[look];
        mesh = MeshBuilder.Build(build + " " + l.Name, b => Person(b, build, l));
        MeshCache[(build, look)] = mesh;
        return mesh;
    }

    /// <summary>The same person with fewer segments, for the distance (made once, shared by every copy).</summary>
    public static Mesh FarMesh(PersonBuild build, int look) => Coarse(FarMeshCache, build, look, FAR_DETAIL, " far");

    /// <summary>The same person with fewer segments still, for the far end of the street.</summary>
    public static Mesh FarthestMesh(PersonBuild build, int look) => Coarse(FarthestMeshCache, build, look, FARTHEST_DETAIL, " farthest");

    private static Mesh Coarse(Dictionary<(PersonBuild, int), Mesh> cache, PersonBuild build, int look, float detail, string suffix)
    {
        look = ((look % Looks.Length) + Looks.Length) % Looks.Length;
        if (cache.TryGetValue((build, look), out var mesh)) return mesh;
        var l = Looks[look];
        mesh = MeshBuilder.Build(build + " " + l.Name + suffix, b => Person(b, build, l, detail));
        cache[(build, look)] = mesh;
        return mesh;
    }

    /// <summary>
    /// A person under <paramref name="parent"/>: the root carries the animator; under it "Pose" holds one child
    /// per look (only the first shown), each a single renderer.
    /// </summary>
    public static SceneObject Build(string name, Transform parent, PersonBuild build, int[] looks)
    {
        var root = new SceneObject(name, parent);
        var pose = new SceneObject(POSE, root.Transform);
        for (int i = 0; i < looks.Length; i++)
        {
            var skin = new SceneObject("skin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), pose.Transform);
            skin.AddComponent<MeshFilter>().Mesh = Mesh(build, looks[i]);
            var r = skin.AddComponent<MeshRenderer>();
            r.SharedMaterial = Material;
            r.LodMesh = FarMesh(build, looks[i]);
            r.LodDistance = LOD_DISTANCE;
            r.FarLodMesh = FarthestMesh(build, looks[i]);
            r.FarLodDistance = FARTHEST_DISTANCE;
            r.CastBlobShadow = true;
            r.BlobShadowSize = build == PersonBuild.Sturdy ? 0.8f : 0.6f;
            skin.SetActive(i == 0);
        }
        root.AddComponent<Animator>().Controller = Controller(build);
        return root;
    }

    /// <summary>The people's controller: bool "Walk", triggers "Victory", "Lose" and "Give"; states "Idle", "Walk", "Victory", "Lose", "Give".</summary>
    public static AnimatorController Controller(PersonBuild build)
    {
        if (ControllerCache.TryGetValue(build, out var c)) return c;
        c = new AnimatorController("People " + build);
        c.AddParameter(Duo.ANIM_WALK, AnimatorParameterType.Bool);
        c.AddParameter(Duo.ANIM_VICTORY, AnimatorParameterType.Trigger);
        c.AddParameter(Duo.ANIM_LOSE, AnimatorParameterType.Trigger);
        c.AddParameter(Duo.ANIM_GIVE, AnimatorParameterType.Trigger);
        float bob = build == PersonBuild.Kid ? 0.07f : 0.05f;
        var idle = c.AddState(IDLE, Clip(IDLE, 2.6f, true,
            [(0f, Vector3.Zero), (2.6f, Vector3.Zero)],
            [(0f, Vector3.Zero), (1.3f, new Vector3(0f, 0f, 2f)), (2.6f, Vector3.Zero)],
            [(0f, Vector3.One), (1.3f, new Vector3(1.02f, 0.98f, 1.02f)), (2.6f, Vector3.One)]));
        var walk = c.AddState(Duo.ANIM_WALK, Clip(Duo.ANIM_WALK, 0.6f, true,
            [(0f, Vector3.Zero), (0.15f, new Vector3(0f, bob, 0f)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0f, bob, 0f)), (0.6f, Vector3.Zero)],
            [(0f, new Vector3(4f, 0f, 5f)), (0.3f, new Vector3(4f, 0f, -5f)), (0.6f, new Vector3(4f, 0f, 5f))],
            [(0f, new Vector3(1.03f, 0.97f, 1.03f)), (0.15f, Vector3.One), (0.3f, new Vector3(1.03f, 0.97f, 1.03f)), (0.45f, Vector3.One), (0.6f, new Vector3(1.03f, 0.97f, 1.03f))]));
        var victory = c.AddState(Duo.ANIM_VICTORY, Clip(Duo.ANIM_VICTORY, 1.2f, false,
            [(0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.45f, 0f)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0f, 0.45f, 0f)), (1f, Vector3.Zero), (1.2f, Vector3.Zero)],
            [(0f, Vector3.Zero), (0.5f, new Vector3(0f, 180f, 0f)), (1f, new Vector3(0f, 360f, 0f)), (1.2f, new Vector3(0f, 360f, 0f))],
            [(0f, new Vector3(1.1f, 0.85f, 1.1f)), (0.25f, new Vector3(0.95f, 1.08f, 0.95f)), (0.5f, new Vector3(1.1f, 0.85f, 1.1f)), (0.75f, new Vector3(0.95f, 1.08f, 0.95f)), (1.2f, Vector3.One)]));
        // Beaten: sags back, shakes its head, and stays slumped until it gives.
        var lose = c.AddState(Duo.ANIM_LOSE, Clip(Duo.ANIM_LOSE, 1.6f, false,
            [(0f, Vector3.Zero), (0.4f, new Vector3(0f, -0.08f, -0.05f)), (1.6f, new Vector3(0f, -0.08f, -0.05f))],
            [(0f, Vector3.Zero), (0.4f, new Vector3(-14f, 0f, 0f)), (0.7f, new Vector3(-14f, 0f, 8f)), (1f, new Vector3(-14f, 0f, -8f)), (1.3f, new Vector3(-14f, 0f, 0f)), (1.6f, new Vector3(-14f, 0f, 0f))],
            [(0f, Vector3.One), (0.4f, new Vector3(1.05f, 0.9f, 1.05f)), (1.6f, new Vector3(1.05f, 0.9f, 1.05f))]));
        // Giving: a deep bow towards the player, then straight again.
        var give = c.AddState(Duo.ANIM_GIVE, Clip(Duo.ANIM_GIVE, 1.2f, false,
            [(0f, new Vector3(0f, -0.08f, -0.05f)), (0.4f, new Vector3(0f, 0f, 0.1f)), (0.9f, new Vector3(0f, 0f, 0.1f)), (1.2f, Vector3.Zero)],
            [(0f, new Vector3(-14f, 0f, 0f)), (0.4f, new Vector3(30f, 0f, 0f)), (0.9f, new Vector3(30f, 0f, 0f)), (1.2f, Vector3.Zero)],
            [(0f, new Vector3(1.05f, 0.9f, 1.05f)), (0.4f, Vector3.One), (1.2f, Vector3.One)]));
        c.SetDefaultState(idle);
        idle.AddTransition(walk).When(Duo.ANIM_WALK);
        walk.AddTransition(idle).When(Duo.ANIM_WALK, ConditionMode.IfNot);
        c.AddAnyStateTransition(victory).When(Duo.ANIM_VICTORY);
        c.AddAnyStateTransition(lose).When(Duo.ANIM_LOSE);
        c.AddAnyStateTransition(give).When(Duo.ANIM_GIVE);
        victory.AddTransition(idle).WithExitTime(1f);
        give.AddTransition(idle).WithExitTime(1f);
        ControllerCache[build] = c;
        return c;
    }

    private static AnimationClip Clip(string name, float length, bool loop, (float, Vector3)[] position, (float, Vector3)[] euler, (float, Vector3)[] scale)
    {
        var clip = new AnimationClip(name, loop) { Length = length };
        clip.Animate(POSE, TransformChannel.LocalPosition, position);
        clip.Animate(POSE, TransformChannel.LocalEulerAngles, euler);
        clip.Animate(POSE, TransformChannel.LocalScale, scale);
        return clip;
    }

    // The figure faces +Z with its feet at the origin. Proportions are a toy's: the head a third of the height.
    private static void Person(MeshBuilder b, PersonBuild build, PersonLook l, float detail = 1f)
    {
        float h = Height(build);
        float head = build == PersonBuild.Kid ? 0.25f : 0.23f;
        float width = build switch { PersonBuild.Sturdy => 0.62f, PersonBuild.Kid => 0.4f, _ => 0.44f };
        float depth = build == PersonBuild.Sturdy ? 0.42f : 0.3f;
        float legs = build == PersonBuild.Kid ? 0.42f : h * 0.38f;
        float torso = h - legs - head * 2f + 0.04f;
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        // Segments and rings at this level of detail.
        int N(int full, int least = 3) => Math.Max(least, (int)MathF.Round(full * detail));
        // A soft block: rounded while it keeps two segments or more, bevelled (shaded as round, far fewer triangles) below.
        void Block(Vector3 size, float radius, int segments, Matrix4x4 at, Color colour)
        {
            if (N(segments, 1) >= 2) b.RoundedBox(size, radius, N(segments, 1), at, colour);
            else b.BevelledBox(size, radius, at, colour);
        }

        // Shoes and legs.
        for (int k = -1; k <= 1; k += 2)
        {
            float x = k * width * 0.24f;
            Block(new Vector3(0.16f, 0.1f, 0.26f), 0.04f, 2, T(x, 0.05f, 0.04f), l.Shoes);
            b.Capsule(0.085f, legs, N(12), N(4, 2), T(x, legs * 0.5f + 0.04f, 0f), l.Trousers);
        }
        // Body: a soft block, rounder for the sturdy build.
        float round = build == PersonBuild.Sturdy ? 0.18f : 0.1f;
        Block(new Vector3(width, torso, depth), round, 3, T(0f, legs + torso * 0.5f, 0f), l.Shirt);
        Block(new Vector3(width * 0.96f, 0.12f, depth * 1.02f), 0.05f, 2, T(0f, legs + 0.05f, 0f), l.Trousers);
        // Arms hang at the sides, hands in skin colour.
        float armLength = torso * 0.85f;
        for (int k = -1; k <= 1; k += 2)
        {
            float x = k * (width * 0.5f + 0.06f);
            var tilt = Matrix4x4.CreateRotationZ(k * 0.12f);
            b.Capsule(0.07f, armLength, N(12), N(4, 2), tilt * T(x, legs + torso - armLength * 0.5f - 0.02f, 0f), l.Shirt);
            b.Sphere(0.075f, N(12), N(8, 3), T(x + k * 0.04f, legs + torso - armLength - 0.02f, 0f), l.Skin);
        }
        // Head, face and hair.
        float hy = legs + torso + head * 0.92f;
        b.Sphere(0.06f, N(10), N(6, 3), T(0f, legs + torso + 0.02f, 0f), l.Skin);
        b.Sphere(head, N(20), N(14, 3), T(0f, hy, 0f), l.Skin);
        for (int k = -1; k <= 1; k += 2)
        {
            b.Sphere(head * 0.13f, N(10), N(8, 3), Matrix4x4.CreateScale(1f, 1.3f, 0.6f) * T(k * head * 0.36f, hy + head * 0.08f, head * 0.9f), EYE);
            b.Sphere(head * 0.12f, N(10), N(6, 3), Matrix4x4.CreateScale(1.2f, 0.7f, 0.4f) * T(k * head * 0.58f, hy - head * 0.2f, head * 0.8f), CHEEK);
            b.Sphere(head * 0.16f, N(10), N(6, 3), T(k * head * 0.98f, hy, 0f), l.Skin);
        }
        // The hair is a cap of the head's sphere, pushed back over the crown.
        b.Sphere(head * 1.05f, N(20), N(12, 3), Matrix4x4.CreateScale(1f, 0.8f, 1f) * T(0f, hy + head * 0.28f, -head * 0.12f), l.Hair);
        switch (l.Head)
        {
            case Headwear.Cap:
                b.Sphere(head * 1.08f, N(18), N(10, 3), Matrix4x4.CreateScale(1f, 0.62f, 1f) * T(0f, hy + head * 0.45f, 0f), l.HeadColor);
                b.Cylinder(head * 0.75f, 0.025f, N(16), Matrix4x4.CreateScale(1f, 1f, 0.8f) * T(0f, hy + head * 0.42f, head * 0.75f), l.HeadColor);
                break;
            case Headwear.Beanie:
                b.Sphere(head * 1.1f, N(18), N(10, 3), Matrix4x4.CreateScale(1f, 0.75f, 1f) * T(0f, hy + head * 0.4f, 0f), l.HeadColor);
                b.Sphere(head * 0.25f, N(10), N(6, 3), T(0f, hy + head * 1.22f, 0f), Color.White);
                break;
            case Headwear.Bun:
                b.Sphere(head * 0.45f, N(14), N(8, 3), T(0f, hy + head * 1.1f, -head * 0.35f), l.HeadColor);
                break;
            case Headwear.Spikes:
                for (int i = -2; i <= 2; i++)
                    b.Cone(head * 0.22f, head * 0.55f, N(8, 4), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateRotationZ(i * 0.3f) * T(i * head * 0.25f, hy + head * 0.85f, -head * 0.1f), l.HeadColor);
                break;
        }
    }
}
