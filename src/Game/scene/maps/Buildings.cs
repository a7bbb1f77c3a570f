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
        s.BevelledBox(new Vector3(1.0f, 1.9f, 0.12f), 0.08f, Matrix4x4.CreateTranslation(0f, 0.95f, front) * m, Color.Lerp(roof, Color.Black, 0.25f));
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
        Walls(d, theme, window, m, size, front, roof, Variety(foot));
        if (theme.Tall)
        {
            s.Box(new Vector3(size.X + 0.3f, 0.35f, size.Z + 0.3f), Matrix4x4.CreateTranslation(0f, size.Y + 0.17f, 0f) * m, roof);
            s.Box(new Vector3(1.2f, 0.8f, 1.2f), Matrix4x4.CreateTranslation(size.X * 0.25f, size.Y + 0.7f, -size.Z * 0.2f) * m, Color.Lerp(roof, Color.White, 0.2f));
            Parapet(s, m, size, 0.35f, Color.Lerp(roof, Color.White, 0.12f));
        }
        else if (theme.Awnings)
        {
            // Sandstone: a flat roof behind a parapet, a dome on the wider houses.
            var stone = Color.Lerp(wall, Color.White, 0.15f);
            s.Box(new Vector3(size.X + 0.2f, 0.5f, size.Z + 0.2f), Matrix4x4.CreateTranslation(0f, size.Y + 0.25f, 0f) * m, stone);
            for (int i = 0; i < 4; i++)
                s.Box(new Vector3(0.5f, 0.35f, 0.25f), Matrix4x4.CreateTranslation(-size.X * 0.5f + 0.4f + i * (size.X - 0.8f) / 3f, size.Y + 0.65f, front - 0.1f) * m, stone);
            if (size.X > 6f)
                s.Sphere(1.3f, 12, 6, Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0f, size.Y + 0.5f, -0.6f) * m, roof);
        }
        else
        {
            Gable(d, m, size, roof, theme.Snowy, Color.Lerp(wall, Color.White, 0.12f));
            s.Box(new Vector3(0.5f, 1.3f, 0.5f), Matrix4x4.CreateTranslation(size.X * 0.28f, size.Y + 0.9f, -size.Z * 0.15f) * m, Color.Lerp(wall, Color.Black, 0.25f));
        }
        d.Collider("house", foot, size + new Vector3(0.2f, 0f, 0.2f), yaw);
    }

    // A number from where a building stands, to vary its details from one building to the next.
    private static int Variety(Vector3 foot) => (int)MathF.Abs(MathF.Round(foot.X * 3f + foot.Z * 7f));

    /// <summary>
    /// Breaks up a building's plain walls: a window per floor on each side wall, a drainpipe down a front corner,
    /// a poster on a side wall, a potted plant by the door and, on one building in three, a flag over the door.
    /// </summary>
    private static void Walls(Diorama d, MapTheme theme, Material window, Matrix4x4 m, Vector3 size, float front, Color roof, int variety)
    {
        var s = d.S;
        int floors = Math.Max(1, (int)(size.Y / 2.6f));
        float sideX = size.X * 0.5f + 0.04f;
        for (int k = -1; k <= 1; k += 2)
        {
            for (int f = 0; f < floors; f++)
            {
                float y = 1.5f + f * 2.6f, z = -size.Z * 0.18f;
                s.Box(new Vector3(0.08f, 1.05f, 0.95f), Matrix4x4.CreateTranslation(k * sideX, y, z) * m, theme.Trim);
                d.For(window).Box(new Vector3(0.08f, 0.85f, 0.75f), Matrix4x4.CreateTranslation(k * (sideX + 0.03f), y, z) * m, WindowColour(theme, variety + f * 3 + k));
            }
            // A poster towards the front of each side wall, at eye height.
            var paper = ((variety + k) % 3) switch { 0 => theme.Accent, 1 => theme.Roof, _ => Color.FromHex("#FFD45C") };
            s.Box(new Vector3(0.05f, 1.0f, 0.75f), Matrix4x4.CreateTranslation(k * (sideX + 0.01f), 1.55f, size.Z * 0.3f) * m, Color.FromHex("#FAFAF5"));
            s.Box(new Vector3(0.05f, 0.82f, 0.6f), Matrix4x4.CreateTranslation(k * (sideX + 0.03f), 1.58f, size.Z * 0.3f) * m, paper);
            s.Box(new Vector3(0.05f, 0.12f, 0.45f), Matrix4x4.CreateTranslation(k * (sideX + 0.05f), 1.3f, size.Z * 0.3f) * m, Color.FromHex("#FAFAF5"));
            s.Box(new Vector3(0.05f, 0.26f, 0.26f), Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateTranslation(k * (sideX + 0.05f), 1.72f, size.Z * 0.3f) * m, Color.FromHex("#FAFAF5"));
        }
        // The drainpipe down one front corner, with its shoe at the foot.
        var pipe = Color.Lerp(theme.Trim, Color.FromHex("#5E646E"), 0.65f);
        float px = (variety % 2 == 0 ? 1f : -1f) * (size.X * 0.5f - 0.14f), pz = front + 0.06f;
        s.Cylinder(0.06f, size.Y, 6, Matrix4x4.CreateTranslation(px, size.Y * 0.5f, pz) * m, pipe);
        s.Box(new Vector3(0.16f, 0.1f, 0.22f), Matrix4x4.CreateTranslation(px, 0.05f, pz + 0.04f) * m, pipe);
        // A potted plant beside the door.
        float plantX = variety % 2 == 0 ? -0.95f : 0.95f;
        s.Cylinder(0.17f, 0.36f, 8, Matrix4x4.CreateTranslation(plantX, 0.18f, front + 0.25f) * m, Color.Lerp(roof, Color.FromHex("#B5673E"), 0.6f));
        s.Sphere(0.26f, 7, 4, Matrix4x4.CreateScale(1f, 1.2f, 1f) * Matrix4x4.CreateTranslation(plantX, 0.6f, front + 0.25f) * m, theme.Foliage);
        if (variety % 3 == 0)
        {
            // A flag on a short pole leaning out over the door: seen face on from along the street.
            var lean = Vector3.Normalize(new Vector3(0f, 1f, 0.9f));
            Props.Flag(d, Vector3.Transform(new Vector3(0f, 2.25f, front), m), Vector3.TransformNormal(lean, m), 1.3f,
                Vector3.TransformNormal(Vector3.Normalize(new Vector3(0f, -0.9f, 1f)), m), theme.Trim, variety % 2 == 0 ? theme.Accent : roof);
        }
    }

    // A low rim round a flat roof.
    private static void Parapet(MeshBuilder s, Matrix4x4 m, Vector3 size, float height, Color color)
    {
        float y = size.Y + 0.35f + height * 0.5f, hx = size.X * 0.5f + 0.1f, hz = size.Z * 0.5f + 0.1f;
        s.Box(new Vector3(size.X + 0.3f, height, 0.12f), Matrix4x4.CreateTranslation(0f, y, hz) * m, color);
        s.Box(new Vector3(size.X + 0.3f, height, 0.12f), Matrix4x4.CreateTranslation(0f, y, -hz) * m, color);
        s.Box(new Vector3(0.12f, height, size.Z + 0.3f), Matrix4x4.CreateTranslation(hx, y, 0f) * m, color);
        s.Box(new Vector3(0.12f, height, size.Z + 0.3f), Matrix4x4.CreateTranslation(-hx, y, 0f) * m, color);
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
            s.Sphere(0.6f, 8, 5, Matrix4x4.CreateScale(1.6f, 0.45f, 0.8f) * Matrix4x4.CreateTranslation(-size.X * 0.32f, 0.25f, front + 0.3f) * m, Color.FromHex("#F4F8FF"));
            s.Sphere(0.5f, 8, 5, Matrix4x4.CreateScale(1.6f, 0.45f, 0.8f) * Matrix4x4.CreateTranslation(size.X * 0.35f, 0.2f, front + 0.3f) * m, Color.FromHex("#F4F8FF"));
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
                    s.Sphere(0.13f, 6, 4, Matrix4x4.CreateTranslation(x - 0.3f + f * 0.3f, 1.05f, front + 0.15f) * m, f == 1 ? theme.Accent : Color.FromHex("#FF8FB1"));
            }
        }
    }

    /// <summary>How far a gabled roof reaches past the walls under it, at the eaves.</summary>
    public const float EAVE_OVERHANG = 0.35f;

    /// <summary>Thickness of a gabled roof's two slopes.</summary>
    public const float ROOF_THICKNESS = 0.2f;

    /// <summary>A gabled roof over a block of <paramref name="size"/>, its ridge along local X.</summary>
    public static void Gable(Diorama d, Matrix4x4 m, Vector3 size, Color roof, bool snowy, Color? ends = null)
        => Gable(d.S, m, size, roof, snowy, ends);

    /// <summary>
    /// A gabled roof over a block of <paramref name="size"/> standing at the origin of <paramref name="m"/>: a
    /// triangular gable (in <paramref name="ends"/>, else a pale roof colour) sitting on the walls' top, reaching
    /// <see cref="EAVE_OVERHANG"/> past them under the eaves, and two slopes lying on it, with a ridge cap.
    /// Nothing of it is lower than the walls' top.
    /// </summary>
    public static void Gable(MeshBuilder s, Matrix4x4 m, Vector3 size, Color roof, bool snowy, Color? ends = null)
    {
        float half = size.Z * 0.5f + EAVE_OVERHANG;
        float rise = MathF.Min(size.Z * 0.32f, 3.5f);
        float slope = MathF.Sqrt(half * half + rise * rise);
        float pitch = MathF.Atan2(rise, half) * (180f / MathF.PI);
        var gable = ends ?? Color.Lerp(roof, Color.White, 0.55f);
        s.Append(Prism, Matrix4x4.CreateScale(size.X, rise, 2f * half) * Matrix4x4.CreateTranslation(0f, size.Y, 0f) * m, gable);
        for (int side = -1; side <= 1; side += 2)
        {
            // The slope's underside lies on the gable's sloped face: from the eave at the walls' top to the ridge.
            var plane = Matrix4x4.CreateTranslation(0f, ROOF_THICKNESS * 0.5f, 0f)
                * Matrix4x4.CreateFromQuaternion(Rotation.Euler(side * pitch, 0f, 0f))
                * Matrix4x4.CreateTranslation(0f, size.Y + rise * 0.5f, side * half * 0.5f) * m;
            s.BevelledBox(new Vector3(size.X + 0.5f, ROOF_THICKNESS, slope), 0.06f, plane, roof);
            if (snowy)
            {
                var cap = Matrix4x4.CreateTranslation(0f, ROOF_THICKNESS * 0.5f + 0.05f, -side * 0.05f) * plane;
                s.BevelledBox(new Vector3(size.X + 0.4f, 0.1f, slope * 0.85f), 0.04f, cap, Color.FromHex("#F4F8FF"));
            }
        }
        // The ridge cap where the slopes meet.
        s.Box(new Vector3(size.X + 0.55f, 0.2f, 0.2f), Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, size.Y + rise + 0.12f, 0f) * m,
            snowy ? Color.FromHex("#F4F8FF") : Color.Lerp(roof, Color.Black, 0.2f));
    }

    // A triangular prism: x from -0.5 to 0.5, a base from z -0.5 to 0.5 at y 0 and a ridge at y 1 over z 0.
    private static readonly Mesh Prism = MakePrism();

    private static Mesh MakePrism()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        void Face(Vector3 normal, params Vector3[] corners)
        {
            int first = positions.Count;
            foreach (var c in corners) { positions.Add(c); normals.Add(normal); }
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                // Wound so that the face is seen from the side its normal points to.
                var n = Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
                if (Vector3.Dot(n, normal) >= 0f) indices.AddRange([first, first + i, first + i + 1]);
                else indices.AddRange([first, first + i + 1, first + i]);
            }
        }
        var slopeNormal = Vector3.Normalize(new Vector3(0f, 0.5f, 1f));
        for (int k = -1; k <= 1; k += 2)
        {
            float x = k * 0.5f;
            Face(new Vector3(k, 0f, 0f), new(x, 0f, -0.5f), new(x, 0f, 0.5f), new(x, 1f, 0f));
            Face(slopeNormal with { Z = k * slopeNormal.Z }, new(-0.5f, 0f, k * 0.5f), new(0.5f, 0f, k * 0.5f), new(0.5f, 1f, 0f), new(-0.5f, 1f, 0f));
        }
        Face(-Vector3.UnitY, new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f));
        var uvs = new Vector2[positions.Count];
        var colors = new Color[positions.Count];
        Array.Fill(colors, Color.White);
        return new Mesh("gable", [.. positions], [.. normals], uvs, colors, [.. indices]);
    }

    /// <summary>
    /// A shop whose front faces local +Z: a glazed front with an opening closed by two sliding door panels
    /// (children "doors/left" and "doors/right", sliding along local X between <see cref="DOOR_CLOSED_X"/> and
    /// <see cref="DOOR_OPEN_X"/>), a trigger zone "trigger" in front of the doors, and "articleSpots" for
    /// the articles on show outside, glass windows with its goods behind them, a sign with its icon (a world
    /// canvas named <see cref="SIGN"/>) and flags leaning over the street. Returns the shop's root.
    /// </summary>
    public static Transform Shop(Diorama d, MapTheme theme, MapMaterials mats, Transform parent, string name, Vector3 foot, float yaw, Color sign, ShopKind kind)
    {
        using var piece = d.Piece(name, foot);
        var root = new SceneObject(name, parent).Transform;
        root.Position = foot;
        root.Rotation = Rotation.Euler(0f, yaw, 0f);
        var m = Diorama.At(foot, yaw);
        var s = d.S;
        var size = SHOP_SIZE;
        float front = size.Z * 0.5f;
        var wall = theme.Wall;
        // Back and sides, then the front around a 2.4 wide opening.
        s.Box(new Vector3(size.X, size.Y, 0.3f), Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, -front + 0.15f) * m, wall);
        s.Box(new Vector3(0.3f, size.Y, size.Z), Matrix4x4.CreateTranslation(-size.X * 0.5f + 0.15f, size.Y * 0.5f, 0f) * m, wall);
        s.Box(new Vector3(0.3f, size.Y, size.Z), Matrix4x4.CreateTranslation(size.X * 0.5f - 0.15f, size.Y * 0.5f, 0f) * m, wall);
        float side = (size.X - 2.4f) * 0.5f;
        var trim = theme.Trim;
        for (int k = -1; k <= 1; k += 2)
        {
            float x = k * (1.2f + side * 0.5f);
            s.Box(new Vector3(side, 0.9f, 0.3f), Matrix4x4.CreateTranslation(x, 0.45f, front - 0.15f) * m, wall);
            s.Box(new Vector3(side, 0.9f, 0.3f), Matrix4x4.CreateTranslation(x, 3.75f, front - 0.15f) * m, wall);
            ShopWindow(d, theme, mats, m, x, side - 0.3f, front, kind, k);
            s.Box(new Vector3(0.25f, 2.4f, 0.35f), Matrix4x4.CreateTranslation(k * (size.X * 0.5f - 0.3f), 2.05f, front - 0.15f) * m, trim);
            // The side walls: a poster at eye height and a drainpipe down the front corner.
            float sx = k * (size.X * 0.5f + 0.02f);
            s.Box(new Vector3(0.05f, 1.2f, 0.9f), Matrix4x4.CreateTranslation(sx, 1.7f, 0.6f) * m, Color.FromHex("#FAFAF5"));
            s.Box(new Vector3(0.05f, 1.0f, 0.74f), Matrix4x4.CreateTranslation(sx + k * 0.02f, 1.74f, 0.6f) * m, sign);
            s.Box(new Vector3(0.05f, 0.3f, 0.3f), Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateTranslation(sx + k * 0.04f, 1.85f, 0.6f) * m, kind.Goods);
            s.Cylinder(0.06f, size.Y, 6, Matrix4x4.CreateTranslation(k * (size.X * 0.5f + 0.06f), size.Y * 0.5f, front - 0.5f) * m, Color.Lerp(trim, Color.FromHex("#5E646E"), 0.65f));
        }
        s.Box(new Vector3(2.4f, 1.8f, 0.3f), Matrix4x4.CreateTranslation(0f, 3.3f, front - 0.15f) * m, wall);
        // Floor inside, a counter and a stocked wall of shelves seen through the glass.
        s.Box(new Vector3(size.X - 0.6f, 0.05f, size.Z - 0.6f), Matrix4x4.CreateTranslation(0f, 0.03f, 0f) * m, Color.Lerp(theme.Street, Color.White, 0.3f));
        s.BevelledBox(new Vector3(3f, 1f, 0.8f), 0.08f, Matrix4x4.CreateTranslation(0f, 0.5f, -1.2f) * m, trim);
        s.Box(new Vector3(6f, 2.6f, 0.5f), Matrix4x4.CreateTranslation(0f, 1.3f, -front + 0.6f) * m, Color.Lerp(wall, Color.Black, 0.2f));
        var stock = d.For(mats.Window);
        for (int shelf = 0; shelf < 3; shelf++)
        {
            float y = 0.75f + shelf * 0.7f;
            s.Box(new Vector3(5.8f, 0.06f, 0.4f), Matrix4x4.CreateTranslation(0f, y - 0.03f, -front + 0.9f) * m, Color.Lerp(trim, wall, 0.3f));
            for (int i = 0; i < 7; i++)
            {
                var colour = ((i + shelf) % 3) switch { 0 => kind.Goods, 1 => sign, _ => Color.Lerp(kind.Goods, Color.White, 0.45f) };
                stock.Box(new Vector3(0.5f, 0.42f, 0.3f), Matrix4x4.CreateTranslation(-2.55f + i * 0.85f, y + 0.21f, -front + 0.92f) * m, colour);
            }
        }
        Roof(d, theme, m, size, sign);
        // The sign over the door: a board in the shop's colour with the icon of what it sells at both ends.
        s.RoundedBox(new Vector3(5f, 0.84f, 0.25f), 0.12f, 2, Matrix4x4.CreateTranslation(0f, SIGN_HEIGHT, front + 0.12f) * m, sign);
        for (int k = -1; k <= 1; k += 2)
            s.Cylinder(0.37f, 0.06f, 10, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(k * 1.8f, SIGN_HEIGHT, front + 0.27f) * m, Color.White);
        SignIcons(root, kind, front + 0.31f);
        Blade(s, root, theme, m, front, sign, kind);
        if (theme.Awnings || !theme.Tall)
        {
            for (int i = 0; i < 10; i++)
            {
                float x = -size.X * 0.5f + 0.4f + i * 0.8f;
                s.Box(new Vector3(0.8f, 0.06f, 1.4f), Matrix4x4.CreateFromQuaternion(Rotation.Euler(-18f, 0f, 0f)) * Matrix4x4.CreateTranslation(x, 3.05f, front + 0.65f) * m,
                    i % 2 == 0 ? sign : Color.White);
            }
        }
        // Flags on the front corners, leaning out over the street.
        for (int k = -1; k <= 1; k += 2)
        {
            var lean = Vector3.Normalize(new Vector3(k * 0.35f, 1f, 0.8f));
            Props.Flag(d, Vector3.Transform(new Vector3(k * (size.X * 0.5f - 0.1f), 3.9f, front + 0.05f), m), Vector3.TransformNormal(lean, m), 1.6f,
                Vector3.TransformNormal(Vector3.Normalize(new Vector3(0f, -0.8f, 1f)), m), trim, k < 0 ? sign : kind.Goods);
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
            var door = Diorama.Movable(k == 0 ? "left" : "right", doors, panel, mats.Glass);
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
            s.Cylinder(0.45f, 0.8f, 10, Matrix4x4.CreateTranslation(0f, 0.4f, 0f) * Matrix4x4.CreateTranslation(stand), theme.Trim);
            s.Cylinder(0.55f, 0.08f, 10, Matrix4x4.CreateTranslation(stand + new Vector3(0f, 0.82f, 0f)), sign);
            Diorama.Point("articleSpot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), spots, stand + new Vector3(0f, 0.86f, 0f), yaw);
            d.Collider("stand", stand, new Vector3(1f, 0.9f, 1f));
            d.ObstacleCircle(root, stand, 0.5f);
        }
        return root;
    }

    /// <summary>A shop's outer size: 8 wide, its walls 4.2 high, 6 deep.</summary>
    public static readonly Vector3 SHOP_SIZE = new(8f, 4.2f, 6f);

    // The sign board's middle, over the awning and under the eaves.
    private const float SIGN_HEIGHT = 3.74f;

    /// <summary>Name of the world canvas on a shop's sign, whose images "icon0" and "icon1" show the shop's icon.</summary>
    public const string SIGN = "sign";

    // A shop window: glass with a frame, a bar and a shine, and behind it a lit display of the shop's goods.
    private static void ShopWindow(Diorama d, MapTheme theme, MapMaterials mats, Matrix4x4 m, float x, float width, float front, ShopKind kind, int k)
    {
        var s = d.S;
        float z = front - 0.15f;
        d.For(mats.Glass).Box(new Vector3(width, 2.3f, 0.04f), Matrix4x4.CreateTranslation(x, 2.05f, z) * m, Color.White);
        s.Box(new Vector3(width + 0.1f, 0.1f, 0.34f), Matrix4x4.CreateTranslation(x, 0.92f, z) * m, theme.Trim);
        s.Box(new Vector3(width, 0.07f, 0.1f), Matrix4x4.CreateTranslation(x, 2.65f, z + 0.02f) * m, theme.Trim);
        // The shine: two pale streaks across the glass, which an open hole would not have.
        var shine = d.For(mats.Glow);
        for (int i = 0; i < 2; i++)
            shine.Box(new Vector3(i == 0 ? 0.16f : 0.07f, 1.25f, 0.01f), Matrix4x4.CreateRotationZ(-0.55f) * Matrix4x4.CreateTranslation(x - width * 0.22f + i * 0.32f, 1.75f, z + 0.035f) * m,
                new Color(0.93f, 0.97f, 1f));
        // The display behind the glass: a stand with the goods on it.
        s.Box(new Vector3(width - 0.2f, 0.14f, 0.8f), Matrix4x4.CreateTranslation(x, 1.0f, z - 0.55f) * m, Color.Lerp(theme.Trim, theme.Wall, 0.4f));
        var goods = d.For(mats.Window);
        for (int i = 0; i < 3; i++)
        {
            float gx = x + (i - 1) * width * 0.3f;
            var colour = (i + k) % 2 == 0 ? kind.Goods : Color.Lerp(kind.Goods, Color.White, 0.5f);
            if (i == 1) goods.Sphere(0.32f, 7, 4, Matrix4x4.CreateScale(1f, 1.25f, 1f) * Matrix4x4.CreateTranslation(gx, 1.47f, z - 0.55f) * m, colour);
            else goods.BevelledBox(new Vector3(0.5f, 0.6f, 0.4f), 0.06f, Matrix4x4.CreateTranslation(gx, 1.37f, z - 0.55f) * m, colour);
        }
    }

    // The shop's roof in the map's way: gabled over the street's cottages, flat behind a parapet elsewhere.
    private static void Roof(Diorama d, MapTheme theme, Matrix4x4 m, Vector3 size, Color sign)
    {
        var s = d.S;
        if (theme.Tall || theme.Awnings)
        {
            var top = theme.Awnings ? Color.Lerp(theme.Wall, Color.White, 0.15f) : theme.Roof;
            s.Box(new Vector3(size.X + 0.4f, 0.35f, size.Z + 0.4f), Matrix4x4.CreateTranslation(0f, size.Y + 0.17f, 0f) * m, top);
            Parapet(s, m, size + new Vector3(0.2f, 0f, 0.2f), 0.4f, Color.Lerp(top, Color.Black, 0.08f));
            if (theme.Awnings) s.Sphere(1.4f, 11, 6, Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0f, size.Y + 0.35f, -0.8f) * m, sign);
            else s.Box(new Vector3(1.4f, 0.9f, 1.1f), Matrix4x4.CreateTranslation(-size.X * 0.25f, size.Y + 0.8f, -size.Z * 0.15f) * m, Color.Lerp(theme.Roof, Color.White, 0.25f));
            return;
        }
        Gable(s, m, size, theme.Roof, theme.Snowy, Color.Lerp(theme.Wall, Color.White, 0.12f));
    }

    // The shop's icon at both ends of its sign board, drawn from the interface's atlas on a world canvas.
    private static void SignIcons(Transform root, ShopKind kind, float z)
    {
        var sign = new SceneObject(SIGN, root);
        sign.Transform.LocalPosition = new Vector3(0f, SIGN_HEIGHT, z);
        // A world canvas is read from the side its forward points away from: it faces the street.
        sign.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        sign.AddComponent<UIRect>().SizeDelta = new Vector2(1250f, 225f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.UnitsPerPixel = 0.004f;
        var icon = ShopIcon(kind.Icon);
        for (int k = 0; k < 2; k++)
            UIBuilder.Icon(sign.Transform, "icon" + (k == 0 ? "0" : "1"), icon, UIAnchor.Center, new Vector2(k == 0 ? -450f : 450f, 0f), new Vector2(150f, 150f));
        // The shop's name between the icons, in the player's language: drawn after both icons, so the sign costs
        // one call for its icons and one for its text. A long translation shrinks to the board's width.
        var name = UIBuilder.Label(sign.Transform, SIGN_NAME, kind.Name, SIGN_TEXT_SIZE, Color.White, UIAnchor.Center, Vector2.Zero,
            new Vector2(SIGN_TEXT_WIDTH, 200f)).Translated();
        FitOneLine(name);
        if (name.Transform.Parent?.Find("Shadow")?.SceneObject.GetComponent<Text>() is { } shadow) FitOneLine(shadow);
    }

    /// <summary>Name of the world canvas on a shop's hanging sign, whose label <see cref="SIGN_NAME"/> writes the shop's name.</summary>
    public const string BLADE = "blade";

    /// <summary>Width in the hanging sign's pixels that its name may take on each of its lines.</summary>
    public const float BLADE_TEXT_WIDTH = 340f;

    // The hanging sign: a board on a bracket standing out from the front's corner on the side the street starts from,
    // over the awning, so the shop's name reads from down the street where the board over the door is seen edge on.
    private const float BLADE_X = 3.2f, BLADE_OUT = 1.55f, BLADE_HEIGHT = 0.86f, BLADE_Y = 3.78f;

    private static void Blade(MeshBuilder s, Transform root, MapTheme theme, Matrix4x4 m, float front, Color sign, ShopKind kind)
    {
        float mid = front + 0.12f + BLADE_OUT * 0.5f;
        var iron = Color.Lerp(theme.Trim, Color.FromHex("#3A3F48"), 0.7f);
        // The bracket: a bar out from the wall with a brace under it, and two short hangers.
        s.Box(new Vector3(0.06f, 0.06f, BLADE_OUT + 0.12f), Matrix4x4.CreateTranslation(BLADE_X, BLADE_Y + BLADE_HEIGHT * 0.5f + 0.08f, front + (BLADE_OUT + 0.12f) * 0.5f) * m, iron);
        s.Box(new Vector3(0.05f, 0.05f, 0.62f), Matrix4x4.CreateRotationX(-MathF.PI / 4f) * Matrix4x4.CreateTranslation(BLADE_X, BLADE_Y + BLADE_HEIGHT * 0.5f - 0.13f, front + 0.22f) * m, iron);
        for (int k = -1; k <= 1; k += 2)
            s.Box(new Vector3(0.04f, 0.08f, 0.04f), Matrix4x4.CreateTranslation(BLADE_X, BLADE_Y + BLADE_HEIGHT * 0.5f + 0.02f, mid + k * BLADE_OUT * 0.36f) * m, iron);
        // The board in the shop's colour, framed in the trim.
        s.RoundedBox(new Vector3(0.1f, BLADE_HEIGHT + 0.08f, BLADE_OUT + 0.08f), 0.05f, 1, Matrix4x4.CreateTranslation(BLADE_X, BLADE_Y, mid) * m, theme.Trim);
        s.RoundedBox(new Vector3(0.14f, BLADE_HEIGHT - 0.06f, BLADE_OUT - 0.06f), 0.05f, 1, Matrix4x4.CreateTranslation(BLADE_X, BLADE_Y, mid) * m, sign);

        // The name on the face seen from where the street starts (local +X); the far face is the bare board.
        var blade = new SceneObject(BLADE, root);
        blade.Transform.LocalPosition = new Vector3(BLADE_X + 0.08f, BLADE_Y, mid);
        blade.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
        blade.AddComponent<UIRect>().SizeDelta = new Vector2(BLADE_OUT * 250f, BLADE_HEIGHT * 250f);
        var canvas = blade.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.UnitsPerPixel = 0.004f;
        var name = UIBuilder.Label(blade.Transform, SIGN_NAME, kind.Name, BLADE_TEXT_SIZE, Color.White, UIAnchor.Center, Vector2.Zero,
            new Vector2(BLADE_TEXT_WIDTH, BLADE_HEIGHT * 250f - 24f)).Translated();
        FitTwoLines(name);
        if (name.Transform.Parent?.Find("Shadow")?.SceneObject.GetComponent<Text>() is { } shadow) FitTwoLines(shadow);
    }

    // Up to two lines on the hanging sign, as large as they fit.
    private static void FitTwoLines(Text text)
    {
        text.Wrap = true;
        text.AutoSize = true;
        text.MinSize = BLADE_TEXT_SIZE * 0.4f;
        text.MaxSize = BLADE_TEXT_SIZE;
        text.LineSpacing = 0.9f;
    }

    private const float BLADE_TEXT_SIZE = 92f;

    // One line that shrinks to fit the board rather than wrapping or spilling over the icons.
    private static void FitOneLine(Text text)
    {
        text.Wrap = false;
        text.AutoSize = true;
        text.MinSize = SIGN_TEXT_SIZE * 0.4f;
        text.MaxSize = SIGN_TEXT_SIZE;
    }

    /// <summary>Name of the label on a shop's sign that writes the shop's name.</summary>
    public const string SIGN_NAME = "name";

    /// <summary>Width in the sign's pixels (0.004 m each) that the name may take between the two icons.</summary>
    public const float SIGN_TEXT_WIDTH = 700f;

    // The name's letter size in the sign's pixels: about half a metre, legible from across the street.
    private const float SIGN_TEXT_SIZE = 130f;

    // A map template is built once for the whole process, on whichever thread first asks for it: its icons come
    // from the game's own resources, not from whatever folder that thread's runtime happens to read.
    private static readonly Lazy<ResourceLibrary> OwnResources = new(() => new ResourceLibrary(ResourceLibrary.DefaultRootFolder));

    private static Sprite? ShopIcon(string name)
    {
        // In the interface's atlas, so the sign draws in the same call as the other world panels (a sign without its
        // icon shows its board alone).
        return UISprites.Icon(GameIcons.FOLDER + "/" + name, OwnResources.Value);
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

/// <summary>What a shop sells and how it shows it: the icon on its sign (a picture of the interface's icons,
/// named after the item kind it stands for), the text key of the name written on its sign, the colour of the
/// goods in its windows, and its articles.</summary>
public sealed record ShopKind(string Icon, [property: TextKey] string Name, Color Goods, (string Item, int Price, int Index)[] Articles);

/// <summary>The street's two shops, in the order of the map's "shops" children.</summary>
public static class ShopKinds
{
    /// <summary>Shields and boosts for the fights.</summary>
    public static readonly ShopKind Fight = new(nameof(ItemType.Shield), "SHOP_FIGHT", Color.FromHex("#3D9BE9"),
        [(WorldProps.SHIELD_DROPPABLE, 60, 0), (WorldProps.BOOST_DROPPABLE, 60, 0)]);

    /// <summary>Eggs to adopt and skins for the hands.</summary>
    public static readonly ShopKind Pets = new(nameof(ItemType.Adoption), "SHOP_PETS", Color.FromHex("#FFB4C8"),
        [(WorldProps.ADOPTION_DROPPABLE, 150, 0), (WorldProps.SKIN_DROPPABLE, 200, 1)]);

    public static readonly ShopKind[] Street = [Fight, Pets];
}
