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

    /// <summary>The colosseum template of <paramref name="element"/>: a ring of stands and pillars with a gate towards the street.</summary>
    public static SceneObject Colosseum(Elements element)
    {
        var template = SceneObject.CreateTemplate("Colosseum" + element);
        var (main, dark, light) = Palette(element);
        var material = new Material(Color.White, "colosseum " + element);
        var d = new Diorama(template.Transform, material);
        var c = ColosseumCentre;
        const float radius = 9f;
        var s = d.S;
        s.Cylinder(radius + 1.2f, 0.3f, 48, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.15f, 0f)), Color.Lerp(light, Color.Black, 0.1f));
        int segments = 20;
        for (int i = 0; i < segments; i++)
        {
            float ang = (i + 0.5f) * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
            // Leave the gate (towards -Z, the street) open.
            if (dir.Z < -0.9f) continue;
            float yaw = ang * 180f / MathF.PI;
            var p = c + dir * radius;
            float chord = 2f * radius * MathF.Sin(MathF.PI / segments) + 0.1f;
            s.Box(new Vector3(chord, 4.5f, 1.2f), Matrix4x4.CreateTranslation(0f, 2.55f, 0f) * Diorama.At(p, yaw), i % 2 == 0 ? light : Color.Lerp(light, main, 0.25f));
            s.Box(new Vector3(chord + 0.05f, 0.5f, 1.4f), Matrix4x4.CreateTranslation(0f, 5f, 0f) * Diorama.At(p, yaw), main);
            s.RoundedBox(new Vector3(0.7f, 2.4f, 0.3f), 0.3f, 2, Matrix4x4.CreateTranslation(0f, 1.5f, -0.62f) * Diorama.At(p, yaw), dark);
            if (i % 2 == 0)
            {
                var top = p + new Vector3(0f, 5.25f, 0f);
                s.Cylinder(0.06f, 2f, 6, Matrix4x4.CreateTranslation(top + new Vector3(0f, 1f, 0f)), dark);
                s.Box(new Vector3(0.05f, 0.6f, 0.9f), Matrix4x4.CreateTranslation(0f, 1.6f, 0.45f) * Diorama.At(top, yaw + 90f), main);
            }
        }
        // Gate towers and the element's emblem over the gate.
        for (int k = -1; k <= 1; k += 2)
        {
            var t = c + new Vector3(k * 2.6f, 0f, -radius);
            s.Cylinder(1.1f, 6.5f, 16, Matrix4x4.CreateTranslation(t + new Vector3(0f, 3.25f, 0f)), light);
            s.Cone(1.35f, 1.8f, 16, Matrix4x4.CreateTranslation(t + new Vector3(0f, 7.4f, 0f)), main);
        }
        s.RoundedBox(new Vector3(4.4f, 1f, 1f), 0.3f, 2, Matrix4x4.CreateTranslation(c + new Vector3(0f, 5.3f, -radius)), main);
        s.Append(HomeBuilder.BadgeMesh(element), Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(c + new Vector3(0f, 5.3f, -radius - 0.7f)));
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
        s.Cylinder(ARENA_RADIUS + 6f, 0.2f, 48, Matrix4x4.CreateTranslation(c + new Vector3(0f, -0.1f, 0f)), Color.Lerp(light, Color.Black, 0.2f));
        s.Cylinder(ARENA_RADIUS, 0.04f, 48, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.02f, 0f)), light);
        s.Cylinder(ARENA_RADIUS * 0.45f, 0.05f, 40, Matrix4x4.CreateTranslation(c + new Vector3(0f, 0.03f, 0f)), Color.Lerp(main, Color.White, 0.35f));
        int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            float ang = (i + 0.5f) * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
            float yaw = ang * 180f / MathF.PI;
            float chord = 2f * (ARENA_RADIUS + 1f) * MathF.Sin(MathF.PI / segments) + 0.1f;
            for (int row = 0; row < 3; row++)
            {
                var p = c + dir * (ARENA_RADIUS + 0.8f + row * 1.1f);
                s.Box(new Vector3(chord + row * 0.3f, 1f + row * 0.9f, 1.1f), Matrix4x4.CreateTranslation(0f, (1f + row * 0.9f) * 0.5f, 0f) * Diorama.At(p, yaw),
                    row == 1 ? main : Color.Lerp(light, dark, row * 0.3f));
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
        for (int k = -1; k <= 1; k += 2)
            s.RoundedBox(new Vector3(0.7f, 3.6f, 0.7f), 0.2f, 2, Matrix4x4.CreateTranslation(arch + new Vector3(k * 1.6f, 1.8f, 0f)), dark);
        s.Torus(1.6f, 0.3f, 28, 10, Matrix4x4.CreateFromQuaternion(Rotation.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(arch + new Vector3(0f, 2.2f, 0f)), main);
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
