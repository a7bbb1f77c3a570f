using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters;

/// <summary>
/// The home: a cosy living room whose couches stand in tiers of arcs facing the player's spot, so that
/// every seat is in view and in aim from it; the badge shelf high on the far wall; the door on the left
/// wall near the player, through which the path leads to the street.
/// </summary>
public static class HomeBuilder
{
    /// <summary>Builds the room into <paramref name="d"/> and fills the map's home fields (couch spots, player spot, badge shelf).</summary>
    public static void Build(Diorama d, MapTheme theme, Map map, Material badgeMaterial, Material glow)
    {
        // The room's inside is drawn only from within or through the doorway.
        d.Enclose("home inside", Bounds.FromMinMax(new Vector3(ROOM_LEFT, -0.5f, ROOM_BACK), new Vector3(ROOM_RIGHT, ROOM_HEIGHT, ROOM_FRONT)),
            Bounds.FromMinMax(new Vector3(ROOM_LEFT - 0.6f, 0f, DOOR_Z - DOOR_WIDTH * 0.5f), new Vector3(ROOM_LEFT + 0.1f, 2.4f, DOOR_Z + DOOR_WIDTH * 0.5f)));
        var root = new SceneObject("home", d.Root).Transform;
        Shell(d, theme, root, glow);
        map.playerPos = Diorama.Point("playerPos", d.Root, PlayerSpot, Rotation.Euler(PLAYER_PITCH, 0f, 0f));
        map.monsterSpots = new SceneObject("monsterSpots", d.Root).Transform;
        Couches(d, theme, root, map.monsterSpots);
        map.badgesTrophees = BadgeShelf(d, theme, root, badgeMaterial);
        Furnish(d, theme, glow);
    }

    /// <summary>The number of seats the tiers hold.</summary>
    public static int SeatCount()
    {
        int n = 0;
        for (int r = 0; r < TIERS; r++) n += SeatsInTier(r);
        return n;
    }

    private static int SeatsInTier(int tier)
    {
        float radius = FIRST_TIER_RADIUS + tier * TIER_DEPTH;
        float arc = radius * 2f * TIER_HALF_ANGLE * MathF.PI / 180f;
        // An odd count puts a couch straight ahead of the player.
        int n = (int)(arc / SEAT_PITCH) + 1;
        return n % 2 == 1 ? n : n - 1;
    }

