/*
 * Drives the toolkit through the game harness and checks what it would upload, store or log, with
 * no server behind it. Tests that need a running toolkit call Start, act on a manager reached
 * through Toolkit, and use Step to let frames and playtime pass. The session tests then pause the
 * runtime, because the pause produces the upload that LastSession reads. Config values are set
 * before Start, and Relaunch shows what survives in Preferences. The A/B tests also replace the
 * static ABTestingManager.Draw, so they put it back in a finally block.
 */
using System.Text.Json;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The session record, A/B samples, named events, consent, the rate popup and the social layer, without a server.</summary>
public class AnalyticsTests : GameHarness
{
    private AnalyticsManager Analytics => Toolkit.analyticsManager;

    /// <summary>
    /// Parses the latest upload again on each call, so a test that pauses twice must call it twice.
    /// A null LastUpload makes Parse throw, so an upload has to come first.
    /// </summary>
    private JsonElement LastSession() => JsonDocument.Parse(Analytics.LastUpload!).RootElement.GetProperty("session");

    [Fact]
    public void WinLossWinCountsEachResultAndKeepsThreeGames()
    {
        Start();
        foreach (var win in new[] { true, false, true })
        {
            Toolkit.OnGameStarted(3);
            // Thirty frames at 60 per second are 500 ms, which is why each game's playtime must
            // fall between 490 and 510.
            Step(30);
            Toolkit.OnGameFinished(win, 0);
        }
        Runtime.Pause(true);

        var s = LastSession();
        // nb_start counts games still open, not games begun: three were started, but each finish
        // moved its game to the win or lose count, leaving 0, 2 and 1.
        Assert.Equal((0, 2, 1), (s.GetProperty("nb_start").GetInt32(), s.GetProperty("nb_win").GetInt32(), s.GetProperty("nb_lose").GetInt32()));
        var games = s.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal(["WIN", "LOSE", "WIN"], games.Select(g => g.GetProperty("status").GetString()));
        Assert.All(games, g => Assert.InRange(g.GetProperty("playtime").GetInt64(), 490, 510));
    }

    [Fact]
    public void ALevelOpenWhenTheAppPausesIsUploadedRunningAndItsLateFinishRecordsNothing()
    {
        Start();
        Toolkit.OnGameStarted(4);
        Step(60);
        Runtime.Pause(true);

        var s = LastSession();
        Assert.Equal(1, s.GetProperty("nb_start").GetInt32());
        var game = Assert.Single(s.GetProperty("games").EnumerateArray());
        // A game without a result keeps the status START and stays in nb_start. Its playtime runs
        // up to the pause: 60 frames, about 1000 ms.
        Assert.Equal("START", game.GetProperty("status").GetString());
        Assert.InRange(game.GetProperty("playtime").GetInt64(), 990, 1010);

        // Back from the background, the level started in the old session ends in the new one.
        Runtime.Pause(false);
        Toolkit.OnGameFinished(true, 0);
        Runtime.Pause(true);

        s = LastSession();
        // The finish finds no open game in the new session, so it neither adds a record nor raises
        // a counter.
        Assert.Equal((0, 0, 0), (s.GetProperty("nb_start").GetInt32(), s.GetProperty("nb_win").GetInt32(), s.GetProperty("nb_lose").GetInt32()));
        Assert.Empty(s.GetProperty("games").EnumerateArray());
        // The stored win total is kept apart from the session record, so the same late finish
        // still counts there.
        Assert.Equal(1, Toolkit.dataManager.GetLevelWon());
    }

    [Fact]
    public void LoadTimeAndFrameRatesSplitByAdsOnScreen()
    {
        bool ad = false;
        Start();
        // The callback captures the local variable, so changing ad below switches the visible
        // state without setting the callback again.
        Analytics.isFullScreenAdVisible = () => ad;
        // These 129 frames last 2.15 s and the 60 with an ad last 1 s. The total of 3.15 s gives
        // the playtime range around 3150 ms, while the fields in whole seconds read 2 and 1.
        Step(9 + 120);
        ad = true;
        Step(60);
        ad = false;
        Runtime.Pause(true);

        var s = LastSession();
        Assert.Equal(60, s.GetProperty("fps").GetInt32());
        Assert.Equal(60, s.GetProperty("fps_ads").GetInt32());
        Assert.Equal((2, 1, 0), (s.GetProperty("time_no_ads").GetInt32(), s.GetProperty("time_ads").GetInt32(), s.GetProperty("time_load").GetInt32()));
        Assert.InRange(s.GetProperty("playtime").GetInt64(), 3140, 3160);
    }

    [Fact]
    public void CustomEventKeysRunFromZeroToFifteen()
    {
        Start();
        Analytics.AddCustomEvent(14);
        Analytics.AddCustomEvent(14);
        // Keys 16 and -1 lie outside the range and must leave no entry, not even one with a zero
        // count.
        Analytics.AddCustomEvent(16);
        Analytics.AddCustomEvent(-1);
        Analytics.AddCustomEvent(0, 3);
        Analytics.InterstitialShow();

        // Repeated calls add up, so key 14 reaches 2, and the second argument is the amount added,
        // so key 0 reaches 3 in one call. InterstitialShow writes to the same dictionary under its
        // own name.
        Assert.Equal(new Dictionary<string, int> { ["custom_event_14"] = 2, ["custom_event_0"] = 3, ["interstitial_show"] = 1 }, Analytics.GetSession().events);
    }

