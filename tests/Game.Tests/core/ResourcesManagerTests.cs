/*
 * Runs the resource catalogue inside the harness's game and checks how it picks maps, loads
 * numbered series, defers unloading and looks up names in its tables. Map tests build the scene,
 * register fixture maps, replace the catalogue and store a level before stepping, then identify
 * the choice by the index of mapLast among the fixtures. The table tests share one set of rows,
 * filled into whichever table the theory names, and read them back through that table's own
 * getter.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class ResourcesManagerTests : GameHarness
{
    /// <summary>
    /// Empty until StartOnFiveMaps fills it; PlayedMap means nothing before that.
    /// </summary>
    private Map[] _maps = [];

    private ResourcesManager Catalogue => BVBehaviour.resourcesManager;

    /// <summary>The scene with five fixture maps and a catalogue that draws past the last map from map 1 on.</summary>
    private void StartOnFiveMaps(int level = 1)
    {
        // Maps, catalogue and level are put in place between Build and the first Step, so the map
        // that the step brings into play is chosen from them.
        Build();
        _maps = WorldFixtures.RegisterMaps(5);
        ReplaceCatalogue(c =>
        {
            c.numberMaps = 5;
            c.ignoreFirstMapRandom = 1;
        });
        Store.SetInt(DataManager.LEVEL, level);
        Step();
    }

    /// <summary>
    /// Gives -1 when mapLast is null or is not one of the fixtures.
    /// </summary>
    private int PlayedMap() => Array.IndexOf(_maps, Catalogue.mapLast);

    /// <summary>
    /// Levels count from 1 and map indices from 0, so level 5 is the last one played in order, on
    /// map 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void LevelsUpToTheMapCountPlayTheMapsInOrder(int level, int map)
    {
        StartOnFiveMaps(level);

        Assert.Equal(map, PlayedMap());
        // mapLast is the registered fixture, while the map in play is a separate object that is no
        // template, so the two are matched by name.
        Assert.Equal(Game.map!.SceneObject.Name, _maps[map].SceneObject.Name);
        Assert.False(Game.map.SceneObject.IsTemplate);
    }

    [Fact]
    public void PastTheLastMapEveryMapButTheFirstIsDrawn()
    {
        StartOnFiveMaps(level: 6);
        var seen = new HashSet<int>();
        GameRandom.Seed(11);
        for (int i = 0; i < 200; i++)
        {
            // GetMap keeps returning the same map while mapLast is set, so it is cleared to force
            // a new draw on each pass.
            Catalogue.mapLast = null;
            Catalogue.GetMap();
            seen.Add(PlayedMap());
        }

        // Index 0 is missing because ignoreFirstMapRandom is 1. With four candidates, 200 draws
        // leave almost no chance of missing one, and the seed keeps the sequence the same from run
        // to run.
        Assert.Equal([1, 2, 3, 4], seen.Order());
    }

    [Fact]
    public void ALostFightReplaysTheSameMapAndAWonFightMovesOn()
    {
        StartOnFiveMaps();
        var first = Game.map;
        Assert.Same(Catalogue.GetMap(), Catalogue.GetMap());

        Game.state = Game.States.Playing;
        Game.Lose();
        Game.state = Game.States.Home;

        // After a loss mapLast still points to map 0, but the object in play was replaced: the old
        // one is dead and a single map stands under the game.
        Assert.Equal(0, PlayedMap());
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(1, MapsUnderGame());

        Game.state = Game.States.Playing;
        Game.Win();
        // A win clears mapLast, so the return to Home chooses again from the stored level.
        Assert.Null(Catalogue.mapLast);
        Game.state = Game.States.Home;

        // Losing and winning both advance the level: level 3 plays map 2.
        Assert.Equal(3, Store.GetLevel());
        Assert.Equal(2, PlayedMap());
    }

    [Fact]
    public void AMapNumberWithoutATemplateGivesNoMapAndALogLine()
    {
        Build();
        ReplaceCatalogue(c => c.numberMaps = 9);
        // Level 9 is within the stated nine maps, so it is looked up in order as index 8, for
        // which no template was registered.
        Store.SetInt(DataManager.LEVEL, 9);
        Step();

        Assert.Null(Game.map);
        Assert.True(Logged("Maps/Map8"));
        Assert.Equal(1, ChildrenNamed(Game.TRASH_NAME));
    }

    [Fact]
    public void LoadIteratorStopsAtTheFirstMissingNumber()
    {
        Start();
        var x1 = SceneObject.CreateTemplate("x1");
        var x2 = SceneObject.CreateTemplate("x2");
        Resources.Register("Series/x1", x1);
        Resources.Register("Series/x2", x2);
        // Number 3 is left out on purpose: x4 exists but must not be reached across the gap.
        Resources.Register("Series/x4", SceneObject.CreateTemplate("x4"));

        var items = Catalogue.LoadIterator<SceneObject>("Series/x", 1);

        Assert.Equal([x1, x2], items);
        Assert.True(Logged("[Series/x] : 2 SceneObject load !"));
    }

    [Fact]
    public void ReleasesAskedInOneFrameRunOnceOnTheNextFrame()
    {
        Start();
        int before = Catalogue.UnloadCount;

        Catalogue.UnloadUnusedAssets();
        Catalogue.UnloadUnusedAssets();
        // Two requests in the same frame leave the count alone; the next step adds one for both,
        // and three further steps add nothing.
        Assert.Equal(before, Catalogue.UnloadCount);

        Step();
        Assert.Equal(before + 1, Catalogue.UnloadCount);
        Step(3);
        Assert.Equal(before + 1, Catalogue.UnloadCount);
    }

    /// <summary>
    /// These names select the case in Lookup and Fill, and are also the text expected before
    /// "table" in the error line.
    /// </summary>
    public static TheoryData<string> Tables => ["templates", "FX", "arena", "colosseum", "icons"];

    private object? Lookup(string table, string name) => table switch
    {
        "templates" => Catalogue.GetTemplate(name),
        "FX" => Catalogue.GetFX(name),
        "arena" => Catalogue.GetArena(name),
        "colosseum" => Catalogue.GetColosseum(name),
        _ => Catalogue.GetIcon(name),
    };

    private (object First, object Second) Fill(string table)
    {
        var first = SceneObject.CreateTemplate("first");
        var second = SceneObject.CreateTemplate("second");
        // "Candy" appears twice with different values, so a lookup that took the last row would
        // return the first template and fail.
        Dictionary[] rows = [new("Cookie", first), new("Candy", second), new("Candy", first)];
        switch (table)
        {
            case "templates": Catalogue.templates = rows; break;
            case "FX": Catalogue.FX = rows; break;
            case "arena": Catalogue.arena = rows; break;
            case "colosseum": Catalogue.colosseum = rows; break;
            default:
                var texture = new Texture(2, 2);
                var a = new Sprite(texture, "a");
                var b = new Sprite(texture, "b");
                Catalogue.icons = [new("Cookie", a), new("Candy", b), new("Candy", a)];
                return (a, b);
        }
        return (first, second);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void LookupsMatchTheExactNameAndTakeTheFirstRow(string table)
    {
        Start();
        var (first, second) = Fill(table);

        Assert.Same(first, Lookup(table, "Cookie"));
        Assert.Same(second, Lookup(table, "Candy"));
        // A duplicate name must not be logged as an error when it is looked up.
        Assert.DoesNotContain(Errors(), e => e.Contains("\"Candy\"", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void AMissingNameGivesNullAndALineNamingItAndTheTable(string table)
    {
        Start();
        Fill(table);

        // Differs from the stored "Candy" only in case, which must be enough to miss.
        Assert.Null(Lookup(table, "candy"));

        Assert.Contains(Errors(), e => e.Contains("\"candy\"", StringComparison.Ordinal) && e.Contains(" " + table + " table", StringComparison.Ordinal));
    }
}