    private static void Shell(Diorama d, MapTheme theme, Transform root, Material glow)
    {
        var s = d.S;
        float width = ROOM_RIGHT - ROOM_LEFT, depth = ROOM_FRONT - ROOM_BACK;
        var centre = new Vector3((ROOM_LEFT + ROOM_RIGHT) * 0.5f, 0f, (ROOM_BACK + ROOM_FRONT) * 0.5f);
        var floor = d.Ground(root, theme.HomeSurface, centre, new Vector2(width - 0.4f, depth - 0.4f), 0f, Surfaces.FLOOR_LAYER);
        floor.Name = Surfaces.GroundName(theme.HomeSurface);
        // Floor boards in two tones.
        int boards = 17;
        for (int i = 0; i < boards; i++)
        {
            float x = ROOM_LEFT + (i + 0.5f) * width / boards;
            var tone = i % 2 == 0 ? theme.RoomFloor : Color.Lerp(theme.RoomFloor, Color.White, 0.1f);
            s.Box(new Vector3(width / boards - 0.03f, 0.1f, depth), Matrix4x4.CreateTranslation(x, -0.05f, centre.Z), tone);
        }
        s.Box(new Vector3(width + 1f, 0.3f, depth + 1f), Matrix4x4.CreateTranslation(centre.X, -0.17f, centre.Z), Color.Lerp(theme.RoomFloor, Color.Black, 0.3f));
        // A round rug in the middle of the tiers, where monsters land when they leave their couches.
        s.Cylinder(1.5f, 0.03f, 32, Matrix4x4.CreateScale(1.25f, 1f, 0.75f) * Matrix4x4.CreateTranslation(TierCentre + new Vector3(0f, 0.02f, 1.0f)), theme.Accent);
        s.Cylinder(1.1f, 0.04f, 32, Matrix4x4.CreateScale(1.25f, 1f, 0.75f) * Matrix4x4.CreateTranslation(TierCentre + new Vector3(0f, 0.03f, 1.0f)), Color.Lerp(theme.Accent, Color.White, 0.35f));

        const float t = 0.3f;
        using var home = d.Piece("home", new Vector3(ROOM_LEFT, 0f, DOOR_Z));
        var wall = theme.RoomWall;
        var band = Color.Lerp(theme.Roof, theme.RoomWall, 0.35f);
        // Back, front and right walls; the left wall around the door.
        Wall(d, new Vector3(centre.X, 0f, ROOM_BACK - t * 0.5f), new Vector3(width + 2 * t, ROOM_HEIGHT, t), wall, band);
        Wall(d, new Vector3(centre.X, 0f, ROOM_FRONT + t * 0.5f), new Vector3(width + 2 * t, ROOM_HEIGHT, t), wall, band);
        Wall(d, new Vector3(ROOM_RIGHT + t * 0.5f, 0f, centre.Z), new Vector3(t, ROOM_HEIGHT, depth), wall, band);
        float doorNear = DOOR_Z - DOOR_WIDTH * 0.5f, doorFar = DOOR_Z + DOOR_WIDTH * 0.5f;
        Wall(d, new Vector3(ROOM_LEFT - t * 0.5f, 0f, (ROOM_BACK + doorNear) * 0.5f), new Vector3(t, ROOM_HEIGHT, doorNear - ROOM_BACK), wall, band);
        Wall(d, new Vector3(ROOM_LEFT - t * 0.5f, 0f, (doorFar + ROOM_FRONT) * 0.5f), new Vector3(t, ROOM_HEIGHT, ROOM_FRONT - doorFar), wall, band);
        s.Box(new Vector3(t, ROOM_HEIGHT - 2.4f, DOOR_WIDTH), Matrix4x4.CreateTranslation(ROOM_LEFT - t * 0.5f, 2.4f + (ROOM_HEIGHT - 2.4f) * 0.5f, DOOR_Z), wall);
        // Door frame, seen from both sides, and the open door leaf against the wall.
        var frame = theme.Trim;
        s.Box(new Vector3(t + 0.16f, 0.18f, DOOR_WIDTH + 0.3f), Matrix4x4.CreateTranslation(ROOM_LEFT - t * 0.5f, 2.45f, DOOR_Z), frame);
        s.Box(new Vector3(t + 0.16f, 2.4f, 0.15f), Matrix4x4.CreateTranslation(ROOM_LEFT - t * 0.5f, 1.2f, doorNear - 0.07f), frame);
        s.Box(new Vector3(t + 0.16f, 2.4f, 0.15f), Matrix4x4.CreateTranslation(ROOM_LEFT - t * 0.5f, 1.2f, doorFar + 0.07f), frame);
        s.BevelledBox(new Vector3(DOOR_WIDTH - 0.1f, 2.3f, 0.1f), 0.05f, Matrix4x4.CreateTranslation(ROOM_LEFT + DOOR_WIDTH * 0.5f, 1.17f, doorFar + 0.08f), Color.Lerp(theme.Roof, Color.Black, 0.2f));
        // Ceiling and the house's roof above it.
        // The ceiling is unlit: lit from below by the ground ambient alone it would read as a dark lid.
        d.For(glow).Box(new Vector3(width + 2 * t, 0.2f, depth + 2 * t), Matrix4x4.CreateTranslation(centre.X, ROOM_HEIGHT + 0.1f, centre.Z), Color.Lerp(wall, Color.White, 0.3f));
        for (int i = 0; i < 7; i++)
            d.For(glow).Box(new Vector3(width, 0.12f, 0.25f), Matrix4x4.CreateTranslation(centre.X, ROOM_HEIGHT - 0.05f, ROOM_BACK + 1.2f + i * 2.4f), Color.Lerp(theme.RoomFloor, wall, 0.45f));
        Buildings.Gable(d, Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0.2f, 0f)),
            new Vector3(depth + 2 * t, ROOM_HEIGHT, width + 2 * t), theme.Roof, theme.Snowy);
        // Outside, on the wall along the street: windows with flower boxes.
        float outside = ROOM_LEFT - t - 0.03f;
        float[] windows = [-5.2f, 1.8f, 5.6f];
        for (int i = 0; i < windows.Length; i++)
        {
            s.Box(new Vector3(0.08f, 1.5f, 1.5f), Matrix4x4.CreateTranslation(outside, 2.2f, windows[i]), theme.Trim);
            s.Box(new Vector3(0.1f, 1.25f, 1.25f), Matrix4x4.CreateTranslation(outside - 0.02f, 2.2f, windows[i]), Buildings.WindowColour(theme, i));
            s.Box(new Vector3(0.1f, 0.06f, 1.25f), Matrix4x4.CreateTranslation(outside - 0.05f, 2.2f, windows[i]), theme.Trim);
            s.Box(new Vector3(0.35f, 0.25f, 1.5f), Matrix4x4.CreateTranslation(outside - 0.18f, 1.35f, windows[i]), Color.Lerp(theme.Roof, Color.Black, 0.15f));
            for (int f = 0; f < 4; f++)
                s.Sphere(0.14f, 8, 5, Matrix4x4.CreateTranslation(outside - 0.2f, 1.55f, windows[i] - 0.54f + f * 0.36f), f % 2 == 0 ? theme.Accent : theme.Foliage);
        }
        // Outside: a sign that this is home, a lamp over the door.
        // The lamp hangs from a bracket on the wall under a little shade, so that it does not float.
        float wallFace = ROOM_LEFT - t;
        var iron = Color.Lerp(theme.Trim, Color.Black, 0.55f);
        s.Box(new Vector3(0.06f, 0.34f, 0.2f), Matrix4x4.CreateTranslation(wallFace - 0.03f, 3.0f, DOOR_Z), iron);
        s.Box(new Vector3(0.3f, 0.05f, 0.05f), Matrix4x4.CreateTranslation(wallFace - 0.18f, 3.12f, DOOR_Z), iron);
        s.Cone(0.2f, 0.16f, 8, Matrix4x4.CreateTranslation(wallFace - 0.3f, 3.02f, DOOR_Z), iron);
        d.For(glow).Sphere(0.12f, 8, 6, Matrix4x4.CreateTranslation(wallFace - 0.3f, 2.87f, DOOR_Z), Color.FromHex("#FFE6A0"));
        s.Box(new Vector3(1.5f, 0.15f, 2.2f), Matrix4x4.CreateTranslation(ROOM_LEFT - t - 0.75f, 0.07f, DOOR_Z), Color.Lerp(theme.Street, Color.White, 0.2f));

        d.Collider("wall back", new Vector3(centre.X, 0f, ROOM_BACK - t * 0.5f), new Vector3(width + 2 * t, ROOM_HEIGHT, t));
        d.Collider("wall front", new Vector3(centre.X, 0f, ROOM_FRONT + t * 0.5f), new Vector3(width + 2 * t, ROOM_HEIGHT, t));
        d.Collider("wall right", new Vector3(ROOM_RIGHT + t * 0.5f, 0f, centre.Z), new Vector3(t, ROOM_HEIGHT, depth));
        d.Collider("wall left near", new Vector3(ROOM_LEFT - t * 0.5f, 0f, (ROOM_BACK + doorNear) * 0.5f), new Vector3(t, ROOM_HEIGHT, doorNear - ROOM_BACK));
        d.Collider("wall left far", new Vector3(ROOM_LEFT - t * 0.5f, 0f, (doorFar + ROOM_FRONT) * 0.5f), new Vector3(t, ROOM_HEIGHT, ROOM_FRONT - doorFar));
    }

    private static void Wall(Diorama d, Vector3 bottom, Vector3 size, Color wall, Color band)
    {
        d.Block(bottom, size, wall);
        // A skirting band along the room side, slightly proud of the wall.
        d.Block(bottom, new Vector3(size.X + 0.04f, 1.0f, size.Z + 0.04f), band);
        // Its moulding straddles the band's top, standing further out, so no two faces lie in one plane (they flickered
        // into a broken light line along the band).
        d.Block(bottom + new Vector3(0f, 0.95f, 0f), new Vector3(size.X + 0.08f, 0.1f, size.Z + 0.08f), Color.Lerp(band, Color.White, 0.3f));
    }

    private static void Couches(Diorama d, MapTheme theme, Transform root, Transform spots)
    {
        var obstacles = new SceneObject("couchObstacles", root).Transform;
        var colours = new[] { theme.Accent, theme.Roof, Color.Lerp(theme.Accent, theme.Foliage, 0.5f), Color.Lerp(theme.Roof, Color.White, 0.25f) };
        var riser = Color.Lerp(theme.RoomFloor, Color.Black, 0.15f);
        // The tiers are one piece: each couch stands on the riser of its row, which touches its neighbours'.
        using var tiers = d.Piece("couch tiers", TierCentre);
        int index = 0;
        for (int tier = 0; tier < TIERS; tier++)
        {
            int seats = SeatsInTier(tier);
            float radius = FIRST_TIER_RADIUS + tier * TIER_DEPTH;
            float rise = tier * TIER_RISE;
            for (int i = 0; i < seats; i++)
            {
                float angle = seats == 1 ? 0f : -TIER_HALF_ANGLE + 2f * TIER_HALF_ANGLE * i / (seats - 1);
                float rad = angle * MathF.PI / 180f;
                var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
                var foot = TierCentre + dir * radius + new Vector3(0f, rise, 0f);
                var facing = Rotation.LookRotation(-dir, Vector3.UnitY);
                var m = Diorama.At(foot, facing);
                if (rise > 0f)
                {
                    d.S.Box(new Vector3(SEAT_PITCH + 0.12f, rise, TIER_DEPTH + 0.02f), Matrix4x4.CreateTranslation(0f, -rise * 0.5f, -0.1f) * m, riser);
                    d.S.Box(new Vector3(SEAT_PITCH + 0.14f, 0.06f, 0.12f), Matrix4x4.CreateTranslation(0f, -0.03f, TIER_DEPTH * 0.5f - 0.08f) * m, Color.Lerp(riser, Color.White, 0.3f));
                }
                Couch(d, m, colours[(tier + i) % colours.Length]);

                var seat = Diorama.Point("couch" + index.ToString(CultureInfo.InvariantCulture), spots, Vector3.Transform(new Vector3(0f, SEAT_HEIGHT, 0.05f), m), facing);
                var landing = TierCentre + dir * FLOOR_POINT_RADIUS;
                Diorama.Point("floor", seat, landing, facing);

                var colliderFoot = Vector3.Transform(new Vector3(0f, -rise, -0.1f), m);
                d.Collider("couch", colliderFoot, new Vector3(0.9f, rise + SEAT_HEIGHT, 0.9f), Rotation.ToEuler(facing).Y, Surfaces.SOLID_LAYER);
                d.Collider("couch back", Vector3.Transform(new Vector3(0f, SEAT_HEIGHT - 0.05f, -0.38f), m), new Vector3(0.9f, 0.6f, 0.2f), Rotation.ToEuler(facing).Y);
                d.Obstacle(obstacles, Vector3.Transform(new Vector3(0f, -rise, -0.1f), m), new Vector2(SEAT_PITCH, TIER_DEPTH), Rotation.ToEuler(facing).Y);
                index++;
            }
        }
    }

    /// <summary>An armchair-sized couch whose seat top is at <see cref="MapLayout.SEAT_HEIGHT"/>, its front towards local +Z.</summary>
    private static void Couch(Diorama d, Matrix4x4 m, Color colour)
    {
        var s = d.S;
        var dark = Color.Lerp(colour, Color.Black, 0.22f);
        var light = Color.Lerp(colour, Color.White, 0.15f);
        s.Box(new Vector3(0.9f, 0.26f, 0.85f), Matrix4x4.CreateTranslation(0f, 0.13f, -0.02f) * m, dark);
        // PERF: one bevel step per rounded edge: at the 2 to 12 m the couches are seen from, a rounding of 6 to 9 cm
        // spans a few pixels, and the dark base under the seat needs none: the 61 couches cost 27,000 triangles instead of 80,000.
        s.BevelledBox(new Vector3(0.66f, 0.2f, 0.72f), 0.08f, Matrix4x4.CreateTranslation(0f, 0.35f, 0.04f) * m, light);
        s.BevelledBox(new Vector3(0.9f, 0.62f, 0.2f), 0.09f, Matrix4x4.CreateTranslation(0f, 0.69f, -0.36f) * m, colour);
        s.BevelledBox(new Vector3(0.13f, 0.38f, 0.82f), 0.06f, Matrix4x4.CreateTranslation(-0.39f, 0.46f, -0.01f) * m, colour);
        s.BevelledBox(new Vector3(0.13f, 0.38f, 0.82f), 0.06f, Matrix4x4.CreateTranslation(0.39f, 0.46f, -0.01f) * m, colour);
    }

    private static BadgesTrophees BadgeShelf(Diorama d, MapTheme theme, Transform root, Material badgeMaterial)
    {
        var shelf = new SceneObject("badgesTrophees", root);
        var trophees = shelf.AddComponent<BadgesTrophees>();
        var at = new Vector3(0f, 4.5f, ROOM_FRONT - 0.25f);
        shelf.Transform.Position = at;
        var wood = Color.Lerp(theme.RoomFloor, Color.Black, 0.2f);
        // A painted board behind the shelf makes the badges stand out from the wall.
        d.S.BevelledBox(new Vector3(4.0f, 1.5f, 0.06f), 0.05f, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.55f, 0.2f)), Color.Lerp(theme.Roof, Color.Black, 0.25f));
        d.S.BevelledBox(new Vector3(3.6f, 0.14f, 0.45f), 0.05f, Matrix4x4.CreateTranslation(at), wood);
        d.S.Box(new Vector3(0.1f, 0.4f, 0.3f), Matrix4x4.CreateTranslation(at + new Vector3(-1.5f, -0.25f, 0.05f)), wood);
        d.S.Box(new Vector3(0.1f, 0.4f, 0.3f), Matrix4x4.CreateTranslation(at + new Vector3(1.5f, -0.25f, 0.05f)), wood);
        // Empty plinths show where the badges will go.
        var badges = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var p = at + new Vector3((i - 1) * 1.1f, 0.07f, 0f);
            d.S.Cylinder(0.28f, 0.1f, 16, Matrix4x4.CreateTranslation(p + new Vector3(0f, 0.05f, 0f)), Color.Lerp(theme.Trim, Color.White, 0.3f));
            var badge = Diorama.Movable("badge" + (i + 1).ToString(CultureInfo.InvariantCulture), shelf.Transform, BadgeMesh((Elements)(i + 1)), badgeMaterial);
            badge.Transform.Position = p + new Vector3(0f, 0.42f, 0f);
            badges[i] = badge.SceneObject;
        }
        trophees.badges = badges;
        return trophees;
    }

    /// <summary>The badge of an element: a leaf for Wood, a drop for Water, a cut stone for Rock, on a gold ring.</summary>
    public static Mesh BadgeMesh(Elements element) => MeshBuilder.Build("badge " + element, b =>
    {
        var gold = Color.FromHex("#FFC93C");
        var face = Matrix4x4.CreateFromQuaternion(Rotation.Euler(90f, 0f, 0f));
        b.Torus(0.3f, 0.06f, 24, 8, face, gold);
        b.Cylinder(0.29f, 0.06f, 24, face, Color.FromHex("#FFF3C8"));
        switch (element)
        {
            case Elements.Wood:
                b.Sphere(0.2f, 12, 8, Matrix4x4.CreateScale(0.6f, 1f, 0.3f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 30f)) * Matrix4x4.CreateTranslation(0f, 0f, -0.05f), Color.FromHex("#46B54A"));
                break;
            case Elements.Water:
                b.Sphere(0.13f, 12, 8, Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateTranslation(0f, -0.05f, -0.05f), Color.FromHex("#3D9BE9"));
                b.Cone(0.12f, 0.2f, 12, Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateTranslation(0f, 0.1f, -0.05f), Color.FromHex("#3D9BE9"));
                break;
            default:
                b.Cylinder(0.17f, 0.1f, 6, face * Matrix4x4.CreateTranslation(0f, 0f, -0.05f), Color.FromHex("#A0714A"));
                break;
        }
    });

    // The wall behind the player, which the seated monsters face and a turned head sees: a low sideboard with books
    // and a vase under a row of framed pictures and a clock, so it is not a bare wall.
    private static void BackWall(Diorama d, MapTheme theme)
    {
        var s = d.S;
        float wallZ = ROOM_BACK + 0.02f;
        var wood = Color.Lerp(theme.RoomFloor, Color.Black, 0.2f);
        var board = new Vector3(1.5f, 0f, ROOM_BACK + 0.25f);
        using (d.Piece("sideboard", board))
        {
            s.RoundedBox(new Vector3(4.2f, 0.85f, 0.45f), 0.05f, 1, Matrix4x4.CreateTranslation(board + new Vector3(0f, 0.43f, 0f)), wood);
            s.Box(new Vector3(4.3f, 0.06f, 0.5f), Matrix4x4.CreateTranslation(board + new Vector3(0f, 0.885f, 0f)), theme.Trim);
            for (int i = 0; i < 3; i++)
                s.Box(new Vector3(1.25f, 0.6f, 0.02f), Matrix4x4.CreateTranslation(board + new Vector3(-1.35f + i * 1.35f, 0.43f, 0.23f)), Color.Lerp(wood, Color.White, 0.12f));
            for (int i = 0; i < 4; i++)
                s.Box(new Vector3(0.1f, 0.2f, 0.3f), Matrix4x4.CreateTranslation(board + new Vector3(-1.8f + i * 0.12f, 1.015f, 0f)), (i % 3) switch { 0 => theme.Accent, 1 => theme.Roof, _ => theme.Foliage });
            s.Cylinder(0.14f, 0.35f, 10, Matrix4x4.CreateTranslation(board + new Vector3(1.4f, 1.09f, 0f)), theme.Sky);
            s.Sphere(0.2f, 8, 6, Matrix4x4.CreateTranslation(board + new Vector3(1.4f, 1.42f, 0f)), Color.FromHex("#FF8FB1"));
        }
        // Three pictures over it, and a round clock towards the door.
        Color[] scenes = [theme.Sky, theme.Foliage, theme.Accent];
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector3(board.X - 1.8f + i * 1.8f, 2.5f + (i == 1 ? 0.25f : 0f), wallZ);
            s.Box(new Vector3(1.5f, 1.1f, 0.06f), Matrix4x4.CreateTranslation(c), theme.Trim);
            s.Box(new Vector3(1.3f, 0.9f, 0.08f), Matrix4x4.CreateTranslation(c), scenes[i]);
            // A meadow along the picture's foot and a sun over it.
            s.Box(new Vector3(1.3f, 0.3f, 0.1f), Matrix4x4.CreateTranslation(c + new Vector3(0f, -0.3f, 0.01f)), Color.Lerp(scenes[(i + 1) % 3], Color.Black, 0.1f));
            s.Sphere(0.1f, 8, 5, Matrix4x4.CreateScale(1f, 1f, 0.3f) * Matrix4x4.CreateTranslation(c + new Vector3(0.38f, 0.2f, 0.04f)), Color.FromHex("#FFD45C"));
        }
        var clock = new Vector3(-3.9f, 2.7f, wallZ + 0.04f);
        s.Cylinder(0.4f, 0.08f, 16, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(clock), theme.Trim);
        s.Cylinder(0.33f, 0.1f, 16, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(clock), Color.FromHex("#FAFAF5"));
        s.Box(new Vector3(0.04f, 0.24f, 0.12f), Matrix4x4.CreateTranslation(clock + new Vector3(0f, 0.1f, 0.02f)), Color.FromHex("#2B2B3A"));
        s.Box(new Vector3(0.18f, 0.04f, 0.12f), Matrix4x4.CreateTranslation(clock + new Vector3(0.08f, 0f, 0.02f)), Color.FromHex("#2B2B3A"));
    }

    private static void Furnish(Diorama d, MapTheme theme, Material glow)
    {
        var s = d.S;
        var bulb = Color.FromHex("#FFE9B5");
        float wallZ = ROOM_FRONT - 0.02f;
        for (int k = -1; k <= 1; k += 2)
        {
            // Tall windows either side of the badge shelf, above the last row, with the map's sky in them.
            float wx = k * 3.05f;
            s.Box(new Vector3(1.45f, 2.3f, 0.1f), Matrix4x4.CreateTranslation(wx, 4.75f, wallZ), theme.Trim);
            d.For(glow).Box(new Vector3(1.2f, 2.05f, 0.12f), Matrix4x4.CreateTranslation(wx, 4.75f, wallZ - 0.01f), Color.Lerp(theme.Sky, Color.White, 0.25f));
            s.Box(new Vector3(0.07f, 2.05f, 0.16f), Matrix4x4.CreateTranslation(wx, 4.75f, wallZ - 0.02f), theme.Trim);
            s.Box(new Vector3(1.2f, 0.07f, 0.16f), Matrix4x4.CreateTranslation(wx, 4.95f, wallZ - 0.02f), theme.Trim);
            s.Box(new Vector3(1.7f, 0.1f, 0.3f), Matrix4x4.CreateTranslation(wx, 3.58f, wallZ - 0.1f), theme.Trim);
            // Curtains.
            var curtain = Color.Lerp(theme.Accent, Color.White, 0.2f);
            s.BevelledBox(new Vector3(0.32f, 2.5f, 0.1f), 0.05f, Matrix4x4.CreateTranslation(wx - 0.82f, 4.7f, wallZ - 0.12f), curtain);
            s.BevelledBox(new Vector3(0.32f, 2.5f, 0.1f), 0.05f, Matrix4x4.CreateTranslation(wx + 0.82f, 4.7f, wallZ - 0.12f), curtain);
            // A wall lamp beside each window.
            float lx = k * 1.95f;
            s.Box(new Vector3(0.12f, 0.3f, 0.1f), Matrix4x4.CreateTranslation(lx, 3.85f, wallZ - 0.05f), theme.Trim);
            d.For(glow).Cone(0.2f, 0.3f, 12, Matrix4x4.CreateTranslation(lx, 4.0f, wallZ - 0.2f), bulb);
            // Tall pot plants in the far corners, their leaves above the last row.
            var pot = new Vector3(k * 5.2f, 2.2f, ROOM_FRONT - 0.9f);
            using (d.Piece("pot plant", pot))
            {
                // On a plant stand from the floor, beside the last row.
                s.BevelledBox(new Vector3(0.9f, pot.Y, 0.9f), 0.05f, Matrix4x4.CreateTranslation(pot.X, pot.Y * 0.5f, pot.Z), Color.Lerp(theme.RoomFloor, Color.Black, 0.25f));
            s.Cylinder(0.4f, 0.6f, 14, Matrix4x4.CreateTranslation(pot + new Vector3(0f, 0.3f, 0f)), theme.Roof);
            s.Cylinder(0.05f, 1.1f, 6, Matrix4x4.CreateTranslation(pot + new Vector3(0f, 1.0f, 0f)), Color.FromHex("#6B4A2F"));
            s.Sphere(0.7f, 14, 10, Matrix4x4.CreateTranslation(pot + new Vector3(0f, 1.7f, 0f)), theme.Foliage);
            s.Sphere(0.45f, 12, 8, Matrix4x4.CreateTranslation(pot + new Vector3(k * -0.35f, 2.25f, -0.1f)), Color.Lerp(theme.Foliage, Color.White, 0.15f));
            s.Sphere(0.4f, 12, 8, Matrix4x4.CreateTranslation(pot + new Vector3(k * 0.35f, 1.3f, -0.2f)), Color.Lerp(theme.Foliage, Color.Black, 0.15f));
            }
            // Pictures on the side walls, and pendant lamps down the room.
            for (int i = 0; i < 2; i++)
            {
                float z = 1.5f + i * 3.5f;
                float x = k * (ROOM_RIGHT - 0.02f);
                s.Box(new Vector3(0.06f, 1.1f, 1.5f), Matrix4x4.CreateTranslation(x, 4.2f, z), theme.Trim);
                s.Box(new Vector3(0.08f, 0.85f, 1.25f), Matrix4x4.CreateTranslation(x, 4.2f, z), i == 0 ? theme.Sky : theme.Foliage);
                var hang = new Vector3(k * 2.3f, ROOM_HEIGHT, 0.5f + i * 4f);
                s.Cylinder(0.02f, 0.9f, 6, Matrix4x4.CreateTranslation(hang - new Vector3(0f, 0.45f, 0f)), Color.FromHex("#4A4A5A"));
                s.Cone(0.38f, 0.32f, 14, Matrix4x4.CreateTranslation(hang - new Vector3(0f, 1.0f, 0f)), theme.Accent);
                d.For(glow).Sphere(0.16f, 10, 8, Matrix4x4.CreateTranslation(hang - new Vector3(0f, 1.18f, 0f)), bulb);
            }
        }
        // A framed picture above the shelf: hills under the map's sky.
        var pic = new Vector3(0f, 5.75f, wallZ - 0.02f);
        s.Box(new Vector3(1.9f, 1.0f, 0.06f), Matrix4x4.CreateTranslation(pic), Color.Lerp(theme.RoomFloor, Color.Black, 0.3f));
        s.Box(new Vector3(1.7f, 0.8f, 0.08f), Matrix4x4.CreateTranslation(pic), theme.Sky);
        s.Sphere(0.5f, 12, 6, Matrix4x4.CreateScale(1.4f, 0.5f, 0.1f) * Matrix4x4.CreateTranslation(pic + new Vector3(-0.3f, -0.4f, -0.05f)), theme.Foliage);
        s.Sphere(0.12f, 8, 6, Matrix4x4.CreateScale(1f, 1f, 0.3f) * Matrix4x4.CreateTranslation(pic + new Vector3(0.5f, 0.15f, -0.05f)), Color.FromHex("#FFD45C"));
        // A floor lamp and a pot plant in the near corners, behind the player.
        var lamp = new Vector3(ROOM_LEFT + 1.2f, 0f, ROOM_BACK + 0.6f);
        using (d.Piece("floor lamp", lamp))
        {
        s.Cylinder(0.25f, 0.05f, 12, Matrix4x4.CreateTranslation(lamp), theme.Trim);
        s.Cylinder(0.04f, 2f, 8, Matrix4x4.CreateTranslation(lamp + new Vector3(0f, 1f, 0f)), theme.Trim);
        d.For(glow).Cone(0.4f, 0.45f, 14, Matrix4x4.CreateTranslation(lamp + new Vector3(0f, 2.1f, 0f)), bulb);
        }
        var corner = new Vector3(ROOM_RIGHT - 0.7f, 0f, ROOM_BACK + 0.7f);
        using (d.Piece("corner plant", corner))
        {
        s.Cylinder(0.32f, 0.5f, 14, Matrix4x4.CreateTranslation(corner + new Vector3(0f, 0.25f, 0f)), theme.Roof);
        s.Sphere(0.55f, 14, 10, Matrix4x4.CreateTranslation(corner + new Vector3(0f, 0.95f, 0f)), theme.Foliage);
        }
        BackWall(d, theme);
        // A garland across the far wall, above the windows.
        for (int i = 0; i < 15; i++)
        {
            float x = -4.9f + i * 0.7f;
            s.Cone(0.16f, 0.3f, 3, Matrix4x4.CreateFromQuaternion(Rotation.Euler(180f, 0f, 0f)) * Matrix4x4.CreateTranslation(x, 6.45f - 0.08f * MathF.Sin(i * 0.9f), ROOM_FRONT - 0.2f), i % 2 == 0 ? theme.Accent : theme.Roof);
        }
    }
}
