/*
 * Checks how the map of a running game turns the stored arena element into a colosseum, an arena
 * area and a row of badges, how it moves on to the next element, and how the boss door links a
 * beaten boss to going home. Nearly all tests begin with StartOnFixtureMap, which builds the game,
 * registers the fixtures, may write the store and only then steps. What was built is read back
 * from the names under the trash container, the badge shelf and the arena panel's element. The
 * last test starts out on the street and goes in and out of the arena through the player's out
 * state.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The map of the real scene, made from a fixture map with fixture colosseums and arenas per element.</summary>
public class MapTests : GameHarness
{
    private Map Map => Game.map!;

    private MenuArena ArenaPanel => Game.menuGame.menuArena;

    /// <summary>
    /// With null nothing is written, which stands for a fresh install. A number is written as it
    /// is, even one out of range such as 0 or 9.
    /// </summary>
    private void StartOnFixtureMap(int? storedElement = null)
    {
        Build();
        WorldFixtures.RegisterMaps(1);
        WorldFixtures.FillElementTables(BVBehaviour.resourcesManager);
        // The value has to be in the store before the step below, because tests look at the
        // finished map right after this helper.
        if (storedElement is int e) Store.SetInt(Map.ARENA_ELEMENT, e);
        Step();
    }

    /// <summary>Names of the live objects directly under the trash container.</summary>
    private List<string> InTrash()
    {
        var names = new List<string>();
        var trash = Game.trash!;
        for (int i = 0; i < trash.ChildCount; i++)
        {
            var o = trash.GetChild(i).SceneObject;
            // A destroyed object can still be listed as a child, so its own flag decides. Inactive
            // objects are kept, which is why a hidden arena area still shows up in the list.
            if (!o.IsDestroyed) names.Add(o.Name);
        }
        return names;
    }

    /// <summary>
    /// One flag per badge, in shelf order, taken from whether its object is switched on.
    /// </summary>
    private bool[] BadgesShown()
    {
        var badges = Map.badgesTrophees.badges;
        var shown = new bool[badges.Length];
        for (int i = 0; i < badges.Length; i++) shown[i] = badges[i].ActiveSelf;
        return shown;
    }

    /// <summary>
    /// Looked up afresh on each use, so once a map is replaced this gives the new door. A test that
    /// needs the old one must keep it in a local first.
    /// </summary>
    private BossDoor Door => Map.GetComponentInChildren<BossDoor>()!;

    [Fact]
    public void AFreshInstallBuildsTheWoodColosseumAndShowsNoBadge()
    {
        StartOnFixtureMap();

        Assert.Equal(Elements.Wood, Map.element);
        Assert.Equal("Wood", Map.GetArenaTypeName());
        Assert.Equal(Elements.Wood, ArenaPanel.element);
        Assert.Equal(["ColosseumWood"], InTrash());
        Assert.Equal([false, false, false], BadgesShown());
        Assert.True(Map.nursery.ActiveSelf);
    }

    /// <summary>
    /// Stored arena n shows the first n - 1 badges: 1 shows none, 3 shows two. The third stays dark
    /// even on the last arena.
    /// </summary>
    [Theory]
    [InlineData(1, "Wood", new[] { false, false, false })]
    [InlineData(2, "Water", new[] { true, false, false })]
    [InlineData(3, "Rock", new[] { true, true, false })]
    public void TheStoredElementPicksTheColosseumAndTheBadges(int stored, string colosseum, bool[] badges)
    {
        StartOnFixtureMap(stored);

        Assert.Equal(["Colosseum" + colosseum], InTrash());
        Assert.Equal((Elements)stored, ArenaPanel.element);
        Assert.Equal(badges, BadgesShown());
    }

    /// <summary>
    /// Values below 1 are taken as Wood and values above 3 as Rock. A stored 9 gives Rock with two
    /// badges, just as a stored 3 does.
    /// </summary>
    [Theory]
    [InlineData(0, Elements.Wood, new[] { false, false, false })]
    [InlineData(-4, Elements.Wood, new[] { false, false, false })]
    [InlineData(9, Elements.Rock, new[] { true, true, false })]
    public void AStoredElementOutOfRangeIsLoggedAndTakenAsTheNearestArena(int stored, Elements taken, bool[] badges)
    {
        StartOnFixtureMap(stored);

        Assert.Equal(taken, Map.element);
        Assert.Equal(taken, ArenaPanel.element);
        Assert.Equal(["Colosseum" + taken], InTrash());
        Assert.Equal(badges, BadgesShown());
        // The log must carry the raw stored number, not the element it was brought back to.
        Assert.True(Logged("ARENA_ELEMENT " + stored));

        // The arena is looked up by element too, so this shows that the corrected element, not the
        // raw number, reaches that lookup.
        Map.CreateOrActivateArenaArea();
        Assert.Contains("Arena" + taken, InTrash());
    }

    [Fact]
    public void TheShelfFollowsTheStoreWhenABossIsBeaten()
    {
        StartOnFixtureMap(1);

        // The map was built with 1 in the store, so the first badge can light up only if
        // UpdateBadges reads the store again.
        Store.SetInt(Map.ARENA_ELEMENT, 2);
        Map.UpdateBadges();

        Assert.Equal([true, false, false], BadgesShown());
    }

    /// <summary>
    /// The next element is one higher and stops at Rock: 1 leads to Water, while 3 stays on Rock.
    /// </summary>
    [Theory]
    [InlineData(1, Elements.Water)]
    [InlineData(2, Elements.Rock)]
    [InlineData(3, Elements.Rock)]
    public void ChangingTheArenaRebuildsTheColosseumOfTheNextElement(int stored, Elements next)
    {
        StartOnFixtureMap(stored);
        // An arena area exists before the change, so the later check for a lone colosseum also
        // proves that the old area is gone.
        Map.CreateOrActivateArenaArea();

        Map.ChangeArena();
        Step();

        Assert.Equal(next, Map.element);
        Assert.Equal(next, ArenaPanel.element);
        Assert.Equal(["Colosseum" + next], InTrash());
        // The store is the boss's to write; the next map copy reads it.
        Assert.Equal(stored, Store.GetInt(Map.ARENA_ELEMENT, 0));

        // The area has to be made anew for the new element, since the change dropped the previous
        // one.
        Map.CreateOrActivateArenaArea();
        Assert.Contains("Arena" + next, InTrash());
    }

    [Fact]
    public void TheArenaAreaIsMadeOnceAndShownAgainOnTheNextVisit()
    {
        StartOnFixtureMap(2);

        Map.CreateOrActivateArenaArea();
        Map.SetupFightingArea();
        Assert.Equal(new Vector3(102, 0, 0), BVBehaviour.player.Transform.Position);
        // The yaw is compared to three decimals because it is worked out from a rotation in
        // floating point.
        Assert.Equal(90f, BVBehaviour.player.Transform.EulerAngles.Y, 3);

        // Leaving only hides the area. The same object must come back on the next visit, and the
        // two names in the final list show that no second area was made.
        Map.LeaveArena();
        var area = Game.trash!.Find("ArenaWater")!.SceneObject;
        Assert.False(area.ActiveSelf);

        Map.CreateOrActivateArenaArea();
        Assert.True(area.ActiveSelf);
        Assert.Equal(["ColosseumWater", "ArenaWater"], InTrash());
    }

    [Fact]
    public void EnteringTheArenaPlaysTheBattleIntro()
    {
        Config = new Brenvik.Kelstra.BVConfig { SoundEffect = true, SoundMusic = true };
        var output = new RecordingAudioOutput();
        StartOnFixtureMap(2);
        // The recorder is attached after the start, so sounds played while the game was starting
        // do not count towards the one expected intro.
        Runtime.Audio.Output = output;

        Map.CreateOrActivateArenaArea();
        Map.SetupFightingArea();
        Step();

        Assert.Equal(1, output.StartsOf("BattleIntro"));
    }

    [Fact]
    public void AMissingArenaTemplateLeavesNoAreaAndNothingCrashes()
    {
        StartOnFixtureMap(2);
        // The table is emptied only after the colosseum was built, so just the arena lookup fails.
        // The three calls below then run their usual order with no area to work on.
        BVBehaviour.resourcesManager.arena = [];

        Map.CreateOrActivateArenaArea();
        Map.SetupFightingArea();
        Map.LeaveArena();

        Assert.Equal(["ColosseumWater"], InTrash());
        Assert.Contains(Errors(), e => e.Contains("\"Water\"", StringComparison.Ordinal) && e.Contains("arena table", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePathIsReadOnceAndKept()
    {
        StartOnFixtureMap();

        var path = Map.GetPath();
        // A second reading of the children would take in this late one and return a longer array.
        new SceneObject("Late", Map.paths);

        Assert.Same(path, Map.GetPath());
        Assert.Equal(4, path.Length);
        for (int i = 0; i < path.Length; i++) Assert.Same(Map.paths.GetChild(i), path[i]);
    }

    [Fact]
    public void RandomDestinationsCoverEveryTrainerSpot()
    {
        StartOnFixtureMap();
        // The fixed seed makes the hundred draws the same on each run, so coverage cannot come and
        // go by chance.
        GameRandom.Seed(5);
        var seen = new HashSet<Transform>();
        for (int i = 0; i < 100; i++) seen.Add(Map.GetRandomDestination());

        Assert.Equal(Map.botSpots.ChildCount, seen.Count);
        Assert.All(seen, t => Assert.Same(Map.botSpots, t.Parent));
    }

    [Theory]
    [InlineData(Elements.Normal)]
    [InlineData(Elements.Water)]
    [InlineData(Elements.Rock)]
    public void TheFightingAreaShowsOnlyTheThemeOfItsElement(Elements element)
    {
        StartOnFixtureMap();
        var themes = Map.fightingArea.themes;

        Map.fightingArea.SetTheme(element);

        // A theme's index is its element's number, Normal included, so the themes array must keep
        // the order of the Elements enum.
        for (int i = 0; i < themes.Length; i++) Assert.Equal(i == (int)element, themes[i].ActiveSelf);
    }

    [Fact]
    public void GoingHomeWithTheBossAliveChangesNothingAndTheDoorStopsListening()
    {
        StartOnFixtureMap();
        var colosseum = Game.trash!.GetChild(0).SceneObject;

        // Going home with the boss alive takes the door's handler off both prompts. The boss death
        // reported afterwards must therefore not make the second go-home change the arena.
        Game.menuGoHome.onGoHome?.Invoke();
        Door.boss!.onBossDie?.Invoke();
        Game.menuGame.buttonHome.onGoHome?.Invoke();
        Step();

        Assert.Equal(Elements.Wood, Map.element);
        Assert.True(EngineObject.IsAlive(colosseum));
        Assert.Null(Game.menuGoHome.onGoHome);
        Assert.Null(Game.menuGame.buttonHome.onGoHome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheBossDiesTheNextGoHomeMovesToTheNextArenaOnce(bool fromHudButton)
    {
        StartOnFixtureMap();
        Assert.False(Door.portal.ActiveSelf);

        // Raising the event stands in for the fight: the door opens its portal and remembers the
        // death, but the arena changes only at the go-home below.
        Door.boss!.onBossDie!.Invoke();
        Assert.True(Door.portal.ActiveSelf);
        Assert.True(Door.isBossDead);

        var prompt = fromHudButton ? Game.menuGame.buttonHome : Game.menuGoHome;
        var other = fromHudButton ? Game.menuGoHome : Game.menuGame.buttonHome;
        prompt.onGoHome!.Invoke();
        Step();
        Assert.Equal(Elements.Water, Map.element);
        Assert.Equal(["ColosseumWater"], InTrash());

        // Using either prompt must clear both, or the other one could move the arena on a second
        // time.
        Assert.Null(prompt.onGoHome);
        Assert.Null(other.onGoHome);
    }

    [Fact]
    public void ADoorDestroyedWithItsMapNoLongerHearsGoingHome()
    {
        StartOnFixtureMap();
        var oldDoor = Door;

        // Going home, out and home again replaces the map, and the door is destroyed with it.
        Game.state = Game.States.Home;
        Game.state = Game.States.Playing;
        Game.state = Game.States.Home;

        Assert.False(EngineObject.IsAlive(oldDoor));
        Assert.NotSame(oldDoor, Door);
        // Exactly one handler on each prompt: a second would be the old door still listening.
        Assert.Single(Game.menuGoHome.onGoHome!.GetInvocationList());
        Assert.Single(Game.menuGame.buttonHome.onGoHome!.GetInvocationList());
    }

    [Fact]
    public void ABossBeatenOnALaterVisitToTheArenaStillOpensTheNextArena()
    {
        OutOnTheStreet([0], [0]);
        var player = BVBehaviour.player;
        var outState = player.stateManager.outState;
        // Goes home as a player would: the out state first, then the prompt's event, then 240
        // steps for the change to play out. The event may be null when no door listens, hence the
        // conditional call.
        void GoHomeFromThePrompt()
        {
            outState.GoHome();
            Game.menuGoHome.onGoHome?.Invoke();
            Step(240);
        }

        // A first visit, left with the boss standing.
        outState.GoToArena(Map.element);
        GoHomeFromThePrompt();
        Assert.Equal(Elements.Wood, Map.element);

        player.stateManager.SwitchState(outState);
        // The first visit's go-home has already taken the door's handlers off, so this second
        // visit passes only if the door listens again.
        outState.GoToArena(Map.element);
        var door = Runtime.FindFirst<BossDoor>()!;
        door.boss!.onBossDie!.Invoke();
        GoHomeFromThePrompt();

        Assert.Equal(Elements.Water, Map.element);
        Assert.Equal(Elements.Water, ArenaPanel.element);
    }
}
