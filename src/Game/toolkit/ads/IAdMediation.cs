namespace Brenvik.Kelstra;

/// <summary>
/// What the ads manager asks of an ad mediation service: set-up, consent, the three formats and the events
/// each format raises (<see cref="Interstitial"/>, <see cref="Rewarded"/>, <see cref="Banner"/>). Every event is
/// delivered on the main thread, during a frame, never from inside the call that caused it.
/// </summary>
public interface IAdMediation
{
    /// <summary>The platform's name, as reported in revenue events and the analytics record.</summary>
    string PlatformName { get; }

    AdFormatEvents Interstitial { get; }

    AdFormatEvents Rewarded { get; }

    AdFormatEvents Banner { get; }

    /// <summary>Raised once after <see cref="Initialize"/> succeeds, with what the service reports about the user.</summary>
    event Action<AdSdkConfiguration>? SdkInitialized;

    void SetSdkKey(string key);

    void SetUserId(string userId);

    void SetVerboseLogging(bool enabled);

    void Initialize();

    void SetHasUserConsent(bool consent);

    void SetIsAgeRestrictedUser(bool restricted);

    void CreateBanner(string adUnitId, AdBannerPosition position);

    void SetBannerPlacement(string adUnitId, string placement);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void ShowInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void LoadRewarded(string adUnitId);

    void ShowRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    /// <summary>Attaches a value (a bid response, a bid error) to the next loads of an ad unit.</summary>
    void SetLocalExtraParameter(string adUnitId, string key, object? value);

    /// <summary>Opens the service's debugging screen (its state, settings and ad units).</summary>
    void ShowMediationDebugger();
}

public enum AdBannerPosition { BottomCenter, TopCenter }
