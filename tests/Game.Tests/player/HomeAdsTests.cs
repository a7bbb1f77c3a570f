/*
 * Checks that healing and evolving from the pet menu go through a rewarded video. SelectedAtHome
 * saves a one-monster team, enters play, turns the player to look at the monster so that it
 * becomes the current one, and waits until a video is loaded. Only then do the tests press a menu
 * button and look at the ad screen and the monster.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The pet menu's paid buttons at home, with the local ad layer serving rewarded videos.</summary>
public class HomeAdsTests : GameHarness
{
    private const string RewardedUnit = "rewarded-unit-home";

    public HomeAdsTests()
    {
        // The short load time keeps the wait for a ready video brief.
        Config = new BVConfig { AndroidRewarded = RewardedUnit, AdMediationSdkKey = "test-sdk-key", AdLoadTime = 0.1f };
    }

    private static Player Player => BVBehaviour.player;

    private AdsManager Ads => Toolkit.adsManager;

    /// <summary>
    /// The cast throws unless the ad layer runs on the local network.
    /// </summary>
    private LocalAdNetwork Network => (LocalAdNetwork)Ads.mediation!;

    private Monster SelectedAtHome(int level = 1, bool dead = false)
    {
        Preferences.SetString("MONSTER_TEAM1", "[0]");
        Preferences.SetInt("MONSTER_LEVEL01", level);
        if (dead) Preferences.SetInt("0_DEAD1", 1);
        Build();
        // Species 1 is its evolved form: the evolve button shows only for a species that has one.
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0, 1);
        Step();
        Runtime.Audio.Output = new RecordingAudioOutput();
        Game.state = Game.States.Playing;
        Step(60);
        var m = Player.monsters[0];
        var eye = BVBehaviour.cam.bvCamera.Transform.Position;
        // The unit vector from the eye to a point 0.45 above the monster's position gives the view
        // angles: pitch from its height by Asin, yaw from X and Z by Atan2, both turned into
        // degrees.
        var d = Vector3.Normalize(m.Transform.Position + new Vector3(0f, 0.45f, 0f) - eye);
        Player.Transform.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        Step(2);
        Assert.Same(m, Player.stateManager.homeState.currentMonster);
        RunUntil(() => Network.IsRewardedReady(RewardedUnit));
        return m;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HealingAKnockedOutMonsterRevivesItOnlyWhenTheVideoIsWatchedToTheEnd(bool watched)
    {
        var m = SelectedAtHome(dead: true);

        Press(Game.menuPet.bHealing);
        Step();
        Assert.True(Ads.rewardedVisible);
        // The close button is clicked in both cases; only the time watched before it differs. The
        // limit is 16 seconds of frames.
        if (watched) RunUntil(() => Network.Screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        Network.Screen.bClose.Click();
        Step();

        Assert.Equal(!watched, m.isDead);
        Assert.Equal(!watched, Game.menuPet.bHealing.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TheEvolveButtonOffersAVideoFromLevelTen(int level, bool offered)
    {
        SelectedAtHome(level);

        Press(Game.menuPet.bEvolve);
        Step();

        Assert.Equal(offered, Ads.rewardedVisible);
    }
}
