using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;
using static CouchMonsters.MapLayout;

namespace CouchMonsters.Tests;

/// <summary>
/// Nothing through anything, read from the geometry of every map with every colosseum, and of every arena area:
/// no two props go into each other, every grounded prop stands on the surface under it, and the ways in (the
/// home's door, the shops' doors, the nursery's gate, the fight stage, the colosseum's gate, the arena's boss
/// door) leave room for the player's body. Each template is built once for the whole class.
/// </summary>
public class MapGeometryTests(MapGeometryTests.Templates templates) : IClassFixture<MapGeometryTests.Templates>
{
    /// <summary>How far two props may go into each other, or a prop float over or sink into its ground.</summary>
    public const float TOLERANCE = PieceGeometry.TOLERANCE;

    private static readonly string[] MapNames = ["village", "beach", "forest", "snowy town", "desert market", "city at dusk"];

    /// <summary>The maps, colosseums and arena areas, built once; and the player's body as its template has it.</summary>
    public sealed class Templates
    {
        public readonly SceneObject[] Maps = new SceneObject[MapTemplates.COUNT];
        public readonly Dictionary<Elements, SceneObject> Colosseums = [];
        public readonly Dictionary<Elements, SceneObject> Arenas = [];
        public readonly Body Player;

        /// <summary>Where the player's eyes (the camera) are above its feet.</summary>
        public readonly Vector3 Eyes;

        public Templates()
        {
            // Templates take part in no lifecycle, but their objects are made in a runtime: one of their own, then the thread's back.
            var previous = Runtime.CurrentOrNull;
            _ = new Runtime();
            for (int i = 0; i < Maps.Length; i++) Maps[i] = MapBuilder.Build(i, MapThemes.All[i]);
            foreach (var element in ArenaBuilder.ArenaElements)
            {
                Colosseums[element] = ArenaBuilder.Colosseum(element);
                Arenas[element] = ArenaBuilder.Area(element);
            }
            var probe = SceneObject.CreateTemplate("player probe");
            var player = PlayerScene.Build(probe.Transform);
            var body = player.GetComponentInChildren<CylinderCollider>()!;
            Player = new Body(body.Radius, body.Center.Y - body.Height * 0.5f, body.Center.Y + body.Height * 0.5f);
            Eyes = player.GetComponentInChildren<Camera>()!.Transform.Position - player.Transform.Position;
            previous?.MakeCurrent();
        }
    }

    /// <summary>The player's capsule: its radius and the heights of its bottom and top above the feet.</summary>
    public readonly record struct Body(float Radius, float Bottom, float Top);

    /// <summary>A solid box of a collider, in the place's space.</summary>
    public sealed record Solid(string Name, Vector3 Centre, Quaternion Rotation, Vector3 Half);

    /// <summary>A way in: from a point on the street (or the arena's spot) to where it leads; colliders count on the ways one walks.</summary>
    public sealed record Way(string Name, Vector3 From, Vector3 To, bool Walked);

    /// <summary>A place as the checks read it.</summary>
    public sealed record Place(string Name, List<DioramaPiece> Pieces, List<Solid> Solids, List<Solid> Grounds, List<Way> Ways);

