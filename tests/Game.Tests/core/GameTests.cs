/*
 * Checks the game's state machine: what listeners hear, which menu is active, and what a change
 * does to the level, the statistics, the map and the trash. A test builds or starts the game,
 * often calls Listen so that _heard records only later changes, then sets Game.state or calls Win
 * or Lose. Listeners and menus have reacted by the time such a call returns, so they are checked
 * at once, while destroyed objects are checked after a Step.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class GameTests : GameHarness
{
    private readonly List<Game.States> _heard = new();

    private void Listen() => Game.onStateChange.AddListener(_heard.Add);

    /// <summary>
    /// A menu has to be in this list for AssertOnlyVisible to check it.
    /// </summary>
    private AMenu[] AllMenus() =>
    [
        Game.menuHome, Game.menuGame, Game.menuLose, Game.menuWin, Game.menuAdopt, Game.menuFight,
        Game.menuPet, Game.menuNursery,
    ];

    private void AssertOnlyVisible(AMenu visible)
    {
        // Compares both ways: the given menu must be active and the others in the list inactive.
        foreach (var menu in AllMenus())
            Assert.True(menu.SceneObject.ActiveSelf == (menu == visible), $"{menu.GetType().Name} active: {menu.SceneObject.ActiveSelf}");
    }

    [Fact]
    public void FirstFrameEntersHomeFromNone()
    {
        // Start would already have entered Home. Build alone leaves the state at None, so the
        // listener is in place before the first frame makes the change.
        Build();
        Assert.Equal(Game.States.None, Game.state);
        Listen();

        Step();

        Assert.Equal([Game.States.Home], _heard);
        AssertOnlyVisible(Game.menuHome);
        Assert.Equal(1, MapsUnderGame());
        Assert.Equal(1, ChildrenNamed(Game.TRASH_NAME));
    }

    [Fact]
    public void SettingTheCurrentStateAgainDoesNothing()
    {
        Start();
        var map = Game.map;
        var trash = Game.trash;
        Listen();

        Game.state = Game.States.Home;
        Step();

        // Beyond the silence, the map and the trash must be the same live objects, which shows
        // that Home was not entered a second time.
        Assert.Empty(_heard);
        Assert.True(EngineObject.IsAlive(map));
        Assert.Same(map, Game.map);
        Assert.Same(trash, Game.trash);
    }

    [Fact]
    public void ListenersSeeTheNewStateAlreadyStored()
    {
        Start();
        var seen = new List<Game.States>();
        // Reads the property and ignores the argument, so the test fails if listeners are called
        // before the state is stored.
        Game.onStateChange.AddListener(_ => seen.Add(Game.state));

        Game.state = Game.States.Adopt;

        Assert.Equal([Game.States.Adopt], seen);
        AssertOnlyVisible(Game.menuAdopt);
    }

    [Fact]
    public void EveryListenerHearsTheChangeWhenOneRemovesItselfAndOneAddedMeanwhileHearsTheNext()
    {
        Start();
        var seen = new List<string>();
        // Declared before it is assigned, because the lambda has to name itself in order to be
        // removed.
        Action<Game.States> once = null!;
        once = s => { seen.Add($"once {s}"); Game.onStateChange.RemoveListener(once); };
        Game.onStateChange.AddListener(once);
        Game.onStateChange.AddListener(s =>
        {
            seen.Add($"stays {s}");
            if (s == Game.States.Adopt) Game.onStateChange.AddListener(late => seen.Add($"late {late}"));
        });

        Game.state = Game.States.Adopt;
        Game.state = Game.States.Home;

        // Removing "once" during the first round does not make "stays" miss Adopt. The late
        // listener, added in that same round, hears nothing until Home.
        Assert.Equal(["once Adopt", "stays Adopt", "stays Home", "late Home"], seen);
    }

    [Fact]
    public void WonFightPassesThroughWinToPlaying()
    {
        Start();
        Game.state = Game.States.Playing;
        int level = Store.GetLevel();
        var session = Toolkit.analyticsManager.GetSession();
        Listen();

        Game.Win();

        // Win is only passed through: both changes happen inside the one call, and the next fight
        // has begun when it returns.
        Assert.Equal([Game.States.Win, Game.States.Playing], _heard);
        Assert.Equal(Game.States.Playing, Game.state);
        Assert.Equal(level + 1, Store.GetLevel());
        AssertOnlyVisible(Game.menuGame);
        // A win leaves no mapLast, whereas a loss keeps one, as the next test checks.
        Assert.Null(BVBehaviour.resourcesManager.mapLast);
        // One finish (won) and one new start reached the toolkit.
        Assert.Equal(2, session.games.Count);
        Assert.Equal(AnalyticsManager.STATUS_WIN, session.games[0].status);
        Assert.Equal(level + 1, session.games[1].level);
        // Two games are listed, yet the session's start count is 1 at this point, while the stored
        // PLAYER_GAME_COUNT is already 2. Levels played and won count only the finished fight.
        Assert.Equal((1, 1, 0), (session.nb_start, session.nb_win, session.nb_lose));
        Assert.Equal(2, Preferences.GetInt(BVManager.PLAYER_GAME_COUNT));
        Assert.Equal((1, 1), (Toolkit.dataManager.GetLevelPlayed(), Toolkit.dataManager.GetLevelWon()));
        Assert.True(Toolkit.HasGameStarted);
    }

    [Fact]
    public void LostFightShowsTheLoseMenuAndAdvancesTheLevel()
    {
        Start();
        Game.state = Game.States.Playing;
        int level = Store.GetLevel();
        Listen();

        Game.Lose();

        Assert.Equal([Game.States.Lose], _heard);
        AssertOnlyVisible(Game.menuLose);
        // A loss moves the level on just as a win does. The difference lies in the rest: the game
        // stays in Lose, no new fight starts, and the counts are one played and none won.
        Assert.Equal(level + 1, Store.GetLevel());
        Assert.False(Toolkit.HasGameStarted);
        Assert.Equal((1, 0), (Toolkit.dataManager.GetLevelPlayed(), Toolkit.dataManager.GetLevelWon()));
        Assert.Equal(1, Toolkit.analyticsManager.GetSession().nb_lose);
        Assert.NotNull(BVBehaviour.resourcesManager.mapLast);
    }

    [Fact]
    public void HomeAgainLeavesOneFreshMapAndOneEmptyTrash()
    {
        Start();
        var firstMap = Game.map;
        // Placed in the first trash by hand, so its death shows that going Home clears what a
        // fight left behind.
        var debris = new SceneObject("Effect", Game.trash);

        Game.state = Game.States.Playing;
        Step();
        Game.state = Game.States.Home;
        Step();

        // Counted after a frame, when the old map and trash have gone; one of each means that the
        // new ones replaced them.
        Assert.Equal(1, MapsUnderGame());
        Assert.Equal(1, ChildrenNamed(Game.TRASH_NAME));
        Assert.False(EngineObject.IsAlive(firstMap));
        Assert.False(EngineObject.IsAlive(debris));
        // The fresh trash holds only what the new map put there: the colosseum of the current arena.
        Assert.Equal(1, Game.trash!.ChildCount);
        Assert.Equal("ColosseumWood", Game.trash.GetChild(0).SceneObject.Name);
        Assert.True(EngineObject.IsAlive(Game.map));
    }

    [Fact]
    public void TheSixServicesAreRegisteredOnceTheSceneIsBuilt()
    {
        // No Step follows, so the services must be ready before the first frame. The scene search
        // must also find the very objects that the shared references hold.
        Build();

        Assert.True(BVBehaviour.ServicesReady);
        Assert.NotNull(BVBehaviour.bvManager);
        Assert.Same(Game, Runtime.FindFirst<Game>());
        Assert.Same(BVBehaviour.player, Runtime.FindFirst<Player>());
    }
}