    [Theory]
    [InlineData(0.0, "1-control")]
    [InlineData(0.3333, "1-control")]
    [InlineData(0.3334, "1-a")]
    [InlineData(0.6666, "1-a")]
    [InlineData(0.6667, "1-b")]
    [InlineData(0.9999, "1-b")]
    public void TheSampleIsDrawnInThirdsOnceAndKeptForTheInstall(double draw, string sample)
    {
        // Two samples plus the control group make three equal parts: 0.3333 is below one third and
        // gives control, while 0.3334 gives the first sample. The capital A also shows that names
        // are stored in lower case.
        Config.ABSamples = ["A", "b"];
        var previous = ABTestingManager.Draw;
        try
        {
            ABTestingManager.Draw = () => draw;
            Start();
            Assert.Equal(sample, Toolkit.abTestingManager.GetPlayerSample());
            // The slice removes the "1-" prefix, so "1-a" is asked for as "A". The match must
            // therefore ignore both the prefix and the case.
            Assert.True(Toolkit.abTestingManager.IsPlayerSample(sample[2..].ToUpperInvariant()));

            // The mirrored draw would move the outer thirds to another group: 0.3333 becomes
            // 0.6667, which would give 1-b. Getting the same sample after the relaunch proves that
            // the stored one was used.
            ABTestingManager.Draw = () => 1 - draw;
            Relaunch();
            Assert.Equal(sample, Toolkit.abTestingManager.GetPlayerSample());
            Assert.Equal(sample, Preferences.GetString(ABTestingManager.PLAYER_SAMPLE));
        }
        finally
        {
            ABTestingManager.Draw = previous;
        }
    }

    [Fact]
    public void AKeptSampleOfTheWrongTypeIsReportedAndDrawnAgain()
    {
        Config.ABSamples = ["A", "b"];
        // Puts an integer under a key that is read as text, before Start, so that the first read
        // meets the wrong type.
        Preferences.SetInt(ABTestingManager.PLAYER_SAMPLE, 2);
        var previous = ABTestingManager.Draw;
        try
        {
            ABTestingManager.Draw = () => 0.5;
            Start();
            // A draw of 0.5 falls in the middle third, so the new sample is 1-a, and it replaces
            // the integer in storage.
            Assert.Equal("1-a", Toolkit.abTestingManager.GetPlayerSample());
            Assert.Equal("1-a", Preferences.GetString(ABTestingManager.PLAYER_SAMPLE));
            Assert.Contains(Errors(), e => e.Contains("'" + ABTestingManager.PLAYER_SAMPLE + "'", StringComparison.Ordinal));
        }
        finally
        {
            ABTestingManager.Draw = previous;
        }
    }

    [Fact]
    public void WithoutSamplesThePlayerSampleIsEmpty()
    {
        Start();
        Assert.Equal("", Toolkit.abTestingManager.GetPlayerSample());
        // The key is written even when there is nothing to draw from, so its presence alone does
        // not mean that the player has a sample.
        Assert.True(Preferences.HasKey(ABTestingManager.PLAYER_SAMPLE));
        Assert.True(Logged("[AB Testing] : "));
    }

    [Fact]
    public void ConsentIsStoredFromEitherRoadAndTheActionRunsOnce()
    {
        Start();
        var gdpr = Toolkit.gdprManager;
        int closed = 0;

        gdpr.Show(() => closed++);
        Assert.True(gdpr.IsShown && gdpr.step1.ActiveSelf && !gdpr.step2.ActiveSelf);
        // Refusing at step one stores nothing final yet: it opens step two, and the choice is
        // saved by the accept button of the third step.
        gdpr.bS1No.Click();
        Assert.True(gdpr.step2.ActiveSelf && !gdpr.step1.ActiveSelf);
        Assert.Equal(6, gdpr.gridPrivacies.ChildCount);
        gdpr.bS2Next.Click();
        gdpr.togAnalytics.IsOn = false;
        gdpr.bS3Accept.Click();

        Assert.False(gdpr.IsShown);
        // Only the analytics switch was turned off, so the ads consent stays true. This shows that
        // the two are stored separately.
        Assert.Equal((false, true), (Toolkit.dataManager.GetGdprAnalytics(), Toolkit.dataManager.GetGdprAds()));
        Assert.Equal(1, closed);

        Relaunch();
        // Relaunch builds a new toolkit, so the manager has to be fetched again; the old variable
        // still points to the previous one.
        gdpr = Toolkit.gdprManager;
        gdpr.Show(() => closed++);
        Assert.False(gdpr.togAnalytics.IsOn);
        // Accepting at step one grants both consents, overriding the analytics refusal that was
        // stored and shown by the switch just before.
        gdpr.bS1Accept.Click();
        Assert.Equal((true, true), (Toolkit.dataManager.GetGdprAnalytics(), Toolkit.dataManager.GetGdprAds()));
        Assert.Equal(2, closed);
        // Each text must have had its game tag replaced by the time the popup has been shown.
        Assert.DoesNotContain(gdpr.texts, t => t.Content.Contains(GdprManager.GAME_TAG, StringComparison.Ordinal));
    }

