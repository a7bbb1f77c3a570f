/*
 * Drives the quest screen with raised events, button presses and saved values, then checks the
 * progress shown, the values stored and what a claim pays. StartWith builds the scene and opens
 * the screen on a small catalogue. Tests that need saved values call Build, write them to the
 * store, and only then call StartWithoutBuild, whose first Step must find them there. From there a
 * test goes through Raise, a Step and Claim, reading the screen through Row in between.
 */
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MenuQuestsTests : GameHarness
{
    private MenuQuests Quests => Game.menuQuests;

    /// <summary>
    /// Looked up anew at each use, so after a claim it gives the next quest's row; keep a local to
    /// follow an old one. With no current quest it fails the test, so an empty list is checked on
    /// currentQuests itself.
    /// </summary>
    private QuestBloc Row => Assert.Single(Quests.currentQuests);

    private static Quest Q(Icon kind, int quantity, ItemType reward, int amount)
        => new() { quest = kind, quantity = quantity, reward = reward, rewardQuantity = amount };

    /// <summary>Starts play out on the street with <paramref name="catalogue"/> in place of the shipped one, the quest screen open.</summary>
    private void StartWith(params Quest[] catalogue)
    {
        Build();
        StartWithoutBuild(catalogue);
    }

    private void Claim()
    {
        Press(Row.bReward);
    }

    [Fact]
    public void SavedProgressShowsAndOneMoreEventCompletesTheQuestWithTheBadge()
    {
        Build();
        // Two of three leaves the quest one event short, so the badge can be seen both off and on.
        Store.SetInt(MenuQuests.CURRENT_QUEST_VALUE, 2);
        StartWithoutBuild(Q(Icon.Training, 3, ItemType.Candy, 4));
        Assert.Equal("2/3", Row.tQuestQuantity.Content);
        Assert.False(Quests.dailyQuests.notification.ActiveSelf);

        // No Step follows: the label, the badge and the stored count must all change within Raise
        // itself.
        Quests.Raise("Training");

        Assert.Equal("3/3", Row.tQuestQuantity.Content);
        Assert.True(Quests.dailyQuests.notification.ActiveSelf);
        Assert.Equal(3, Store.GetInt(MenuQuests.CURRENT_QUEST_VALUE, 0));
    }

    /// <summary>After <see cref="GameHarness.Build"/>: the first frame, then play with the quest screen open.</summary>
    private void StartWithoutBuild(params Quest[] catalogue)
    {
        // Replaced before the first frame, so that the first row is made from this catalogue and
        // not from the shipped one.
        Game.menuQuests.quests = catalogue;
        Step();
        Game.state = Game.States.Playing;
        Step();
        // The quests' widget is on the HUD out on the street, not at home.
        BVBehaviour.player.stateManager.SwitchState(BVBehaviour.player.stateManager.outState);
        Step();
        // The button toggles the screen: this press opens it, and another one would close it.
        Press(Quests.dailyQuests.bQuest);
    }

    [Fact]
    public void QuestsFollowTheCatalogueAndEachRewardIsPaidOnce()
    {
        StartWith(Q(Icon.Training, 2, ItemType.Candy, 5), Q(Icon.Box, 1, ItemType.Cookie, 3), Q(Icon.Fight, 1, ItemType.Adoption, 1));
        // Balances are compared as differences, so the amounts a new player starts with do not
        // matter here.
        int candies = BVBehaviour.player.candies, cookies = BVBehaviour.player.cookies;
        float adopt = Game.menuAdopt.adoptValue;

        // Two events in one frame count twice and pay once.
        Quests.Raise("Training");
        Quests.Raise("Training");
        // Raised while Training is the current quest, this event must not be kept for later: the
        // Box quest still starts at 0/1 below.
        Quests.Raise("Box");
        Step();
        Assert.Equal("2/2", Row.tQuestQuantity.Content);
        Claim();
        Assert.Equal(candies + 5, BVBehaviour.player.candies);
        Assert.Equal(1, Store.GetInt(MenuQuests.QUEST_INDEX, 0));
        Assert.Equal(Icon.Box, Row.quest.quest);
        Assert.Equal("0/1", Row.tQuestQuantity.Content);

        Quests.Raise("Box");
        Step();
        Claim();
        Quests.Raise("Fight");
        Step();
        Claim();
        // Gives the claimed rows time to finish their exit, so a late second payment would show in
        // the totals.
        Step(60);

        Assert.Equal(candies + 5, BVBehaviour.player.candies);
        Assert.Equal(cookies + 3, BVBehaviour.player.cookies);
        Assert.Equal(adopt + 1f, Game.menuAdopt.adoptValue);
        // Past the last quest the position goes back to the first, shown from the next load on.
        Assert.Equal(0, Store.GetInt(MenuQuests.QUEST_INDEX, -1));
        Assert.Empty(Quests.currentQuests);
    }

    [Fact]
    public void AClaimedRowStopsCountingAtOnceSoItsExitCannotPayAgainOrSkipAQuest()
    {
        StartWith(Q(Icon.Training, 1, ItemType.Candy, 2), Q(Icon.Box, 3, ItemType.Candy, 7));
        int candies = BVBehaviour.player.candies;
        Quests.Raise("Training");
        Step();
        // Held in a local because Row gives the Box quest's row once the claim is made.
        var first = Row;
        Claim();

        // The first row still plays its half-second exit: a matching event and a tap on it now change nothing.
        Assert.True(EngineObject.IsAlive(first));
        Quests.Raise("Training");
        Step();
        // Invokes the click event itself, so the claim handler is reached whatever the button's
        // own state. A second claim would pay 2 more candies and move the position past the Box
        // quest.
        first.bReward.OnClick.Invoke();
        Step(60);

        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(Icon.Box, Row.quest.quest);
        Assert.Equal("0/3", Row.tQuestQuantity.Content);
        Assert.Equal(0, Store.GetInt(MenuQuests.CURRENT_QUEST_VALUE, -1));
        Assert.Equal(1, Store.GetInt(MenuQuests.QUEST_INDEX, 0));
        Assert.Equal(candies + 2, BVBehaviour.player.candies);
    }

    [Fact]
    public void AfterTheLastQuestNothingShowsUntilTheNextLoadWhichStartsAgainAtTheFirst()
    {
        StartWith(Q(Icon.Box, 1, ItemType.Candy, 1), Q(Icon.Fight, 1, ItemType.Candy, 1));
        Store.SetInt(MenuQuests.QUEST_INDEX, 1);
        // The row made by StartWith is removed by hand, object and list entry both, so that
        // LoadQuests leaves just the row for position 1, the last of the two quests.
        EngineObject.DestroyImmediate(Row.SceneObject);
        Quests.currentQuests.Clear();
        Quests.LoadQuests();
        Quests.Raise("Fight");
        Step();
        Claim();

        Assert.Empty(Quests.currentQuests);
        Assert.Equal(0, Store.GetInt(MenuQuests.QUEST_INDEX, -1));

        // Loading by hand takes the place of the next launch: the stored 0 brings back the first
        // quest with no progress.
        Quests.LoadQuests();
        Assert.Equal(Icon.Box, Row.quest.quest);
        Assert.Equal("0/1", Row.tQuestQuantity.Content);
    }

    [Theory]
    [InlineData("int", -4)]
    [InlineData("string", 0)]
    public void ADamagedQuestPositionStartsAgainAtTheFirstQuest(string kind, int value)
    {
        Build();
        // The int case stores a number below the first position; the other stores text where a
        // number is read, and leaves value unused.
        if (kind == "int") Store.SetInt(MenuQuests.QUEST_INDEX, value);
        else Store.SetString(MenuQuests.QUEST_INDEX, "three");
        StartWithoutBuild(Q(Icon.Box, 2, ItemType.Candy, 1), Q(Icon.Fight, 1, ItemType.Candy, 1));

        Assert.Equal(Icon.Box, Row.quest.quest);
        // Falling back to the first quest is not enough: an exception reported on the way fails
        // the test too.
        Assert.DoesNotContain(Errors(), e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void ProgressAndACompletedQuestSurviveARelaunch()
    {
        Start();
        // From the shipped catalogue. The check for no badge after one event holds only while this
        // quest asks for at least two.
        var first = Quests.quests[0];
        Quests.Raise(first.quest.ToString());
        Step();

        Relaunch();
        Assert.Equal("1/" + first.quantity, Row.tQuestQuantity.Content);
        Assert.False(Quests.dailyQuests.notification.ActiveSelf);

        // Starts at 1 because one event was counted before the relaunch: a quest of 5 gets 4 more
        // here.
        for (int i = 1; i < first.quantity; i++) Quests.Raise(first.quest.ToString());
        Step();
        Relaunch();
        Assert.Equal(first.quantity + "/" + first.quantity, Row.tQuestQuantity.Content);
        Assert.True(Quests.dailyQuests.notification.ActiveSelf);
    }

    [Fact]
    public void ARewardOfAnotherKindIsShownAndClaimedButPaysNothing()
    {
        StartWith(Q(Icon.Box, 1, ItemType.Shield, 9));
        // Both counts are watched: the reward must neither add shields nor be paid as candies.
        int shields = BVBehaviour.player.shields, candies = BVBehaviour.player.candies;
        Quests.Raise("Box");
        Step();
        Assert.Equal("x9", Row.tRewardQuantity2.Content);

        Claim();

        Assert.Empty(Quests.currentQuests);
        Assert.Equal(shields, BVBehaviour.player.shields);
        Assert.Equal(candies, BVBehaviour.player.candies);
    }

    [Fact]
    public void OpeningAndClosingTheScreenKeepsOneRow()
    {
        StartWith(Q(Icon.Box, 1, ItemType.Candy, 1));

        // StartWith left the screen open, so this press closes it and the next opens it again.
        Press(Quests.dailyQuests.bQuest);
        Assert.False(Quests.SceneObject.ActiveSelf);
        Press(Quests.dailyQuests.bQuest);

        Assert.Single(Quests.currentQuests);
        // The list alone could look right while an old row object stayed under the parent, so the
        // scene is counted as well.
        Assert.Equal(1, Quests.questsParent.ChildCount);
    }

    [Fact]
    public void TheShippedCatalogueCountsEveryRaisedEventAndPaysAllThreeKinds()
    {
        Start();
        var quests = Quests.quests;

        Assert.True(quests.Length >= 10, $"{quests.Length} quests");
        // Raise takes plain text, so each name must equal the ToString of an Icon used by some
        // quest and must also have its event.
        string[] raised = ["Fight", "Box", "BadgeWood", "Training", "Adoption", "Evolution", "Ultimate", "Revive"];
        foreach (var name in raised)
        {
            Assert.Contains(quests, q => q.quest.ToString() == name);
            Assert.NotNull(Quests.GetQuestEvent(name));
        }
        foreach (var kind in new[] { ItemType.Candy, ItemType.Cookie, ItemType.Adoption }) Assert.Contains(quests, q => q.reward == kind);
        Assert.Empty(Errors());
    }
}
