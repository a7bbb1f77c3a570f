/*
 * Builds small scenery for the maps out of spheres, cylinders, cones and boxes, with sizes in
 * metres and positions measured from a foot point on the ground. Most methods open a named piece
 * on the diorama, which is closed when the method returns, and add their shapes to its builder
 * d.S; Flag and Tuft open none of their own. Props that can be turned place each part in the
 * prop's own space first and then apply Diorama.At(foot, yaw), while the others only move parts
 * with T. Matrices multiply left to right, so the leftmost step acts first. Parts overlap slightly
 * or sink a little into the ground so that no gap shows.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Small static props built from rounded primitives into a <see cref="Diorama"/>: trees, fences, lamps, benches, rocks and the like.</summary>
public static class Props
{
    /// <summary>
    /// Shared by the tree trunks and the fallen log, so a change recolours both.
    /// </summary>
    private static readonly Color Bark = Color.FromHex("#8A5A3C");
    /// <summary>
    /// Shared by the snow on the pines and the body of the snowman.
    /// </summary>
    private static readonly Color SnowWhite = Color.FromHex("#F4F8FF");

    /// <summary>
    /// A tree of the map's style standing at <paramref name="foot"/>; <paramref name="scale"/> varies its size.
    /// <paramref name="detail"/> below 1 keeps that share of the round parts' segments, for trees only ever seen
    /// from afar (the skyline behind the buildings).
    /// </summary>
    public static void Tree(Diorama d, MapTheme theme, Vector3 foot, float scale = 1f, float detail = 1f)
    {
        // Scales a segment count by detail but never goes below the least that still gives a
        // usable shape. With detail 0.5, N(7, 4) rounds 3.5 to 4, and N(9, 5) rounds 4.5 to 4
        // (halves go to the even number) and is then raised to 5.
        int N(int full, int least) => Math.Max(least, (int)MathF.Round(full * detail));
        using var piece = d.Piece("tree", foot);
        var b = d.S;
        var leaf = theme.Foliage;
        var dark = Color.Lerp(leaf, Color.Black, 0.18f);
        switch (theme.Trees)
        {
            // Both styles share the trunk and the main ball. The trunk is centred at half its
            // height, 0.7, so it runs from the ground to 1.4, and the ball reaches down to 0.95
            // and hides its top.
            case TreeStyle.Round:
            case TreeStyle.Trimmed:
                b.Cylinder(0.16f * scale, 1.4f * scale, N(7, 4), T(foot + new Vector3(0f, 0.7f * scale, 0f)), Bark);
                b.Sphere(0.95f * scale, N(9, 5), N(6, 3), T(foot + new Vector3(0f, 1.9f * scale, 0f)), leaf);
                // Only the Round style gets the two side balls. Each lies about 0.68 from the
                // middle of the crown, so with radii of 0.6 and 0.55 they stick out roughly 0.3
                // past the main ball and break its outline. Trimmed stays a plain sphere.
                if (theme.Trees == TreeStyle.Round)
                {
                    b.Sphere(0.6f * scale, N(7, 4), N(5, 3), T(foot + new Vector3(0.55f * scale, 1.55f * scale, -0.2f * scale)), dark);
                    b.Sphere(0.55f * scale, N(7, 4), N(5, 3), T(foot + new Vector3(-0.45f * scale, 2.35f * scale, 0.25f * scale)), Color.Lerp(leaf, Color.White, 0.12f));
                }
                break;
            case TreeStyle.Pine:
            case TreeStyle.SnowPine:
                b.Cylinder(0.14f * scale, 0.9f * scale, N(6, 4), T(foot + new Vector3(0f, 0.45f * scale, 0f)), Bark);
                for (int i = 0; i < 3; i++)
                {
                    // Each tier is narrower and higher than the last: radii 1.05, 0.78 and 0.51 at
                    // heights 1.2, 1.95 and 2.7, before scale. The cones are 1.3 high but only
                    // 0.75 apart, so neighbours overlap and the trunk stays hidden between them.
                    float r = (1.05f - i * 0.27f) * scale, y = (1.2f + i * 0.75f) * scale;
                    b.Cone(r, 1.3f * scale, N(9, 5), T(foot + new Vector3(0f, y, 0f)), i % 2 == 0 ? leaf : dark);
                    if (theme.Trees == TreeStyle.SnowPine)
                        b.Cone(r * 0.55f, 0.55f * scale, N(8, 5), T(foot + new Vector3(0f, y + 0.42f * scale, 0f)), SnowWhite);
                }
                break;
            case TreeStyle.Palm:
                for (int i = 0; i < 5; i++)
                {
                    // The first ring of the trunk stands on the ground.
                    float y = (0.3f + i * 0.62f) * scale;
                    // The trunk leans by moving each ring 0.08 further along X, and thins from 0.2
                    // to 0.14. The light and dark rings alternate to suggest bark.
                    b.Cylinder((0.2f - i * 0.015f) * scale, 0.6f * scale, N(6, 4), T(foot + new Vector3(i * 0.08f * scale, y, 0f)), i % 2 == 0 ? Bark : Color.Lerp(Bark, Color.White, 0.2f));
                }
                // The rings lean to 0.32, so 0.4 is one more step of the same lean. If the ring
                // count or the lean changes, this point must follow, or the crown leaves the
                // trunk.
                var top = foot + new Vector3(0.4f * scale, 3.2f * scale, 0f);
                for (int i = 0; i < 6; i++)
                {
                    float yaw = i * 60f;
                    // The order matters. The unit sphere is flattened into a leaf, pushed 0.75
                    // along its length so that it reaches from -0.75 to 2.25, and only then tilted
                    // and turned, so the leaves fan out from the crown at 60 degree steps. Turning
                    // before the push would send all six the same way. The tree's scale comes
                    // after, so it also stretches the push.
                    var m = Matrix4x4.CreateScale(0.35f, 0.08f, 1.5f) * Matrix4x4.CreateTranslation(0f, 0f, 0.75f)
                        * Matrix4x4.CreateFromQuaternion(Rotation.Euler(25f, yaw, 0f)) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(top);
                    b.Sphere(1f, N(8, 4), N(4, 3), m, i % 2 == 0 ? leaf : dark);
                }
                // The brown ball reaches from 2.95 to 3.45 and covers both the trunk's top at 3.08
                // and the place where the leaves meet.
                b.Sphere(0.25f * scale, N(7, 5), N(5, 3), T(top), Color.FromHex("#7A5230"));
                break;
            case TreeStyle.Cactus:
                b.Capsule(0.3f * scale, 2.4f * scale, N(8, 5), N(3, 2), T(foot + new Vector3(0f, 1.2f * scale, 0f)), leaf);
                // Each arm is an upright capsule plus a short one laid on its side. The 90 degree
                // turn about Z comes before the move, so the link spins about its own middle and
                // then joins stem and arm: on the right it lies at height 1.05, just above the
                // arm's lower end at 0.95.
                b.Capsule(0.18f * scale, 0.9f * scale, N(7, 4), N(2, 1), T(foot + new Vector3(0.5f * scale, 1.4f * scale, 0f)), dark);
                b.Capsule(0.16f * scale, 0.6f * scale, N(7, 4), N(2, 1), Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 90f)) * T(foot + new Vector3(0.32f * scale, 1.05f * scale, 0f)), dark);
                b.Capsule(0.16f * scale, 0.7f * scale, N(7, 4), N(2, 1), T(foot + new Vector3(-0.46f * scale, 1.8f * scale, 0f)), leaf);
                b.Capsule(0.14f * scale, 0.5f * scale, N(7, 4), N(2, 1), Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 90f)) * T(foot + new Vector3(-0.3f * scale, 1.55f * scale, 0f)), leaf);
                b.Sphere(0.12f * scale, N(6, 4), 3, T(foot + new Vector3(0f, 2.45f * scale, 0f)), Color.FromHex("#FF7AA8"));
                break;
        }
    }

    /// <summary>A fence from <paramref name="a"/> to <paramref name="b"/>: posts and two rails, in the trim colour.</summary>
    public static void Fence(Diorama d, Vector3 a, Vector3 b, Color color, float height = 0.9f)
    {
        using var piece = d.Piece("fence", a);
        var s = d.S;
        var along = b - a;
        float length = along.Length();
        // With the ends this close there is no direction to follow, and the posts would stand in
        // one another.
        if (length < 0.01f) return;
        // Zero points along Z and 90 along X, because the rails have their length on local Z. Only
        // X and Z are read, so the rails stay level; give both ends the same height.
        float yaw = MathF.Atan2(along.X, along.Z) * (180f / MathF.PI);
        // Counts the gaps, not the posts, which is why the loop below runs to i <= posts. A 3 m
        // fence gives 2.5, rounded up to 3 gaps, so 4 posts stand 1 m apart. Rounding up keeps the
        // spacing at 1.2 m or less.
        int posts = Math.Max(1, (int)MathF.Ceiling(length / 1.2f));
        for (int i = 0; i <= posts; i++)
        {
            var p = Vector3.Lerp(a, b, (float)i / posts);
            // A 16 cm post reads square at the distances a fence is seen from.
            s.Box(new Vector3(0.16f, height, 0.16f), T(p + new Vector3(0f, height * 0.5f, 0f)), color);
        }
        var mid = (a + b) * 0.5f;
        var dark = Color.Lerp(color, Color.Black, 0.12f);
        // One rail spans the whole fence from its middle. At 6 cm it is thinner than the posts, so
        // it passes through them without showing on the far side.
        s.Box(new Vector3(0.06f, 0.1f, length), Diorama.At(mid + new Vector3(0f, height * 0.45f, 0f), yaw), dark);
        s.Box(new Vector3(0.06f, 0.1f, length), Diorama.At(mid + new Vector3(0f, height * 0.8f, 0f), yaw), dark);
    }

    /// <summary>A hedge from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Hedge(Diorama d, Vector3 a, Vector3 b, Color color, float height = 1.1f)
    {
        using var piece = d.Piece("hedge", a);
        var along = b - a;
        float length = along.Length();
        float yaw = MathF.Atan2(along.X, along.Z) * (180f / MathF.PI);
        // The rounding of 0.4 fits because the width of 0.9 and the default height of 1.1 are both
        // over twice that. Keep a custom height above 0.8 for the same reason.
        d.S.RoundedBox(new Vector3(0.9f, height, length), 0.4f, 2, Diorama.At((a + b) * 0.5f + new Vector3(0f, height * 0.5f, 0f), yaw), color);
    }

    /// <summary>A street lamp; at dusk its lamp glows.</summary>
    public static void Lamp(Diorama d, Vector3 foot, Color pole, Material glow, Color light)
    {
        using var piece = d.Piece("lamp", foot);
        var s = d.S;
        s.Cylinder(0.22f, 0.25f, 8, T(foot + new Vector3(0f, 0.12f, 0f)), pole);
        s.Cylinder(0.07f, 3.0f, 6, T(foot + new Vector3(0f, 1.5f, 0f)), pole);
        s.Cylinder(0.25f, 0.1f, 8, T(foot + new Vector3(0f, 3.05f, 0f)), pole);
        s.Cone(0.28f, 0.3f, 8, T(foot + new Vector3(0f, 3.58f, 0f)), pole);
        // The globe goes to the builder of the glow material, apart from the pole, so whether it
        // shines depends on the material the caller passes. It reaches down to 3.08, just into the
        // collar that ends at 3.1.
        d.For(glow).Sphere(0.2f, 8, 5, T(foot + new Vector3(0f, 3.28f, 0f)), light);
    }

    /// <summary>A bench facing along yaw.</summary>
    public static void Bench(Diorama d, Vector3 foot, float yaw, Color wood, Color metal)
    {
        using var piece = d.Piece("bench", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        // Parts are placed around the foot first and turned by m last, so the bench turns as a
        // whole. The seat's underside is at 0.4 and the legs end at 0.445, inside it. The back
        // rest is on the -Z side, so a sitter faces local +Z.
        s.BevelledBox(new Vector3(1.6f, 0.1f, 0.45f), 0.04f, Matrix4x4.CreateTranslation(0f, 0.45f, 0f) * m, wood);
        s.BevelledBox(new Vector3(1.6f, 0.4f, 0.08f), 0.04f, Matrix4x4.CreateTranslation(0f, 0.75f, -0.22f) * m, wood);
        s.Box(new Vector3(0.08f, 0.45f, 0.4f), Matrix4x4.CreateTranslation(-0.7f, 0.22f, 0f) * m, metal);
        s.Box(new Vector3(0.08f, 0.45f, 0.4f), Matrix4x4.CreateTranslation(0.7f, 0.22f, 0f) * m, metal);
    }

    /// <summary>A rounded boulder.</summary>
    public static void Rock(Diorama d, Vector3 foot, float size, Color color)
    {
        using var piece = d.Piece("rock", foot);
        // Both stones rest on the ground, bedded in by no more than a couple of centimetres.
        var m = Matrix4x4.CreateScale(1.2f, 0.75f, 1f) * T(foot + new Vector3(0f, size * 0.45f - 0.02f, 0f));
        // Flattening by 0.75 turns the radius of 0.6 into a half height of 0.45 times the size,
        // the same factor that lifts the centre. The underside is thus 2 cm below the foot at any
        // size; change one of these numbers and the others must follow.
        d.S.Sphere(size * 0.6f, 8, 5, m, color);
        // The smaller stone is not flattened, so its lift equals its radius, 0.35 times the size,
        // less the same 2 cm.
        d.S.Sphere(size * 0.35f, 6, 4, T(foot + new Vector3(size * 0.5f, size * 0.35f - 0.02f, size * 0.2f)), Color.Lerp(color, Color.Black, 0.1f));
    }

    /// <summary>A flower bed of small spheres on stems.</summary>
    public static void Flowers(Diorama d, Vector3 centre, Color a, Color b, Color leaf)
    {
        using var piece = d.Piece("flowers", centre);
        var s = d.S;
        for (int i = 0; i < 6; i++)
        {
            // In radians: 1.05 is close to 60 degrees, so six plants go once round an oval 0.9
            // wide and 0.7 deep.
            float ang = i * 1.05f;
            var p = centre + new Vector3(MathF.Cos(ang) * 0.45f, 0f, MathF.Sin(ang) * 0.35f);
            // No stem is drawn. The leaf ball reaches up to 0.38 and the blossom down to 0.30, so
            // the blossom sits in the green.
            s.Sphere(0.2f, 5, 3, T(p + new Vector3(0f, 0.18f, 0f)), leaf);
            s.Sphere(0.11f, 5, 3, T(p + new Vector3(0f, 0.41f, 0f)), i % 2 == 0 ? a : b);
        }
    }

    /// <summary>A beach umbrella with a striped top.</summary>
    public static void Umbrella(Diorama d, Vector3 foot, Color a, Color b)
    {
        using var piece = d.Piece("umbrella", foot);
        var s = d.S;
        // Ends at 2.3, the height at which the cones of the top are placed, so the pole meets the
        // top.
        s.Cylinder(0.05f, 2.3f, 8, T(foot + new Vector3(0f, 1.15f, 0f)), Color.White);
        for (int i = 0; i < 8; i++)
        {
            var m = Matrix4x4.CreateScale(1f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, i * 45f, 0f)) * T(foot + new Vector3(0f, 2.3f, 0f));
            s.Cone(1.3f - (i % 2) * 0.02f, 0.5f, 8, m, i % 2 == 0 ? a : b);
        }
    }

    /// <summary>A mushroom with a spotted cap.</summary>
    public static void Mushroom(Diorama d, Vector3 foot, float size, Color cap)
    {
        using var piece = d.Piece("mushroom", foot);
        var s = d.S;
        s.Cylinder(0.12f * size, 0.5f * size, 8, T(foot + new Vector3(0f, 0.25f * size, 0f)), Color.FromHex("#F8EEDC"));
        // Squashed to 0.6 of its height, the cap spans 0.34 to 0.76 times the size and swallows
        // the stem's end at 0.5. The centres of the two white spots lie just under this surface,
        // so about half of each shows; move them if the cap's shape changes.
        s.Sphere(0.35f * size, 9, 6, Matrix4x4.CreateScale(1f, 0.6f, 1f) * T(foot + new Vector3(0f, 0.55f * size, 0f)), cap);
        s.Sphere(0.07f * size, 6, 4, T(foot + new Vector3(0.18f * size, 0.7f * size, 0.1f * size)), Color.White);
        s.Sphere(0.06f * size, 6, 4, T(foot + new Vector3(-0.15f * size, 0.72f * size, -0.12f * size)), Color.White);
    }

    /// <summary>A snowman.</summary>
    public static void Snowman(Diorama d, Vector3 foot, Color scarf)
    {
        using var piece = d.Piece("snowman", foot);
        var s = d.S;
        // The balls overlap so that they look pressed together: the lowest ends at 1.05 and the
        // next starts at 0.85. The lowest also sinks 5 cm into the ground, which is as much as
        // PieceGeometry.TOLERANCE allows.
        s.Sphere(0.55f, 11, 7, T(foot + new Vector3(0f, 0.5f, 0f)), SnowWhite);
        s.Sphere(0.4f, 11, 7, T(foot + new Vector3(0f, 1.25f, 0f)), SnowWhite);
        s.Sphere(0.3f, 9, 6, T(foot + new Vector3(0f, 1.8f, 0f)), SnowWhite);
        s.Torus(0.3f, 0.08f, 12, 5, T(foot + new Vector3(0f, 1.55f, 0f)), scarf);
        // The nose is on the -Z side, and there is no yaw, so a snowman always faces that way.
        s.Cone(0.06f, 0.3f, 8, Matrix4x4.CreateFromQuaternion(Rotation.Euler(-90f, 0f, 0f)) * T(foot + new Vector3(0f, 1.8f, -0.4f)), Color.FromHex("#FF8C32"));
    }

    /// <summary>A market stall: a counter with a striped awning, facing along yaw.</summary>
    public static void Stall(Diorama d, Vector3 foot, float yaw, Color wood, Color a, Color b)
    {
        using var piece = d.Piece("stall", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        s.BevelledBox(new Vector3(2.2f, 0.9f, 0.9f), 0.08f, Matrix4x4.CreateTranslation(0f, 0.45f, 0f) * m, wood);
        for (int i = 0; i < 4; i++)
        {
            float x = -1.0f + i * 0.66f;
            s.Cylinder(0.05f, 2.2f, 6, Matrix4x4.CreateTranslation(x > 0.99f ? 1.0f : x, 1.1f, -0.4f) * m, wood);
        }
        // The posts on the +Z side are 0.2 taller than the row at -0.4. Over the 0.85 between them
        // that is a slope of about 13 degrees, close to the awning's 14, so change heights and
        // tilt together.
        s.Cylinder(0.05f, 2.4f, 6, Matrix4x4.CreateTranslation(-1.05f, 1.2f, 0.45f) * m, wood);
        s.Cylinder(0.05f, 2.4f, 6, Matrix4x4.CreateTranslation(1.05f, 1.2f, 0.45f) * m, wood);
        for (int i = 0; i < 6; i++)
        {
            float x = -1.1f + 0.2f + i * 0.36f;
            // Each strip is tilted about its own middle before it is moved. As all share one
            // height and depth, they form a single sloping plane, with a strip every 0.36, equal
            // to its width, so there are no gaps.
            s.Box(new Vector3(0.36f, 0.06f, 1.3f), Matrix4x4.CreateFromQuaternion(Rotation.Euler(-14f, 0f, 0f)) * Matrix4x4.CreateTranslation(x, 2.45f, 0f) * m, i % 2 == 0 ? a : b);
        }
    }

    /// <summary>A wooden crate or barrel-like stack of goods.</summary>
    public static void Crates(Diorama d, Vector3 foot, float yaw, Color wood)
    {
        using var piece = d.Piece("crates", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        var dark = Color.Lerp(wood, Color.Black, 0.15f);
        s.BevelledBox(new Vector3(0.7f, 0.7f, 0.7f), 0.06f, Matrix4x4.CreateTranslation(0f, 0.35f, 0f) * m, wood);
        // Turned by 20 degrees, this crate reaches about 0.385 from its middle, so at 0.75 its
        // nearest corner stays just clear of the first crate's side at 0.35.
        s.BevelledBox(new Vector3(0.6f, 0.6f, 0.6f), 0.06f, Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 20f, 0f)) * Matrix4x4.CreateTranslation(0.75f, 0.3f, 0.1f) * m, dark);
        // Its centre is 0.7 plus half of 0.5, so it rests on top of the first crate. With x at 0.1
        // its side is flush with that crate's edge; further out it would overhang.
        s.BevelledBox(new Vector3(0.5f, 0.5f, 0.5f), 0.06f, Matrix4x4.CreateTranslation(0.1f, 0.95f, 0f) * m, dark);
    }

    /// <summary>A fallen log lying along yaw, with a cut face at each end.</summary>
    public static void Log(Diorama d, Vector3 foot, float yaw, float length)
    {
        using var piece = d.Piece("log", foot);
        // The cylinder is tipped onto local X and lifted by its radius of 0.3, so it touches the
        // ground. At yaw 0 the log therefore runs along X, not Z.
        var m = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 90f)) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f) * Diorama.At(foot, yaw);
        d.S.Cylinder(0.3f, length, 8, m, Bark);
        // The pale core is thinner but 4 cm longer, so 2 cm shows at each end as the cut face.
        d.S.Cylinder(0.24f, length + 0.04f, 8, m, Color.FromHex("#D9B98A"));
        // A patch of green set half into the top of the bark, which is at 0.6. It uses its own
        // placement because m would tip its offset over with the log.
        d.S.Sphere(0.18f, 8, 6, Matrix4x4.CreateTranslation(length * 0.2f, 0.55f, 0f) * Diorama.At(foot, yaw), Color.FromHex("#4F9A4A"));
    }

    /// <summary>A cluster of clay pots, the tallest with a plant in it.</summary>
    public static void Pots(Diorama d, Vector3 foot, Color clay, Color leaf)
    {
        using var piece = d.Piece("pots", foot);
        var s = d.S;
        var dark = Color.Lerp(clay, Color.Black, 0.2f);
        // Stretched by 1.25, the pot is 0.475 from middle to end and stands with its base 2.5 cm
        // in the ground. The neck starts at 0.825, inside the pot's top at 0.925, and the plant
        // begins inside the neck.
        s.Sphere(0.38f, 9, 6, Matrix4x4.CreateScale(1f, 1.25f, 1f) * T(foot + new Vector3(0f, 0.45f, 0f)), clay);
        s.Cylinder(0.2f, 0.25f, 9, T(foot + new Vector3(0f, 0.95f, 0f)), dark);
        s.Sphere(0.32f, 8, 5, T(foot + new Vector3(0f, 1.25f, 0f)), leaf);
        s.Sphere(0.27f, 9, 6, Matrix4x4.CreateScale(1f, 1.2f, 1f) * T(foot + new Vector3(0.6f, 0.32f, 0.25f)), dark);
        s.Sphere(0.22f, 9, 6, T(foot + new Vector3(-0.5f, 0.22f, 0.3f)), Color.Lerp(clay, Color.White, 0.15f));
    }

    /// <summary>A wooden beach hut with a striped front, facing along yaw.</summary>
    public static void BeachHut(Diorama d, Vector3 foot, float yaw, Color stripe, Color roof)
    {
        using var piece = d.Piece("beach hut", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        var size = new Vector3(2f, 2.2f, 1.8f);
        // The floor is 0.3 thick, and that 0.3 lifts the body, the stripes and the roof below. It
        // is shifted 0.1 forward, which leaves a 0.3 step in front of the hut and 0.1 behind.
        s.Box(new Vector3(2.2f, 0.3f, 2.2f), Matrix4x4.CreateTranslation(0f, 0.15f, 0.1f) * m, Color.FromHex("#C89B63"));
        s.Box(size, Matrix4x4.CreateTranslation(0f, 0.3f + size.Y * 0.5f, 0f) * m, Color.White);
        for (int i = 0; i < 5; i++)
            s.Box(new Vector3(0.2f, size.Y, 0.04f), Matrix4x4.CreateTranslation(-0.8f + i * 0.4f, 0.3f + size.Y * 0.5f, size.Z * 0.5f + 0.02f) * m, stripe);
        // Stands on the floor, from 0.3 to 1.7. Its outer face is at 0.98 while the stripes end at
        // 0.94, so the door covers the middle stripe instead of flickering against it.
        s.Box(new Vector3(0.7f, 1.4f, 0.06f), Matrix4x4.CreateTranslation(0f, 1.0f, size.Z * 0.5f + 0.05f) * m, Color.Lerp(stripe, Color.Black, 0.3f));
        Buildings.Gable(d, Matrix4x4.CreateTranslation(0f, 0.3f, 0f) * m, size, roof, false);
    }

    /// <summary>A square planter with a clipped round shrub, for city pavements.</summary>
    public static void Planter(Diorama d, Vector3 foot, Color box, Color leaf)
    {
        using var piece = d.Piece("planter", foot);
        var s = d.S;
        s.BevelledBox(new Vector3(1f, 0.55f, 1f), 0.06f, T(foot + new Vector3(0f, 0.27f, 0f)), box);
        // Reaches down to 0.4, below the box's rim at about 0.55, so the shrub seems to grow out
        // of it.
        s.Sphere(0.5f, 9, 6, T(foot + new Vector3(0f, 0.9f, 0f)), leaf);
        s.Sphere(0.3f, 8, 5, T(foot + new Vector3(0.25f, 1.25f, 0.1f)), Color.Lerp(leaf, Color.White, 0.12f));
    }

    /// <summary>
    /// A flag: a pole from <paramref name="foot"/> along <paramref name="along"/> (a unit direction) of
    /// <paramref name="length"/>, and a cloth at its top that reaches out along <paramref name="out_"/> (a unit
    /// direction square to the pole): its faces are seen from either side of the plane of those two.
    /// </summary>
    public static void Flag(Diorama d, Vector3 foot, Vector3 along, float length, Vector3 out_, Color pole, Color cloth)
    {
        var s = d.S;
        // Completes a right-handed set of axes for Basis. The two inputs must be unit length and
        // square to each other: a skewed pair would distort the boxes, and a parallel pair has a
        // zero cross product, which cannot be normalised.
        var across = Vector3.Normalize(Vector3.Cross(out_, along));
        s.Cylinder(0.035f, length, 6, Basis(out_, along, across, foot + along * (length * 0.5f)), pole);
        s.Box(new Vector3(0.1f, 0.1f, 0.1f), T(foot + along * (length + 0.03f)), Color.FromHex("#FFD45C"));
        // The cloth in two panels, the outer one turned a little, as if the wind lifted it.
        var top = foot + along * (length - 0.3f);
        // The panel runs from 0.02 to 0.52 out from the pole's axis, so its inner edge is hidden
        // in the pole, whose radius is 0.035. It hangs to almost 0.6 below the pole's end, so the
        // pole should be longer than that.
        s.Box(new Vector3(0.5f, 0.55f, 0.025f), Basis(out_, along, across, top + out_ * 0.27f), cloth);
        // Adding a quarter of the sideways direction turns the panel by about 14 degrees. The
        // result is still square to the pole, so the new axes stay valid for Basis. The panel
        // starts just before the first one ends, which closes the seam.
        var turned = Vector3.Normalize(out_ + across * 0.25f);
        var turnedAcross = Vector3.Normalize(Vector3.Cross(turned, along));
        s.Box(new Vector3(0.45f, 0.5f, 0.025f), Basis(turned, along, turnedAcross, top + out_ * 0.5f + turned * 0.24f - along * 0.02f), Color.Lerp(cloth, Color.White, 0.12f));
    }

    // A placement whose local X, Y and Z axes are the given directions.
    private static Matrix4x4 Basis(Vector3 x, Vector3 y, Vector3 z, Vector3 position)
        => new(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, position.X, position.Y, position.Z, 1f);

    /// <summary>A litter bin with a lid, in <paramref name="color"/>.</summary>
    public static void Bin(Diorama d, Vector3 foot, Color color)
    {
        using var piece = d.Piece("bin", foot);
        var s = d.S;
        s.Cylinder(0.26f, 0.8f, 8, T(foot + new Vector3(0f, 0.4f, 0f)), color);
        s.Cylinder(0.29f, 0.08f, 8, T(foot + new Vector3(0f, 0.84f, 0f)), Color.Lerp(color, Color.Black, 0.25f));
        // The label is fixed to the +Z side, level with the bin's radius of 0.26. The bin takes no
        // yaw, so the label always faces that way.
        s.Box(new Vector3(0.3f, 0.06f, 0.02f), T(foot + new Vector3(0f, 0.6f, 0.26f)), Color.FromHex("#FAFAF5"));
    }

    /// <summary>A post box on a short post, facing along yaw.</summary>
    public static void PostBox(Diorama d, Vector3 foot, float yaw, Color color)
    {
        using var piece = d.Piece("post box", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        s.Box(new Vector3(0.12f, 0.9f, 0.12f), Matrix4x4.CreateTranslation(0f, 0.45f, 0f) * m, Color.FromHex("#5E646E"));
        // Starts at 0.875, a little below the post's top at 0.9, so the two join. The slot lies on
        // the front face at local +Z 0.18 and stands 2 cm proud of it.
        s.BevelledBox(new Vector3(0.5f, 0.45f, 0.36f), 0.08f, Matrix4x4.CreateTranslation(0f, 1.1f, 0f) * m, color);
        s.Box(new Vector3(0.3f, 0.05f, 0.02f), Matrix4x4.CreateTranslation(0f, 1.2f, 0.19f) * m, Color.Lerp(color, Color.Black, 0.5f));
    }

    /// <summary>Two short bollards side by side along Z.</summary>
    public static void Bollards(Diorama d, Vector3 foot, Color color)
    {
        using var piece = d.Piece("bollards", foot);
        var s = d.S;
        // Runs twice, with k at -1 and 1, giving bollards 0.9 apart. Both belong to one piece, so
        // they count as a single prop.
        for (int k = -1; k <= 1; k += 2)
        {
            var p = foot + new Vector3(0f, 0f, k * 0.45f);
            s.Cylinder(0.11f, 0.7f, 6, T(p + new Vector3(0f, 0.35f, 0f)), color);
            // Same radius as the post and centred on its top, so only the upper half shows, as a
            // dome.
            s.Sphere(0.11f, 6, 3, T(p + new Vector3(0f, 0.7f, 0f)), color);
            s.Cylinder(0.12f, 0.08f, 6, T(p + new Vector3(0f, 0.52f, 0f)), Color.FromHex("#FAFAF5"));
        }
    }

    /// <summary>A fire hydrant.</summary>
    public static void Hydrant(Diorama d, Vector3 foot, Color color)
    {
        using var piece = d.Piece("hydrant", foot);
        var s = d.S;
        s.Cylinder(0.16f, 0.6f, 7, T(foot + new Vector3(0f, 0.3f, 0f)), color);
        s.Sphere(0.16f, 7, 4, T(foot + new Vector3(0f, 0.6f, 0f)), color);
        // Laid along X, it is 0.44 long through a body 0.32 wide, so a 6 cm outlet sticks out on
        // each side. CreateRotationZ takes radians, unlike Rotation.Euler, which is given degrees
        // in this class.
        s.Cylinder(0.07f, 0.44f, 6, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * T(foot + new Vector3(0f, 0.42f, 0f)), Color.Lerp(color, Color.Black, 0.2f));
        s.Cylinder(0.21f, 0.06f, 7, T(foot + new Vector3(0f, 0.03f, 0f)), Color.Lerp(color, Color.Black, 0.2f));
    }

    /// <summary>A round sign on a post, its face along yaw.</summary>
    public static void Signpost(Diorama d, Vector3 foot, float yaw, Color face, Color rim)
    {
        using var piece = d.Piece("signpost", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        s.Cylinder(0.045f, 2.2f, 6, Matrix4x4.CreateTranslation(0f, 1.1f, 0f) * m, Color.FromHex("#8C939C"));
        // The discs are tipped so that their flat sides look along Z. Rim, face and bar end at
        // 0.085, 0.10 and 0.12, each in front of the last, so they never share a surface. The face
        // is 0.07 smaller in radius, which leaves the rim as a ring.
        s.Cylinder(0.34f, 0.05f, 10, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.05f, 0.06f) * m, rim);
        s.Cylinder(0.27f, 0.06f, 10, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.05f, 0.07f) * m, face);
        s.Box(new Vector3(0.32f, 0.08f, 0.06f), Matrix4x4.CreateTranslation(0f, 2.05f, 0.09f) * m, Color.FromHex("#FAFAF5"));
    }

    /// <summary>A tuft of grass (or dry grass, or beach grass): a few thin blades.</summary>
    public static void Tuft(Diorama d, Vector3 foot, float size, Color color)
    {
        var s = d.S;
        for (int i = 0; i < 3; i++)
        {
            // The three blades stand 120 degrees apart, and the foot's Z turns the whole tuft so
            // that neighbours differ without random numbers. At Z = 2 the angles are 80, 200 and
            // 320, and the same place always gives the same tuft.
            float yaw = i * 120f + foot.Z * 40f;
            // The lift comes before the tilt, so a blade leans from near its base rather than
            // about its middle. The factor 0.0174 turns degrees into radians for the 5 cm step
            // away from the centre, which does not grow with size.
            var m = Matrix4x4.CreateTranslation(0f, 0.13f * size, 0f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(18f, yaw, 0f))
                * Matrix4x4.CreateTranslation(foot + new Vector3(MathF.Sin(yaw * 0.0174f) * 0.05f, 0f, MathF.Cos(yaw * 0.0174f) * 0.05f));
            s.Cone(0.06f * size, 0.3f * size, 3, m, i == 1 ? Color.Lerp(color, Color.White, 0.12f) : color);
        }
    }

    /// <summary>Placement with no rotation.</summary>
    public static Matrix4x4 T(Vector3 position) => Matrix4x4.CreateTranslation(position);
}
