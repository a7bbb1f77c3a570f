/*
 * Plays fights through the menus and checks what the victory screen pays, shows and leaves behind.
 * Most tests send out a monster with Out, win with WinByAttacking, then press the screen's buttons
 * and step through its animations. The reward is in Player.money as soon as the fight is won,
 * while the label counts up to it over some three seconds, so the two are checked separately.
 * Videos come from a local ad network, which must have one ready before the win if the doubling is
 * to be offered. Waits are in frames, 60 to the second.
 */
using System.Globalization;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The end of a won fight: the money paid and counted up, its doubling by a video, the trainer's drops collected.</summary>
public class FightEndTests : FightHarness
{
    private const string RewardedUnit = "rewarded-unit-fight";

    /// <summary>
    /// Sets the configuration in the constructor, before a test starts the scene that uses it. The
    /// rewarded unit here is the one the tests ask the network about.
    /// </summary>
    public FightEndTests()
    {
        Config = new BVConfig { SoundEffect = true, AndroidRewarded = RewardedUnit, AdMediationSdkKey = "test-sdk-key", AdLoadTime = 0.1f };
    }

    private LocalAdNetwork Network => (LocalAdNetwork)Toolkit.adsManager.mediation!;

    /// <summary>Presses attack at every turn until the victory screen opens.</summary>
    private void WinByAttacking(Monster mine, Duo duo)
    {
        Fight(mine, duo);
        // Twenty turns at most, so a fight that drags on fails the assertion below instead of
        // looping for ever.
        for (int turn = 0; turn < 20 && !End.SceneObject.ActiveSelf; turn++)
        {
            Press(Menu.bAttack);
            UntilPlayerTurnOrEnd(mine);
        }
        Assert.True(End.SceneObject.ActiveSelf, "the fight was won");
    }