    [Fact]
    public void TheRatePopupOffersItselfAfterWinsUntilThePlayerDeclines()
    {
        Config.RateBoxShow = true;
        Start();
        var rate = Toolkit.rateManager;

        rate.OnGameFinished(false);
        Assert.False(rate.IsShow());
        rate.OnGameFinished(true);
        Assert.True(rate.IsShow());
        rate.bNever.Click();
        Assert.False(rate.IsShow());

        // After the refusal a win no longer opens the popup, though the same call did so before.
        // Only the forced call gets past the stored answer.
        rate.OnGameFinished(true);
        Assert.False(rate.IsShow());
        rate.Show(force: true);
        Assert.True(rate.IsShow());
    }

    [Fact]
    public void TheSocialLayerGivesBackTheClockSpeedItFound()
    {
        Config.SocialAppId = "social-app";
        Start();
        // A speed other than 0 or 1 shows that the earlier value is remembered: resetting to the
        // normal speed of 1 would fail the last check.
        Time.TimeScale = 0.15f;

        Toolkit.socialManager.OnHideGame(false);
        Assert.Equal(0f, Time.TimeScale);
        Toolkit.socialManager.OnHideGame(true);

        Assert.Equal(0.15f, Time.TimeScale);
        Assert.Equal(["activate_app"], Toolkit.socialManager.events.Lines);
    }

    [Fact]
    public void PartnersGetEventsOnlyOnceStartedAndOnlyTheSecondReceivesThem()
    {
        Config.MmpPartnerOneAppToken = "token-one";
        Config.MmpPartnerTwoApiKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        Start();
        var mmp = Toolkit.mmpManager;
        // Sent before Init, this event is dropped and not queued, so "early" appears in neither
        // partner's lines.
        mmp.SendEvent("early");
        mmp.Init();
        mmp.SendEvent("level_finished");
        mmp.SetConsent(false);

        // The first partner records its start line alone: neither the event nor the withdrawn
        // consent adds to it, while the second partner records both.
        Assert.Equal(["start environment=production log_level=suppress"], mmp.partnerOneManager.events.Lines);
        Assert.Equal(["connect", "event level_finished", "opt_out"], mmp.partnerTwoManager.events.Lines);
        Assert.True(mmp.partnerTwoManager.campaignData.is_init);
    }

    [Fact]
    public void FinishedRequestsReachTheirCallbacksOnePerFrameInOrder()
    {
        Start();
        var heard = new List<string?>();
        var requests = Toolkit.requestManager;
        requests.SendGet(requests.GetUrl("ads/request"), a => heard.Add("first " + (a ?? "failed")));
        requests.SendPost(requests.GetUrlEmpty("analytics/session"), "{}", a => heard.Add("second " + (a ?? "failed")));
        // Sending never runs a callback on the spot. Each Step delivers one finished request, so
        // two requests need two frames, and the null answer of a failed request becomes "failed".
        Assert.Empty(heard);

        Step();
        Assert.Equal(["first failed"], heard);
        Step();
        Assert.Equal(["first failed", "second failed"], heard);
        Assert.Equal(0, requests.PendingCount);
    }

    /// <summary>
    /// In the first row each value becomes ***, the empty piece after the question mark disappears,
    /// and the encoded %26 stays part of its value instead of splitting it. An address without a
    /// query comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.org/v6/ads/request?&ads_game_key=a%26b&game_key=k", "https://api.example.org/v6/ads/request?ads_game_key=***&game_key=***")]
    [InlineData("https://api.example.org/v6/analytics/session", "https://api.example.org/v6/analytics/session")]
    public void LoggedAddressesKeepTheirNamesButNotTheirValues(string address, string logged)
        => Assert.Equal(logged, RequestManager.AddressForLog(address));

    [Fact]
    public void LoggedBodiesMaskIdsAtAnyDepth()
    {
        var body = """{"device_key":"d1","game_key":"g1","n":2,"session":{"key":"s1","ads_banner":[{"ad_unit_id":"u1","revenue":0.5}],"meridia":{"campaign_id":"c1","advertising_id":""}}}""";

        // Keys and ids are masked inside nested objects and arrays too, while numbers such as n
        // and revenue stay readable. An empty id stays empty, so the log still shows that it was
        // not set.
        Assert.Equal("""{"device_key":"***","game_key":"***","n":2,"session":{"key":"***","ads_banner":[{"ad_unit_id":"***","revenue":0.5}],"meridia":{"campaign_id":"***","advertising_id":""}}}""",
            RequestManager.BodyForLog(body));
        // Text that cannot be parsed cannot be masked field by field, so only its length is
        // logged: "not json" has 8 characters.
        Assert.Equal("(8 characters)", RequestManager.BodyForLog("not json"));
    }
}
