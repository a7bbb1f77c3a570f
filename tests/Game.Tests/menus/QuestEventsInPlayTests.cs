/*
 * Plays a hatching, a training hit and an evolution from start to end and checks that each one
 * fills a quest of its kind. Saved teams, levels and the ad settings are written first;
 * StartWithQuest then builds the scene with a single quest, and the test adds its monsters before
 * it runs the first Step. No test raises an event by hand, so a count of 1/1 can only come from
 * the game's own code.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The quest events are raised by play itself: each test plays the moment and watches a quest of that kind fill.</summary>
public class QuestEventsInPlayTests : GameHarness
{
    private const string RewardedUnit = "rewarded-unit-quests";

    private static Player Player => BVBehaviour.player;

    /// <summary>
    /// A completed quest keeps its row until it is claimed, so the full count can still be read
    /// here.
    /// </summary>
    private QuestBloc Row => Assert.Single(Game.menuQuests.currentQuests);

    /// <summary>Builds the scene with one quest of <paramref name="kind"/> to do once, then runs the first frame.</summary>
    private void StartWithQuest(Icon kind)
    {
        Build();
        // With a quantity of 1, a single event completes the quest. The first Step is left to the
        // caller, who may still have to replace the monster catalogue.
        Game.menuQuests.quests = [new Quest { quest = kind, quantity = 1, reward = ItemType.Candy, rewardQuantity = 1 }];
    }

    private void AimAt(Monster m)
    {
        var eye = BVBehaviour.cam.bvCamera.Transform.Position;
        var d = Vector3.Normalize(m.Transform.Position + new Vector3(0f, 0.2f, 0f) - eye);
        Player.Transform.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        Step(2);
        // A view that misses the monster fails here and not later at a menu button.
        Assert.Same(m, Player.stateManager.homeState.currentMonster);
    }

    [Fact]
    public void AHatchedMonsterCountsForAnAdoptionQuest()
    {
        StartWithQuest(Icon.Adoption);
        Step();
        Assert.Equal("0/1", Row.tQuestQuantity.Content);

        Press(Game.menuHome.bPlay);
        Press(Game.menuAdopt.content.GetChild(0).SceneObject.GetComponent<ButtonMonster>()!.button);
        // Waits for the hatching scene to end as well as for play to begin, so the count is read
        // once both are settled.
        RunUntil(() => Game.state == Game.States.Playing && !Game.menuAdopt.sceneRunning, 60 * 10);

        Assert.Equal("1/1", Row.tQuestQuantity.Content);
        Assert.True(Game.menuQuests.dailyQuests.notification.ActiveSelf);
    }

    [Fact]
    public void AHitOnTheTrainingGaugeCountsForATrainingQuest()
    {
        Preferences.SetString("MONSTER_TEAM1", "[0]");
        StartWithQuest(Icon.Training);
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0, 1);
        Step();
        Game.state = Game.States.Playing;
        Step(60);
        AimAt(Player.monsters[0]);
        var pet = Game.menuPet;

        Press(pet.bTraining);
        pet.trainingJauge.arrow.AnchoredPosition = new Vector2(0f, Training.ARROW_Y);
        // Stops the sweep with the arrow in the middle, so the second press is a sure hit.
        Tween.Kill(pet.trainingJauge.arrow);
        Press(pet.bTraining);
        Step(31);

        Assert.Equal("1/1", Row.tQuestQuantity.Content);
    }

    [Fact]
    public void AnEvolutionCountsForAnEvolutionQuest()
    {
        // Evolving goes through a rewarded ad, so the local network needs a unit to load; the
        // short load time keeps the wait small.
        Config = new BVConfig { AndroidRewarded = RewardedUnit, AdMediationSdkKey = "test-sdk-key", AdLoadTime = 0.1f };
        Preferences.SetString("MONSTER_TEAM1", "[0]");
        // Above level 10, where the evolution of this species opens.
        Preferences.SetInt("MONSTER_LEVEL01", 12);
        StartWithQuest(Icon.Evolution);
        Game.menuAdopt.bMonsters = MonsterFixtures.Catalogue(0, 1);
        Step();
        Game.state = Game.States.Playing;
        Step(60);
        AimAt(Player.monsters[0]);
        var network = (LocalAdNetwork)Toolkit.adsManager.mediation!;
        RunUntil(() => network.IsRewardedReady(RewardedUnit));

        Press(Game.menuPet.bEvolve);
        Step();
        // The ad must have played its full length before it is closed; the extra tenth of a second
        // keeps clear of the boundary.
        RunUntil(() => network.Screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        network.Screen.bClose.Click();
        // The start is awaited before the end: sceneRunning is also false before the evolution
        // begins, so the second wait alone could return at once.
        RunUntil(() => Game.menuAdopt.sceneRunning);
        RunUntil(() => !Game.menuAdopt.sceneRunning, 60 * 10);

        Assert.Equal(1, Player.monsters[0].index);
        Assert.Equal("1/1", Row.tQuestQuantity.Content);
    }
}
