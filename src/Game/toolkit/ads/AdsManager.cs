using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The game's advertising: interstitials paced by an interval, rewarded videos that tell whether the reward was
/// earned, and the banner at the bottom, served by the ad mediation layer (<see cref="mediation"/>) with a
/// header-bidding layer (<see cref="bidding"/>) feeding the first load of each format. While a full-screen ad is
/// up the game clock stands at 0 and the music is paused. It passes the player's ad consent on, reports shown,
/// clicked and paid ads to the analytics record and the toolkit's counters, and forwards revenue with the
/// hold-back of very small amounts (<see cref="AdsManager"/>'s Tarnwell scheme, in AdsManager.Revenue.cs).
/// Without an ad unit id there are no ads: no interstitial is ever due, continuations run at once and a
/// rewarded request answers false. All events arrive on the main thread.
/// </summary>
public partial class AdsManager : BaseManager
{
    public const string NOT_INIT = "[Ads] not init";
    public const string LOG_PREFIX = "[Ads] ";
    public const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";
    public const string FORCE_INTER_SAMPLE = "force-inter";
    public const int FORCED_INTER_CUSTOM_EVENT = 14;
    public const float LOAD_RETRY_DELAY = 2f;
    public const float LOADER_TURN_SPEED = -270f;
    public const int BANNER_BID_WIDTH = 320, BANNER_BID_HEIGHT = 50;
    public const int VIDEO_BID_WIDTH = 320, VIDEO_BID_HEIGHT = 480;

    /// <summary>The maker's privacy-policy page.</summary>
    public const string DATA_PRIVACY_URL = "https://www.brenvik.example/privacy-policy";

    // Scene references: the overlay shown while a delayed interstitial is about to appear, the spinner on it,
    // the backdrop behind the banner; and the two ad layers.
    public Image? iInterstitial;
    public Image? iLoader;
    public Image? iBanner;
    public IAdMediation? mediation;
    public IAdBidding? bidding;

    /// <summary>When 0 or more, replaces the configured interval between interstitials.</summary>
    public float delayInterstitialOverride = -1f;

    public Action<bool>? aRewarded;
    public Action? aInterstitial;

    private bool _rewardedVisible;
    private bool _interstitialVisible;
    private bool _finishRewarded;
    private float _delayInterstitial;
    private bool _isEnableRewarded, _isEnableInterstitial, _isEnableBanner;
    private bool _bannerHide = true;
    private bool _hasDataPrivacy;
    private bool _canDisplayInterstitial;
    private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale;
    internal bool isInterstitialFirstLoad = true, isRewardedFirstLoad = true;
    internal AdBidRequest? interstitialAdRequest, rewardedAdRequest, bannerAdRequest;
    private float _delayOpenAd;

    // An accepted request waits for its ad to close (or fail); the clock is only ever restored when this
    // manager stopped it, so events out of order can neither freeze the game nor lose a continuation.
    private bool _interstitialRequested, _rewardedRequested;
    private bool _clockStopped;
    private Action _loadInterstitial = null!, _loadRewarded = null!, _showInterstitialNow = null!;

    public bool rewardedVisible => _rewardedVisible;

    public bool interstitialVisible => _interstitialVisible;

    public float delayInterstitial => _delayInterstitial;

    /// <summary>Seconds left before a return from the background may show an interstitial.</summary>
    public float delayOpenAd => _delayOpenAd;

    /// <summary>Whether the formats were set up (the mediation layer reported itself initialised).</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>The mediation layer's key, from the configuration (BVCONFIG_ADMEDIATIONSDKKEY); never logged.</summary>
    public static string SDK_KEY => bvManager.bvConfig.AdMediationSdkKey;

    private BVConfig Config => bvManager.bvConfig;

    /// <summary>
    /// Creation: hides the overlay and the backdrop; with any ad unit id configured, starts the measurement
    /// partners (which releases the launch and retention events), then the bidding and mediation layers.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        _loadInterstitial = LoadInterstitial;
        _loadRewarded = LoadRewardedAd;
        _showInterstitialNow = ShowInterstitialNow;
        SetShown(iBanner, false);
        SetShown(iInterstitial, false);

