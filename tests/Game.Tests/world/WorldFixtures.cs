/*
 * Builds small templates that stand in for maps, colosseums and arenas. RegisterMaps calls Map for
 * each index and registers the result under its resource path, while FillElementTables fills the
 * catalogue's two tables from ElementNames. The private helpers name, parent and equip the
 * children, and Zone gives a child the trigger box that a test body can enter. ArenaZone and
 * HomeZone are public so that a test can move a body to the very spot where Map put the zone.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>Small map, colosseum and arena templates: every field the map's scripts read, nothing to look at.</summary>
public static class WorldFixtures
{
    /// <summary>
    /// The position in this list is the slot in both catalogue tables and the text is the entry's
    /// name, so slot 1 is Water, holding ColosseumWater and ArenaWater.
    /// </summary>
    public static readonly string[] ElementNames = ["Wood", "Water", "Rock"];

    /// <summary>Where the fixture map's zones stand; each is a 2 m trigger cube.</summary>
    public static readonly Vector3 ArenaZone = new(0, 1, 20);

    public static readonly Vector3 HomeZone = new(0, 1, -20);

    public static Map Map(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var map = root.AddComponent<Map>();
        map.nursery = Child(root, "Nursery");
        map.nursery.SetActive(false);
        map.monsterSpots = Points(root, "MonsterSpots", 3);
        map.paths = Points(root, "Paths", 4);
        map.botSpots = Points(root, "BotSpots", 5);
        map.playerPos = Child(root, "PlayerPos").Transform;
        map.boxesParent = Child(root, "Boxes").Transform;
        map.shops = Child(root, "Shops");

        var fightingArea = Child<FightingArea>(root, "FightingArea");
        // COUNT sets the length, so the themes cover the Elements values from 0 up to but not
        // including COUNT, each child named after its value.
        fightingArea.themes = new SceneObject[(int)Elements.COUNT];
        for (int i = 0; i < fightingArea.themes.Length; i++)
            fightingArea.themes[i] = Child(fightingArea.SceneObject, "Theme" + (Elements)i);
        map.fightingArea = fightingArea;

        var shelf = Child<BadgesTrophees>(root, "Badges");
        shelf.badges = [Child(shelf.SceneObject, "BadgeWood"), Child(shelf.SceneObject, "BadgeWater"), Child(shelf.SceneObject, "BadgeRock")];
        map.badgesTrophees = shelf;

        var door = Child<BossDoor>(root, "BossDoor");
        door.portal = Child(door.SceneObject, "Portal");
        door.portal.SetActive(false);
        door.boss = Child<Duo>(root, "Boss");

        Zone<GoArena>(root, ArenaZone);
        Zone<GoHome>(root, HomeZone);
        return map;
    }

    public static SceneObject Colosseum(string element)
    {
        var root = SceneObject.CreateTemplate("Colosseum" + element);
        Child(root, "Walls");
        return root;
    }

    public static SceneObject Arena(string element, Vector3 playerSpot)
    {
        var root = SceneObject.CreateTemplate("Arena" + element);
        var area = root.AddComponent<ArenaArea>();
        area.playerSpot = Child(root, "PlayerSpot").Transform;
        area.playerSpot.Position = playerSpot;
        area.playerSpot.Rotation = Rotation.Euler(0, 90, 0);
        return root;
    }

    /// <summary>Registers <paramref name="count"/> fixture maps as Maps/Map0 up, replacing the scene's; returns them in order.</summary>
    public static Map[] RegisterMaps(int count)
    {
        var maps = new Map[count];
        for (int i = 0; i < count; i++)
        {
            // Names count from 0 with no gap: a count of 2 registers Map0 and Map1, and a count of
            // 0 registers nothing and returns an empty array.
            maps[i] = Map("Map" + i);
            Resources.Register(ResourcesManager.PATH_MAP + "Map" + i, maps[i].SceneObject);
        }
        return maps;
    }

    /// <summary>Fills the catalogue's colosseum and arena tables with one fixture per element; arenas put the player at x = 100 + element.</summary>
    public static void FillElementTables(ResourcesManager catalogue)
    {
        catalogue.colosseum = new Dictionary[ElementNames.Length];
        catalogue.arena = new Dictionary[ElementNames.Length];
        for (int i = 0; i < ElementNames.Length; i++)
        {
            catalogue.colosseum[i] = new Dictionary(ElementNames[i], Colosseum(ElementNames[i]));
            // Slot 0 (Wood) gets x = 101, Water 102 and Rock 103, so the player's x tells which
            // arena was used.
            catalogue.arena[i] = new Dictionary(ElementNames[i], Arena(ElementNames[i], new Vector3(101 + i, 0, 0)));
        }
    }

    // A child made with its parent is part of the parent's template; one reparented later would be live.
    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);

    private static T Child<T>(SceneObject parent, string name) where T : Component, new() => Child(parent, name).AddComponent<T>();

    private static Transform Points(SceneObject root, string name, int count)
    {
        var parent = Child(root, name);
        // Points lie along a diagonal so that no two share a place: Paths0 is at (0, 0, 0) and
        // Paths3 at (3, 0, 3) from their parent.
        for (int i = 0; i < count; i++) Child(parent, name + i).Transform.LocalPosition = new Vector3(i, 0, i);
        return parent.Transform;
    }

    private static void Zone<T>(SceneObject root, Vector3 position) where T : Component, new()
    {
        var zone = Child<T>(root, typeof(T).Name).SceneObject;
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
    }
}
