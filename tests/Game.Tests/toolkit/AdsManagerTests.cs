/*
 * Runs the ads manager against a local ad network and checks when interstitials and rewarded
 * videos may show, what they stop meanwhile, and that callers get their answer. A test adjusts
 * Config, calls Start, waits for ads, and then requests one and closes it through the network's
 * screen. Pacing follows real time, advanced by PassRealTime, while delays and load retries follow
 * the game clock, advanced by Step at 60 frames a second. The revenue and banner tests belong to
 * the same partial class and use the same helpers.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public partial class AdsManagerTests : GameHarness
{
    /// <summary>
    /// The unit names are distinctive so that a search of the log can prove they never appear
    /// there.
    /// </summary>
    private const string InterUnit = "inter-unit-7Q";
    private const string RewardedUnit = "rewarded-unit-7Q";
    private const string BannerUnit = "banner-unit-7Q";
    private const float Interval = 20f;

    public AdsManagerTests()
    {
        // No banner unit is set here, so tests that need a banner add one before Start. The short
        // load time keeps the waits to a few frames.
        Config = new BVConfig
        {
            AndroidInterstitial = InterUnit,
            AndroidRewarded = RewardedUnit,
            AdMediationSdkKey = "test-sdk-key",
            AdLoadTime = 0.1f,
            InterstitialInterval = Interval,
            SoundMusic = true,
        };
    }

    /// <summary>
    /// This and the properties below look things up on each use, because the toolkit is not there
    /// until Start and some tests relaunch the game.
    /// </summary>
    private AdsManager Ads => Toolkit.adsManager;

    private LocalAdNetwork Network => (LocalAdNetwork)Ads.mediation!;

    private AudioSource Music => Toolkit.soundManager.Transform.Find(SoundManager.MUSIC_OBJECT)!.GetComponent<AudioSource>()!;

    private SessionData Session => Toolkit.analyticsManager.GetSession();

    /// <summary>Starts with music playing and waits until both full-screen formats have an ad ready.</summary>
    private new AdsManagerTests Start()
    {
        // This method hides the harness's Start, so the base call has to be explicit. Ads may
        // still be loading on return; WaitUntilReady covers that.
        base.Start();
        Runtime.Audio.Output = new RecordingAudioOutput();
        Toolkit.soundManager.PlayMusic("Home");
        Step();
        return this;
    }

    private void WaitUntilPossible()
    {
        // With a fill rate of zero no ad ever becomes ready, so waiting for one would be in vain
        // and setup is all that can be awaited.
        if (Config.AdFillRate > 0f) WaitUntilReady();
        else RunUntil(() => Ads.IsSetUp);
    }

    private void WaitUntilReady()
    {
        RunUntil(() => Ads.IsSetUp);
        // A format with an empty unit id is skipped, as it has nothing to load.
        if (Config.AndroidInterstitial != "") RunUntil(() => Network.IsInterstitialReady(InterUnit));
        if (Config.AndroidRewarded != "") RunUntil(() => Network.IsRewardedReady(RewardedUnit));
    }

    /// <summary>Lets <paramref name="seconds"/> of real time pass in one frame (the game clock moves at most 0.1 s).</summary>
    private void PassRealTime(float seconds)
    {
        Clock.AddToNextFrame(seconds);
        Step();
    }

    /// <summary>Waits for the countdown, then presses the close button.</summary>
    private void CloseInterstitialWhenAllowed()
    {
        // 60 * 7 frames is seven seconds of play. The click has to wait for CanClose, and the
        // frame after it lets the closing take effect before the caller asserts.
        RunUntil(() => Network.Screen.CanClose, 60 * 7);
        Network.Screen.bClose.Click();
        Step();
    }

    [Fact]
    public void TheFirstUnforcedRequestArmsThePacingAndTheSecondShowsWithTheClockAndMusicStopped()
    {
        Start();
        WaitUntilReady();
        // The full interval has already gone by, so the refusal below comes from being the first
        // unforced request, not from the interval. The second request shows straight after, so the
        // first does not restart the wait.
        PassRealTime(Interval);
        int continued = 0;

        Assert.False(Ads.ShowInterstitial(() => continued++, -1, false));
        // A refused request still runs its continuation, at once, so the game flow never hangs on
        // an ad.
        Assert.Equal(1, continued);
        Assert.False(Network.Screen.IsOpen);

        // A scale other than 1 shows that closing brings back the earlier value instead of simply
        // setting 1.
        Time.TimeScale = 0.5f;
        Assert.True(Ads.ShowInterstitial(() => continued++, -1, false));
        Step();
        Assert.True(Ads.interstitialVisible);
        Assert.True(Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Music.IsPlaying);
        // A second's worth of frames passes with the ad open, and the continuation must still be
        // waiting.
        Step(60);
        Assert.Equal(1, continued);

        CloseInterstitialWhenAllowed();

        Assert.Equal(2, continued);
        Assert.False(Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(Music.IsPlaying);
        Assert.Equal(1, Toolkit.dataManager.GetInterstitialsNb());
        Assert.Equal(1, Session.events["interstitial_show"]);
        Assert.Single(Session.ads_interstitial);
        Assert.InRange(Session.ads_interstitial[0].revenue, 0.004f, 0.014f);
    }

    [Fact]
    public void NoUnforcedInterstitialShowsWithinTheIntervalAfterStartOrAfterOneClosedButAForcedOneDoes()
    {
        Start();
        WaitUntilReady();
        int continued = 0;
        // Uses up the refusal of the first unforced request, so that the next one is judged on the
        // interval alone. It also brings the count to 1.
        Ads.ShowInterstitial(() => continued++);
        PassRealTime(Interval - 1f);

        Assert.False(Ads.ShowInterstitial(() => continued++));
        Assert.Equal(2, continued);

        // 19 s plus 1.1 s takes the wait just past the 20 s interval.
        PassRealTime(1.1f);
        Assert.True(Ads.ShowInterstitial(() => continued++));
        Step();
        CloseInterstitialWhenAllowed();
        Assert.Equal(3, continued);
        // The next ad must be loaded first; otherwise the refusal below could come from having
        // nothing to show.
        RunUntil(() => Network.IsInterstitialReady(InterUnit));

        PassRealTime(Interval - 1f);
        Assert.False(Ads.ShowInterstitial(() => continued++));
        Assert.Equal(4, continued);
        // Same moment, same ad: force alone turns the refusal into a show.
        Assert.True(Ads.ShowInterstitial(() => continued++, -1, true));
        Step();
        Assert.True(Ads.interstitialVisible);
        CloseInterstitialWhenAllowed();
        Assert.Equal(5, continued);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForceNeverSkipsReadinessNorTheRatePopup(bool ratePopup)
    {
        // One case has no ad to show, the other has an ad ready but the rate popup open. Each
        // leaves a single reason for the refusal.
        if (!ratePopup) Config.AdFillRate = 0f;
        Start();
        WaitUntilPossible();
        PassRealTime(Interval);
        if (ratePopup) Toolkit.rateManager.Show(force: true);
        int continued = 0;

        Assert.False(Ads.ShowInterstitial(() => continued++, -1, true));

        Assert.Equal(1, continued);
        Assert.False(Network.Screen.IsOpen);
    }

    [Fact]
    public void ADelayedInterstitialShowsTheOverlayWithItsSpinnerAndRefusesAnotherRequestMeanwhile()
    {
        Start();
        WaitUntilReady();
        PassRealTime(Interval);
        Ads.ShowInterstitial();
        int continued = 0;

        // The answer is true as soon as the delayed show is accepted, one second before the ad
        // appears.
        Assert.True(Ads.ShowInterstitial(() => continued++, 1f, false));
        Step(30);
        Assert.True(Ads.iInterstitial!.SceneObject.ActiveInHierarchy);
        // After 30 frames, or 0.5 s, a spinner turning at 270 degrees a second has gone 135
        // degrees backwards, which reads as 225, give or take 5.
        Assert.InRange(Ads.iLoader!.Transform.LocalEulerAngles.Z, 360f - 0.5f * 270f - 5f, 360f - 0.5f * 270f + 5f);
        Assert.False(Network.Screen.IsOpen);
        // Adding 10 instead of 1 tells the two continuations apart: the refused one runs now and
        // makes 10, the accepted one makes 11 after closing.
        Assert.False(Ads.ShowInterstitial(() => continued += 10, -1, true));
        Assert.Equal(10, continued);

        // 30 + 32 frames is just over the one-second delay.
        Step(32);
        Assert.True(Ads.interstitialVisible);
        CloseInterstitialWhenAllowed();
        Assert.Equal(11, continued);
        Assert.False(Ads.iInterstitial.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheHouseAdSpeaksThePlayersLanguageAndCountsDownInIt()
    {
        Start();
        WaitUntilReady();
        var i18n = Toolkit.i18nManager;
        i18n.SetLanguage("RU");
        // Looks the text up directly in Russian, so the expected value does not depend on the
        // language the screen chose.
        string In(string key) => i18n.i18NResourcesManager.GetString(key, "RU");

        Assert.True(Ads.ShowRewarded(null));
        Step();
        var screen = Network.Screen;
        // The test does not fix which creative is drawn, so the headline may match any of them.
        Assert.Contains(screen.tHeadline.Content, HouseAdArt.Creatives.Select(c => In(c.Headline)));
        Assert.Contains(screen.tCta.Content, HouseAdArt.Creatives.Select(c => In(c.Cta)));
        Assert.Equal(In(LocalAdScreen.REWARDED_LINE), screen.tLine.Content);
        Assert.Equal(In(LocalAdScreen.REWARD_IN).Replace("{0}", "15", StringComparison.Ordinal), screen.tProgress.Content);
        Assert.StartsWith("Награда", screen.tProgress.Content, StringComparison.Ordinal);
        Assert.False(screen.tEarned.SceneObject.ActiveSelf);

        // Waits slightly past the full length, because the countdown gives way to the earned line
        // at the end.
        RunUntil(() => screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        Assert.True(screen.tEarned.SceneObject.ActiveSelf);
        Assert.False(screen.tProgress.SceneObject.ActiveSelf);
        Assert.Equal(In(LocalAdScreen.REWARD_EARNED), screen.tEarned.Content);
        screen.bClose.Click();
        Step();

        // The next ad opens in the language chosen since, its countdown included.
        i18n.SetLanguage("DE");
        RunUntil(() => Network.IsRewardedReady(RewardedUnit));
        Assert.True(Ads.ShowRewarded(null));
        Step();
        Assert.Equal(i18n.i18NResourcesManager.GetString(LocalAdScreen.REWARD_IN, "DE").Replace("{0}", "15", StringComparison.Ordinal),
            screen.tProgress.Content);
        Assert.Equal(i18n.i18NResourcesManager.GetString(LocalAdScreen.REWARDED_LINE, "DE"), screen.tLine.Content);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEnd(bool watchToTheEnd)
    {
        Start();
        WaitUntilReady();
        // A list records how often the callback ran as well as what it said, so a double answer
        // would fail too.
        var answers = new List<bool>();

        Assert.True(Ads.ShowRewarded(answers.Add));
        Step();
        Assert.True(Ads.rewardedVisible);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Music.IsPlaying);
        // The early case leaves after 300 frames, or 5 s of a video whose countdown starts at 15.
        if (watchToTheEnd) RunUntil(() => Network.Screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        else Step(60 * 5);
        // Even a video watched to its end gives no answer until the screen is closed.
        Assert.Empty(answers);

        Network.Screen.bClose.Click();
        Step();

        Assert.Equal([watchToTheEnd], answers);
        Assert.False(Ads.rewardedVisible);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Music.IsPlaying);
        // The shown video is counted whether or not it paid.
        Assert.Equal(1, Toolkit.dataManager.GetRewardedsNb());
    }

    [Fact]
    public void ARewardedRequestWithNoVideoReadyAnswersFalseAtOnce()
    {
        // A load of 30 s guarantees that setup finishes long before any video is ready.
        Config.AdLoadTime = 30f;
        Start();
        RunUntil(() => Ads.IsSetUp);
        var answers = new List<bool>();

        Assert.False(Ads.ShowRewarded(answers.Add));

        Assert.Equal([false], answers);
    }

    [Fact]
    public void ASecondRewardedRequestWhileOneIsOnScreenIsRefusedAndTheFirstKeepsItsAnswer()
    {
        Start();
        WaitUntilReady();
        // Separate lists show which caller got which answer: the refused one false, the first one
        // its reward.
        var first = new List<bool>();
        var second = new List<bool>();
        Ads.ShowRewarded(first.Add);
        Step();

        Assert.False(Ads.ShowRewarded(second.Add));
        RunUntil(() => Network.Screen.Elapsed > LocalAdScreen.REWARDED_LENGTH + 0.1f, 60 * 16);
        Network.Screen.bClose.Click();
        Step();

        Assert.Equal([false], second);
        Assert.Equal([true], first);
    }

    [Theory]
    [InlineData(false, "test-sdk-key")]
    [InlineData(true, "")]
    public void WithoutUnitIdsOrWithoutAKeyThereAreNoAds(bool unitIds, string key)
    {
        // Replaces the whole config from the constructor, so that no unit id is left over in the
        // first case.
        Config = new BVConfig { AdMediationSdkKey = key, SoundMusic = true };
        if (unitIds)
        {
            Config.AndroidInterstitial = InterUnit;
            Config.AndroidRewarded = RewardedUnit;
            Config.AndroidBanner = BannerUnit;
        }
        Start();
        // Gives a faulty setup two seconds to start something, and then lets the interval pass so
        // that pacing cannot be what refuses.
        Step(120);
        PassRealTime(Interval);
        int continued = 0;
        var answers = new List<bool>();

        Assert.False(Ads.ShowInterstitial(() => continued++, -1, false));
        Assert.False(Ads.ShowInterstitial(() => continued++, -1, true));
        Assert.False(Ads.ShowRewarded(answers.Add));
        // Passing false asks for the banner to be shown.
        Ads.HideBanner(false);

        Assert.Equal(2, continued);
        Assert.Equal([false], answers);
        Assert.False(Network.BannerView.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        // Unit ids without a key still start the measurement partners, with one config line
        // logged. Without ids the partners stay off and two lines are logged.
        Assert.Equal(unitIds, Toolkit.mmpManager.IsInitialised);
        Assert.Equal(unitIds ? 1 : 2, Count("[Kelstra][CONFIG]" + AdsManager.NOT_INIT));
    }

    [Fact]
    public void ConfiguredAdsStartTheMeasurementPartnersWhichReleaseTheLaunchEvent()
    {
        // Stored before Start, because this launch raises the count from 19 to 20 and the event
        // carries that number.
        Preferences.SetInt(BVManager.PLAYER_LAUNCH_COUNT, 19);

        Start();

        Assert.True(Toolkit.mmpManager.IsInitialised);
        Assert.Equal(1, Count(MmpManager.LOG_PREFIX + "20_game_launch"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReturningFromTheBackgroundTwiceWithinTheIntervalShowsOneForcedInterstitialToTheSampleOnly(bool inSample)
    {
        Config.ABSamples = ["force-inter"];
        // The stored sample has to be in place before Start, so the player comes in as a member of
        // the chosen group.
        Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, inSample ? "1-force-inter" : "1-control");
        Start();
        WaitUntilReady();

        Runtime.Pause(true);
        Runtime.Pause(false);
        Step();
        Assert.Equal(inSample, Ads.interstitialVisible);
        Assert.Equal(inSample ? 1 : 0, Session.events.GetValueOrDefault("custom_event_14"));
        if (inSample) CloseInterstitialWhenAllowed();
        // With an ad ready again, a missing second show cannot be blamed on loading.
        RunUntil(() => Network.IsInterstitialReady(InterUnit));

        Runtime.Pause(true);
        Runtime.Pause(false);
        Step();

        Assert.False(Ads.interstitialVisible);
        // The lifetime count stays at one for the sample: the second return falls within the
        // interval and adds nothing.
        Assert.Equal(inSample ? 1 : 0, Toolkit.dataManager.GetInterstitialsNb());
        // The resume opened a new session, which has no forced show.
        Assert.Equal(0, Session.events.GetValueOrDefault("custom_event_14"));
        Assert.Equal(1f, Time.TimeScale);
    }

    public enum Fault { LoadAlwaysFails, DisplayFails, ClosedInTheFrameItOpened }

    [Theory]
    [InlineData(Fault.LoadAlwaysFails)]
    [InlineData(Fault.DisplayFails)]
    [InlineData(Fault.ClosedInTheFrameItOpened)]
    public void EveryContinuationRunsExactlyOnceAndTheClockRunsAfterwards(Fault fault)
    {
        if (fault == Fault.LoadAlwaysFails) Config.AdFillRate = 0f;
        if (fault == Fault.DisplayFails) Config.AdFailureRate = 1f;
        Start();
        RunUntil(() => Ads.IsSetUp);
        // When loads always fail there is no readiness to wait for, so half a second of failed
        // tries stands in.
        if (fault != Fault.LoadAlwaysFails) WaitUntilReady();
        else Step(30);
        PassRealTime(Interval);
        int continued = 0;
        var answers = new List<bool>();

        // The first call is the refused first request and the second is the one that meets the
        // fault. Both continuations must run, hence the count of 2 below.
        Ads.ShowInterstitial(() => continued++);
        Ads.ShowInterstitial(() => continued++);
        // Closes before any frame has passed since the request, so opening and closing fall
        // together.
        if (fault == Fault.ClosedInTheFrameItOpened) Network.Screen.Close();
        Step(2);
        Ads.ShowRewarded(answers.Add);
        if (fault == Fault.ClosedInTheFrameItOpened) Network.Screen.Close();
        // Two more seconds give a late second callback time to show up in the counts.
        Step(120);

        Assert.Equal(2, continued);
        Assert.Equal([false], answers);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Music.IsPlaying);
        Assert.False(Ads.IsInterstitialOrRewardedVisible());
        Assert.False(Network.Screen.IsOpen);
    }

    [Fact]
    public void AFailedLoadIsRetriedEveryTwoSecondsOfGameTimeWithoutEnd()
    {
        Config.AdFillRate = 0f;
        // Without a rewarded unit, the load counter moves for interstitials alone.
        Config.AndroidRewarded = "";
        Start();
        RunUntil(() => Ads.IsSetUp);
        int first = Network.LoadRequests;

        // Each try fails after the 0.1 s load; the next one comes 2 s of game time later.
        Step((int)(60 * 2.3f));
        Assert.Equal(first + 1, Network.LoadRequests);

        // A try and its wait take about 2.1 s, so 20 s holds 9 or 10 of them. The same count after
        // another minute shows that the delay does not grow and the tries do not stop.
        int early = LoadsWithin(20f);
        Step(60 * 60);
        int late = LoadsWithin(20f);
        Assert.InRange(early, 9, 10);
        Assert.InRange(late, early - 1, early + 1);

        // The retry waits on the game clock: with it stopped no new try starts.
        Time.TimeScale = 0f;
        Assert.Equal(0, LoadsWithin(10f));
    }

    private int LoadsWithin(float seconds)
    {
        // The network's counter runs on from launch, so the loads in a span are the difference
        // between two readings.
        int before = Network.LoadRequests;
        Step((int)(60 * seconds));
        return Network.LoadRequests - before;
    }
}
