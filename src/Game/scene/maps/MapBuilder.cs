using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters;

/// <summary>
/// Builds a map template from a theme: the home, the yard and the path to the street, the street with its
/// shops, houses, props and trainers' destinations, closed at both ends, the nursery garden, the fight
/// stage, the arena and way-home zones, and the walkable areas of the navigation mesh.
/// </summary>
public static class MapBuilder
{
    /// <summary>Builds the template root "Map" + <paramref name="number"/> (a template: nothing in it runs until it is copied).</summary>
    public static SceneObject Build(int number, MapTheme theme)
    {
        var template = SceneObject.CreateTemplate("Map" + number.ToString(CultureInfo.InvariantCulture));
        var map = template.AddComponent<Map>();
        var mats = new MapMaterials(theme);
        template.AddComponent<ColosseumPaint>().stone = new Material(Color.Lerp(theme.Wall, theme.Street, 0.35f), theme.Name + " arena stone");
        var d = new Diorama(template.Transform, mats.Solid);

        HomeBuilder.Build(d, theme, map, mats.Solid, mats.Glow);
        Yard(d, theme, map);
        var street = Street(d, theme, mats);
        map.botSpots = BotSpots(template.Transform);
        map.boxesParent = Diorama.Point("boxesParent", template.Transform, new Vector3(StreetCentreX, 0f, 20f));
        for (int i = 0; i < BoxSpots.Length; i++)
            Diorama.Point("boxSpot" + i.ToString(CultureInfo.InvariantCulture), map.boxesParent, BoxSpots[i], 0f);
        map.shops = Shops(d, theme, mats, template.Transform);
        map.nursery = StageBuilder.Nursery(d, theme, mats, template.Transform);
        map.fightingArea = StageBuilder.FightingArea(d, theme, mats, template.Transform);
        Zones(template.Transform);
        Views(template.Transform);
        Dress(d, theme, mats, street);
        Boundaries(d);
        StreetLife.AddTo(d, theme, map, number);
        d.Finish();
        return template;
    }

    // Trainers' destinations: on the street, clear of the props along its edges.
    private static readonly Vector3[] BotSpots_ =
    [
        new(-21f, 0f, -9f), new(-16.5f, 0f, -4f), new(-21.5f, 0f, 4f), new(-16f, 0f, 9f), new(-20f, 0f, 14f),
        new(-16.5f, 0f, 20f), new(-21.5f, 0f, 26f), new(-17f, 0f, 33f), new(-21f, 0f, 40f), new(-16.5f, 0f, 46f),
    ];

    private static readonly Vector3[] BoxSpots =
    [
        new(-23.6f, 0f, -6f), new(-14.3f, 0f, 12f), new(-23.6f, 0f, 16f), new(-14.3f, 0f, 27f), new(-23.6f, 0f, 35f), new(-20f, 0f, 51f),
    ];

    /// <summary>Street openings on the right side (z from, z to): the yard, the nursery's gate, the fight stage.</summary>
    private static readonly (float From, float To)[] RightOpenings =
    [
        (DOOR_Z - 1.5f, DOOR_Z + 1.5f), (18f, 21f), (STAGE_NEAR, STAGE_FAR),
    ];

    private static Transform BotSpots(Transform root)
    {
        var spots = new SceneObject("botSpots", root).Transform;
        for (int i = 0; i < BotSpots_.Length; i++)
            Diorama.Point("botSpot" + i.ToString(CultureInfo.InvariantCulture), spots, BotSpots_[i], i * 47f % 360f);
        return spots;
    }

    /// <summary>The yard between the home's door and the street, and the path through it.</summary>
    private static void Yard(Diorama d, MapTheme theme, Map map)
    {
        var yard = new SceneObject("yard", d.Root).Transform;
        float left = STREET_RIGHT - 0.2f, right = ROOM_LEFT + 0.4f;
        d.Ground(yard, theme.YardSurface, new Vector3((left + right) * 0.5f, 0f, DOOR_Z), new Vector2(right - left, 3f));
        var s = d.S;
        var path = Color.Lerp(theme.Street, Color.White, 0.25f);
        for (int i = 0; i < 4; i++)
        {
            float x = ROOM_LEFT - 0.9f - i * 1.05f;
            s.Cylinder(0.42f, 0.06f, 12, Matrix4x4.CreateScale(1f, 1f, 1.3f) * Matrix4x4.CreateTranslation(x, 0.03f, DOOR_Z + (i % 2 == 0 ? 0.15f : -0.15f)), path);
        }
        Props.Flowers(d, new Vector3(ROOM_LEFT - 1.8f, 0f, DOOR_Z - 2.3f), theme.Accent, theme.Roof, theme.Foliage);
        Props.Flowers(d, new Vector3(ROOM_LEFT - 1.5f, 0f, DOOR_Z + 2.3f), theme.Roof, Color.White, theme.Foliage);

        map.paths = new SceneObject("paths", d.Root).Transform;
        Vector3[] points =
        [
            PlayerSpot + new Vector3(-1.2f, 0f, 0.3f),
            new(ROOM_LEFT + 1.2f, 0f, DOOR_Z),
            new(ROOM_LEFT - 1.0f, 0f, DOOR_Z),
            new(STREET_RIGHT + 0.5f, 0f, DOOR_Z),
            new(StreetCentreX + 1.5f, 0f, DOOR_Z + 3f),
        ];
        for (int i = 0; i < points.Length; i++)
        {
            var next = i + 1 < points.Length ? points[i + 1] : points[i] + Vector3.UnitZ;
            Diorama.Looking("path" + i.ToString(CultureInfo.InvariantCulture), map.paths, points[i], new Vector3(next.X, points[i].Y, next.Z));
        }
    }

