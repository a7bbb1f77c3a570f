using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

// Revenue: every paid ad goes into the session's record, and to the analytics service through the Tarnwell
// scheme, which holds back amounts below 0.0001 USD per format, network and country until they add up. The
// pending amounts are stored after every change, so they survive a relaunch.
public partial class AdsManager
{
    public const double TARNWELL_MIN_REVENUE = 0.0001;

    private Dictionary<string, double> _tooSmallRevenuesTW = new();

    /// <summary>The session record of one paid ad.</summary>
    public AdData OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => new()
    {
        revenue = (float)adInfo.Revenue,
        country_code = _sdkConfiguration?.CountryCode ?? "",
        network_name = adInfo.NetworkName,
        ad_unit_id = adUnitId,
        network_placement = adInfo.NetworkPlacement,
        placement = adInfo.Placement,
        creative_id = adInfo.CreativeIdentifier,
    };

    private void OnBannerRevenuePaid(string adUnitId, AdInfo info)
    {
        if (IsValidRevenue(info)) Analytics()?.GetSession().ads_banner.Add(OnAdRevenuePaidEvent(adUnitId, info));
    }

    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo info)
    {
        if (IsValidRevenue(info)) Analytics()?.GetSession().ads_interstitial.Add(OnAdRevenuePaidEvent(adUnitId, info));
    }

    private void OnRewardedRevenuePaid(string adUnitId, AdInfo info)
    {
        if (IsValidRevenue(info)) Analytics()?.GetSession().ads_rewarded.Add(OnAdRevenuePaidEvent(adUnitId, info));
    }

    // An amount that is not a number (or below 0) is left out everywhere: it would stay pending for good, and
    // neither the pending set nor the session record could be written as JSON.
    private static bool IsValidRevenue(AdInfo info) => double.IsFinite(info.Revenue) && info.Revenue >= 0;

    private void OnAdRevenuePaidEventTarnwell(string adUnitId, AdInfo info)
    {
        if (!IsValidRevenue(info))
        {
            Log.Warn(LOG_PREFIX + info.AdFormat + " revenue is not a valid amount; it is ignored.");
            return;
        }
        var key = info.AdFormat + info.NetworkName + (_sdkConfiguration?.CountryCode ?? "");
        double value = info.Revenue;
        if (_tooSmallRevenuesTW.TryGetValue(key, out var pending)) value += pending;
        if (value >= TARNWELL_MIN_REVENUE)
        {
            _tooSmallRevenuesTW.Remove(key);
            AnalyticsServiceManager.LogAdImpression(mediation?.PlatformName ?? "", info.NetworkName, adUnitId, info.AdFormat, value);
        }
        else _tooSmallRevenuesTW[key] = value;
        bvManager.dataManager.SetTarnwellRevenue(_tooSmallRevenuesTW);
    }
}