        if (GetInterstitialKey() == "" && GetRewardedKey() == "" && GetBannerKey() == "")
        {
            BVConfig.LogWarning(NOT_INIT);
            return;
        }
        if (mediation is null)
        {
            Log.Error(LOG_PREFIX + "no ad mediation layer in the scene; ads are off.");
            return;
        }
        if (bvManager.analyticsManager != null) bvManager.analyticsManager.isFullScreenAdVisible = IsInterstitialOrRewardedVisible;
        if (bvManager.mmpManager != null) bvManager.mmpManager.Init();
        InitMediation();
    }

    protected override void Update()
    {
        if (iLoader != null && iLoader.SceneObject.ActiveInHierarchy)
        {
            var t = iLoader.Transform;
            var euler = t.LocalEulerAngles;
            euler.Z += LOADER_TURN_SPEED * Time.DeltaTime;
            t.LocalEulerAngles = euler;
            // The UI draws no rotation, so the spinner's ring also sweeps with the angle.
            iLoader.FillAmount = 0.15f + 0.7f * (1f - (t.LocalEulerAngles.Z % 360f + 360f) % 360f / 360f);
        }
        float real = Time.UnscaledDeltaTime;
        if (_delayInterstitial > 0f) _delayInterstitial -= real;
        if (_delayOpenAd > 0f) _delayOpenAd -= real;
    }

    /// <summary>On return from the background, players of the "force-inter" sample get an interstitial when one is ready.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !_isEnableInterstitial) return;
        var ab = bvManager.abTestingManager;
        if (ab != null && ab.IsPlayerSample(FORCE_INTER_SAMPLE)) ShowAdIfReady();
    }

    // Keys, read from the configuration (Android ids: this build stands for the Android one).

    public string GetInterstitialKey() => Config.AndroidInterstitial ?? "";

    public string GetRewardedKey() => Config.AndroidRewarded ?? "";

    public string GetBannerKey() => Config.AndroidBanner ?? "";

    public string GetBiddingAppID() => Config.BiddingAndroidAppID ?? "";

    public string GetBiddingInterstitialKey() => Config.BiddingAndroidInterstitial ?? "";

    public string GetBiddingRewardedKey() => Config.BiddingAndroidRewarded ?? "";

    public string GetBiddingBannerKey() => Config.BiddingAndroidBanner ?? "";

    /// <summary>The interval between interstitials: the override when it is 0 or more, else the configured one.</summary>
    public float GetInterstitialDelay() => delayInterstitialOverride >= 0f ? delayInterstitialOverride : Config.InterstitialInterval;

    public string GetAppTrackingStatus() => "";

    // Game-facing operations.

    /// <summary>
    /// Tries to show an interstitial. When none may show, arms the pacing, runs <paramref name="action"/> at once
    /// and returns false (so the first unforced request of a run never shows one). Otherwise returns true and
    /// runs <paramref name="action"/> exactly once, when the ad closes or fails to show.
    /// </summary>
    public bool ShowInterstitial(Action? action = null, float delai = -1f, bool force = false)
    {
        if (!IsInterstitial(force) || _interstitialRequested)
        {
            _canDisplayInterstitial = true;
            action?.Invoke();
            return false;
        }
        if (delai >= 0f) SetShown(iInterstitial, true);
        PauseMusic();
        aInterstitial = action;
        _interstitialRequested = true;
        if (delai <= 0f) ShowInterstitialNow();
        else CallLater(delai, _showInterstitialNow);
        return true;
    }

    /// <summary>
    /// Tries to show a rewarded video: false at once (and <paramref name="action"/>(false)) when none is ready;
    /// otherwise true, and <paramref name="action"/> hears once, when the video closes, whether it was watched
    /// to the end (false too when it fails to show).
    /// </summary>
    public bool ShowRewarded(Action<bool>? action)
    {
        if (!IsRewardBasedVideo() || _rewardedRequested)
        {
            action?.Invoke(false);
            return false;
        }
        aRewarded = action;
        _rewardedRequested = true;
        PauseMusic();
        _finishRewarded = false;
        mediation!.ShowRewarded(GetRewardedKey());
        return true;
    }

    public bool IsInterstitialOrRewardedVisible() => _rewardedVisible || _interstitialVisible;

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && mediation!.IsRewardedReady(GetRewardedKey());

    /// <summary>Whether an interstitial may be shown now: armed and past the interval (both skipped when forced), and ready.</summary>
    public bool IsInterstitial(bool force = false)
    {
        if (!_canDisplayInterstitial && !force) return false;
        if (!_isEnableInterstitial) return false;
        if (_delayInterstitial > 0f && !force) return false;
        var rate = bvManager.rateManager;
        if (rate != null && rate.IsShow()) return false;
        return mediation!.IsInterstitialReady(GetInterstitialKey());
    }

    /// <summary>Hides or shows the banner and its backdrop; warns when banners were never set up.</summary>
    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            BVConfig.LogWarning(NOT_INIT);
            return;
        }
        _bannerHide = hide;
        if (hide) mediation!.HideBanner(GetBannerKey());
        else mediation!.ShowBanner(GetBannerKey());
        SetShown(iBanner, !hide);
    }

    /// <summary>Whether the banner is hidden (it is until banners are set up and shown).</summary>
    public bool IsBannerHidden() => _bannerHide;

    /// <summary>
    /// The settings panel's data-privacy button: the privacy page where consent rules do not apply, else the
    /// consent screen, whose answer is passed to the mediation layer when it closes (the banner steps aside meanwhile).
    /// </summary>
    public void DisplayGDPR()
    {
        var gdpr = bvManager.gdprManager;
        if (!_hasDataPrivacy || gdpr == null)
        {
            BVDevice.Current.OpenUrl(DATA_PRIVACY_URL);
            return;
        }
        bool bannerWasShown = _isEnableBanner && !_bannerHide;
        if (bannerWasShown) HideBanner(true);
        gdpr.Show(() =>
        {
            InitConsent();
            if (!bannerWasShown) return;
            HideBanner(true);
            HideBanner(false);
        });
    }

    /// <summary>Saves the clock's speed and stops it.</summary>
    public void TimeScaleOff()
    {
        _onDisplayTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>Restores the speed saved by <see cref="TimeScaleOff"/>.</summary>
    public void TimeScaleOn() => Time.TimeScale = _onDisplayTimeScale;

    // Set-up.

    private void InitMediation()
    {
        InitBidding();
        var m = mediation!;
        m.SdkInitialized += OnSdkInitializedEvent;
        m.SetSdkKey(SDK_KEY);
        m.SetUserId(BVConfig.deviceKey);
        m.SetVerboseLogging((Config.activeLogs & BVLogCategories.AdMediation) != 0);
        m.Initialize();
    }

    private void InitBidding()
    {
        if (bidding is null || GetBiddingAppID() == "") return;
        bidding.Initialize(GetBiddingAppID());
        bidding.SetMediationNetwork(mediation!.PlatformName);
        bidding.SetGeolocationAllowed(true);
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        if (IsSetUp) return;
        _sdkConfiguration = configuration;
        if (configuration.ConsentDialogState == AdConsentDialogState.Applies) _hasDataPrivacy = true;
        InitConsent();
        InitAds();
    }

    private void InitConsent()
    {
        mediation!.SetHasUserConsent(bvManager.dataManager.GetGdprAds());
        mediation.SetIsAgeRestrictedUser(false);
    }

    private void InitAds()
    {
        IsSetUp = true;
        _tooSmallRevenuesTW = bvManager.dataManager.GetTarnwellRevenue();
        InitBanner();
        InitInterstitial();
        InitRewarded();
    }

    private void InitBanner()
    {
        if (GetBannerKey() == "") return;
        _isEnableBanner = true;
        RequestBiddingBanner();
        var events = mediation!.Banner;
        events.OnClicked += static (_, _) => Analytics()?.BannerClick();
        events.OnLoaded += static (_, _) => Analytics()?.BannerShow();
        events.OnRevenuePaid += OnBannerRevenuePaid;
        if (Config.BannerDisplayOnInit) HideBanner(false);
        events.OnRevenuePaid += OnAdRevenuePaidEventTarnwell;
    }

    private void RequestBiddingBanner()
    {
        if (bidding is null || GetBiddingBannerKey() == "")
        {
            CreateMediationBanner();
            return;
        }
        bannerAdRequest?.Discard();
        bannerAdRequest = bidding.CreateBannerRequest(GetBiddingBannerKey(), BANNER_BID_WIDTH, BANNER_BID_HEIGHT);
        bannerAdRequest.Load(
            bid => { mediation!.SetLocalExtraParameter(GetBannerKey(), bidding.BidResponseExtra, bid); CreateMediationBanner(); },
            error => { mediation!.SetLocalExtraParameter(GetBannerKey(), bidding.BidErrorExtra, error); CreateMediationBanner(); });
    }

    private void CreateMediationBanner()
    {
        mediation!.CreateBanner(GetBannerKey(), AdBannerPosition.BottomCenter);
        mediation.SetBannerPlacement(GetBannerKey(), BANNER_PLACEMENT);
    }

    private void InitInterstitial()
    {
        if (GetInterstitialKey() == "") return;
        _isEnableInterstitial = true;
        _delayInterstitial = GetInterstitialDelay();
        var events = mediation!.Interstitial;
        events.OnLoadFailed += (_, error) => RetryLoad(error, _loadInterstitial, AdInfo.FORMAT_INTERSTITIAL);
        events.OnDisplayFailed += OnInterstitialDisplayFailed;
        events.OnHidden += OnInterstitialHidden;
        events.OnDisplayed += OnInterstitialDisplayed;
        events.OnClicked += static (_, _) => Analytics()?.InterstitialClick();
        events.OnRevenuePaid += OnInterstitialRevenuePaid;
        events.OnRevenuePaid += OnAdRevenuePaidEventTarnwell;
        LoadInterstitial();
    }

    private void InitRewarded()
    {
        if (GetRewardedKey() == "") return;
        _isEnableRewarded = true;
        var events = mediation!.Rewarded;
        events.OnRewardReceived += (_, _, _) => _finishRewarded = true;
        events.OnHidden += OnRewardedHidden;
        events.OnLoadFailed += (_, error) => RetryLoad(error, _loadRewarded, AdInfo.FORMAT_REWARDED);
        events.OnDisplayFailed += OnRewardedDisplayFailed;
        events.OnDisplayed += OnRewardedDisplayed;
        events.OnClicked += static (_, _) => Analytics()?.RewardedClick();
        events.OnRevenuePaid += OnRewardedRevenuePaid;
        events.OnRevenuePaid += OnAdRevenuePaidEventTarnwell;
        LoadRewardedAd();
    }

    // Loading. The first load of a format takes a bid first when its bidding slot is set.

    private void LoadInterstitial()
    {
        if (!_isEnableInterstitial) return;
        if (isInterstitialFirstLoad && bidding != null && GetBiddingInterstitialKey() != "")
        {
            isInterstitialFirstLoad = false;
            interstitialAdRequest = LoadWithBid(GetBiddingInterstitialKey(), GetInterstitialKey(), static (m, unit) => m.LoadInterstitial(unit));
            return;
        }
        mediation!.LoadInterstitial(GetInterstitialKey());
    }

    private void LoadRewardedAd()
    {
        if (!_isEnableRewarded) return;
        if (isRewardedFirstLoad && bidding != null && GetBiddingRewardedKey() != "")
        {
            isRewardedFirstLoad = false;
            rewardedAdRequest = LoadWithBid(GetBiddingRewardedKey(), GetRewardedKey(), static (m, unit) => m.LoadRewarded(unit));
            return;
        }
        mediation!.LoadRewarded(GetRewardedKey());
    }

    private AdBidRequest LoadWithBid(string slot, string unit, Action<IAdMediation, string> load)
    {
        var b = bidding!;
        var m = mediation!;
        var request = b.CreateVideoRequest(slot, VIDEO_BID_WIDTH, VIDEO_BID_HEIGHT);
        request.Load(
            bid => { m.SetLocalExtraParameter(unit, b.BidResponseExtra, bid); load(m, unit); },
            error => { m.SetLocalExtraParameter(unit, b.BidErrorExtra, error); load(m, unit); });
        return request;
    }

    // A failed load is tried again after 2 s of game time, every time it fails, for as long as the run lasts.
    private void RetryLoad(AdError error, Action load, string format)
    {
        if ((Config.activeLogs & BVLogCategories.AdMediation) != 0)
            Log.Info($"{LOG_PREFIX}{format} load failed ({error}); next try in {LOAD_RETRY_DELAY:0.#} s");
        CallLater(LOAD_RETRY_DELAY, load);
    }

    // Showing and closing.

    private void ShowInterstitialNow()
    {
        if (!_interstitialRequested) return;
        mediation!.ShowInterstitial(GetInterstitialKey());
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info)
    {
        if (_interstitialRequested)
        {
            _interstitialVisible = true;
            StopClock();
        }
        else Log.Warn(LOG_PREFIX + "an interstitial appeared that was not asked for; the clock runs on.");
        Analytics()?.InterstitialShow();
        bvManager.dataManager.IncrementInterstitialsNb();
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo info)
    {
        if (_rewardedRequested)
        {
            _rewardedVisible = true;
            StopClock();
        }
        else Log.Warn(LOG_PREFIX + "a rewarded video appeared that was not asked for; the clock runs on.");
        Analytics()?.RewardedShow();
        bvManager.dataManager.IncrementRewardedsNb();
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        _delayOpenAd = GetInterstitialDelay();
        _interstitialVisible = false;
        RestoreClock();
        LoadInterstitial();
        UnPauseMusic();
        SetShown(iInterstitial, false);
        TakeInterstitialContinuation()?.Invoke();
        _delayInterstitial = GetInterstitialDelay();
    }

    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        _delayOpenAd = GetInterstitialDelay();
        _rewardedVisible = false;
        RestoreClock();
        LoadRewardedAd();
        UnPauseMusic();
        bool earned = _finishRewarded;
        TakeRewardedContinuation()?.Invoke(earned);
    }

    // A display that fails after the request was accepted still answers the caller, once, and leaves the clock
    // and the music as they were: the callers wait for the continuation to go on.
    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        Log.Warn(LOG_PREFIX + "interstitial display failed: " + error);
        LoadInterstitial();
        if (!_interstitialRequested) return;
        _interstitialVisible = false;
        RestoreClock();
        UnPauseMusic();
        SetShown(iInterstitial, false);
        TakeInterstitialContinuation()?.Invoke();
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        Log.Warn(LOG_PREFIX + "rewarded display failed: " + error);
        LoadRewardedAd();
        if (!_rewardedRequested) return;
        _rewardedVisible = false;
        RestoreClock();
        UnPauseMusic();
        TakeRewardedContinuation()?.Invoke(false);
    }

    private Action? TakeInterstitialContinuation()
    {
        if (!_interstitialRequested) return null;
        _interstitialRequested = false;
        var action = aInterstitial;
        aInterstitial = null;
        return action;
    }

    private Action<bool>? TakeRewardedContinuation()
    {
        if (!_rewardedRequested) return null;
        _rewardedRequested = false;
        var action = aRewarded;
        aRewarded = null;
        return action;
    }

    private void StopClock()
    {
        if (_clockStopped) return;
        _clockStopped = true;
        TimeScaleOff();
    }

    private void RestoreClock()
    {
        if (!_clockStopped || _interstitialVisible || _rewardedVisible) return;
        _clockStopped = false;
        TimeScaleOn();
    }

    /// <summary>Return from the background: a forced interstitial when one is ready and none was shown within the interval.</summary>
    private void ShowAdIfReady()
    {
        if (mediation!.IsInterstitialReady(GetInterstitialKey()) && _delayOpenAd <= 0f)
        {
            Analytics()?.AddCustomEvent(FORCED_INTER_CUSTOM_EVENT);
            _delayOpenAd = GetInterstitialDelay();
            ShowInterstitial(static () => { }, -1f, true);
        }
        else LoadInterstitial();
    }

    private static void PauseMusic()
    {
        var sound = bvManager.soundManager;
        if (sound != null) sound.PauseMusic();
    }

    private static void UnPauseMusic()
    {
        var sound = bvManager.soundManager;
        if (sound != null) sound.UnPauseMusic();
    }

    private static AnalyticsManager? Analytics() => bvManager.analyticsManager;

    private static void SetShown(Image? image, bool shown)
    {
        if (image != null) image.SceneObject.SetActive(shown);
    }
}
