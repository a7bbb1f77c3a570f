using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters;

/// <summary>
/// The colosseums (the building past the street's far end, in the colours of the current arena element) and
/// the arena areas (a round ground apart from the street where the player meets the arena's boss, with the
/// boss door whose portal opens once the boss is beaten). One of each per element Wood, Water and Rock;
/// they are shared by every map and placed in map space.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>The elements that have an arena.</summary>
    public static readonly Elements[] ArenaElements = [Elements.Wood, Elements.Water, Elements.Rock];

    public static (Color Main, Color Dark, Color Light) Palette(Elements element) => element switch
    {
        Elements.Wood => (Color.FromHex("#5DBB63"), Color.FromHex("#8A5A3C"), Color.FromHex("#D8F3B0")),
        Elements.Water => (Color.FromHex("#3D9BE9"), Color.FromHex("#2F5D9E"), Color.FromHex("#C8ECFF")),
        _ => (Color.FromHex("#B98A5E"), Color.FromHex("#6E6A72"), Color.FromHex("#EBD9C0")),
    };

    /// <summary>
    /// The material of the colosseums' and arenas' stone (walls, towers, stands): white in the template, each map's
    /// copy is given its own (<see cref="ColosseumPaint"/>), so the buildings take the palette of the map they stand in.
    /// </summary>
    public static readonly Material Stone = new(Color.White, "arena stone");

    /// <summary>How far from its centre the colosseum reaches, its gate towers included.</summary>
    public const float COLOSSEUM_REACH = COLOSSEUM_RADIUS + 1.9f;

    private const float COLOSSEUM_RADIUS = 9f;

    // Shades of the stone, multiplied by the map's stone colour.
    private static readonly Color Light = new(1f, 1f, 1f);
    private static readonly Color Mid = new(0.88f, 0.88f, 0.9f);
    private static readonly Color Shade = new(0.72f, 0.72f, 0.76f);
    private static readonly Color Deep = new(0.38f, 0.36f, 0.4f);

    /// <summary>Keeps the ground of the colosseum (a template of its own, placed in map space) free of a map's optional dressing.</summary>
    public static void ReserveColosseum(Diorama d)
    {
        var c = ColosseumCentre;
        const int segments = 22;
        for (int i = 0; i < segments; i++)
        {
            float ang = (i + 0.5f) * 2f * MathF.PI / segments;
            var at = c + new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang)) * COLOSSEUM_RADIUS;
            d.Reserve("colosseum", Bounds.FromMinMax(at - new Vector3(1.9f, 0f, 1.9f), at + new Vector3(1.9f, 7.5f, 1.9f)));
        }
        for (int k = -1; k <= 1; k += 2)
        {
            var t = c + new Vector3(k * 2.7f, 0f, -COLOSSEUM_RADIUS - 0.3f);
            d.Reserve("colosseum gate", Bounds.FromMinMax(t - new Vector3(1.5f, 0f, 1.5f), t + new Vector3(1.5f, 9.3f, 1.5f)));
        }
        d.Reserve("colosseum", Bounds.FromMinMax(c - new Vector3(COLOSSEUM_RADIUS, 0f, COLOSSEUM_RADIUS), c + new Vector3(COLOSSEUM_RADIUS, 3f, COLOSSEUM_RADIUS)));
    }

    /// <summary>
    /// The colosseum template of <paramref name="element"/>: a round wall of arches in the map's stone, crowned by
    /// battlements and the element's banners, stands inside seen over it, and an open gate towards the street between
    /// two towers roofed in the element's colour, the element's badge over it.
    /// </summary>
    public static SceneObject Colosseum(Elements element)
    {
        var template = SceneObject.CreateTemplate("Colosseum" + element);
        var (main, dark, light) = Palette(element);
        var material = new Material(Color.White, "colosseum " + element);
        var d = new Diorama(template.Transform, material);
        var c = ColosseumCentre;
        const float radius = COLOSSEUM_RADIUS, height = 4.6f, thick = 1f;
        var stone = d.For(Stone);
        var s = d.S;
        var piece = d.Piece("colosseum " + element, c);
        // The arena's floor, flush with the land so the way in stays level, and a ring of paving under the wall.
        s.Cylinder(radius - 0.4f, 0.04f, 28, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.02f, 0f)), Color.Lerp(light, main, 0.2f));
        stone.Cylinder(radius + 0.9f, 0.03f, 28, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.015f, 0f)), Shade);
        const int segments = 22;
        float step = 2f * MathF.PI / segments;
        float chord = 2f * radius * MathF.Sin(MathF.PI / segments);
        for (int i = 0; i < segments; i++)
        {
            float ang = (i + 0.5f) * step;
            var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
            // The gate, towards the street (-Z), stays open.
            if (dir.Z < -0.93f) continue;
            float yaw = ang * 180f / MathF.PI;
            var at = Diorama.At(c + dir * radius, yaw);
            // The wall's segments meet edge to edge (no overlapping faces to flicker), a pier at each joint covers the seam.
            stone.Box(new Vector3(chord, height, thick), Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f) * at, i % 2 == 0 ? Light : Mid);
            // An arch on the outside: a dark opening standing proud of the wall.
            stone.BevelledBox(new Vector3(chord * 0.5f, 2.6f, 0.12f), 0.25f, Matrix4x4.CreateTranslation(0f, 1.3f, thick * 0.5f + 0.08f) * at, Deep);
            // A band over the arches and a battlement above every other segment.
            stone.Box(new Vector3(chord * 0.98f, 0.3f, 0.2f), Matrix4x4.CreateTranslation(0f, 3.35f, thick * 0.5f + 0.12f) * at, Shade);
            if (i % 2 == 0) stone.Box(new Vector3(chord * 0.45f, 0.6f, thick * 0.8f), Matrix4x4.CreateTranslation(0f, height + 0.3f, 0f) * at, Light);
            var joint = c + new Vector3(MathF.Sin(ang + step * 0.5f), 0f, MathF.Cos(ang + step * 0.5f)) * (radius + 0.05f);
            if (Vector3.Normalize(joint - c).Z > -0.93f)
                stone.Box(new Vector3(0.5f, height + 0.2f, thick + 0.3f), Matrix4x4.CreateTranslation(0f, (height + 0.2f) * 0.5f, 0f) * Diorama.At(joint, yaw + step * 90f / MathF.PI), Shade);
            // The element's banners on every third segment.
            if (i % 3 == 0)
            {
                var top = c + dir * (radius - 0.2f) + new Vector3(0f, height + 0.6f, 0f);
                s.Cylinder(0.06f, 1.8f, 6, Matrix4x4.CreateTranslation(top + new Vector3(0f, 0.9f, 0f)), dark);
                s.Box(new Vector3(0.04f, 0.6f, 0.9f), Matrix4x4.CreateTranslation(0f, 1.45f, 0.47f) * Diorama.At(top, yaw + 90f), main);
            }
            // Stands inside, stepping up to the wall, their seats in the element's colours.
            for (int row = 0; row < 3; row++)
            {
                float r = radius - thick * 0.5f - 0.7f - row * 0.9f;
                float rise = 2.4f - row * 0.75f;
                // As wide as the row's inner edge, so that neighbours meet there and never share a face.
                float w = 2f * (r - 0.45f) * MathF.Sin(MathF.PI / segments);
                var inner = Diorama.At(c + dir * r, yaw);
                stone.Box(new Vector3(w, rise, 0.9f), Matrix4x4.CreateTranslation(0f, rise * 0.5f, 0f) * inner, row % 2 == 0 ? Mid : Shade);
                s.Box(new Vector3(w * 0.9f, 0.12f, 0.5f), Matrix4x4.CreateTranslation(0f, rise + 0.06f, -0.1f) * inner, row == 1 ? light : main);
            }
        }
        // The gate: two round towers with the element's roofs, a lintel between them, the element's badge over it.
        for (int k = -1; k <= 1; k += 2)
        {
            var t = c + new Vector3(k * 2.7f, 0f, -radius - 0.3f);
            stone.Cylinder(1.25f, 6.4f, 12, Matrix4x4.CreateTranslation(t + new Vector3(0f, 3.2f, 0f)), Light);
            stone.Cylinder(1.4f, 0.35f, 12, Matrix4x4.CreateTranslation(t + new Vector3(0f, 6.55f, 0f)), Shade);
            s.Cone(1.45f, 2.2f, 12, Matrix4x4.CreateTranslation(t + new Vector3(0f, 7.82f, 0f)), main);
            s.Sphere(0.22f, 8, 5, Matrix4x4.CreateTranslation(t + new Vector3(0f, 9.05f, 0f)), light);
            // A window slit on the street side.
            stone.BevelledBox(new Vector3(0.35f, 1f, 0.1f), 0.12f, Matrix4x4.CreateTranslation(t + new Vector3(0f, 4.2f, -1.27f)), Deep);
        }
        stone.Box(new Vector3(3.2f, 1.1f, 1.1f), Matrix4x4.CreateTranslation(c + new Vector3(0f, 4.75f, -radius - 0.3f)), Mid);
        s.BevelledBox(new Vector3(2.9f, 0.5f, 0.2f), 0.1f, Matrix4x4.CreateTranslation(c + new Vector3(0f, 4.45f, -radius - 0.95f)), main);
        s.Append(HomeBuilder.BadgeMesh(element), Matrix4x4.CreateScale(2.4f) * Matrix4x4.CreateTranslation(c + new Vector3(0f, 5.8f, -radius - 1f)));
        piece.Dispose();
        d.Collider("colosseum", c + new Vector3(0f, 0f, 0.5f), new Vector3(2f * radius, 5f, 2f * radius - 1f));
        d.Finish();
        return template;
    }

    /// <summary>
    /// The arena area template of <paramref name="element"/>: a round walkable ground with a rim of stands,
    /// the player's spot at one side facing the boss door across it; the door's portal is inactive.
    /// </summary>
    public static SceneObject Area(Elements element)
    {
        var template = SceneObject.CreateTemplate("Arena" + element);
        var area = template.AddComponent<ArenaArea>();
        var (main, dark, light) = Palette(element);
        var material = new Material(Color.White, "arena " + element);
        var d = new Diorama(template.Transform, material);
        var c = ArenaCentre;
        string surface = element switch { Elements.Wood => Surfaces.GRASS, Elements.Water => Surfaces.SAND, _ => Surfaces.STONE };
        var ground = d.Ground(template.Transform, surface, c, new Vector2(ARENA_RADIUS * 1.4f, ARENA_RADIUS * 1.4f));
        var walkable = ground.GetComponent<NavMeshArea>()!;
        walkable.Polygon = Octagon(ARENA_RADIUS - 0.5f);
        var s = d.S;
        var stands = d.Piece("arena stands " + element, c, grounded: false);
        s.Cylinder(ARENA_RADIUS + 6f, 0.2f, 48, Matrix4x4.CreateTranslation(c + new Vector3(0f, -0.1f, 0f)), Color.Lerp(light, Color.Black, 0.2f));
        s.Cylinder(ARENA_RADIUS, 0.04f, 48, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.02f, 0f)), light);
        s.Cylinder(ARENA_RADIUS * 0.45f, 0.05f, 40, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.03f, 0f)), Color.Lerp(main, Color.White, 0.35f));
        int segments = 24;
        var stone = d.For(Stone);
        for (int i = 0; i < segments; i++)
        {
            float ang = (i + 0.5f) * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
            float yaw = ang * 180f / MathF.PI;
            for (int row = 0; row < 3; row++)
            {
                float r = ARENA_RADIUS + 0.8f + row * 1.1f, rise = 1f + row * 0.9f;
                // As wide as the row's inner edge, so that neighbours meet there and never share a face.
                float w = 2f * (r - 0.55f) * MathF.Sin(MathF.PI / segments);
                var at = Diorama.At(c + dir * r, yaw);
                stone.Box(new Vector3(w, rise, 1.1f), Matrix4x4.CreateTranslation(0f, rise * 0.5f, 0f) * at, row == 1 ? Mid : i % 2 == 0 ? Light : Shade);
                s.Box(new Vector3(w * 0.9f, 0.12f, 0.55f), Matrix4x4.CreateTranslation(0f, rise + 0.06f, 0.1f) * at, row == 1 ? light : main);
            }
        }
        for (int i = 0; i < 16; i++)
        {
            float ang = i * MathF.PI / 8f;
            var p = c + new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang)) * (ARENA_RADIUS + 0.3f);
            d.Collider("arena wall", p, new Vector3(4.6f, 3f, 0.4f), ang * 180f / MathF.PI);
        }
        area.playerSpot = Diorama.Point("playerSpot", template.Transform, c + new Vector3(0f, 0f, -ARENA_RADIUS + 2.5f), 0f);
        var bossSpot = Diorama.Point("bossSpot", template.Transform, c + new Vector3(0f, 0f, ARENA_RADIUS - 4f), 180f);

        // The boss door at the far side: an arch whose portal lights up when the boss is beaten.
        var doorObject = new SceneObject("bossDoor", template.Transform);
        doorObject.Transform.Position = c + new Vector3(0f, 0f, ARENA_RADIUS - 1.2f);
        doorObject.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        var door = doorObject.AddComponent<BossDoor>();
        var arch = doorObject.Transform.Position;
        var doorPiece = d.Piece("boss door " + element, arch);
        for (int k = -1; k <= 1; k += 2)
            s.RoundedBox(new Vector3(0.7f, 3.6f, 0.7f), 0.2f, 2, Matrix4x4.CreateTranslation(arch + new Vector3(k * 1.6f, 1.8f, 0f)), dark);
        s.Torus(1.6f, 0.3f, 28, 10, Matrix4x4.CreateFromQuaternion(Rotation.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(arch + new Vector3(0f, 2.2f, 0f)), main);
        doorPiece.Dispose();
        var portalMaterial = new Material(Color.White, "portal " + element) { Unlit = true };
        var portalMesh = MeshBuilder.Build("portal", b =>
        {
            var face = Matrix4x4.CreateFromQuaternion(Rotation.Euler(90f, 0f, 0f));
            b.Cylinder(1.35f, 0.05f, 32, face, Color.Lerp(main, Color.White, 0.5f));
            b.Cylinder(0.9f, 0.07f, 32, face, Color.White);
        });
        var portal = Diorama.Movable("portal", doorObject.Transform, portalMesh, portalMaterial);
        portal.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        portal.SceneObject.SetActive(false);
        door.portal = portal.SceneObject;
        d.Collider("boss door", arch, new Vector3(4f, 3.6f, 0.8f));
        StreetLife.AddBoss(template.Transform, bossSpot, door, element);
        d.Finish();
        return template;
    }

    private static Vector2[] Octagon(float radius)
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 4f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }
}
