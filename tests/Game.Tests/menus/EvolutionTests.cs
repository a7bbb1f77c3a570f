/*
 * Drives the two features that are paid for with a rewarded video, evolving a monster and drawing
 * new candidates, each with the video watched to its end and closed early. A test brings the game
 * to the right screen, waits until the local ad network has a video ready, presses the button and
 * closes the ad through WatchVideo. The reward must follow only a full viewing, so the early close
 * is checked by what stays unchanged. Evolution is also checked across a relaunch, against what
 * was stored.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The evolve button and the adoption screen's paid refresh, with the local ad layer serving rewarded videos.</summary>
public class EvolutionTests : GameHarness
{
    private const string RewardedUnit = "rewarded-unit-evolve";

    public EvolutionTests()
    {
        // The configuration has to be in place before Build or Start, which is why it is set in
        // the constructor. The short load time keeps the wait for a video brief.
        Config = new BVConfig { AndroidRewarded = RewardedUnit, AdMediationSdkKey = "test-sdk-key", AdLoadTime = 0.1f };
    }

    private static Player Player => BVBehaviour.player;

    private LocalAdNetwork Network => (LocalAdNetwork)Toolkit.adsManager.mediation!;

    private MenuAdopt Adopt => Game.menuAdopt;

    /// <summary>Species 0 (level 12, some XP and love) on couch 1 behind species 2, selected at home.</summary>
    private Monster ReadyToEvolve()
    {
        Preferences.SetString("MONSTER_TEAM1", "[2,0]");
        // A raw key is the name, the species index and a trailing 1, so MONSTER_LEVEL01 belongs to
        // species 0. The MONSTER_LEVEL1 read through Store later has no such ending and belongs to
        // species 1.
        Preferences.SetInt("MONSTER_LEVEL01", 12);
        Preferences.SetFloat("MONSTER_XP01", 40f);
        Preferences.SetInt("MONSTER_LOVE01", 70);
        Build();
        // Replaced between Build and the first step, so that the game first runs with this small
        // catalogue, which holds species 0 and its next form 1.
        Adopt.bMonsters = MonsterFixtures.Catalogue(0, 1, 2, 3);
        Step();
        Game.state = Game.States.Playing;
        Step(60);
        var m = Player.monsters[1];
        var eye = BVBehaviour.cam.bvCamera.Transform.Position;
        // Turns the player to face a point 0.2 above the monster. Yaw is the angle of X against Z,
        // so a direction of (1, 0, 0) gives 90 degrees; pitch is the negated arcsine of Y, so Y =
        // -0.5 gives 30 degrees, looking down.
        var d = Vector3.Normalize(m.Transform.Position + new Vector3(0f, 0.2f, 0f) - eye);
        Player.Transform.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        Step(2);
        Assert.Same(m, Player.stateManager.homeState.currentMonster);
        RunUntil(() => Network.IsRewardedReady(RewardedUnit));
        return m;
    }

    private void WatchVideo(bool toTheEnd)
    {
        Step();
        Assert.True(Toolkit.adsManager.rewardedVisible);
        // The reward needs the full length, so the ad is closed a tenth of a second after it; the
        // other case closes it at once.
        if (toTheEnd) RunUntil(() => Network.Screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        Network.Screen.bClose.Click();
        Step();
    }

    [Fact]
    public void AWatchedVideoEvolvesTheMonsterIntoItsNextFormWhichKeepsItsCouchLevelXpAndLove()
    {
        var old = ReadyToEvolve();
        var couch = old.Transform.Parent;

        Press(Game.menuPet.bEvolve);
        WatchVideo(toTheEnd: true);
        RunUntil(() => Adopt.sceneRunning);
        Assert.False(BVBehaviour.cam.bvCamera.Enabled);
        // The new form takes the old one's place in the stored team while the scene is still
        // running, so the evolution does not depend on the scene reaching its end.
        Assert.Equal("[2,1]", Store.GetString(Player.MONSTER_TEAM, ""));
        RunUntil(() => !Adopt.sceneRunning, 60 * 10);

        Assert.True(old.IsDestroyed);
        // The evolved monster is a new object in the same team position, so couch, level, XP and
        // love have to be carried over from the destroyed one.
        var evolved = Player.monsters[1];
        Assert.Equal(1, evolved.index);
        Assert.Same(couch, evolved.Transform.Parent);
        Assert.Equal(12, evolved.level);
        Assert.Equal(12, Store.GetInt("MONSTER_LEVEL1", 0));
        Assert.Equal(40f, Store.GetFloat("MONSTER_XP1", 0f), 3);
        Assert.Equal(70, Store.GetInt("MONSTER_LOVE1", 0));
        Assert.Equal(Vector3.Zero, evolved.Transform.LocalPosition);
        Assert.True(BVBehaviour.cam.bvCamera.Enabled);
        Assert.False(Adopt.SceneObject.ActiveSelf);
        Assert.Equal(Game.States.Playing, Game.state);
        Assert.Equal(Player.stateManager.homeState, Player.stateManager.currentState);

        Relaunch();
        Game.state = Game.States.Playing;
        Step();
        Assert.Equal([2, 1], Player.monsters.Select(m => m.index));
        Assert.Equal(12, Player.monsters[1].level);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndEvolvesNothing()
    {
        var old = ReadyToEvolve();

        Press(Game.menuPet.bEvolve);
        WatchVideo(toTheEnd: false);
        // Leaves 480 steps for a wrongly granted evolution to show itself before the unchanged
        // state is checked.
        Step(60 * 8);

        Assert.False(old.IsDestroyed);
        Assert.False(Adopt.sceneRunning);
        Assert.Equal("[2,0]", Store.GetString(Player.MONSTER_TEAM, ""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRefreshButtonDrawsNewCandidatesOnlyForAVideoWatchedToTheEnd(bool watched)
    {
        Start();
        Step();
        RunUntil(() => Network.IsRewardedReady(RewardedUnit));
        Press(Game.menuHome.bPlay);
        // The first candidate's object serves as the marker: a new draw destroys it, a refused one
        // leaves it, and the number of candidates is the same either way.
        var first = Adopt.content.GetChild(0).SceneObject;

        Press(Adopt.bRefresh);
        WatchVideo(watched);
        Step();

        Assert.Equal(watched, first.IsDestroyed);
        Assert.Equal(MenuAdopt.ADOPTABLES_QUANTITY, Adopt.content.ChildCount);
    }
}
