/*
 * Checks what happens to ad revenue after an impression, along with the banner, clicks, bidding
 * and the data privacy button. Revenue tests pay an amount through the local network, step a
 * frame, and then read the values sent from the log and the amounts held back from the data
 * manager. The other tests drive the screens and read session events. Setup and waiting come from
 * the same class's Start, WaitUntilReady and PassRealTime.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public partial class AdsManagerTests
{
    private const string ImpressionEvent = AnalyticsServiceManager.LOG_PREFIX + AnalyticsServiceManager.AD_IMPRESSION;

    private List<double> SentImpressionValues()
    {
        // The query is lazy, so ToList has to run inside the lock; otherwise the log would be read
        // after its release.
        lock (Logs)
        {
            return Logs.Where(l => l.Line.StartsWith(ImpressionEvent, StringComparison.Ordinal))
                .Select(l => double.Parse(Regex.Match(l.Line, @" value=(\S+)").Groups[1].Value, CultureInfo.InvariantCulture))
                .ToList();
        }
    }

    private void Pay(double amount)
    {
        Network.PayRevenue(InterUnit, amount);
        Step();
    }

    // Amounts paid in order; "|" relaunches the game in between. Expected: the values sent, and what stays pending.
    [Theory]
    [InlineData("0.00004 0.00005 0.00003", "0.00012", 0)]
    [InlineData("0.00004 0.00005", "", 0.00009)]
    [InlineData("0.0002 0.00003", "0.0002", 0.00003)]
    [InlineData("0.0001", "0.0001", 0)]
    [InlineData("0.00006 | 0.00002 | 0.00003", "0.00011", 0)]
    [InlineData("0.00007 |", "", 0.00007)]
    [InlineData("NaN -0.5 0.00004", "", 0.00004)]
    public void SmallRevenuesAreHeldBackUntilTheyAddUpAcrossRelaunches(string paid, string sent, double pending)
    {
        // 0.00004 + 0.00005 = 0.00009 is held back; 0.00003 more makes 0.00012, sent as one value.
        // Exactly 0.0001 goes out at once. NaN and negative amounts leave the pending sum
        // untouched.
        Config.AndroidRewarded = "";
        Start();
        RunUntil(() => Ads.IsSetUp);

        foreach (var step in paid.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                Relaunch();
                // A relaunch sets the ads up anew, and the next payment needs that finished.
                RunUntil(() => Ads.IsSetUp);
            }
            else Pay(double.Parse(step, CultureInfo.InvariantCulture));
        }

        var expected = sent.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToList();
        var values = SentImpressionValues();
        Assert.Equal(expected.Count, values.Count);
        // Sums of doubles such as these are not exact, hence the tiny tolerance.
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], values[i], 1e-12);
        var stored = Toolkit.dataManager.GetTarnwellRevenue();
        // Nothing pending means no stored entry at all, not an entry of zero.
        if (pending == 0) Assert.Empty(stored);
        else Assert.Equal(pending, Assert.Single(stored).Value, 1e-12);
        Assert.All(Session.ads_interstitial, a => Assert.True(float.IsFinite(a.revenue) && a.revenue >= 0));
    }

    [Fact]
    public void TheImpressionEventNamesPlatformSourceFormatAndCurrencyButNeverTheUnitId()
    {
        Start();
        RunUntil(() => Ads.IsSetUp);

        // Large enough to be sent on its own, without waiting for more.
        Pay(0.004);

        var line = Assert.Single(Logs, l => l.Line.StartsWith(ImpressionEvent, StringComparison.Ordinal)).Line;
        // Comparing the whole line pins the order of the fields and the mask in place of the unit
        // id.
        Assert.Equal(
            ImpressionEvent + " ad_platform=\"" + LocalAdNetwork.PLATFORM_NAME + "\" ad_source=\"" + LocalAdNetwork.NETWORK_NAME
            + "\" ad_unit_name=" + RequestManager.MASK + " ad_format=\"" + AdInfo.FORMAT_INTERSTITIAL + "\" value=0.004 currency=\"USD\"",
            line);
        Assert.DoesNotContain(Logs, l => l.Line.Contains(InterUnit, StringComparison.Ordinal) || l.Line.Contains("test-sdk-key", StringComparison.Ordinal));
    }

    [Fact]
    public void RevenuesOfDifferentFormatsAreHeldBackApart()
    {
        Config.AndroidBanner = BannerUnit;
        // A displayed banner brings revenue of its own, which would disturb the sums.
        Config.BannerDisplayOnInit = false;
        Start();
        RunUntil(() => Ads.IsSetUp);

        Pay(0.00006);
        // Pooled, the two payments would reach 0.00012 and be sent; kept apart, each stays below
        // the limit.
        Network.PayRevenue(BannerUnit, 0.00006);
        Step();

        Assert.Empty(SentImpressionValues());
        Assert.Equal(2, Toolkit.dataManager.GetTarnwellRevenue().Count);
    }

    [Fact]
    public void TheBannerShowsAtTheBottomOverItsBackdropAndHidesWithIt()
    {
        Config.AndroidBanner = BannerUnit;
        Start();
        // Nothing here asks for the banner: it appears by itself once the ads are set up.
        RunUntil(() => Network.BannerView.IsShown);

        Assert.True(Ads.iBanner!.SceneObject.ActiveInHierarchy);
        Assert.False(Ads.IsBannerHidden());
        Assert.Equal(1, Session.events["banner_show"]);
        Assert.Single(Session.ads_banner);
        Assert.InRange(Session.ads_banner[0].revenue, 0.00005f, 0.0006f);

        Ads.HideBanner(true);
        Assert.False(Network.BannerView.IsShown);
        Assert.False(Ads.iBanner.SceneObject.ActiveInHierarchy);

        Ads.HideBanner(false);
        Assert.True(Network.BannerView.IsShown);
        PassRealTime(LocalAdNetwork.BANNER_REFRESH);
        // Twenty frames, a third of a second, leave room for the 0.1 s load of the refreshed
        // banner.
        Step(20);
        Assert.Equal(2, Session.events["banner_show"]);
    }

    [Fact]
    public void AClickThroughIsLoggedAndCounted()
    {
        Config.AndroidBanner = BannerUnit;
        Start();
        WaitUntilReady();
        RunUntil(() => Network.BannerView.IsShown);
        // Forced, so neither the first-request refusal nor the interval stands in the way.
        Ads.ShowInterstitial(null, -1, true);
        Step();

        Network.Screen.bCta.Click();
        Network.BannerView.bStrip.Click();
        Step();

        Assert.Equal(1, Session.events["interstitial_click"]);
        Assert.Equal(1, Session.events["banner_click"]);
        Assert.Equal(2, Count("click-through"));
    }

    [Fact]
    public void TheFirstLoadOfEachFormatTakesABidWhoseAnswerReachesTheAdLayer()
    {
        // Both bidding ids are needed before Start, since the bid belongs to the first load.
        Config.BiddingAndroidAppID = "bid-app-3";
        Config.BiddingAndroidInterstitial = "bid-slot-3";
        Start();
        WaitUntilReady();
        PassRealTime(Interval);

        Assert.Equal(LocalAdNetwork.PLATFORM_NAME, Network.Bidding.MediationNetwork);
        Ads.ShowInterstitial(null, -1, true);
        Step();

        // The first interstitial pays its bid's price, from the bidder's range.
        Assert.InRange(Session.ads_interstitial[0].revenue, LocalAdBidding.VIDEO_CPM_MIN / 1000f, LocalAdBidding.VIDEO_CPM_MAX / 1000f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDataPrivacyButtonOpensThePolicyOrTheConsentScreenWhereConsentRulesApply(bool rulesApply)
    {
        Config.AndroidBanner = BannerUnit;
        Config.AdConsentApplies = rulesApply;
        // Stores a refusal before Start, so the later change of HasUserConsent can only come from
        // the accept button.
        Preferences.SetInt(BVDataManager.GDPR_ADS + "1", 0);
        var device = new OpeningDevice();
        // The current device is static and outlives the test, so the finally block puts a plain
        // one back even when an assertion fails.
        BVDevice.Current = device;
        try
        {
            Start();
            RunUntil(() => Network.BannerView.IsShown);
            Assert.False(Network.HasUserConsent);

            Ads.DisplayGDPR();

            // Where the rules apply, the consent screen opens in place of the policy page and the
            // banner is hidden until the player accepts.
            Assert.Equal(rulesApply ? [] : [AdsManager.DATA_PRIVACY_URL], device.Opened);
            Assert.Equal(rulesApply, Toolkit.gdprManager.IsShown);
            Assert.Equal(!rulesApply, Network.BannerView.IsShown);
            if (!rulesApply) return;
            Toolkit.gdprManager.bS1Accept.Click();
            Assert.True(Network.HasUserConsent);
            Assert.True(Network.BannerView.IsShown);
            Assert.True(Ads.iBanner!.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            BVDevice.Current = new BVDevice();
        }
    }

    private sealed class OpeningDevice : BVDevice
    {
        public List<string> Opened { get; } = new();

        /// <summary>
        /// Records the address without calling the base method, so no browser opens during the
        /// test.
        /// </summary>
        public override void OpenUrl(string url) => Opened.Add(url);
    }
}
