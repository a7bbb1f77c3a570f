using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Houses, shops and their parts, built into a <see cref="Diorama"/> with their colliders.</summary>
public static class Buildings
{
    /// <summary>Local X of a closed sliding door panel's centre (mirrored for the second panel) and how far it slides open.</summary>
    public const float DOOR_CLOSED_X = 0.6f;
    public const float DOOR_OPEN_X = 1.75f;

    /// <summary>
    /// A house whose front (with its door and windows) faces local +Z, standing on <paramref name="foot"/>
    /// turned by <paramref name="yaw"/>; a solid collider covers it.
    /// </summary>
    public static void House(Diorama d, MapTheme theme, Material window, Vector3 foot, float yaw, Vector3 size, Color wall, Color roof)
    {
        using var piece = d.Piece("house", foot);
        var s = d.S;
        var m = Diorama.At(foot, yaw);
        var trim = theme.Trim;
        s.Box(size, Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f) * m, wall);
        s.Box(new Vector3(size.X + 0.1f, 0.3f, size.Z + 0.1f), Matrix4x4.CreateTranslation(0f, 0.15f, 0f) * m, Color.Lerp(wall, Color.Black, 0.15f));
        float front = size.Z * 0.5f + 0.04f;
        // Door and step.
        s.RoundedBox(new Vector3(1.0f, 1.9f, 0.12f), 0.08f, 1, Matrix4x4.CreateTranslation(0f, 0.95f, front) * m, Color.Lerp(roof, Color.Black, 0.25f));
        s.Sphere(0.06f, 6, 4, Matrix4x4.CreateTranslation(0.32f, 0.95f, front + 0.08f) * m, Color.FromHex("#FFD45C"));
        s.Box(new Vector3(1.4f, 0.15f, 0.5f), Matrix4x4.CreateTranslation(0f, 0.07f, front + 0.2f) * m, trim);
        // Windows: rows on tall blocks, a pair on cottages.
        int floors = Math.Max(1, (int)(size.Y / 2.6f));
        int columns = Math.Max(2, (int)(size.X / 1.8f));
        for (int f = 0; f < floors; f++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x = -size.X * 0.5f + (c + 0.5f) * size.X / columns;
                if (f == 0 && MathF.Abs(x) < 0.9f) continue;
                float y = 1.5f + f * 2.6f;
                s.Box(new Vector3(0.95f, 1.05f, 0.08f), Matrix4x4.CreateTranslation(x, y, front) * m, trim);
                d.For(window).Box(new Vector3(0.75f, 0.85f, 0.08f), Matrix4x4.CreateTranslation(x, y, front + 0.03f) * m, WindowColour(theme, f * 7 + c));
            }
        }
        Dress(d, theme, m, size, front, roof);
        if (theme.Tall)
        {
            s.Box(new Vector3(size.X + 0.3f, 0.35f, size.Z + 0.3f), Matrix4x4.CreateTranslation(0f, size.Y + 0.17f, 0f) * m, roof);
            s.Box(new Vector3(1.2f, 0.8f, 1.2f), Matrix4x4.CreateTranslation(size.X * 0.25f, size.Y + 0.7f, -size.Z * 0.2f) * m, Color.Lerp(roof, Color.White, 0.2f));
        }
        else if (theme.Awnings)
        {
            // Sandstone: a flat roof behind a parapet, a dome on the wider houses.
            var stone = Color.Lerp(wall, Color.White, 0.15f);
            s.Box(new Vector3(size.X + 0.2f, 0.5f, size.Z + 0.2f), Matrix4x4.CreateTranslation(0f, size.Y + 0.25f, 0f) * m, stone);
            for (int i = 0; i < 4; i++)
                s.Box(new Vector3(0.5f, 0.35f, 0.25f), Matrix4x4.CreateTranslation(-size.X * 0.5f + 0.4f + i * (size.X - 0.8f) / 3f, size.Y + 0.65f, front - 0.1f) * m, stone);
            if (size.X > 6f)
                s.Sphere(1.3f, 16, 8, Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0f, size.Y + 0.5f, -0.6f) * m, roof);
        }
        else
        {
            Gable(d, m, size, roof, theme.Snowy);
            s.Box(new Vector3(0.5f, 1.3f, 0.5f), Matrix4x4.CreateTranslation(size.X * 0.28f, size.Y + 0.9f, -size.Z * 0.15f) * m, Color.Lerp(wall, Color.Black, 0.25f));
        }
        d.Collider("house", foot, size + new Vector3(0.2f, 0f, 0.2f), yaw);
    }

    /// <summary>The touches that tell a map's houses apart: flower boxes, painted boards, logs, awnings, snow.</summary>
    private static void Dress(Diorama d, MapTheme theme, Matrix4x4 m, Vector3 size, float front, Color roof)
    {
        var s = d.S;
        int columns = Math.Max(2, (int)(size.X / 1.8f));
        if (theme.Beach)
        {
            // Painted weather boards in the accent colour.
            for (int i = 0; i < 4; i++)
                s.Box(new Vector3(size.X + 0.02f, 0.12f, size.Z + 0.02f), Matrix4x4.CreateTranslation(0f, 0.55f + i * 0.75f, 0f) * m, Color.Lerp(theme.Roof, Color.White, 0.3f));
        }
        else if (theme.Woodland)
        {
            // Log walls: round logs across the front and the sides.
            var log = Color.Lerp(theme.Wall, Color.Black, 0.28f);
            for (int i = 0; i < (int)(size.Y / 0.5f); i++)
                s.Cylinder(0.09f, size.X + 0.2f, 6, Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 90f)) * Matrix4x4.CreateTranslation(0f, 0.45f + i * 0.5f, front + 0.02f) * m, log);
        }
        else if (theme.Awnings)
        {
            // A striped awning over the door.
            for (int i = 0; i < 5; i++)
                s.Box(new Vector3(0.34f, 0.05f, 1.0f), Matrix4x4.CreateFromQuaternion(Rotation.Euler(-20f, 0f, 0f)) * Matrix4x4.CreateTranslation(-0.68f + i * 0.34f, 2.25f, front + 0.45f) * m, i % 2 == 0 ? theme.Accent : Color.White);
        }
        else if (theme.Snowy)
        {
            // Snow banked against the front.
            // Resting on the ground, bedded in by a couple of centimetres.
            s.Sphere(0.6f, 10, 6, Matrix4x4.CreateScale(1.6f, 0.45f, 0.8f) * Matrix4x4.CreateTranslation(-size.X * 0.32f, 0.25f, front + 0.3f) * m, Color.FromHex("#F4F8FF"));
            s.Sphere(0.5f, 10, 6, Matrix4x4.CreateScale(1.6f, 0.45f, 0.8f) * Matrix4x4.CreateTranslation(size.X * 0.35f, 0.2f, front + 0.3f) * m, Color.FromHex("#F4F8FF"));
        }
        else if (!theme.Tall)
        {
            // Flower boxes under the ground-floor windows.
            for (int c = 0; c < columns; c++)
            {
                float x = -size.X * 0.5f + (c + 0.5f) * size.X / columns;
                if (MathF.Abs(x) < 0.9f) continue;
                s.Box(new Vector3(0.95f, 0.22f, 0.3f), Matrix4x4.CreateTranslation(x, 0.88f, front + 0.12f) * m, Color.Lerp(roof, Color.Black, 0.15f));
                for (int f = 0; f < 3; f++)
                    s.Sphere(0.13f, 8, 5, Matrix4x4.CreateTranslation(x - 0.3f + f * 0.3f, 1.05f, front + 0.15f) * m, f == 1 ? theme.Accent : Color.FromHex("#FF8FB1"));
            }
        }
    }

    /// <summary>A gabled roof over a block of <paramref name="size"/>, its ridge along local X.</summary>
    public static void Gable(Diorama d, Matrix4x4 m, Vector3 size, Color roof, bool snowy)
    {
        float half = size.Z * 0.5f + 0.35f;
        float rise = MathF.Min(size.Z * 0.32f, 3.5f);
        float slope = MathF.Sqrt(half * half + rise * rise);
        float pitch = MathF.Atan2(rise, half) * (180f / MathF.PI);
        for (int side = -1; side <= 1; side += 2)
        {
            var plane = Matrix4x4.CreateTranslation(0f, 0f, side * slope * 0.5f)
                * Matrix4x4.CreateFromQuaternion(Rotation.Euler(side * pitch, 0f, 0f))
                * Matrix4x4.CreateTranslation(0f, size.Y + rise, 0f) * m;
            d.S.RoundedBox(new Vector3(size.X + 0.5f, 0.22f, slope + 0.05f), 0.08f, 1, plane, roof);
            if (snowy)
            {
                var cap = Matrix4x4.CreateTranslation(0f, 0.14f, side * 0.05f) * plane;
                d.S.RoundedBox(new Vector3(size.X + 0.4f, 0.12f, slope * 0.85f), 0.05f, 1, cap, Color.FromHex("#F4F8FF"));
            }
        }
        // The space under the roof, as a stack of narrowing boxes that stay inside the roof's slopes.
        const int steps = 6;
        var fill = Color.Lerp(roof, Color.White, 0.55f);
        for (int i = 0; i < steps - 1; i++)
        {
            float width = 2f * half * (1f - (i + 1f) / steps) - 0.1f;
            if (width <= 0f) break;
            float bottom = rise * i / steps;
            d.S.Box(new Vector3(size.X - 0.02f, rise / steps, MathF.Min(width, size.Z)), Matrix4x4.CreateTranslation(0f, size.Y + bottom + rise / steps * 0.5f, 0f) * m, fill);
        }
    }

    /// <summary>
    /// A shop whose front faces local +Z: a glazed front with an opening closed by two sliding door panels
    /// (children "doors/left" and "doors/right", sliding along local X between <see cref="DOOR_CLOSED_X"/> and
    /// <see cref="DOOR_OPEN_X"/>), a trigger zone "trigger" in front of the doors, and "articleSpots" for
    /// the articles on show outside. Returns the shop's root.
    /// </summary>
    public static Transform Shop(Diorama d, MapTheme theme, Material window, Material glass, Transform parent, string name, Vector3 foot, float yaw, Color sign)
    {
        using var piece = d.Piece(name, foot);
        var root = new SceneObject(name, parent).Transform;
        root.Position = foot;
        root.Rotation = Rotation.Euler(0f, yaw, 0f);
        var m = Diorama.At(foot, yaw);
        var s = d.S;
        var size = new Vector3(8f, 4.2f, 6f);
        float front = size.Z * 0.5f;
        var wall = theme.Wall;
        // Back and sides, then the front around a 2.4 wide opening.
        s.Box(new Vector3(size.X, size.Y, 0.3f), Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, -front + 0.15f) * m, wall);
        s.Box(new Vector3(0.3f, size.Y, size.Z), Matrix4x4.CreateTranslation(-size.X * 0.5f + 0.15f, size.Y * 0.5f, 0f) * m, wall);
        s.Box(new Vector3(0.3f, size.Y, size.Z), Matrix4x4.CreateTranslation(size.X * 0.5f - 0.15f, size.Y * 0.5f, 0f) * m, wall);
        float side = (size.X - 2.4f) * 0.5f;
        for (int k = -1; k <= 1; k += 2)
        {
            float x = k * (1.2f + side * 0.5f);
            s.Box(new Vector3(side, 0.9f, 0.3f), Matrix4x4.CreateTranslation(x, 0.45f, front - 0.15f) * m, wall);
            s.Box(new Vector3(side, 0.9f, 0.3f), Matrix4x4.CreateTranslation(x, 3.75f, front - 0.15f) * m, wall);
            d.For(window).Box(new Vector3(side - 0.3f, 2.3f, 0.12f), Matrix4x4.CreateTranslation(x, 2.05f, front - 0.15f) * m, WindowColour(theme, k + 3));
            s.Box(new Vector3(0.25f, 2.4f, 0.35f), Matrix4x4.CreateTranslation(k * (size.X * 0.5f - 0.3f), 2.05f, front - 0.15f) * m, theme.Trim);
        }
        s.Box(new Vector3(2.4f, 1.8f, 0.3f), Matrix4x4.CreateTranslation(0f, 3.3f, front - 0.15f) * m, wall);
        // Floor inside, a counter and shelves seen through the glass.
        s.Box(new Vector3(size.X - 0.6f, 0.05f, size.Z - 0.6f), Matrix4x4.CreateTranslation(0f, 0.03f, 0f) * m, Color.Lerp(theme.Street, Color.White, 0.3f));
        s.RoundedBox(new Vector3(3f, 1f, 0.8f), 0.08f, 1, Matrix4x4.CreateTranslation(0f, 0.5f, -1.2f) * m, theme.Trim);
        s.Box(new Vector3(6f, 2.2f, 0.5f), Matrix4x4.CreateTranslation(0f, 1.1f, -front + 0.6f) * m, Color.Lerp(wall, Color.Black, 0.2f));
        // Roof and sign band.
        s.Box(new Vector3(size.X + 0.4f, 0.35f, size.Z + 0.4f), Matrix4x4.CreateTranslation(0f, size.Y + 0.17f, 0f) * m, theme.Roof);
        s.RoundedBox(new Vector3(5f, 0.9f, 0.25f), 0.12f, 2, Matrix4x4.CreateTranslation(0f, 3.6f, front + 0.12f) * m, sign);
        s.Sphere(0.32f, 12, 8, Matrix4x4.CreateTranslation(-1.8f, 3.6f, front + 0.26f) * m, Color.White);
        s.Sphere(0.32f, 12, 8, Matrix4x4.CreateTranslation(1.8f, 3.6f, front + 0.26f) * m, Color.White);
        if (theme.Awnings || !theme.Tall)
        {
            for (int i = 0; i < 10; i++)
            {
                float x = -size.X * 0.5f + 0.4f + i * 0.8f;
                s.Box(new Vector3(0.8f, 0.06f, 1.4f), Matrix4x4.CreateFromQuaternion(Rotation.Euler(-18f, 0f, 0f)) * Matrix4x4.CreateTranslation(x, 3.05f, front + 0.65f) * m,
                    i % 2 == 0 ? sign : Color.White);
            }
        }
        // Solid body, leaving the doorway's front to the doors.
        d.Collider(name + " body", foot, size, yaw);

        // Sliding doors: glass panels that move, so each is its own renderer.
        var doors = new SceneObject("doors", root).Transform;
        doors.LocalPosition = new Vector3(0f, 0f, front - 0.05f);
        var panel = MeshBuilder.Build("door", b =>
        {
            b.Box(new Vector3(1.2f, 2.4f, 0.08f), Matrix4x4.CreateTranslation(0f, 1.2f, 0f), Color.White);
            b.Box(new Vector3(1.24f, 0.1f, 0.1f), Matrix4x4.CreateTranslation(0f, 2.38f, 0f), Color.FromHex("#D0D8E0"));
            b.Box(new Vector3(0.06f, 0.5f, 0.12f), Matrix4x4.CreateTranslation(0f, 1.1f, 0f), Color.FromHex("#D0D8E0"));
        });
        for (int k = 0; k < 2; k++)
        {
            var door = Diorama.Movable(k == 0 ? "left" : "right", doors, panel, glass);
            door.Transform.LocalPosition = new Vector3(k == 0 ? -DOOR_CLOSED_X : DOOR_CLOSED_X, 0f, 0f);
        }

        var trigger = new SceneObject("trigger", root);
        trigger.Transform.LocalPosition = new Vector3(0f, 1f, front + 1.2f);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3.6f, 2f, 3f);
        zone.IsTrigger = true;

        var spots = new SceneObject("articleSpots", root).Transform;
        for (int i = 0; i < 2; i++)
        {
            var local = new Vector3(i == 0 ? -2.8f : 2.8f, 0f, front + 1.0f);
            var stand = Vector3.Transform(local, m);
            s.Cylinder(0.45f, 0.8f, 14, Matrix4x4.CreateTranslation(0f, 0.4f, 0f) * Matrix4x4.CreateTranslation(stand), theme.Trim);
            s.Cylinder(0.55f, 0.08f, 14, Matrix4x4.CreateTranslation(stand + new Vector3(0f, 0.82f, 0f)), sign);
            Diorama.Point("articleSpot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), spots, stand + new Vector3(0f, 0.86f, 0f), yaw);
            d.Collider("stand", stand, new Vector3(1f, 0.9f, 1f));
            d.ObstacleCircle(root, stand, 0.5f);
        }
        return root;
    }

    /// <summary>A window pane's colour: warm light at dusk (some windows dark), pale glass by day.</summary>
    public static Color WindowColour(MapTheme theme, int index)
    {
        if (!theme.LitWindows) return Color.FromHex("#BFE4F5");
        return (index * 37 % 5) switch
        {
            0 => Color.FromHex("#3B3F63"),
            1 => Color.FromHex("#FFC76A"),
            2 => Color.FromHex("#FFE2A0"),
            _ => Color.FromHex("#FFB454"),
        };
    }
}