    public static TheoryData<int> Maps()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < MapTemplates.COUNT; i++) data.Add(i);
        return data;
    }

    public static TheoryData<Elements> ArenaElements()
    {
        var data = new TheoryData<Elements>();
        foreach (var e in ArenaBuilder.ArenaElements) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void NothingOnAMapGoesThroughAnythingAndEveryWayInIsClear(int number)
    {
        var faults = new List<string>();
        foreach (var element in ArenaBuilder.ArenaElements)
        {
            var place = MapPlace(number, element);
            // The map's own faults once; with each colosseum, only what that colosseum adds.
            var found = Check(place, templates.Player);
            if (element == ArenaBuilder.ArenaElements[0]) faults.AddRange(found);
            else faults.AddRange(found.Where(f => f.Contains("colosseum", StringComparison.Ordinal)));
        }
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [MemberData(nameof(ArenaElements))]
    public void NothingInAnArenaGoesThroughAnythingAndTheWayToTheBossDoorIsClear(Elements element)
    {
        var faults = Check(ArenaPlace(element), templates.Player);
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void APropMovedIntoAWallLiftedOffTheGroundOrLeftOnAPathIsCaught()
    {
        var place = MapPlace(0, Elements.Wood);
        Assert.Empty(Check(place, templates.Player));
        var house = place.Pieces.First(p => p.Name.StartsWith("house", StringComparison.Ordinal));
        var tree = place.Pieces.First(p => p.Name.StartsWith("tree", StringComparison.Ordinal));

        // A tree moved so that its trunk stands half a metre inside the house's wall.
        var trunk = tree.Shapes.OrderBy(s => s.Min.Y).First();
        var into = new Vector3(house.Bounds.Max.X - 0.5f - trunk.Center.X, 0f, house.Bounds.Center.Z - trunk.Center.Z);
        var moved = Moved(tree, into, "tree moved into a wall");
        var faults = Check(place with { Pieces = [.. place.Pieces, moved] }, templates.Player);
        Assert.Contains(faults, f => f.Contains("map 0 (village)", StringComparison.Ordinal) && f.Contains("tree moved into a wall", StringComparison.Ordinal)
            && f.Contains(house.Name, StringComparison.Ordinal));

        // The same tree lifted 30 cm off the ground somewhere open, and a rock left on the home's path.
        var lifted = Moved(tree, new Vector3(0f, 0.3f, 0f), "lifted tree");
        var path = place.Ways.First(w => w.Name.Contains("home", StringComparison.Ordinal));
        var rock = new DioramaPiece("rock on the path", Bounds.FromMinMax(path.To - new Vector3(0.4f, 0f, 0.4f), path.To + new Vector3(0.4f, 0.5f, 0.4f)),
            [Bounds.FromMinMax(path.To - new Vector3(0.4f, 0f, 0.4f), path.To + new Vector3(0.4f, 0.5f, 0.4f))], true);
        faults = Check(place with { Pieces = [.. place.Pieces, lifted, rock] }, templates.Player);
        Assert.Contains(faults, f => f.Contains("lifted tree", StringComparison.Ordinal) && f.Contains("0.3", StringComparison.Ordinal) && f.Contains("above", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains(path.Name, StringComparison.Ordinal) && f.Contains("rock on the path", StringComparison.Ordinal));
    }

    [Fact]
    public void AFittedPropIsBuiltSmallerBesideAWallAndLeftOutWhereEvenItsSmallestWouldGoIntoIt()
    {
        var previous = Runtime.CurrentOrNull;
        _ = new Runtime();
        try
        {
            var root = SceneObject.CreateTemplate("fit fixture");
            var d = new Diorama(root.Transform, new Material(Color.White, "fit fixture"));
            using (d.Piece("wall", Vector3.Zero))
                d.Block(Vector3.Zero, new Vector3(4f, 3f, 0.3f), Color.White);
            // A ball of radius s standing on the ground 1.2 m in front of the wall: 2 goes in, 1 does not.
            void Ball(Vector3 foot, float r) => d.S.Sphere(r, 8, 6, Matrix4x4.CreateTranslation(foot + new Vector3(0f, r, 0f)), Color.White);
            var near = new Vector3(0f, 0f, 1.2f);
            Assert.True(d.Fit("ball", near, 2f, 0.5f, r => Ball(near, r)));
            var inside = new Vector3(1f, 0f, 0.1f);
            int before = d.S.VertexCount;
            Assert.False(d.Fit("ball in the wall", inside, 1f, 0.5f, r => Ball(inside, r)));
            Assert.Equal(before, d.S.VertexCount);
            d.Finish();

            var pieces = Diorama.PiecesOf(root);
            Assert.Equal(["wall at (0, 0)", "ball at (0, 1.2)"], pieces.Select(p => p.Name));
            var ball = pieces[1];
            Assert.InRange(ball.Bounds.Extents.X, 0.5f, 1.05f + TOLERANCE);
            Assert.True(PieceGeometry.Depth(pieces[0], ball) <= TOLERANCE);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>How close the fight camera may come to anything solid on its flight onto the stage.</summary>
    private const float CAMERA_CLEARANCE = 0.3f;

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheFightCamerasFlightOntoTheStageAndToTheSpecialAttackSpotPassesThroughNothing(int number)
    {
        var faults = new List<string>();
        var flight = Flight(number);
        // Then, for a special attack, the camera leaves the eyes at the flight's end for the special-attack spot, and comes back.
        List<Vector3> special = [flight[^1], templates.Maps[number].GetComponent<Map>()!.fightingArea.specialAttackSpot.Position];
        foreach (var element in ArenaBuilder.ArenaElements)
        {
            var place = MapPlace(number, element);
            faults.AddRange(FlightFaults(place, flight));
            faults.AddRange(FlightFaults(place, special).Select(f => f + " on the way to the special-attack spot"));
        }
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void AWallAcrossTheFightCamerasFlightIsCaught()
    {
        var place = MapPlace(0, Elements.Wood);
        var flight = Flight(0);
        Assert.Empty(FlightFaults(place, flight));
        // A wall standing across the middle of the second leg, and a post a hand's width beside where the flight ends.
        var middle = Vector3.Lerp(flight[1], flight[2], 0.5f);
        var wall = new DioramaPiece("wall across the flight", new Bounds(middle, new Vector3(0.15f, 2f, 2f)), [new Bounds(middle, new Vector3(0.15f, 2f, 2f))], false);
        var near = new Bounds(flight[^1] + new Vector3(0.35f, 0f, 0f), new Vector3(0.1f));
        var post = new DioramaPiece("post beside the end", near, [near], false);
        var faults = FlightFaults(place with { Pieces = [.. place.Pieces, wall, post] }, flight);
        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("wall across the flight", StringComparison.Ordinal) && f.Contains("leg 2", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("post beside the end", StringComparison.Ordinal));
    }

    // The camera's points on the flight: where the fight stage puts the player's body, raised to its eyes.
    private List<Vector3> Flight(int number)
    {
        var area = templates.Maps[number].GetComponent<Map>()!.fightingArea;
        var body = new List<Vector3>();
        area.FlightPath(body);
        var eyes = new List<Vector3> { area.FlightStart + templates.Eyes };
        foreach (var p in body) eyes.Add(p + templates.Eyes);
        return eyes;
    }

    /// <summary>
    /// What the camera comes within 0.3 m of along the straight legs between <paramref name="flight"/>'s points: what
    /// is drawn, not the invisible walls that keep the player on the street and the stage, which the flight crosses.
    /// </summary>
    public static List<string> FlightFaults(Place place, List<Vector3> flight)
    {
        // The first point of each leg where the camera meets each thing.
        var hits = new Dictionary<string, string>(StringComparer.Ordinal);
        var reach = new Vector3(CAMERA_CLEARANCE);
        for (int leg = 0; leg + 1 < flight.Count; leg++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(flight[leg], flight[leg + 1]) / 0.1f));
            for (int s = 0; s <= steps; s++)
            {
                var eye = Vector3.Lerp(flight[leg], flight[leg + 1], (float)s / steps);
                var box = new Bounds(eye, reach);
                var probe = new DioramaPiece("camera", box, [box], false);
                foreach (var p in place.Pieces)
                    if (PieceGeometry.Depth(probe, p) > 0f) hits.TryAdd(p.Name + leg, $"{place.Name}: the fight camera's flight passes through {p.Name} (leg {leg + 1}, from {V(eye)})");
            }
        }
        return [.. hits.Values];
    }

    private static string V(Vector3 v) => "(" + F(v.X) + ", " + F(v.Y) + ", " + F(v.Z) + ")";

    private static DioramaPiece Moved(DioramaPiece piece, Vector3 by, string name)
        => new(name, new Bounds(piece.Bounds.Center + by, piece.Bounds.Extents), [.. piece.Shapes.Select(s => new Bounds(s.Center + by, s.Extents))], piece.Grounded);

    private Place MapPlace(int number, Elements element)
    {
        var map = templates.Maps[number];
        var colosseum = templates.Colosseums[element];
        var place = new Place("map " + number.ToString(CultureInfo.InvariantCulture) + " (" + MapNames[number] + ")",
            [.. Diorama.PiecesOf(map), .. Diorama.PiecesOf(colosseum)], [], [], []);
        AddColliders(map, place);
        AddColliders(colosseum, place);

        var m = map.GetComponent<Map>()!;
        for (int i = 0; i + 1 < m.paths.ChildCount; i++)
            place.Ways.Add(new Way("the home's path " + i.ToString(CultureInfo.InvariantCulture), m.paths.GetChild(i).Position, m.paths.GetChild(i + 1).Position, true));
        for (int i = 0; i < m.shops.Transform.ChildCount; i++)
        {
            var shop = m.shops.Transform.GetChild(i);
            // From the middle of the street to where the shop's doors open for the player, and from there to the doors in sight.
            var door = shop.Find("doors")!.TransformPoint(new Vector3(0f, 0f, 0.1f + templates.Player.Radius + TOLERANCE)) with { Y = 0f };
            var zone = shop.Find("trigger")!.Position with { Y = 0f };
            place.Ways.Add(new Way("the way to " + shop.SceneObject.Name + "'s door", new Vector3(StreetCentreX, 0f, zone.Z), zone, true));
            place.Ways.Add(new Way("the sight of " + shop.SceneObject.Name + "'s door", zone, door, false));
        }
        var gate = m.nursery.GetComponentInChildren<Nurse>()!.posNusery.Position;
        place.Ways.Add(new Way("the way through the nursery's gate", new Vector3(StreetCentreX, 0f, gate.Z), gate, true));
        place.Ways.Add(new Way("the way onto the fight stage", new Vector3(StreetCentreX, 0f, StageCentre.Z), m.fightingArea.monsterSpot.Position, true));
        // The colosseum's gate is seen, not walked: the street ends at the arch, from where its way in must be open.
        place.Ways.Add(new Way("the way into the colosseum", new Vector3(StreetCentreX, 0f, STREET_FAR - 1f), ColosseumCentre, false));
        return place;
    }

    private Place ArenaPlace(Elements element)
    {
        var arena = templates.Arenas[element];
        var place = new Place("arena " + element, [.. Diorama.PiecesOf(arena)], [], [], []);
        AddColliders(arena, place);
        var area = arena.GetComponent<ArenaArea>()!;
        var door = arena.Transform.Find("bossDoor")!;
        // Up to the door's collider, less the body's radius.
        var before = door.TransformPoint(new Vector3(0f, 0f, 0.4f + templates.Player.Radius + TOLERANCE));
        place.Ways.Add(new Way("the way to the boss door", area.playerSpot.Position, before, true));
        return place;
    }

    private static void AddColliders(SceneObject root, Place place)
    {
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.IsTrigger) continue;
            var t = box.Transform;
            var solid = new Solid(t.SceneObject.Name, t.TransformPoint(box.Center), t.Rotation, box.Size * 0.5f);
            int layer = t.SceneObject.Layer;
            if (layer is Surfaces.GROUND_LAYER or Surfaces.FLOOR_LAYER) place.Grounds.Add(solid);
            else place.Solids.Add(solid);
        }
    }

    /// <summary>Every fault of <paramref name="place"/>, each naming the place and what is at fault.</summary>
    public static List<string> Check(Place place, Body body)
    {
        var faults = new List<string>();
        var pieces = place.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            for (int j = i + 1; j < pieces.Count; j++)
            {
                // Hills run into each other; a prop is held to the land's real surface, not to its bounds.
                float depth = PieceGeometry.Depth(pieces[i], pieces[j]);
                if (depth > TOLERANCE)
                    faults.Add($"{place.Name}: {pieces[i].Name} goes {F(depth)} m into {pieces[j].Name}");
            }
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.Grounded) continue;
            float gap = p.Bounds.Min.Y - SurfaceUnder(place, p.Bounds.Center);
            if (gap > TOLERANCE) faults.Add($"{place.Name}: {p.Name} floats {F(gap)} m above the ground");
            else if (gap < -TOLERANCE) faults.Add($"{place.Name}: {p.Name} sinks {F(-gap)} m into the ground");
        }
        foreach (var way in place.Ways)
        {
            var blockers = new SortedSet<string>(StringComparer.Ordinal);
            float length = Vector3.Distance(way.From, way.To);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / 0.2f));
            for (int s = 0; s <= steps; s++)
            {
                var foot = Vector3.Lerp(way.From, way.To, (float)s / steps);
                var capsule = Bounds.FromMinMax(foot + new Vector3(-body.Radius, body.Bottom, -body.Radius), foot + new Vector3(body.Radius, body.Top, body.Radius));
                var probe = new DioramaPiece("body", capsule, [capsule], false);
                foreach (var p in pieces)
                    if (PieceGeometry.Depth(probe, p) > TOLERANCE) blockers.Add(p.Name);
                if (!way.Walked) continue;
                foreach (var solid in place.Solids)
                    if (CapsuleTouches(solid, foot, body)) blockers.Add("collider \"" + solid.Name + "\"");
            }
            foreach (var b in blockers) faults.Add($"{place.Name}: {way.Name} is blocked by {b}");
        }
        return faults;
    }

    // The top of the highest walkable ground under a point, or the land (at 0) where there is none.
    private static float SurfaceUnder(Place place, Vector3 point)
    {
        float top = 0f;
        bool found = false;
        foreach (var g in place.Grounds)
        {
            var local = Vector3.Transform(point - g.Centre, Quaternion.Inverse(g.Rotation));
            if (MathF.Abs(local.X) > g.Half.X || MathF.Abs(local.Z) > g.Half.Z) continue;
            float y = g.Centre.Y + g.Half.Y;
            if (!found || y > top) top = y;
            found = true;
        }
        return top;
    }

    // Whether the body standing at foot touches the collider: the capsule's axis, sampled, comes nearer than its radius.
    private static bool CapsuleTouches(Solid solid, Vector3 foot, Body body)
    {
        var inverse = Quaternion.Inverse(solid.Rotation);
        for (int k = 0; k <= 4; k++)
        {
            float y = body.Bottom + body.Radius + (body.Top - body.Bottom - 2f * body.Radius) * k / 4f;
            var local = Vector3.Transform(foot + new Vector3(0f, y, 0f) - solid.Centre, inverse);
            var nearest = Vector3.Clamp(local, -solid.Half, solid.Half);
            if (Vector3.Distance(local, nearest) < body.Radius - TOLERANCE) return true;
        }
        return false;
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
