using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// The street's finish as a player reads it: every shop's sign shows what it sells, roofs sit on their walls,
/// and the props along the pavement stand clear of everything solid and off the walking width of the street.
/// </summary>
public class StreetDressingTests : GameHarness
{
    public static TheoryData<int> Maps()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < MapTemplates.COUNT; i++) data.Add(i);
        return data;
    }

    private Map Place(int number)
    {
        Build();
        MapTemplates.FillArenaTables(BVBehaviour.resourcesManager);
        BVBehaviour.resourcesManager.mapLast = Resources.LoadTemplate(ResourcesManager.PATH_MAP + "Map" + number)!.GetComponent<Map>();
        Step();
        Physics.SyncTransforms();
        return Game.map!;
    }

    [Fact]
    public void ASignBuiltOnAThreadWhoseRuntimeReadsAnotherFolderStillShowsTheShopsIcon()
    {
        // A map is built once for the whole process, on whichever thread asks first, with that thread's runtime
        // current: the signs must come out the same whatever folder that runtime reads.
        var folder = Directory.CreateTempSubdirectory("signs-elsewhere-");
        try
        {
            Sprite? icon = null;
            Exception? failed = null;
            var worker = new Thread(() =>
            {
                try
                {
                    var runtime = new Runtime();
                    runtime.Resources.RootFolder = folder.FullName;
                    var map = MapBuilder.Build(0, MapThemes.All[0]).GetComponent<Map>()!;
                    icon = map.shops.Transform.GetChild(0).Find(Buildings.SIGN)!.Find("icon0")!.SceneObject.GetComponent<Image>()!.Sprite;
                }
                catch (Exception e) { failed = e; }
            }, 8 * 1024 * 1024);
            worker.Start();
            worker.Join();
            Assert.Null(failed);
            Assert.NotNull(icon);
        }
        finally { folder.Delete(recursive: true); }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryShopSignShowsTheIconOfAnItemItSellsAndFacesTheStreet(int number)
    {
        var map = Place(number);
        Assert.Equal(ShopKinds.Street.Length, map.shops.Transform.ChildCount);
        for (int s = 0; s < map.shops.Transform.ChildCount; s++)
        {
            var shop = map.shops.Transform.GetChild(s);
            var sold = new List<string>();
            var spots = shop.Find("articleSpots")!;
            for (int i = 0; i < spots.ChildCount; i++)
                sold.Add(spots.GetChild(i).Find("Article")!.SceneObject.GetComponent<Article>()!.droppable!.itemType.ToString());
            Assert.Equal(2, sold.Count);

            var sign = shop.Find(Buildings.SIGN);
            Assert.NotNull(sign);
            Assert.Equal(CanvasMode.World, sign!.SceneObject.GetComponent<Canvas>()!.Mode);
            for (int k = 0; k < 2; k++)
            {
                var icon = sign.Find("icon" + k)!.SceneObject.GetComponent<Image>()!;
                Assert.NotNull(icon.Sprite);
                Assert.Contains(icon.Sprite!.Name, sold);
                // Packed with the interface's shapes, so that it draws in their call.
                Assert.Same(UISprites.Atlas, icon.Sprite.Texture);
            }
            // A world canvas is read from behind its forward: that side must be towards the street (+X of the left-hand shops).
            var readFrom = -Vector3.Transform(Vector3.UnitZ, sign.Rotation);
            Assert.True(readFrom.X > 0.99f, $"the sign of {shop.Name} is read from {readFrom}");
            Assert.True(sign.Position.X < MapLayout.STREET_LEFT, "the sign hangs on the shop, off the street");
            // The hanging sign stands out over the pavement and is read from where the street starts, looking along it.
            var blade = shop.Find(Buildings.BLADE)!;
            Assert.Equal(CanvasMode.World, blade.SceneObject.GetComponent<Canvas>()!.Mode);
            var bladeReadFrom = -Vector3.Transform(Vector3.UnitZ, blade.Rotation);
            Assert.True(bladeReadFrom.Z < -0.99f, $"the hanging sign of {shop.Name} is read from {bladeReadFrom}");
            Assert.True(blade.Position.X > MapLayout.STREET_LEFT - 0.5f && blade.Position.Y > 3f, $"the hanging sign of {shop.Name} is at {blade.Position}");
        }
        Assert.Empty(Errors());
    }

    [Fact]
    public void EveryShopSignWritesTheShopsNameInEachLanguageBetweenItsIcons()
    {
        var map = Place(0);
        var i18n = Toolkit.i18nManager;
        var languages = i18n.i18NResourcesManager.Languages;
        Assert.Equal(13, languages.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Through every language as the settings' flag button steps through them, back to the first.
        for (int l = 0; l < languages.Count; l++)
        {
            string code = i18n.GetLanguage();
            for (int s = 0; s < map.shops.Transform.ChildCount; s++)
            {
                var sign = map.shops.Transform.GetChild(s).Find(Buildings.SIGN)!;
                var label = sign.Find(Buildings.SIGN_NAME + "/Face")!.SceneObject.GetComponent<Text>()!;
                var shadow = sign.Find(Buildings.SIGN_NAME + "/Shadow")!.SceneObject.GetComponent<Text>()!;
                string name = i18n.i18NResourcesManager.GetString(ShopKinds.Street[s].Name, code);
                Assert.NotEqual(ShopKinds.Street[s].Name, name);
                Assert.Equal(name, label.Content);
                Assert.Equal(name, shadow.Content);
                seen.Add(name);
                // One line, as wide as the room between the icons at most, and still large enough to read from the street.
                float size = label.AutoSize ? label.ResolvedSize : label.Size;
                Assert.True(size >= 60f, $"{code}: \"{name}\" is shrunk to {size}");
                float width = label.Font.Measure(name, size);
                Assert.True(width <= Buildings.SIGN_TEXT_WIDTH, $"{code}: \"{name}\" is {width} wide at {size}");
                // The hanging sign: the same name, on two lines at most, found a size above its smallest at which it fits.
                var hanging = map.shops.Transform.GetChild(s).Find(Buildings.BLADE + "/" + Buildings.SIGN_NAME + "/Face")!.SceneObject.GetComponent<Text>()!;
                Assert.Equal(name, hanging.Content);
                Assert.True(hanging.ResolvedSize > hanging.MinSize && hanging.ResolvedSize >= 40f, $"{code}: \"{name}\" on the hanging sign is at {hanging.ResolvedSize}");
            }
            i18n.NextLanguages();
            Step();
        }
        // Each language names the two shops in words of its own.
        Assert.True(seen.Count >= 2 * languages.Count - 2, string.Join(", ", seen));
        Assert.Empty(Errors());
    }

    public static TheoryData<float, float, float, float> Roofs() => new()
    {
        // Block width, wall height, depth; yaw of the building.
        { 5.5f, 3.6f, 5f, 90f },
        { 8f, 4.2f, 6f, 0f },
        { 17.6f, 6.6f, 16.5f, -90f },
        { 2f, 2.2f, 1.8f, 30f },
    };

    [Theory]
    [MemberData(nameof(Roofs))]
    public void AGabledRoofSitsOnItsWallsAndCoversThem(float width, float height, float depth, float yaw)
    {
        var foot = new Vector3(3f, 0.3f, -2f);
        var b = new MeshBuilder();
        Buildings.Gable(b, Diorama.At(foot, yaw), new Vector3(width, height, depth), Color.White, snowy: true);
        var mesh = b.ToMesh("roof");

        // Back in the building's own frame.
        Matrix4x4.Invert(Diorama.At(foot, yaw), out var toLocal);
        float lowest = float.MaxValue, highest = float.MinValue, reachX = 0f, reachZ = 0f;
        foreach (var p in mesh.Positions)
        {
            var l = Vector3.Transform(p, toLocal);
            lowest = MathF.Min(lowest, l.Y);
            highest = MathF.Max(highest, l.Y);
            reachX = MathF.Max(reachX, MathF.Abs(l.X));
            reachZ = MathF.Max(reachZ, MathF.Abs(l.Z));
        }
        Assert.True(lowest >= height - 1e-3f, $"a roof piece reaches down to {lowest}, under the walls' top at {height}");
        Assert.True(highest > height + 0.5f, "the roof rises to a ridge");
        Assert.True(reachX > width * 0.5f && reachZ >= depth * 0.5f + Buildings.EAVE_OVERHANG - 1e-3f, "the roof overhangs the walls on every side");

        // Closed from below: a ray up through any point of the walls' top meets the roof just over it.
        var under = new Vector3(width * 0.5f - 0.05f, height - 0.01f, depth * 0.5f - 0.05f);
        foreach (var corner in new[] { under, under with { X = -under.X }, under with { Z = -under.Z }, Vector3.Zero with { Y = under.Y } })
        {
            var start = Vector3.Transform(corner, Diorama.At(foot, yaw));
            Assert.True(HitsFromBelow(mesh, start, out float distance), $"nothing over the walls' top at {corner}");
            Assert.True(distance < 0.05f, $"a gap of {distance} between the walls' top at {corner} and the roof");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void PavementPropsStandByTheKerbClearOfEverythingSolid(int number)
    {
        var map = Place(number);
        var solids = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var box in map.SceneObject.GetComponentsInChildren<BoxCollider>())
        {
            var o = box.SceneObject;
            if (box.IsTrigger || o.Layer == Surfaces.GROUND_LAYER || o.Layer == Surfaces.FLOOR_LAYER || o.Name.StartsWith("edge", StringComparison.Ordinal)) continue;
            var (min, max) = Footprint(box);
            solids.Add((o.Name, min, max));
        }
        var pavement = solids.Where(x => x.Name == "pavement").ToList();
        Assert.NotEmpty(pavement);
        foreach (var p in pavement)
        {
            // Within a metre of the left kerb: the middle of the street stays free to walk.
            Assert.True(p.Min.X >= MapLayout.STREET_LEFT && p.Max.X <= MapLayout.STREET_LEFT + 1f, $"a pavement prop spans x {p.Min.X} to {p.Max.X}");
            foreach (var other in solids)
            {
                if (ReferenceEquals(other.Name, p.Name) && other.Min == p.Min) continue;
                bool overlap = p.Min.X < other.Max.X && other.Min.X < p.Max.X && p.Min.Y < other.Max.Y && other.Min.Y < p.Max.Y;
                Assert.False(overlap, $"the pavement prop at {p.Min} overlaps {other.Name} at {other.Min}..{other.Max}");
            }
            // Nor on a box's spot or a trainer's destination.
            for (int i = 0; i < map.boxesParent.ChildCount; i++)
                Assert.True(Distance(p, map.boxesParent.GetChild(i).Position) > 0.9f, $"a pavement prop at {p.Min} is on box spot {i}");
            for (int i = 0; i < map.botSpots.ChildCount; i++)
                Assert.True(Distance(p, map.botSpots.GetChild(i).Position) > 1.5f, $"a pavement prop at {p.Min} is on trainer spot {i}");
        }
    }

    // The collider's footprint on the ground (x, z), as the axis-aligned bounds of its turned rectangle.
    private static (Vector2 Min, Vector2 Max) Footprint(BoxCollider box)
    {
        var t = box.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, 0f, (i & 2) == 0 ? -0.5f : 0.5f) * box.Size + box.Center;
            var w = t.Position + Vector3.Transform(corner * t.LossyScale, t.Rotation);
            min = Vector2.Min(min, new Vector2(w.X, w.Z));
            max = Vector2.Max(max, new Vector2(w.X, w.Z));
        }
        return (min, max);
    }

    private static float Distance((string Name, Vector2 Min, Vector2 Max) box, Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        var nearest = Vector2.Clamp(p, box.Min, box.Max);
        return Vector2.Distance(p, nearest);
    }

    // Casts a ray straight up from start against the mesh's triangles, either side facing.
    private static bool HitsFromBelow(Mesh mesh, Vector3 start, out float distance)
    {
        distance = float.MaxValue;
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            // Where the vertical line through start crosses the triangle's plane, if inside the triangle.
            var n = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(n.Y) < 1e-6f) continue;
            float y = a.Y - (n.X * (start.X - a.X) + n.Z * (start.Z - a.Z)) / n.Y;
            var q = new Vector3(start.X, y, start.Z);
            if (Vector3.Dot(Vector3.Cross(b - a, q - a), n) < 0f || Vector3.Dot(Vector3.Cross(c - b, q - b), n) < 0f || Vector3.Dot(Vector3.Cross(a - c, q - c), n) < 0f) continue;
            if (y >= start.Y) distance = MathF.Min(distance, y - start.Y);
        }
        return distance < float.MaxValue;
    }
}