    private static Transform Street(Diorama d, MapTheme theme, MapMaterials mats)
    {
        var street = new SceneObject("road", d.Root).Transform;
        float length = STREET_FAR - STREET_NEAR, width = STREET_RIGHT - STREET_LEFT;
        float cz = (STREET_NEAR + STREET_FAR) * 0.5f;
        d.Ground(street, theme.StreetSurface, new Vector3(StreetCentreX, 0f, cz), new Vector2(width, length));

        var s = d.S;
        // The land around everything, in cells so that fog and light vary over it.
        s.Plane(new Vector2(220f, 220f), 22, 22, Matrix4x4.CreateTranslation(0f, -0.04f, 30f), theme.Ground);
        // The street's paving: tiles for stone and concrete, soft patches for sand, snow and grass.
        bool tiled = theme.StreetSurface is Surfaces.STONE or Surfaces.CONCRETE;
        var light = theme.Street;
        var dark = Color.Lerp(theme.Street, Color.Black, 0.1f);
        if (tiled)
        {
            float tile = theme.StreetSurface == Surfaces.STONE ? 1f : 2f;
            int nx = (int)(width / tile), nz = (int)(length / tile);
            for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    var c = new Vector3(STREET_LEFT + (x + 0.5f) * width / nx, 0.005f, STREET_NEAR + (z + 0.5f) * length / nz);
                    s.Plane(new Vector2(width / nx - 0.08f, length / nz - 0.08f), 1, 1, Matrix4x4.CreateTranslation(c), ((x + z) & 1) == 0 ? light : dark);
                }
            s.Plane(new Vector2(width + 0.2f, length), 2, 24, Matrix4x4.CreateTranslation(StreetCentreX, 0f, cz), Color.Lerp(theme.Street, Color.Black, 0.35f));
        }
        else
        {
            s.Plane(new Vector2(width, length), 6, 28, Matrix4x4.CreateTranslation(StreetCentreX, 0.005f, cz), theme.Street);
            for (int i = 0; i < 18; i++)
            {
                float x = StreetCentreX + ((i * 53) % 9 - 4) * 1.1f, z = STREET_NEAR + 3f + i * 3.7f;
                // Flat discs facing up: no side walls to draw rims on the ground.
                float r = 0.9f + (i % 3) * 0.3f;
                // Lighter than the ground only: a darker patch reads as the shadow of something that is not there.
                s.Append(Disc, Matrix4x4.CreateScale(r * 1.4f, 1f, r) * Matrix4x4.CreateTranslation(x, 0.006f + i * 0.0004f, z), Color.Lerp(theme.Street, Color.White, 0.05f + (i % 3) * 0.02f));
            }
        }
        // Kerbs along both sides, broken where the street opens to the yard, the nursery and the stage.
        var kerb = Color.Lerp(theme.Street, Color.White, 0.35f);
        s.Box(new Vector3(0.3f, 0.14f, length), Matrix4x4.CreateTranslation(STREET_LEFT - 0.15f, 0.07f, cz), kerb);
        float from = STREET_NEAR;
        for (int i = 0; i <= RightOpenings.Length; i++)
        {
            float to = i < RightOpenings.Length ? RightOpenings[i].From : STREET_FAR;
            if (to > from) s.Box(new Vector3(0.3f, 0.14f, to - from), Matrix4x4.CreateTranslation(STREET_RIGHT + 0.15f, 0.07f, (from + to) * 0.5f), kerb);
            if (i < RightOpenings.Length) from = RightOpenings[i].To;
        }
        return street;
    }

    // A unit disc lying flat, its normals up: patches of paint, sand or snow on a ground.
    private static readonly Mesh Disc = MakeDisc(20);

    // The same with fewer sides, for the many small patches of ground detail.
    private static readonly Mesh SmallDisc = MakeDisc(10);

    private static Mesh MakeDisc(int segments)
    {
        var positions = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var uvs = new Vector2[segments + 1];
        var colors = new Color[segments + 1];
        var indices = new int[segments * 3];
        for (int i = 0; i <= segments; i++)
        {
            normals[i] = Vector3.UnitY;
            colors[i] = Color.White;
            if (i == 0) continue;
            float a = (i - 1) * 2f * MathF.PI / segments;
            positions[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            uvs[i] = new Vector2(0.5f + positions[i].X * 0.5f, 0.5f + positions[i].Z * 0.5f);
        }
        uvs[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            // Wound so that the face is seen from above.
            indices[i * 3] = 0;
            indices[i * 3 + 1] = 1 + (i + 1) % segments;
            indices[i * 3 + 2] = 1 + i;
        }
        return new Mesh("disc", positions, normals, uvs, colors, indices);
    }

    private static SceneObject Shops(Diorama d, MapTheme theme, MapMaterials mats, Transform root)
    {
        var shops = new SceneObject("shops", root);
        Buildings.Shop(d, theme, mats, shops.Transform, "shop0", new Vector3(STREET_LEFT - 3.4f, 0f, 6f), 90f, theme.Accent, ShopKinds.Street[0]);
        Buildings.Shop(d, theme, mats, shops.Transform, "shop1", new Vector3(STREET_LEFT - 3.4f, 0f, 22f), 90f, theme.Roof, ShopKinds.Street[1]);
        return shops;
    }

    /// <summary>The arena zone at the street's far end and the way-home zone in the yard: trigger volumes.</summary>
    private static void Zones(Transform root)
    {
        var arena = new SceneObject("goArena", root);
        arena.Transform.Position = new Vector3(StreetCentreX, 1f, STREET_FAR - 3f);
        arena.AddComponent<GoArena>();
        var zone = arena.AddComponent<BoxCollider>();
        zone.Size = new Vector3(STREET_RIGHT - STREET_LEFT - 1f, 2f, 4f);
        zone.IsTrigger = true;

        var home = new SceneObject("goHome", root);
        home.Transform.Position = new Vector3((STREET_RIGHT + ROOM_LEFT) * 0.5f, 1f, DOOR_Z);
        home.AddComponent<GoHome>();
        var homeZone = home.AddComponent<BoxCollider>();
        homeZone.Size = new Vector3(2.6f, 2f, 2.6f);
        homeZone.IsTrigger = true;
    }

    /// <summary>
    /// Named places to look from: on the ground where someone would stand (the viewer puts the camera at eye
    /// height over them), or above it where the camera itself sits.
    /// </summary>
    private static void Views(Transform root)
    {
        var views = new SceneObject("views", root).Transform;
        Diorama.Looking("street", views, new Vector3(StreetCentreX + 2.5f, 0f, STREET_NEAR + 1.5f), new Vector3(StreetCentreX - 0.5f, 0.6f, 20f));
        // Raised over the near end, so that the whole length of the street is seen, roofs and all.
        Diorama.Looking("streetFar", views, new Vector3(StreetCentreX + 1f, 6.5f, STREET_NEAR - 1.5f), new Vector3(StreetCentreX - 0.5f, 0f, 1f));
        Diorama.Looking("colosseum", views, new Vector3(StreetCentreX + 2f, 0f, STREET_FAR - 14f), ColosseumCentre + new Vector3(0f, 3f, 0f));
        Diorama.Looking("shopView", views, new Vector3(STREET_RIGHT - 1.5f, 0f, 10f), new Vector3(STREET_LEFT - 3f, 0f, 6f));
        Diorama.Looking("nurseryView", views, new Vector3(STREET_LEFT + 2f, 0f, 13f), new Vector3((NURSERY_LEFT + NURSERY_RIGHT) * 0.5f, 0f, 20f));
        Diorama.Looking("stageView", views, new Vector3(STREET_LEFT + 1.5f, 0f, 34f), StageCentre);
        Diorama.Looking("homeDoor", views, new Vector3(StreetCentreX - 2f, 0f, DOOR_Z + 6f), new Vector3(ROOM_LEFT, 0f, DOOR_Z));
    }

    /// <summary>Houses, trees, lamps and the theme's props along the street; the ends of the street.</summary>
    private static void Dress(Diorama d, MapTheme theme, MapMaterials mats, Transform street)
    {
        // The colosseum (a template of its own) stands past the far end: the dressing keeps out of its ground.
        ArenaBuilder.ReserveColosseum(d);
        var wallColours = new[] { theme.Wall, Color.Lerp(theme.Wall, theme.Accent, 0.25f), Color.Lerp(theme.Wall, theme.Roof, 0.2f) };
        var roofColours = new[] { theme.Roof, Color.Lerp(theme.Roof, theme.Accent, 0.4f), Color.Lerp(theme.Roof, Color.Black, 0.2f) };
        // Left side: houses between and beyond the shops, fronts towards the street.
        float[] leftHouses = [-10f, -3f, 13.5f, 31f, 38.5f, 46f, 53f];
        for (int i = 0; i < leftHouses.Length; i++)
        {
            var size = HouseSize(theme, i);
            Buildings.House(d, theme, mats.Window, new Vector3(STREET_LEFT - 0.8f - size.Z * 0.5f, 0f, leftHouses[i]), 90f, size, wallColours[i % 3], roofColours[i % 3]);
        }
        // Right side: a house before the home, houses past the stage.
        float[] rightHouses = [-10.8f, 47f, 53.6f];
        for (int i = 0; i < rightHouses.Length; i++)
        {
            var size = HouseSize(theme, i + 3);
            Buildings.House(d, theme, mats.Window, new Vector3(STREET_RIGHT + 0.8f + size.Z * 0.5f, 0f, rightHouses[i]), -90f, size, wallColours[(i + 1) % 3], roofColours[(i + 2) % 3]);
        }
        if (theme.Tall)
        {
            // A second row of towers behind the street's buildings, their windows lit.
            for (int i = 0; i < 9; i++)
            {
                float h = 16f + (i * 7 % 4) * 4f, z = STREET_NEAR + i * 8f;
                var foot = new Vector3(STREET_LEFT - 16f, 0f, z);
                using var tower = d.Piece("tower", foot);
                d.Block(foot, new Vector3(7f, h, 7f), Color.Lerp(theme.Roof, theme.Wall, 0.25f + (i % 3) * 0.12f));
                for (int f = 0; f < (int)(h / 3f) - 1; f++)
                    for (int c = 0; c < 3; c++)
                        d.For(mats.Window).Box(new Vector3(0.1f, 1.1f, 1.2f), Matrix4x4.CreateTranslation(foot.X + 3.52f, 2f + f * 3f, z - 2.2f + c * 2.2f), Buildings.WindowColour(theme, i * 13 + f * 5 + c));
            }
        }
        // Lamps along both kerbs, just inside the street.
        var pole = theme.LitWindows ? Color.FromHex("#2E2B45") : Color.Lerp(theme.Trim, Color.Black, 0.5f);
        var bulb = theme.LitWindows ? Color.FromHex("#FFE29A") : Color.FromHex("#FFF6D8");
        for (int i = 0; i < LeftLamps.Length; i++) Lamp(d, street, new Vector3(STREET_LEFT + 0.5f, 0f, LeftLamps[i]), pole, mats.Glow, bulb);
        for (int i = 0; i < RightLamps.Length; i++) Lamp(d, street, new Vector3(STREET_RIGHT - 0.5f, 0f, RightLamps[i]), pole, mats.Glow, bulb);
        // Benches and the theme's own props, on the street's edges.
        Fountain(d, theme, mats, street, new Vector3(StreetCentreX, 0f, 29f));
        Bench(d, street, new Vector3(STREET_RIGHT - 0.7f, 0f, 7f), -90f, theme);
        Bench(d, street, new Vector3(STREET_LEFT + 0.7f, 0f, 33f), 90f, theme);
        ThemeProps(d, theme, street);
        Kerbside(d, theme);
        Pavement(d, theme, street);
        GroundDetail(d, theme);
        Ends(d, theme, mats);
        // Trees last, each as large as it fits between what stands already.
        // Trees behind the buildings and in the gaps, for a skyline; the forest's tower over the roofs.
        float big = theme.Woodland ? 2.4f : theme.Trees == TreeStyle.Cactus ? 1.2f : 1.6f;
        for (int i = 0; i < 16; i++)
        {
            float z = STREET_NEAR - 2f + i * 5f;
            Tree(d, theme, new Vector3(STREET_LEFT - 8f - (i % 3) * 2.5f, 0f, z), big + (i % 4) * 0.2f, SKYLINE_DETAIL);
            if (!theme.Beach || z - 10f < SEA_NEAR) Tree(d, theme, new Vector3(14f + (i % 3) * 3f, 0f, z - 10f), 1.2f + (i % 3) * 0.25f, SKYLINE_DETAIL);
            // Behind the nursery and the stage, so that the right side has a skyline too.
            if (z > NURSERY_NEAR) Tree(d, theme, new Vector3(2.5f + (i % 2) * 2.5f, 0f, z + 1.5f), big + (i % 3) * 0.2f, SKYLINE_DETAIL);
        }
        float[] gapTrees = [11.5f, 27.5f, 45f];
        for (int i = 0; i < gapTrees.Length; i++) Tree(d, theme, new Vector3(STREET_RIGHT + 1.6f, 0f, gapTrees[i]), 1.1f);
        // The map's own trees in the gaps between the left side's buildings, in front of them.
        float[] leftGaps = [1.3f, 17.3f, 27.3f, 35f, 42.5f];
        float gapScale = theme.Woodland ? 2f : theme.Trees == TreeStyle.SnowPine ? 1.5f : 0.95f;
        for (int i = 0; i < leftGaps.Length; i++) Tree(d, theme, new Vector3(STREET_LEFT - 1.3f, 0f, leftGaps[i]), gapScale + (i % 2) * 0.1f);
        if (theme.Beach) Sea(d, mats);
    }

    private const float SEA_NEAR = 10f;

    /// <summary>The beach's sea, beyond the nursery and the stage: seen over their fences and at the street's far end.</summary>
    private static void Sea(Diorama d, MapMaterials mats)
    {
        const float left = 7f, right = 56f, far = 75f;
        var sea = MeshBuilder.Build("sea", m => m.Plane(new Vector2(right - left, far - SEA_NEAR), 6, 8));
        var r = Diorama.Movable("sea", d.Root, sea, mats.Water, isStatic: true);
        r.Transform.Position = new Vector3((left + right) * 0.5f, 0.02f, (SEA_NEAR + far) * 0.5f);
        // A strip of wet sand along its shore.
        d.S.Plane(new Vector2(2.5f, far - SEA_NEAR), 1, 6, Matrix4x4.CreateTranslation(left - 0.8f, 0.01f, (SEA_NEAR + far) * 0.5f), Color.FromHex("#CDAF73"));
    }

    /// <summary>A round fountain in the middle of the street (a snow-covered one freezes to ice, a dusk one glows).</summary>
    private static void Fountain(Diorama d, MapTheme theme, MapMaterials mats, Transform street, Vector3 foot)
    {
        using var piece = d.Piece("fountain", foot);
        var s = d.S;
        var stone = Color.Lerp(theme.Trim, theme.Street, 0.5f);
        s.Cylinder(1.7f, 0.5f, 20, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.25f, 0f)), stone);
        s.Torus(1.65f, 0.14f, 20, 6, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 0.52f, 0f)), Color.Lerp(stone, Color.White, 0.3f));
        s.Cylinder(0.25f, 1.6f, 9, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 1.1f, 0f)), stone);
        s.Cylinder(0.8f, 0.18f, 14, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 1.6f, 0f)), Color.Lerp(stone, Color.White, 0.2f));
        s.Sphere(0.3f, 9, 6, Matrix4x4.CreateTranslation(foot + new Vector3(0f, 2.05f, 0f)), theme.Accent);
        var water = MeshBuilder.Build("fountain water", b => b.Cylinder(1.5f, 0.04f, 20));
        var r = Diorama.Movable("fountain water", street, water, theme.Snowy ? mats.Glass : mats.Water, isStatic: true);
        r.Transform.Position = foot + new Vector3(0f, 0.48f, 0f);
        d.ObstacleCircle(street, foot, 1.8f);
        d.Collider("fountain", foot, new Vector3(3.2f, 1f, 3.2f));
    }

    private static Vector3 HouseSize(MapTheme theme, int i)
        => theme.Tall ? new Vector3(6f, 9f + (i % 3) * 3f, 6f)
            : theme.Beach ? new Vector3(5.5f + (i % 2), 3.2f + (i % 3) * 0.4f, 5f)
            : new Vector3(5.5f + (i % 2), 3.6f + (i % 3) * 0.8f, 5f);

    // Lamps stand clear of the shops' stands and the street's openings.
    private static readonly float[] LeftLamps = [-9f, 0.5f, 13.5f, 29.5f, 37f, 44.8f, 52f];
    private static readonly float[] RightLamps = [-9f, 3f, 10.5f, 16f, 24f, 45f, 52f];

    private static void Lamp(Diorama d, Transform street, Vector3 foot, Color pole, Material glow, Color bulb)
    {
        Props.Lamp(d, foot, pole, glow, bulb);
        d.ObstacleCircle(street, foot, 0.25f);
        d.Collider("lamp", foot, new Vector3(0.3f, 3.2f, 0.3f));
    }

    private static void Bench(Diorama d, Transform street, Vector3 foot, float yaw, MapTheme theme)
    {
        Props.Bench(d, foot, yaw, Color.Lerp(theme.Trim, theme.Roof, 0.4f), Color.FromHex("#4A4A5A"));
        d.Obstacle(street, foot, new Vector2(1.7f, 0.6f), yaw);
        d.Collider("bench", foot, new Vector3(1.7f, 0.9f, 0.6f), yaw);
    }

    private static void ThemeProps(Diorama d, MapTheme theme, Transform street)
    {
        if (theme.Beach)
        {
            for (int i = 0; i < 5; i++)
                Props.Umbrella(d, new Vector3(STREET_LEFT - 8f - (i % 2) * 3f, 0f, -8f + i * 12f), i % 2 == 0 ? theme.Accent : theme.Roof, Color.White);
            for (int i = 0; i < 4; i++) Rock(d, new Vector3(8f + i * 3f, 0f, 14f + i * 4f), 1f, Color.FromHex("#D9C7A3"));
        }
        if (theme.Woodland)
        {
            for (int i = 0; i < 10; i++)
            {
                var foot = new Vector3(STREET_LEFT - 9f - (i % 3) * 2f, 0f, -10f + i * 6.5f);
                var cap = i % 2 == 0 ? Color.FromHex("#E5484D") : theme.Accent;
                d.Fit("mushroom", foot, 0.8f + (i % 3) * 0.4f, 0.5f, s => Props.Mushroom(d, foot, s, cap));
            }
            // Beside the yard, never in it: the way from the door to the street stays clear.
            for (int i = 0; i < 2; i++) Rock(d, new Vector3(STREET_RIGHT + 1.5f, 0f, -6f + i * 1.6f), 0.8f, Color.FromHex("#8E9AA0"));
        }
        if (theme.Snowy)
        {
            Props.Snowman(d, new Vector3(STREET_RIGHT + 1.8f, 0f, 12.5f), theme.Accent);
            Props.Snowman(d, new Vector3(STREET_LEFT - 1.2f, 0f, 26.9f), theme.Roof);
            for (int i = 0; i < 8; i++)
                d.S.Sphere(0.9f + (i % 3) * 0.3f, 9, 6, Matrix4x4.CreateScale(1.5f, 0.5f, 1f) * Matrix4x4.CreateTranslation(STREET_LEFT - 8f - (i % 2) * 4f, 0f, -12f + i * 9f), Color.FromHex("#FFFFFF"));
        }
        if (theme.Awnings)
        {
            for (int i = 0; i < 3; i++)
            {
                var foot = new Vector3(STREET_RIGHT - 1.2f, 0f, 49f - i * 4f + (i == 2 ? -26f : 0f));
                if (i == 2) foot = new Vector3(STREET_LEFT + 1.2f, 0f, 40.5f);
                float yaw = foot.X > StreetCentreX ? -90f : 90f;
                Props.Stall(d, foot, yaw, theme.Trim, theme.Accent, Color.White);
                d.Obstacle(street, foot, new Vector2(2.3f, 1f), yaw);
                d.Collider("stall", foot, new Vector3(2.3f, 1f, 1f), yaw);
            }
            Props.Crates(d, new Vector3(STREET_LEFT - 1.4f, 0f, 17f), 10f, theme.Trim);
            Props.Crates(d, new Vector3(STREET_RIGHT + 1.6f, 0f, 27.1f), -30f, theme.Trim);
        }
        if (theme.Tall)
        {
            // Planters and a painted crossing.
            for (int i = 0; i < 6; i++)
                d.S.Box(new Vector3(0.5f, 0.02f, 2.2f), Matrix4x4.CreateTranslation(STREET_LEFT + 1.5f + i * 1.8f, 0.02f, 16f), Color.FromHex("#F2F2F2"));
            for (int i = 0; i < 6; i++)
                d.S.Box(new Vector3(0.5f, 0.02f, 2.2f), Matrix4x4.CreateTranslation(STREET_LEFT + 1.5f + i * 1.8f, 0.02f, 42f), Color.FromHex("#F2F2F2"));
        }
        if (!theme.Beach && !theme.Snowy && !theme.Tall && !theme.Awnings && !theme.Woodland)
        {
            for (int i = 0; i < 5; i++)
            {
                var bed = new Vector3(STREET_LEFT - 1.5f, 0f, -12f + i * 11.5f);
                d.Fit("flowers", bed, 1f, 1f, _ => Props.Flowers(d, bed, theme.Accent, theme.Roof, theme.Foliage));
            }
        }
    }

    /// <summary>How far along the street from the home's door a beach kiosk must stand.</summary>
    public const float KIOSK_CLEARANCE = 3.5f;

    // Places along the right side of the street, outside its kerb, clear of the yard, the nursery and the stage.
    private static readonly float[] RightKerbside = [-5.6f, 0.8f, 3.6f, 6.4f, 9.2f, 12.2f, 26.2f, 28.6f];

    /// <summary>The map's own props lining the right side of the street, and the front of the home along it.</summary>
    private static void Kerbside(Diorama d, MapTheme theme)
    {
        // The home's front garden along the street: a low fence or hedge from the yard to the nursery.
        var a = new Vector3(STREET_RIGHT + 3.3f, 0f, 0.9f);
        var b = new Vector3(STREET_RIGHT + 3.3f, 0f, 13.6f);
        using (d.Piece("garden edge", a))
        {
            if (theme.Tall) d.Block((a + b) * 0.5f, new Vector3(0.5f, 0.7f, b.Z - a.Z), Color.Lerp(theme.Roof, Color.White, 0.3f));
            else if (theme.Snowy || theme.Woodland) Props.Hedge(d, a, b, Color.Lerp(theme.Foliage, Color.Black, 0.1f), 0.9f);
            else Props.Fence(d, a, b, theme.Trim, 0.8f);
        }
        float x = STREET_RIGHT + 1.1f;
        // The beach's huts first, so that its palms grow round them.
        for (int i = 1; theme.Beach && i < RightKerbside.Length; i += 2)
        {
            if (MathF.Abs(RightKerbside[i] - DOOR_Z) < KIOSK_CLEARANCE) continue;
            var hut = new Vector3(x + 0.5f + 0.45f, 0f, RightKerbside[i]);
            var stripe = i % 4 == 1 ? theme.Accent : theme.Roof;
            d.Fit("beach hut", hut, 1f, 1f, _ => Props.BeachHut(d, hut, -90f, stripe, theme.Trim));
        }
        for (int i = 0; i < RightKerbside.Length; i++)
        {
            var foot = new Vector3(x + (i % 2) * 0.5f, 0f, RightKerbside[i]);
            bool even = i % 2 == 0;
            if (theme.Beach)
            {
                // A kiosk would stand against the home's wall beside its door: a palm takes that place.
                if (even || MathF.Abs(RightKerbside[i] - DOOR_Z) < KIOSK_CLEARANCE) Tree(d, theme, foot + new Vector3(0.6f, 0f, 0f), 1.15f);
            }
            else if (theme.Woodland)
            {
                Tree(d, theme, foot + new Vector3(1f, 0f, 0f), even ? 2.6f : 2.1f);
                var by = foot + new Vector3(-0.3f, 0f, 1.3f);
                if (even) d.Fit("log", by, 1.8f, 1.2f, length => Props.Log(d, by, 10f, length));
                else d.Fit("mushroom", by, 0.9f, 0.6f, s => Props.Mushroom(d, by, s, Color.FromHex("#E5484D")));
            }
            else if (theme.Snowy)
            {
                if (i % 3 == 1) Props.Snowman(d, foot, theme.Accent);
                else Tree(d, theme, foot + new Vector3(0.8f, 0f, 0f), 1.4f);
                d.S.Sphere(0.9f, 8, 5, Matrix4x4.CreateScale(1.4f, 0.4f, 1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0.4f, 0f, 1.4f)), Color.FromHex("#F4F8FF"));
            }
            else if (theme.Awnings)
            {
                if (even) Tree(d, theme, foot + new Vector3(0.5f, 0f, 0f), 1.1f);
                else Props.Pots(d, foot, Color.Lerp(theme.Roof, theme.Wall, 0.3f), theme.Foliage);
            }
            else if (theme.Tall)
            {
                Props.Planter(d, foot, Color.Lerp(theme.Roof, Color.White, 0.2f), theme.Foliage);
            }
            else
            {
                if (even) Tree(d, theme, foot + new Vector3(0.6f, 0f, 0f), 1.1f);
                else Props.Flowers(d, foot, theme.Accent, theme.Roof, theme.Foliage);
            }
        }
    }

    // Along the left kerb, between the lamps, clear of the shops' stands, the boxes and the benches.
    private static readonly float[] LeftPavement = [-12f, -3.5f, 11.8f, 27.6f, 43.5f, 49f, 54.5f];

    /// <summary>Things at eye level along the left side of the street: bins, post boxes, bollards, hydrants, signs and pots.</summary>
    private static void Pavement(Diorama d, MapTheme theme, Transform street)
    {
        float x = STREET_LEFT + 0.5f;
        for (int i = 0; i < LeftPavement.Length; i++)
        {
            var foot = new Vector3(x, 0f, LeftPavement[i]);
            var size = new Vector2(0.6f, 0.6f);
            switch ((i + (int)theme.Trees) % 5)
            {
                case 0:
                    Props.Bin(d, foot, Color.Lerp(theme.Accent, Color.Black, 0.2f));
                    break;
                case 1:
                    Props.PostBox(d, foot, 90f, theme.Snowy || theme.Tall ? Color.FromHex("#E5484D") : theme.Roof);
                    break;
                case 2:
                    Props.Bollards(d, foot, Color.Lerp(theme.Trim, Color.FromHex("#4A4A5A"), 0.6f));
                    size = new Vector2(0.3f, 1.2f);
                    break;
                case 3:
                    Props.Hydrant(d, foot, Color.FromHex("#E5484D"));
                    break;
                default:
                    Props.Signpost(d, foot, 90f, theme.Accent, Color.FromHex("#FAFAF5"));
                    size = new Vector2(0.3f, 0.3f);
                    break;
            }
            d.Obstacle(street, foot, size);
            d.Collider("pavement", foot, new Vector3(size.X, 1.2f, size.Y));
        }
    }

    /// <summary>
    /// What lies on the ground: grass tufts (dry on sand) along the kerbs and the walls, puddles on paved
    /// streets, a trodden path down a grass street, snow drifts against the kerbs, ripples in the sand.
    /// </summary>
    private static void GroundDetail(Diorama d, MapTheme theme)
    {
        var s = d.S;
        bool sandy = theme.StreetSurface == Surfaces.SAND;
        var tuft = sandy ? Color.Lerp(theme.Foliage, Color.FromHex("#D9C27A"), 0.45f) : Color.Lerp(theme.Foliage, theme.Ground, 0.3f);
        for (int i = 0; i < 36; i++)
        {
            float z = STREET_NEAR + 1f + i * 1.95f;
            // Outside the left kerb (before the walls) and, where the street has no opening, outside the right one.
            if (!theme.Snowy && !NearShopDoor(z)) Props.Tuft(d, new Vector3(STREET_LEFT - 0.45f, 0f, z + (i % 3) * 0.3f), 0.9f + (i % 3) * 0.25f, tuft);
            if (!theme.Snowy && i % 2 == 0 && !InRightOpening(z)) Props.Tuft(d, new Vector3(STREET_RIGHT + 0.5f, 0f, z + 0.6f), 1f, tuft);
            // Where the paving meets the kerb, now and then.
            if (!theme.Snowy && i % 4 == 1) Props.Tuft(d, new Vector3(STREET_LEFT + 0.12f, 0f, z), 0.7f, tuft);
        }
        if (theme.Snowy)
        {
            // Drifts banked against both kerbs.
            var snow = Color.FromHex("#FFFFFF");
            for (int i = 0; i < 16; i++)
            {
                float z = STREET_NEAR + 2f + i * 4.4f;
                float r = 0.55f + (i % 3) * 0.15f;
                s.Sphere(r, 8, 4, Matrix4x4.CreateScale(1f, 0.38f, 2.6f) * Matrix4x4.CreateTranslation(STREET_LEFT + 0.35f, 0f, z), snow);
                if (!InRightOpening(z)) s.Sphere(r, 8, 4, Matrix4x4.CreateScale(1f, 0.38f, 2.4f) * Matrix4x4.CreateTranslation(STREET_RIGHT - 0.35f, 0f, z + 2f), snow);
            }
        }
        else if (sandy)
        {
            // Ripples blown across the sand, a shade lighter than it.
            var ripple = Color.Lerp(theme.Street, Color.White, 0.12f);
            for (int i = 0; i < 22; i++)
            {
                float z = STREET_NEAR + 2f + i * 3.1f, x = StreetCentreX + ((i * 37) % 7 - 3) * 1.2f;
                s.Append(SmallDisc, Matrix4x4.CreateScale(1.6f, 1f, 0.09f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 8f - (i % 3) * 6f, 0f)) * Matrix4x4.CreateTranslation(x, 0.012f, z), ripple);
            }
        }
        else if (theme.StreetSurface == Surfaces.GRASS)
        {
            // A trodden path down the middle of the grass street, in flat patches of bare earth.
            var earth = Color.Lerp(theme.Street, Color.FromHex("#C9A66B"), 0.42f);
            // Close enough that they run together into one winding strip.
            for (int i = 0; i < 58; i++)
            {
                float z = STREET_NEAR + 1.2f + i * 1.2f, x = StreetCentreX + MathF.Sin(i * 0.22f) * 1.4f;
                s.Append(SmallDisc, Matrix4x4.CreateScale(0.8f + (i % 3) * 0.12f, 1f, 0.75f) * Matrix4x4.CreateTranslation(x, 0.013f + (i % 2) * 0.001f, z), earth);
            }
        }
        else
        {
            // Puddles on the paving: pale, with the sky in them.
            // Always lighter than the paving: under a warm dusk sky the plain mix read as a rust-dark stain that belonged to nothing.
            var puddle = Color.Lerp(Color.Lerp(theme.Street, theme.Sky, 0.28f), Color.White, 0.22f);
            var gleam = Color.Lerp(theme.Street, Color.White, 0.45f);
            float[] puddles = [-8f, 3f, 17f, 38f, 47.5f];
            for (int i = 0; i < puddles.Length; i++)
            {
                float x = StreetCentreX + (i % 2 == 0 ? -3.2f : 2.6f);
                s.Append(SmallDisc, Matrix4x4.CreateScale(0.6f + (i % 3) * 0.15f, 1f, 0.4f) * Matrix4x4.CreateTranslation(x, 0.02f, puddles[i]), puddle);
                s.Append(SmallDisc, Matrix4x4.CreateScale(0.3f, 1f, 0.22f) * Matrix4x4.CreateTranslation(x + 0.55f, 0.021f, puddles[i] + 0.3f), puddle);
                s.Append(SmallDisc, Matrix4x4.CreateScale(0.28f, 1f, 0.05f) * Matrix4x4.CreateTranslation(x - 0.1f, 0.022f, puddles[i] + 0.08f), gleam);
            }
        }
    }

    private static bool NearShopDoor(float z) => MathF.Abs(z - 6f) < 1.6f || MathF.Abs(z - 22f) < 1.6f;

    private static bool InRightOpening(float z)
    {
        for (int i = 0; i < RightOpenings.Length; i++)
            if (z > RightOpenings[i].From - 0.5f && z < RightOpenings[i].To + 0.5f) return true;
        return false;
    }

    /// <summary>Closes both ends of the street in the theme's way, with an arch to the colosseum at the far end.</summary>
    private static void Ends(Diorama d, MapTheme theme, MapMaterials mats)
    {
        for (int end = 0; end < 2; end++)
        {
            float z = end == 0 ? STREET_NEAR - 0.4f : STREET_FAR + 0.4f;
            var a = new Vector3(STREET_LEFT - 1f, 0f, z);
            // On the right it stops short of the houses that stand past the kerb.
            var b = new Vector3(STREET_RIGHT, 0f, z);
            // At the far end the closure stops at the arch's posts, so the colosseum's gate is seen through it.
            var gateLeft = new Vector3(StreetCentreX - ARCH_HALF_WIDTH - 0.35f, 0f, z);
            var gateRight = new Vector3(StreetCentreX + ARCH_HALF_WIDTH + 0.35f, 0f, z);
            switch (theme.Ends)
            {
                case StreetEnd.Fence when end == 1:
                    Props.Fence(d, a, gateLeft, theme.Trim);
                    Props.Fence(d, gateRight, b, theme.Trim);
                    break;
                case StreetEnd.Fence:
                    Props.Fence(d, a, b, theme.Trim);
                    break;
                case StreetEnd.Hedge when end == 1:
                    Props.Hedge(d, a, gateLeft, theme.Foliage);
                    Props.Hedge(d, gateRight, b, theme.Foliage);
                    break;
                case StreetEnd.Hedge:
                    Props.Hedge(d, a, b, theme.Foliage);
                    break;
                case StreetEnd.Rocks:
                    for (int i = 0; i < 7; i++)
                    {
                        // The far end leaves the way under the arch open towards the colosseum.
                        if (end == 1 && i == 3) continue;
                        Rock(d, Vector3.Lerp(a, b, i / 6f) + new Vector3(0f, 0f, end == 0 ? -0.6f : 0.6f), 1.6f + (i % 2) * 0.5f, Color.FromHex("#8E9AA0"));
                    }
                    break;
                case StreetEnd.Wall:
                    using (d.Piece("end wall", a))
                    {
                        var stone = Color.Lerp(theme.Wall, Color.Black, 0.12f);
                        if (end == 0) d.Block((a + b) * 0.5f, new Vector3(b.X - a.X, 1.1f, 0.6f), stone, 0f, 0.15f);
                        else
                        {
                            d.Block((a + gateLeft) * 0.5f, new Vector3(gateLeft.X - a.X, 1.1f, 0.6f), stone, 0f, 0.15f);
                            d.Block((gateRight + b) * 0.5f, new Vector3(b.X - gateRight.X, 1.1f, 0.6f), stone, 0f, 0.15f);
                        }
                    }
                    break;
                case StreetEnd.Water when end == 1:
                    Props.Fence(d, a, gateLeft, theme.Trim, 0.8f);
                    Props.Fence(d, gateRight, b, theme.Trim, 0.8f);
                    break;
                case StreetEnd.Water:
                    Props.Fence(d, a, b, theme.Trim, 0.8f);
                    var water = MeshBuilder.Build("water", m => m.Plane(new Vector2(60f, 14f), 8, 2));
                    var r = Diorama.Movable("water" + end.ToString(CultureInfo.InvariantCulture), d.Root, water, mats.Water, isStatic: true);
                    r.Transform.Position = new Vector3(StreetCentreX, 0.03f, z + (end == 0 ? -7.5f : 7.5f));
                    break;
            }
        }
        // The arch over the far end, towards the colosseum.
        var s = d.S;
        float zf = STREET_FAR + 0.4f;
        using var arch = d.Piece("arch", new Vector3(StreetCentreX, 0f, zf));
        for (int k = -1; k <= 1; k += 2)
            s.BevelledBox(new Vector3(0.6f, 4.2f, 0.6f), 0.15f, Matrix4x4.CreateTranslation(StreetCentreX + k * ARCH_HALF_WIDTH, 2.1f, zf), theme.Trim);
        s.RoundedBox(new Vector3(7.2f, 0.7f, 0.7f), 0.2f, 2, Matrix4x4.CreateTranslation(StreetCentreX, 4.4f, zf), theme.Accent);
    }

    private const float ARCH_HALF_WIDTH = 3f;

    /// <summary>A tree of the map's style, as large as it fits between what stands already (smaller, or none, where it would go into something).</summary>
    private static void Tree(Diorama d, MapTheme theme, Vector3 foot, float scale, float detail = 1f)
        => d.Fit("tree", foot, scale, scale * 0.55f, s => Props.Tree(d, theme, foot, s, detail));

    // The share of segments kept by the trees behind the buildings: seen only over the roofs, 8 m and more away.
    private const float SKYLINE_DETAIL = 0.65f;

    /// <summary>A boulder, smaller where it would go into something.</summary>
    private static void Rock(Diorama d, Vector3 foot, float size, Color color)
        => d.Fit("rock", foot, size, size * 0.5f, s => Props.Rock(d, foot, s, color));

    /// <summary>Invisible walls that keep the player on the street and in the garden, the yard and the stage.</summary>
    private static void Boundaries(Diorama d)
    {
        const float h = 3f;
        float length = STREET_FAR - STREET_NEAR;
        d.Collider("edge left", new Vector3(STREET_LEFT - 0.15f, 0f, (STREET_NEAR + STREET_FAR) * 0.5f), new Vector3(0.3f, h, length));
        d.Collider("edge near", new Vector3(StreetCentreX, 0f, STREET_NEAR - 0.15f), new Vector3(STREET_RIGHT - STREET_LEFT + 0.6f, h, 0.3f));
        d.Collider("edge far", new Vector3(StreetCentreX, 0f, STREET_FAR + 0.15f), new Vector3(STREET_RIGHT - STREET_LEFT + 0.6f, h, 0.3f));
        float from = STREET_NEAR;
        for (int i = 0; i <= RightOpenings.Length; i++)
        {
            float to = i < RightOpenings.Length ? RightOpenings[i].From : STREET_FAR;
            if (to > from) d.Collider("edge right", new Vector3(STREET_RIGHT + 0.15f, 0f, (from + to) * 0.5f), new Vector3(0.3f, h, to - from));
            if (i < RightOpenings.Length) from = RightOpenings[i].To;
        }
        // The yard's sides.
        float yardMid = (STREET_RIGHT + ROOM_LEFT) * 0.5f, yardWidth = ROOM_LEFT - STREET_RIGHT;
        d.Collider("yard near", new Vector3(yardMid, 0f, DOOR_Z - 1.5f - 0.15f), new Vector3(yardWidth, h, 0.3f));
        d.Collider("yard far", new Vector3(yardMid, 0f, DOOR_Z + 1.5f + 0.15f), new Vector3(yardWidth, h, 0.3f));
        // The stage's sides.
        float stageMid = (STAGE_LEFT + STAGE_RIGHT) * 0.5f, stageWidth = STAGE_RIGHT - STAGE_LEFT;
        d.Collider("stage near", new Vector3(stageMid, 0f, STAGE_NEAR - 0.15f), new Vector3(stageWidth, h, 0.3f));
        d.Collider("stage far", new Vector3(stageMid, 0f, STAGE_FAR + 0.15f), new Vector3(stageWidth, h, 0.3f));
        d.Collider("stage back", new Vector3(STAGE_RIGHT + 0.15f, 0f, StageCentre.Z), new Vector3(0.3f, h, STAGE_FAR - STAGE_NEAR));
    }
}