    private void WatchVideo(bool toTheEnd)
    {
        Step();
        Assert.True(Toolkit.adsManager.rewardedVisible);
        // Waits until just past the video's full length, with a limit of 960 frames. When toTheEnd
        // is false, the video is closed after a single frame and must earn nothing.
        if (toTheEnd) RunUntil(() => Network.Screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        Network.Screen.bClose.Click();
        Step();
    }

    /// <summary>
    /// The invariant culture keeps the expected digits independent of the machine's regional
    /// settings.
    /// </summary>
    private static string Text(int money) => money.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void AWinPaysItsMoneyAndTheTrainersCandiesCookieAndXpPickupsReachThePlayer()
    {
        // Generosity 20 makes every drop certain: two candies and a cookie; 2 x level 5 gives ten small XP pickups.
        var mine = Out(level: 10);
        var duo = Trainer(5);
        duo.generosityDrop = 20f;
        duo.generosityXp = 2f;
        Player.money = 40;
        // Taken before the fight, so that the checks at the end count only what was picked up.
        int candies = Player.candies, cookies = Player.cookies;

        WinByAttacking(mine, duo);

        int reward = MenuFightEnd.MoneyReward(5);
        Assert.Equal(1064, reward);
        Assert.Equal(40 + reward, Player.money);
        // The store already holds the full sum here, before the screen is left. The default of -1
        // would reveal a value that was never written.
        Assert.Equal(40 + reward, Store.GetInt(Player.MONEY, -1));
        Assert.True(End.moneyLine.ActiveSelf);
        Press(End.bNext);
        // Waits for the beaten trainer to disappear, then gives the drops half a second to come to
        // rest, since their positions are used below.
        RunUntil(() => !duo.SceneObject.ActiveSelf, 5 * 60);
        Step(30);

        var drops = Game.trash!.GetComponentsInChildren<Droppable>();
        // Two candies, one cookie and ten XP pickups.
        Assert.Equal(13, drops.Length);
        Assert.Equal(2, drops.Count(d => d.itemType == ItemType.Candy));
        Assert.Equal(1, drops.Count(d => d.itemType == ItemType.Cookie));
        Assert.Equal(10, drops.Count(d => d.itemType == ItemType.Xp));

        // The player walks over each pickup where it came to rest.
        foreach (var drop in drops)
        {
            Player.Transform.Position = drop.Transform.Position;
            RunUntil(() => drop.collected, 30);
        }

        Assert.Equal(candies + 2, Player.candies);
        Assert.Equal(cookies + 1, Player.cookies);
        Assert.Equal(cookies + 1, Store.GetInt(Player.COOKIES, -1));
        // Ten pickups of 10 XP each: one whole level.
        Assert.Equal(11, mine.level);
        // Ten pickups of 10 XP are used up by the one level gained, leaving nothing over.
        Assert.Equal(0f, mine.xp, 3);
        // Collecting the drops must not change the money.
        Assert.Equal(40 + reward, Player.money);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWatchedVideoDoublesTheMoneyExactlyOnceAndTheCountEndsOnTheExactSum(bool toTheEnd)
    {
        var mine = Out(level: 10);
        // Waits for the video before fighting, because the double button is expected as soon as
        // the victory screen opens.
        RunUntil(() => Network.IsRewardedReady(RewardedUnit));
        Player.money = 100;
        WinByAttacking(mine, Trainer(1));
        const int reward = 274;

        Assert.True(End.bDouble.SceneObject.ActiveSelf);
        Step(90);
        // After 90 frames the count is under way, between 101 and 373. Another 95 frames, 185 in
        // all, bring it to the final 374.
        Assert.InRange(End.shownMoney, 101, 100 + reward - 1);
        Step(95);
        Assert.Equal(Text(100 + reward), End.tMoney.Content);

        Press(End.bDouble);
        WatchVideo(toTheEnd);
        // Watched to the end, the reward counts twice: 100 + 548 = 648. Closed early, it stays at
        // 100 + 274 = 374, and the button remains for another try.
        int paid = toTheEnd ? 2 * reward : reward;
        Assert.Equal(100 + paid, Player.money);
        Assert.Equal(toTheEnd, End.isDoubled);
        Assert.Equal(!toTheEnd, End.bDouble.SceneObject.ActiveSelf);

        // A second press after the doubling asks for no video and pays nothing.
        End.bDouble.Click();
        Step();
        Assert.False(Toolkit.adsManager.rewardedVisible);
        // As long as the first count was given, so the label has time to climb to the doubled sum
        // before its text is compared.
        Step(3 * 60 + 5);
        Assert.Equal(100 + paid, Player.money);
        Assert.Equal(100 + paid, Store.GetInt(Player.MONEY, -1));
        Assert.Equal(Text(100 + paid), End.tMoney.Content);
    }

    [Fact]
    public void LeavingWhileTheMoneyStillCountsShowsAndKeepsTheWholeSum()
    {
        var mine = Out(level: 10);
        Player.money = 7;
        WinByAttacking(mine, Trainer(1));
        Step(60);
        // Confirms that the count is still short of 281 after one second; otherwise leaving early
        // would not be tested.
        Assert.NotEqual(Text(7 + 274), End.tMoney.Content);

        Press(End.bNext);
        Step();

        Assert.False(End.SceneObject.ActiveSelf);
        // Leaving makes the label jump to the full sum instead of stopping midway.
        Assert.Equal(Text(7 + 274), End.tMoney.Content);
        Assert.Equal(7 + 274, Player.money);
        Assert.Equal(7 + 274, Store.GetInt(Player.MONEY, -1));
        // Four more seconds, longer than the count takes, show that nothing is paid late or twice.
        Step(4 * 60);
        Assert.Equal(7 + 274, Player.money);
    }

    [Fact]
    public void ASecondVictoryPaysItsOwnRewardAndOffersTheDoubleAgain()
    {
        var mine = Out(level: 10);
        RunUntil(() => Network.IsRewardedReady(RewardedUnit));
        WinByAttacking(mine, Trainer(1));
        // The first victory is doubled on purpose, so that a flag carried over to the second would
        // be caught by the last assertion.
        Press(End.bDouble);
        WatchVideo(toTheEnd: true);
        Press(End.bNext);
        Step(30);
        // Read after the first reward and its doubling, so the second win alone accounts for the
        // difference.
        int money = Player.money;
        // The video just watched is spent; another has to be ready before the next win for the
        // button to be offered.
        RunUntil(() => Network.IsRewardedReady(RewardedUnit), 5 * 60);

        WinByAttacking(mine, Trainer(2));

        Assert.Equal(money + MenuFightEnd.MoneyReward(2), Player.money);
        Assert.True(End.bDouble.SceneObject.ActiveSelf);
        Assert.False(End.isDoubled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackAndQuestButtonsAreGoneFromTheChallengeToTheFightsEndAndBackAfterIt(bool win)
    {
        // Level 10 against 1 wins and level 1 against 20 loses, each decided by the single attack
        // pressed below.
        var mine = Out(level: win ? 10 : 1);
        var back = Game.menuGame.bBack;
        var quests = Game.menuQuests.dailyQuests.bQuest;
        Assert.True(back.SceneObject.ActiveInHierarchy);
        Assert.True(quests.SceneObject.ActiveInHierarchy);
        // Measured while the button is still visible, as the later taps aim at this spot when it
        // is hidden.
        var questsAt = ScreenPointOf(quests);

        var duo = Trainer(win ? 1 : 20);
        duo.LaunchClash();
        Step();
        // The buttons are checked right after the challenge, again once the fight menu opens and
        // again when the fight is over, so they may not reappear in between.
        Assert.False(back.SceneObject.ActiveInHierarchy);
        Assert.False(quests.SceneObject.ActiveInHierarchy);
        RunUntil(() => Menu.SceneObject.ActiveSelf, 1000);
        Assert.False(back.SceneObject.ActiveInHierarchy);
        // A tap where the quests button was opens nothing behind the fight.
        Finger.Tap(questsAt);
        Assert.False(Game.menuQuests.SceneObject.ActiveInHierarchy, "the quests opened during the fight");
        Press(Menu.bAttack);
        RunUntil(() => mine.state != MonsterState.Fight, 900);
        Assert.False(back.SceneObject.ActiveInHierarchy);
        Assert.False(quests.SceneObject.ActiveInHierarchy);

        if (win)
        {
            Assert.True(End.SceneObject.ActiveSelf);
            // The same tap again, this time with the victory screen open over the spot.
            Finger.Tap(questsAt);
            Assert.False(Game.menuQuests.SceneObject.ActiveInHierarchy, "the quests opened over the victory screen");
            Press(End.bNext);
            Step();
            Assert.Equal(ControlState.Out, Player.controlState);
        }
        else
        {
            // A loss takes a longer way round: wait for the lose screen, retry to get home, then
            // press Play to be back in the game where the buttons belong.
            RunUntil(() => Game.state == Game.States.Lose, 4 * 60);
            Press(Game.menuLose.bRetry);
            RunUntil(() => Game.state == Game.States.Home, 30);
            Step(30);
            // Not exactly one, so Play goes back to playing rather than adopting.
            Store.SetFloat(MenuAdopt.ADOPT, 0.5f);
            Press(Game.menuHome.bPlay);
            RunUntil(() => Game.state != Game.States.Home, 60);
            Assert.Equal(Game.States.Playing, Game.state);
            Step(5);
        }
        Assert.True(back.SceneObject.ActiveInHierarchy);
        if (win)
        {
            Press(quests);
            Assert.True(Game.menuQuests.SceneObject.ActiveInHierarchy, "the quests button is not back after the fight");
        }
        // A lost fight ends at home, where the quests' widget is not shown.
        else Assert.False(quests.SceneObject.ActiveInHierarchy, "the quests button shows at home after a lost fight");
    }

    // The title is a fresh start: a fight's screens left open would come back over the next play.
    [Fact]
    public void GoingToTheTitleClosesTheVictoryScreen()
    {
        var mine = Out(level: 10);
        WinByAttacking(mine, Trainer(1));

        // The state is set directly, without pressing Next, so the screen has to be closed by the
        // change of state itself.
        Game.state = Game.States.Home;
        Step();
        Assert.False(End.SceneObject.ActiveInHierarchy, "the victory screen is over the title");
        Game.state = Game.States.Playing;
        Step(5);
        // ActiveSelf is the stricter test: at the title the screen could be hidden merely by an
        // inactive parent, but back in play its own flag must still be off.
        Assert.False(End.SceneObject.ActiveSelf, "the victory screen came back with play");
    }
}
