/*
 * Checks each map template after the game has placed it, by structure, geometry and reachability.
 * Every test starts with Place, which builds the scene, chooses the template and steps one frame,
 * so that Game.map holds the map to inspect. The theories run once per template number from Maps;
 * the last test uses map 0 alone, because its subject is the arena tables. Positions are then
 * tried against the navigation mesh and with physics rays, so those tests depend on the colliders
 * that Place has synchronised.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// Every map template as the game places it (copied into the real scene on entering the home screen): the
/// fields the game's scripts read, the walkable ground under every point something walks to, and a clear
/// view from the player's spot to every couch.
/// </summary>
public class MapTemplateTests : GameHarness
{
    /// <summary>
    /// Yields one case for each number from 0 to COUNT - 1, so raising COUNT brings a new template
    /// under every theory here.
    /// </summary>
    public static TheoryData<int> Maps()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < MapTemplates.COUNT; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Set only once the first frame has run, so read it after Place has stepped.
    /// </summary>
    private Map Map => Game.map!;

    /// <summary>Builds the scene with the arena tables filled, plays map <paramref name="number"/> and runs the first frame.</summary>
    private Map Place(int number)
    {
        // The order matters: the arena tables and mapLast must be filled before Step, because the
        // first frame creates the map from them.
        Build();
        MapTemplates.FillArenaTables(BVBehaviour.resourcesManager);
        var template = Resources.LoadTemplate(ResourcesManager.PATH_MAP + "Map" + number);
        Assert.NotNull(template);
        BVBehaviour.resourcesManager.mapLast = template!.GetComponent<Map>();
        Step();
        Assert.NotNull(Game.map);
        // Brings the colliders up to the placed transforms, so that rays and bounds queried before
        // another frame see the map where it stands.
        Physics.SyncTransforms();
        return Map;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryFieldTheGameReadsIsSet(int number)
    {
        var map = Place(number);
        Assert.Empty(Errors());

        // The catalogue has 59 species and a full team seats them all, so a map with fewer spots
        // would leave monsters without a couch.
        Assert.True(map.monsterSpots.ChildCount >= 59, $"{map.monsterSpots.ChildCount} couch spots");
        for (int i = 0; i < map.monsterSpots.ChildCount; i++)
            Assert.Equal(1, map.monsterSpots.GetChild(i).ChildCount); // the floor point; the monster makes two
        // Other checks take the last path point as the street end and walk the path leg by leg.
        Assert.True(map.GetPath().Length >= 3);
        Assert.True(map.botSpots.ChildCount >= 8);
        Assert.NotNull(map.playerPos);
        Assert.NotNull(map.boxesParent);

        var area = map.fightingArea;
        Assert.All(new[] { area.monsterSpot, area.enemySpot, area.centerSpot, area.specialAttackSpot }, Assert.NotNull);
        Assert.True(area.cameraSpots.Length >= 2);
        Assert.All(area.cameraSpots, Assert.NotNull);
        Assert.Equal((int)Elements.COUNT, area.themes.Length);
        // Themes are found by element value, so the order of the array must follow the enum: entry
        // e bears the name of element e. Only the Normal theme may start active.
        for (int e = 0; e < area.themes.Length; e++)
        {
            Assert.Equal(((Elements)e).ToString(), area.themes[e].Name);
            Assert.Equal(e == (int)Elements.Normal, area.themes[e].ActiveSelf);
        }

        Assert.Equal(3, map.badgesTrophees.badges.Length);
        Assert.All(map.badgesTrophees.badges, b => Assert.False(b.ActiveSelf)); // a fresh install has none

        Assert.True(map.nursery.ActiveSelf);
        Assert.NotNull(map.nursery.GetComponent<Nursery>());
        var nurse = map.nursery.GetComponentInChildren<Nurse>()!;
        Assert.Equal(2, nurse.posRoaming.Length);
        Assert.All(nurse.posRoaming, Assert.NotNull);
        Assert.NotNull(nurse.posNusery);

        // Exactly two, since the loop below visits children 0 and 1.
        Assert.Equal(2, map.shops.Transform.ChildCount);
        for (int i = 0; i < 2; i++)
        {
            var shop = map.shops.Transform.GetChild(i);
            Assert.NotNull(shop.Find("doors/left"));
            Assert.NotNull(shop.Find("doors/right"));
            Assert.True(shop.Find("trigger")!.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
        }

        var arenaZone = map.SceneObject.GetComponentInChildren<GoArena>()!.SceneObject.GetComponent<BoxCollider>()!;
        var homeZone = map.SceneObject.GetComponentInChildren<GoHome>()!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(arenaZone.IsTrigger);
        Assert.True(homeZone.IsTrigger);
        // The walk out ends on the street outside both zones, so no prompt opens the moment the player arrives.
        var streetEnd = map.GetPath()[^1].Position + Vector3.UnitY;
        // The point tested is one unit above the path's end, so a zone whose box begins a little
        // over the ground still counts.
        Assert.False(Inside(homeZone, streetEnd), "the walk out ends in the way-home zone");
        Assert.False(Inside(arenaZone, streetEnd), "the walk out ends in the arena zone");
        // The map's creation built the colosseum of the stored element (Wood) in the trash.
        Assert.NotNull(Game.trash!.FindDeep("ColosseumWood"));
    }

    /// <summary>
    /// Compares the point with the collider's axis-aligned bounds on all three axes. The faces
    /// count as inside, so a point with X equal to max.X is in the zone.
    /// </summary>
    private static bool Inside(Collider zone, Vector3 p)
    {
        var (min, max) = zone.Bounds;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>
    /// Works in two stages: every point must lie near the mesh, then paths must join them, since
    /// two points can both be on the mesh and still stand on separate islands.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void EverythingThatWalksLandsOnTheNavigationMesh(int number)
    {
        var map = Place(number);
        var points = new List<(string What, Vector3 Where)>();
        // The spot itself is the seat; its only child is the point on the floor that a monster
        // walks to.
        for (int i = 0; i < map.monsterSpots.ChildCount; i++) points.Add(("floor of couch " + i, map.monsterSpots.GetChild(i).GetChild(0).Position));
        var path = map.GetPath();
        for (int i = 0; i < path.Length; i++) points.Add(("path " + i, path[i].Position));
        for (int i = 0; i < map.botSpots.ChildCount; i++) points.Add(("trainer spot " + i, map.botSpots.GetChild(i).Position));
        var nurse = map.nursery.GetComponentInChildren<Nurse>()!;
        points.Add(("nursery entry", nurse.posNusery.Position));
        points.Add(("nursery corner 0", nurse.posRoaming[0].Position));
        points.Add(("nursery corner 1", nurse.posRoaming[1].Position));
        points.Add(("fight monster spot", map.fightingArea.monsterSpot.Position));
        points.Add(("fight enemy spot", map.fightingArea.enemySpot.Position));

        // A point may be up to 0.3 units from the mesh and still pass.
        foreach (var (what, where) in points)
            Assert.True(NavMesh.SamplePosition(where, 0.3f, out _), $"{what} at {where} is off the navigation mesh");

        // The walk from the home to the street and on to every trainer spot, the nursery and the stage is connected.
        var corners = new List<Vector3>();
        // Starts at 1 to test each leg from the point before it: four points give three legs. The
        // corners list is reused, as only the result of each call matters.
        for (int i = 1; i < path.Length; i++)
            Assert.True(NavMesh.CalculatePath(path[i - 1].Position, path[i].Position, corners), $"no way from path {i - 1} to path {i}");
        var street = path[^1].Position;
        // Couch 0 stands for all the couches here; the others are tested only for being on the
        // mesh.
        Assert.True(NavMesh.CalculatePath(map.monsterSpots.GetChild(0).GetChild(0).Position, street, corners), "no way from the couches to the street");
        for (int i = 0; i < map.botSpots.ChildCount; i++)
            Assert.True(NavMesh.CalculatePath(street, map.botSpots.GetChild(i).Position, corners), $"no way to trainer spot {i}");
        Assert.True(NavMesh.CalculatePath(street, nurse.posNusery.Position, corners), "no way into the nursery");
        Assert.True(NavMesh.CalculatePath(street, map.fightingArea.monsterSpot.Position, corners), "no way onto the stage");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryCouchIsInViewAndInAimFromThePlayerSpot(int number)
    {
        var map = Place(number);
        var eye = map.playerPos.Position + new Vector3(0f, MapLayout.EYE_HEIGHT, 0f);
        var ahead = map.playerPos.Forward;
        for (int i = 0; i < map.monsterSpots.ChildCount; i++)
        {
            // Aim at where a sitting monster's body is, a little above the seat.
            var seat = map.monsterSpots.GetChild(i).Position + new Vector3(0f, 0.35f, 0f);
            // Dividing by the length gives a unit direction, which the arcsine for pitch below
            // needs; the length also limits the ray.
            var to = seat - eye;
            float distance = to.Length();
            var dir = to / distance;
            // Both headings are measured around the vertical axis and the difference is wrapped:
            // headings of 170 and -170 differ by 340, which becomes 20 degrees.
            float yaw = MathF.Abs(Rotation.DeltaAngle(0f, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI - MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI));
            float pitch = MathF.Asin(dir.Y) * 180f / MathF.PI;
            Assert.True(yaw <= 60f, $"couch {i} is {yaw:0.#} degrees to the side");
            Assert.True(MathF.Abs(pitch) <= 20f, $"couch {i} is {pitch:0.#} degrees up or down");
            // The ray stops 0.05 short of the aim point, so a surface right at that point doesn't
            // count as hiding the couch. For a couch 4 units away it runs 3.95.
            bool blocked = Physics.Raycast(eye, dir, out var hit, distance - 0.05f);
            Assert.False(blocked, blocked ? $"couch {i} is hidden behind {hit.SceneObject.Name} at {hit.Point}" : "");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void WalkableGroundsTellTheirSurface(int number)
    {
        var map = Place(number);
        // Limits the rays to the two ground layers, so furniture or zones on other layers can't
        // answer for the floor.
        var mask = LayerMask.Of(Surfaces.GROUND_LAYER, Surfaces.FLOOR_LAYER);
        var colliders = new List<Collider>();
        map.SceneObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
            if (c.SceneObject.Layer is Surfaces.GROUND_LAYER or Surfaces.FLOOR_LAYER)
                Assert.Contains(c.SceneObject.Tag, Surfaces.All);

        // Straight down from where people walk, the ray meets a tagged ground.
        var path = map.GetPath();
        var nurse = map.nursery.GetComponentInChildren<Nurse>()!;
        Vector3[] feet = [map.playerPos.Position, path[^1].Position, map.botSpots.GetChild(0).Position, map.fightingArea.centerSpot.Position,
            nurse.posNusery.Position];
        foreach (var foot in feet)
        {
            // Starts one unit above the point and reaches 5, so it finds ground down to 4 units
            // below the point.
            Assert.True(Physics.Raycast(foot + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, mask), $"no ground under {foot}");
            Assert.Contains(hit.Collider.SceneObject.Tag, Surfaces.All);
        }
        // A walker's footstep ray starts where its feet rest, on the ground's surface.
        Vector3[] standing = [path[^1].Position, map.botSpots.GetChild(0).Position, nurse.posNusery.Position];
        foreach (var foot in standing)
        {
            // No lift this time: the ray begins at the point itself and ground must come within
            // 0.5 units.
            Assert.True(Physics.Raycast(foot, -Vector3.UnitY, out var underFoot, 0.5f, mask), $"no ground from the foot at {foot}");
            Assert.Contains(underFoot.Collider.SceneObject.Tag, Surfaces.All);
        }
        // The player's spot must be on wood exactly; any other listed surface fails.
        Assert.True(Physics.Raycast(map.playerPos.Position + Vector3.UnitY, -Vector3.UnitY, out var floor, 5f, mask));
        Assert.Equal(Surfaces.WOOD, floor.Collider.SceneObject.Tag);
    }

    [Fact]
    public void ArenaTablesNameAColosseumAndAnArenaWithItsSpotAndClosedPortalForEachElement()
    {
        Place(0);
        var (arena, colosseum) = MapTemplates.ArenaTables();
        // The comparison includes order, so rows must stay Wood, Water, Rock in both tables.
        Assert.Equal(["Wood", "Water", "Rock"], arena.Select(r => r.name));
        Assert.Equal(["Wood", "Water", "Rock"], colosseum.Select(r => r.name));
        Assert.All(colosseum, r => Assert.True(r.template!.IsTemplate));
        foreach (var row in arena)
        {
            var area = row.template!.GetComponent<ArenaArea>();
            Assert.NotNull(area);
            Assert.NotNull(area!.playerSpot);
            // The argument includes inactive objects in the search, so a door that is switched off
            // is found too.
            var door = row.template.GetComponentInChildren<BossDoor>(true);
            Assert.NotNull(door);
            Assert.False(door!.portal.ActiveSelf);
        }

        // Going to the arena copies it into the scene; the player's spot there stands on walkable ground.
        Map.CreateOrActivateArenaArea();
        Step();
        // The copy is looked up under the trash rather than under the map, and its own spot is
        // tested because the template's isn't the one placed in the scene.
        var copy = Game.trash!.GetComponentInChildren<ArenaArea>()!;
        Assert.True(NavMesh.SamplePosition(copy.playerSpot.Position, 0.3f, out _));
        Assert.Empty(Errors());
    }
}
