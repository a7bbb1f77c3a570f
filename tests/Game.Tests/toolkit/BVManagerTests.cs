/*
 * Checks the toolkit's root object: launch counting, day-one retention, the single instance, and
 * the pairing of game starts and finishes. Launch and retention events are decided at startup but
 * appear in the log only after mmpManager.Init, so those tests call it after each launch they
 * examine. Relaunch imitates a new start with the same Preferences and can move the calendar
 * forward. The log continues across launches, so an unchanged count means that nothing new was
 * sent.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class BVManagerTests : GameHarness
{
    private const string LaunchEvent = MmpManager.LOG_PREFIX + "20_game_launch";
    private const string RetentionEvent = MmpManager.LOG_PREFIX + "retention_d1";

    [Fact]
    public void FirstLaunchCountsOneAndRecordsTheFirstDay()
    {
        Start();
        Toolkit.mmpManager.Init();

        Assert.Equal(1, Toolkit.GetPlayerLaunchCount());
        Assert.True(Toolkit.IsFirstTimeAppLaunched());
        // The harness calendar starts on a fixed day, so the stored text can be compared with a
        // literal.
        Assert.Equal("03/10/2026", Preferences.GetString(BVManager.PLAYER_FIRST_DAY));
        Assert.False(Logged(RetentionEvent));
        Assert.Equal(1, Count("[Kelstra] BVManager : Initialize !"));

        Relaunch();
        Assert.Equal(2, Toolkit.GetPlayerLaunchCount());
        Assert.False(Toolkit.IsFirstTimeAppLaunched());
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void OnlyTheTwentiethLaunchSendsItsEventOnceThePartnersStart(int launch, bool sent)
    {
        // Startup adds one to the stored count, so 19 is stored to test the twentieth launch.
        Preferences.SetInt(BVManager.PLAYER_LAUNCH_COUNT, launch - 1);
        Start();
        // The event must wait for Init, since the partners are not started yet at this point.
        Assert.False(Logged(LaunchEvent));

        Toolkit.mmpManager.Init();

        Assert.Equal(launch, Toolkit.GetPlayerLaunchCount());
        Assert.Equal(sent ? 1 : 0, Count(LaunchEvent));
    }

    [Fact]
    public void DayOneRetentionIsSentOnceOnTheNextCalendarDay()
    {
        Start();
        Relaunch(daysLater: 1);
        // The mark is stored during the launch, before Init sends the event. It stops the relaunch
        // on the same day below from sending a second one.
        Assert.Equal(1, Preferences.GetInt(BVManager.PLAYER_RETENTION_D + "1"));
        Toolkit.mmpManager.Init();
        Assert.Equal(1, Count(RetentionEvent));

        Relaunch();
        Toolkit.mmpManager.Init();
        Assert.Equal(1, Count(RetentionEvent));
    }

    [Fact]
    public void AFirstReturnTwoDaysLaterNeverSendsDayOne()
    {
        Start();
        // The first return is on day two and the next on day three. The days are counted from the
        // first day and not from the previous launch, so the later step of one day does not
        // qualify.
        Relaunch(daysLater: 2);
        Toolkit.mmpManager.Init();
        Relaunch(daysLater: 1);
        Toolkit.mmpManager.Init();

        Assert.False(Logged(RetentionEvent));
    }

    [Fact]
    public void ADamagedFirstDaySkipsTheCheckWithAnError()
    {
        // Text that is not a date gives no day to compare with, so the retention check is skipped
        // and the error names the key.
        Preferences.SetString(BVManager.PLAYER_FIRST_DAY, "not a date");
        Start();
        Toolkit.mmpManager.Init();

        Assert.False(Logged(RetentionEvent));
        Assert.Contains(Errors(), e => e.Contains(BVManager.PLAYER_FIRST_DAY, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(BVManager.PLAYER_LAUNCH_COUNT)]
    [InlineData(BVManager.PLAYER_GAME_COUNT)]
    [InlineData(BVManager.PLAYER_FIRST_DAY)]
    [InlineData(BVManager.PLAYER_RETENTION_D + "1")]
    public void ARootCounterOfTheWrongTypeIsReportedAndCountsFromItsDefault(string key)
    {
        // Each key gets the type it does not expect: the first day is read as text, the others as
        // integers.
        if (key == BVManager.PLAYER_FIRST_DAY) Preferences.SetInt(key, 7);
        else Preferences.SetString(key, "7");
        Start();
        Toolkit.OnGameStarted(1);

        Assert.Contains(Errors(), e => e.Contains("'" + key + "'", StringComparison.Ordinal));
        // The text "7" is not converted: counting restarts from zero, so the result is 1 and not
        // 8. These checks run for each row, so one damaged key must not disturb the others.
        Assert.Equal(1, Toolkit.GetPlayerLaunchCount());
        Assert.Equal(1, Preferences.GetInt(BVManager.PLAYER_GAME_COUNT));
        Assert.Equal("03/10/2026", Preferences.GetString(BVManager.PLAYER_FIRST_DAY));
    }

    [Fact]
    public void ASecondRootRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        Start();
        var first = BVManager.instance!;

        // Building another root while one is alive must destroy the newcomer and leave the
        // instance reference alone.
        var second = ToolkitScene.Build(new BVConfig());
        Assert.True(second.IsDestroyed);
        Assert.Same(first, BVManager.instance);

        Runtime.LoadScene(() => GameScene.Build(Runtime, Config));
        Step();

        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, BVManager.instance);
        Assert.Single(Runtime.FindAll<BVManager>());
        // A scene load is not a launch, so the count stays at 1 although the scene was built
        // again.
        Assert.Equal(1, Toolkit.GetPlayerLaunchCount());
        Assert.Equal(Game.States.Home, Game.state);
    }

    [Fact]
    public void UnmatchedStartsAndFinishesAreIgnored()
    {
        Start();

        // No game is open, so this win must change neither the stored totals nor the session.
        Toolkit.OnGameFinished(true, 0);
        Assert.Equal((0, 0), (Toolkit.dataManager.GetLevelPlayed(), Toolkit.dataManager.GetLevelWon()));
        Assert.Empty(Toolkit.analyticsManager.GetSession().games);

        Toolkit.OnGameStarted(4);
        // Level 4 is still open, so the second start is ignored: the game count stays at 1 and the
        // single record keeps level 4.
        Toolkit.OnGameStarted(5);
        Assert.Equal(1, Preferences.GetInt(BVManager.PLAYER_GAME_COUNT));
        var games = Toolkit.analyticsManager.GetSession().games;
        Assert.Equal(4, Assert.Single(games).level);
    }

    [Fact]
    public void ALossThenTheNextStartCountsOnePlayedAndNoWin()
    {
        Start();
        Toolkit.OnGameStarted(1);
        Toolkit.OnGameFinished(false, 0);
        // Starting the next level must not count the lost one again, so the played total and each
        // event stay at one.
        Toolkit.OnGameStarted(2);

        Assert.Equal((1, 0), (Toolkit.dataManager.GetLevelPlayed(), Toolkit.dataManager.GetLevelWon()));
        Assert.Equal(1, Count(MmpManager.LOG_PREFIX + "1_level_played"));
        Assert.Equal(1, Count(AnalyticsServiceManager.LOG_PREFIX + "bv_1_level_played"));
        Assert.Equal(1, Count(MmpManager.LOG_PREFIX + "level_finished"));
        Assert.Equal(1, Count(AnalyticsServiceManager.LOG_PREFIX + "bv_level_finished"));
        Assert.False(Logged("_level_reached"));
    }

    [Fact]
    public void TheThirdWinReachesItsMilestoneOnce()
    {
        Start();
        // Four wins go one past the milestone: the third sends it, and the fourth neither repeats
        // it nor has one of its own.
        for (int i = 0; i < 4; i++)
        {
            Toolkit.OnGameStarted(i + 1);
            Toolkit.OnGameFinished(true, 0);
        }

        Assert.Equal(1, Count(MmpManager.LOG_PREFIX + "3_level_reached"));
        Assert.Equal(1, Count(AnalyticsServiceManager.LOG_PREFIX + "bv_3_level_reached"));
        Assert.False(Logged("4_level_reached"));
    }

    [Fact]
    public void NoEnabledPartnerSendsNothing()
    {
        // Replaces the configuration before Start, with both partners off. The analytics service
        // does not depend on these switches, so it still logs the finished level.
        Config = new BVConfig { MmpPartnerOne = false, MmpPartnerTwo = false };
        Start();
        Toolkit.OnGameStarted(1);
        Toolkit.OnGameFinished(true, 0);

        Assert.False(Logged(MmpManager.LOG_PREFIX));
        Assert.True(Logged(AnalyticsServiceManager.LOG_PREFIX + "bv_level_finished"));
    }
}
