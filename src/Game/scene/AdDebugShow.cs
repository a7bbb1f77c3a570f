using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A debug aid, added only when the setting AdDebugShow (BVCONFIG_ADDEBUGSHOW) names a format: as soon as an
/// ad of that format ("interstitial" or "rewarded") is ready, it is shown once, forced, for looking at the ad
/// screens. Normal play never has it.
/// </summary>
public sealed class AdDebugShow : Behaviour
{
    public string format = "";

    protected override void Update()
    {
        var ads = BaseManager.bvManager.adsManager;
        bool rewarded = string.Equals(format, "rewarded", StringComparison.OrdinalIgnoreCase);
        if (rewarded ? !ads.IsRewardBasedVideo() : !ads.IsInterstitial(force: true)) return;
        Enabled = false;
        Log.Info(AdsManager.LOG_PREFIX + "debug show: " + (rewarded ? "rewarded" : "interstitial"));
        if (rewarded) ads.ShowRewarded(static earned => Log.Info(AdsManager.LOG_PREFIX + "debug rewarded video earned: " + earned));
        else ads.ShowInterstitial(null, -1f, true);
    }
}
