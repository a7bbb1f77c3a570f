/*
 * Runs each ad unit as a small state machine driven by Update. A load only sets a due time;
 * StepUnit notices when it has passed, and FinishLoad rolls for a fill, prices the ad and posts
 * the outcome. Showing an ad hands it to one of the two views, which report clicks, rewards and
 * closing back here. Format events go through Post into a queue that Deliver empties at the end of
 * Update, so callers never get them from inside their own call. Initialize must have completed
 * before a load can succeed.
 */
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The local ad layer that stands in for the ad mediation service on the desktop. It serves house ads for the
/// game itself: full-screen interstitials with a countdown before their close button, rewarded videos that pay
/// only when watched to the end, and a banner at the bottom that refreshes every 30 s. Loads take
/// <see cref="loadTime"/> real seconds and find an ad with the chance <see cref="fillRate"/>; a display fails
/// with the chance <see cref="failureRate"/>. Each impression pays a plausible amount. Every event is queued
/// and delivered on this object's next frame, as an outside service's callbacks would be.
/// </summary>
public sealed class LocalAdNetwork : Behaviour, IAdMediation
{
    public const string PLATFORM_NAME = AnalyticsManager.MEDIATION;
    public const string NETWORK_NAME = "HouseAds";
    public const string COUNTRY_CODE = "US";
    public const string LOG_PREFIX = "[Ads][Local] ";
    public const float BANNER_REFRESH = 30f;
    public const float BANNER_RETRY = 10f;

    // Price ranges in US dollars per thousand impressions.
    public const float INTERSTITIAL_CPM_MIN = 4f, INTERSTITIAL_CPM_MAX = 14f;
    public const float REWARDED_CPM_MIN = 8f, REWARDED_CPM_MAX = 25f;
    public const float BANNER_CPM_MIN = 0.05f, BANNER_CPM_MAX = 0.6f;

    public float fillRate = 1f;
    public float loadTime = 1.5f;
    public float failureRate;
    public bool consentApplies;

    private readonly AdFormatEvents _interstitial = new(), _rewarded = new(), _banner = new();
    /// <summary>
    /// Units are found by exact id here and stepped in creation order through the list beside it.
    /// GetUnit adds to both together, and units are not removed.
    /// </summary>
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly List<Unit> _unitList = new();
    private readonly List<Queued> _queue = new();
    /// <summary>
    /// The batch being raised, kept apart from the queue so that handlers can cause new events
    /// while it is walked.
    /// </summary>
    private readonly List<Queued> _delivering = new();
    /// <summary>
    /// Due is an absolute real time on the Runtime.RealTime clock, not a remaining delay.
    /// </summary>
    private readonly List<(double Due, Action Call)> _timers = new();
    private GameRandom _random = null!;
    private string _sdkKey = "";
    /// <summary>
    /// The first flag blocks a second Initialize and stays set afterwards; the second is what
    /// allows loads.
    /// </summary>
    private bool _initialising, _initialised, _verbose;
    private LocalAdScreen _screen = null!;
    private LocalAdBanner _bannerView = null!;
    private LocalAdDebugScreen? _debugScreen;

    public string PlatformName => PLATFORM_NAME;

    public AdFormatEvents Interstitial => _interstitial;

    public AdFormatEvents Rewarded => _rewarded;

    public AdFormatEvents Banner => _banner;

    public event Action<AdSdkConfiguration>? SdkInitialized;

    /// <summary>The header-bidding stand-in that answers through this layer's frames.</summary>
    public LocalAdBidding Bidding { get; }

    /// <summary>The full-screen ad view (one at a time).</summary>
    public LocalAdScreen Screen => _screen;

    public LocalAdBanner BannerView => _bannerView;

    public bool IsInitialised => _initialised;

    /// <summary>Loads asked of the layer so far, all formats.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Where the ad layer's consent stands: the last answer passed to it.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>
    /// Made in the constructor, so bidding can be set up before Awake has run.
    /// </summary>
    public LocalAdNetwork() => Bidding = new LocalAdBidding(this);

    protected override void Awake()
    {
        // One draw from the shared generator seeds a private one; later fill, price and creative
        // rolls leave the shared sequence alone.
        _random = new GameRandom(GameRandom.Shared.Range(0, int.MaxValue));
        _screen = LocalAdScreen.Build(this, SceneObject.Transform);
        _bannerView = LocalAdBanner.Build(this, SceneObject.Transform);
    }

    /// <summary>Takes the fill rate, load time, failure rate and consent rule from the configuration.</summary>
    public void Configure(BVConfig config)
    {
        // Out-of-range settings are pulled in: a fill rate of 1.4 becomes 1, and a load time of -2
        // becomes 0, which finishes on the next step.
        fillRate = Mathf.Clamp01(config.AdFillRate);
        loadTime = MathF.Max(0f, config.AdLoadTime);
        failureRate = Mathf.Clamp01(config.AdFailureRate);
        consentApplies = config.AdConsentApplies;
    }

    /// <summary>
    /// The order matters: timers first, then units, then delivery, so that events posted by either
    /// of the first two go out in the same frame.
    /// </summary>
    protected override void Update()
    {
        double now = Runtime.RealTime;
        // Walked backwards so that removing an entry skips none. A timer added by a call lands at
        // the end and waits for the next frame, and timers due together run last-added first.
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (i >= _timers.Count || _timers[i].Due > now) continue;
            var call = _timers[i].Call;
            // Removed before it is called, so a call that throws is not run again.
            _timers.RemoveAt(i);
            call();
        }
        for (int i = 0; i < _unitList.Count; i++) StepUnit(_unitList[i], now);
        Deliver();
    }

    // Set-up.

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void SetUserId(string userId) { }

    public void SetVerboseLogging(bool enabled) => _verbose = enabled;

    /// <summary>Reports itself initialised on its next frame; with no SDK key it never does, and ads stay off.</summary>
    public void Initialize()
    {
        if (_initialising) return;
        // Returns before the initialising flag is set, so Initialize can be called again once a
        // key has been given.
        if (_sdkKey.Length == 0)
        {
            Log.Warn(LOG_PREFIX + "no SDK key is configured (BVCONFIG_ADMEDIATIONSDKKEY); ads stay off.");
            return;
        }
        _initialising = true;
        After(0f, () =>
        {
            // Set before the event is raised, so a handler may start loading at once. This event
            // is raised straight from the timer and not through the queue.
            _initialised = true;
            SdkInitialized?.Invoke(new AdSdkConfiguration(COUNTRY_CODE,
                consentApplies ? AdConsentDialogState.Applies : AdConsentDialogState.DoesNotApply));
        });
    }

    /// <summary>
    /// Only recorded, for the property and the debugging report; loading and pricing do not look at
    /// it.
    /// </summary>
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetIsAgeRestrictedUser(bool restricted) { }

    public void SetLocalExtraParameter(string adUnitId, string key, object? value)
    {
        // No format is known here, so a new unit starts with a blank one, which the first load or
        // banner call fills in.
        var unit = GetUnit(adUnitId, null);
        // The value's type decides, not the key. Any other value, null included, leaves an earlier
        // bid in place.
        if (value is AdBidResponse bid) unit.BidCpm = bid.Cpm;
        else if (_verbose && value is AdError error) Log.Info(LOG_PREFIX + "no bid for the next load (" + error + ")");
    }

    // Banner.

    public void CreateBanner(string adUnitId, AdBannerPosition position)
    {
        // The position is not read: the banner view sits at the bottom. A repeated call for the
        // same unit does nothing, since StepUnit already keeps it loading.
        var unit = GetUnit(adUnitId, AdInfo.FORMAT_BANNER);
        if (unit.BannerCreated) return;
        unit.BannerCreated = true;
        StartLoad(unit);
    }

    public void SetBannerPlacement(string adUnitId, string placement) => GetUnit(adUnitId, AdInfo.FORMAT_BANNER).Placement = placement ?? "";

    public void ShowBanner(string adUnitId)
    {
        var unit = GetUnit(adUnitId, AdInfo.FORMAT_BANNER);
        // Remembered even when no ad has loaded yet; FinishLoad then shows the first one that
        // arrives.
        unit.BannerVisible = true;
        if (unit.Current is { } info)
        {
            _bannerView.Show(info, unit.Creative);
            // Each loaded ad pays once: hiding the banner and showing the same ad again adds no
            // revenue.
            if (!unit.ImpressionPaid) PayImpression(unit, info);
        }
    }

    public void HideBanner(string adUnitId)
    {
        // The unit goes on refreshing while hidden, but an ad loaded meanwhile pays only when
        // ShowBanner puts it on screen.
        GetUnit(adUnitId, AdInfo.FORMAT_BANNER).BannerVisible = false;
        _bannerView.Hide();
    }

    // Full-screen formats.

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdInfo.FORMAT_INTERSTITIAL);

    public void LoadRewarded(string adUnitId) => Load(adUnitId, AdInfo.FORMAT_REWARDED);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdInfo.FORMAT_INTERSTITIAL);

    public bool IsRewardedReady(string adUnitId) => IsReady(adUnitId, AdInfo.FORMAT_REWARDED);

    public void ShowInterstitial(string adUnitId) => ShowFullscreen(adUnitId, AdInfo.FORMAT_INTERSTITIAL);

    public void ShowRewarded(string adUnitId) => ShowFullscreen(adUnitId, AdInfo.FORMAT_REWARDED);

    /// <summary>An impression of <paramref name="adUnitId"/>'s format pays <paramref name="revenue"/> now (the network's late or extra payments).</summary>
    public void ShowMediationDebugger()
    {
        // Built on first use and reused; Show rewrites its report each time.
        _debugScreen ??= LocalAdDebugScreen.Build(this);
        _debugScreen.Show();
        DebugShown++;
    }

    /// <summary>Times the debugging screen was opened.</summary>
    public int DebugShown { get; private set; }

    /// <summary>The debugging screen's report: the layer's state and settings, the units with their ids masked.</summary>
    public string DescribeForDebugging()
    {
        var units = new List<(string, string, string)>(_unitList.Count);
        for (int i = 0; i < _unitList.Count; i++) units.Add((_unitList[i].Format, _unitList[i].Id, _unitList[i].State.ToString()));
        // The key is passed only as a yes or no, so its text cannot reach the report.
        return LocalAdDebugScreen.Describe(_initialised, _sdkKey.Length > 0, HasUserConsent, fillRate, loadTime, failureRate, units);
    }

    /// <summary>
    /// Revenue is the amount for this one event, not a price per thousand. The creative is picked
    /// at random, and the unit's state and paid flag stay as they are.
    /// </summary>
    public void PayRevenue(string adUnitId, double revenue)
    {
        var unit = GetUnit(adUnitId, null);
        var info = NewInfo(unit, _random.Range(0, HouseAdArt.Creatives.Length));
        info.Revenue = revenue;
        Post(Kind.Revenue, unit, info);
    }

    // Called by the views.

    internal void OnScreenClicked(Unit unit, AdInfo info)
    {
        Log.Info(LOG_PREFIX + unit.Format + " click-through to the game's page (" + info.CreativeIdentifier + ")");
        Post(Kind.Clicked, unit, info);
    }

    internal void OnScreenRewardEarned(Unit unit, AdInfo info) => Post(Kind.Reward, unit, info);

    internal void OnScreenClosed(Unit unit, AdInfo info)
    {
        // The unit is idle before the Hidden event goes out, so a handler that loads the next ad
        // from that event is not turned away by Load.
        unit.State = UnitState.Idle;
        unit.Current = null;
        Post(Kind.Hidden, unit, info);
    }

    internal void OnBannerClicked(AdInfo info)
    {
        // The banner view keeps only the AdInfo, so the unit is looked up again by its id.
        var unit = GetUnit(info.AdUnitIdentifier, AdInfo.FORMAT_BANNER);
        OnScreenClicked(unit, info);
    }

    /// <summary>
    /// The call runs inside a later Update, even with a delay of 0, because the list is read only
    /// there.
    /// </summary>
    internal void After(float seconds, Action call) => _timers.Add((Runtime.RealTime + seconds, call));

    internal float NextFloat(float min, float max) => _random.Range(min, max);

    internal bool Roll(float chance) => _random.Chance(chance);

    // Inner workings.

    private void Load(string adUnitId, string format)
    {
        var unit = GetUnit(adUnitId, format);
        // A request while the unit is loading, ready or showing is dropped without an event, so a
        // ready ad is not replaced.
        if (unit.State != UnitState.Idle) return;
        StartLoad(unit);
    }

    private void StartLoad(Unit unit)
    {
        // Counts attempts, including banner refreshes and those that fail just below.
        LoadRequests++;
        if (!_initialised || unit.Id.Length == 0)
        {
            // Gives a created banner its next try: one asked for at second 2, before set-up is
            // complete, tries again at second 12. Full-screen units do not retry by themselves.
            unit.Due = Runtime.RealTime + BANNER_RETRY;
            Post(Kind.LoadFailed, unit, null, new AdError(-1, "the ad layer is not initialised"));
            return;
        }
        unit.State = UnitState.Loading;
        // With a load time of 1.5, a load started at 20.0 ends on the first frame at or after
        // 21.5.
        unit.Due = Runtime.RealTime + loadTime;
    }

    private void StepUnit(Unit unit, double now)
    {
        // Due has two meanings: the end of a load while loading, and otherwise the time of a
        // banner's next load. An idle or ready full-screen unit matches neither branch and waits
        // for its caller.
        if (unit.State == UnitState.Loading && now >= unit.Due) FinishLoad(unit);
        else if (unit.Format == AdInfo.FORMAT_BANNER && unit.BannerCreated && unit.State != UnitState.Loading && now >= unit.Due)
            StartLoad(unit);
    }

    private void FinishLoad(Unit unit)
    {
        bool banner = unit.Format == AdInfo.FORMAT_BANNER;
        if (!Roll(fillRate))
        {
            // Current is left alone, so a visible banner keeps its previous ad until a later load
            // fills.
            unit.State = UnitState.Idle;
            unit.Due = Runtime.RealTime + BANNER_RETRY;
            Post(Kind.LoadFailed, unit, null, new AdError(AdError.NO_FILL, "no fill"));
            return;
        }
        unit.Creative = _random.Range(0, HouseAdArt.Creatives.Length);
        var info = NewInfo(unit, unit.Creative);
        // Prices are per thousand impressions and revenue is for one, so a price of 12 gives 0.012
        // dollars.
        info.Revenue = Price(unit) / 1000.0;
        unit.Current = info;
        // A new ad has not paid yet; without this reset ShowBanner would treat it as paid by the
        // one before.
        unit.ImpressionPaid = false;
        Post(Kind.Loaded, unit, info);
        if (!banner)
        {
            unit.State = UnitState.Ready;
            return;
        }
        unit.State = UnitState.Ready;
        // The next refresh counts from the moment this ad loaded, whether or not it is on screen.
        unit.Due = Runtime.RealTime + BANNER_REFRESH;
        if (unit.BannerVisible)
        {
            _bannerView.Show(info, unit.Creative);
            PayImpression(unit, info);
        }
    }

    private double Price(Unit unit)
    {
        if (unit.BidCpm is { } bid)
        {
            // A bid prices one filled load and is then used up. As Price runs only after a fill, a
            // load with no fill leaves the bid for the next.
            unit.BidCpm = null;
            return bid;
        }
        return unit.Format switch
        {
            AdInfo.FORMAT_INTERSTITIAL => NextFloat(INTERSTITIAL_CPM_MIN, INTERSTITIAL_CPM_MAX),
            AdInfo.FORMAT_REWARDED => NextFloat(REWARDED_CPM_MIN, REWARDED_CPM_MAX),
            _ => NextFloat(BANNER_CPM_MIN, BANNER_CPM_MAX),
        };
    }

    /// <summary>
    /// Looks the unit up without creating it, so asking about an unknown id adds nothing to the
    /// layer.
    /// </summary>
    private bool IsReady(string adUnitId, string format)
        => _units.TryGetValue(adUnitId ?? "", out var unit) && unit.Format == format && unit.State == UnitState.Ready;

    private void ShowFullscreen(string adUnitId, string format)
    {
        var unit = GetUnit(adUnitId, format);
        // The failure events below need an AdInfo too, so a unit with no ad gets one built on the
        // first creative.
        var info = unit.Current ?? NewInfo(unit, 0);
        if (unit.State != UnitState.Ready)
        {
            Post(Kind.DisplayFailed, unit, info, new AdError(AdError.NOT_READY, "no ad is ready"));
            return;
        }
        // The unit stays Ready here, so its ad can still be shown once the open one is closed.
        if (_screen.IsOpen)
        {
            Post(Kind.DisplayFailed, unit, info, new AdError(AdError.FULLSCREEN_ALREADY_SHOWING, "another ad is on screen"));
            return;
        }
        if (Roll(failureRate))
        {
            // A failed display uses up the ad: the unit needs a new load before it can be shown.
            unit.State = UnitState.Idle;
            unit.Current = null;
            Post(Kind.DisplayFailed, unit, info, new AdError(AdError.DISPLAY_FAILED, "the ad could not be shown"));
            return;
        }
        unit.State = UnitState.Showing;
        // Opened at once, while Displayed and then Revenue reach listeners in that order when the
        // queue is delivered.
        _screen.Open(unit, info, unit.Creative, format == AdInfo.FORMAT_REWARDED);
        Post(Kind.Displayed, unit, info);
        PayImpression(unit, info);
    }

    private void PayImpression(Unit unit, AdInfo info)
    {
        unit.ImpressionPaid = true;
        Post(Kind.Revenue, unit, info);
    }

    /// <summary>
    /// The creative must be a valid index, as it is not clamped here. Revenue is left for the
    /// caller to set.
    /// </summary>
    private AdInfo NewInfo(Unit unit, int creative) => new()
    {
        AdUnitIdentifier = unit.Id,
        AdFormat = unit.Format,
        NetworkName = NETWORK_NAME,
        NetworkPlacement = unit.Format.ToLowerInvariant() + "-house",
        Placement = unit.Placement,
        CreativeIdentifier = HouseAdArt.Creatives[creative].Id,
    };

    private Unit GetUnit(string adUnitId, string? format)
    {
        // A null id shares the unit of the empty id, which StartLoad refuses to load.
        adUnitId ??= "";
        if (_units.TryGetValue(adUnitId, out var unit))
        {
            // Only a blank format is filled in; once set, it stays, even if the id is later used
            // with another format.
            if (format != null && unit.Format.Length == 0) unit.Format = format;
            return unit;
        }
        unit = new Unit(adUnitId, format ?? "");
        _units.Add(adUnitId, unit);
        _unitList.Add(unit);
        return unit;
    }

    /// <summary>
    /// Fills in an AdInfo when none is given, so a queued event has one in every case.
    /// </summary>
    private void Post(Kind kind, Unit unit, AdInfo? info, AdError? error = null)
        => _queue.Add(new Queued(kind, unit, info ?? NewInfo(unit, 0), error));

    private void Deliver()
    {
        if (_queue.Count == 0) return;
        // Moved out as a batch first: an event that a handler causes goes into the emptied queue
        // and waits for the next frame, which keeps a load-on-failure handler from looping here.
        _delivering.AddRange(_queue);
        _queue.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            var events = EventsOf(e.Unit.Format);
            if (_verbose) Log.Info(LOG_PREFIX + e.Unit.Format + " " + e.Kind);
            switch (e.Kind)
            {
                case Kind.Loaded: events.RaiseLoaded(e.Unit.Id, e.Info); break;
                // The error is present because each post of a load or display failure passes one.
                case Kind.LoadFailed: events.RaiseLoadFailed(e.Unit.Id, e.Error!); break;
                case Kind.DisplayFailed: events.RaiseDisplayFailed(e.Unit.Id, e.Error!, e.Info); break;
                case Kind.Displayed: events.RaiseDisplayed(e.Unit.Id, e.Info); break;
                case Kind.Hidden: events.RaiseHidden(e.Unit.Id, e.Info); break;
                case Kind.Clicked: events.RaiseClicked(e.Unit.Id, e.Info); break;
                case Kind.Revenue: events.RaiseRevenuePaid(e.Unit.Id, e.Info); break;
                case Kind.Reward: events.RaiseRewardReceived(e.Unit.Id, new AdReward("reward", 1), e.Info); break;
            }
        }
        _delivering.Clear();
    }

    /// <summary>
    /// A unit whose format is still blank falls to the banner events.
    /// </summary>
    private AdFormatEvents EventsOf(string format) => format switch
    {
        AdInfo.FORMAT_INTERSTITIAL => _interstitial,
        AdInfo.FORMAT_REWARDED => _rewarded,
        _ => _banner,
    };

    /// <summary>
    /// A full-screen unit goes Idle, Loading, Ready, Showing and back to Idle. A banner never
    /// enters Showing: it goes from Ready to Loading again at each refresh. Idle comes first, so it
    /// is a new unit's state.
    /// </summary>
    internal enum UnitState { Idle, Loading, Ready, Showing }

    private enum Kind { Loaded, LoadFailed, DisplayFailed, Displayed, Hidden, Clicked, Revenue, Reward }

    private readonly record struct Queued(Kind Kind, Unit Unit, AdInfo Info, AdError? Error);

    /// <summary>One ad unit's state in the layer.</summary>
    internal sealed class Unit(string id, string format)
    {
        public readonly string Id = id;
        public string Format = format;
        public string Placement = "";
        public UnitState State;
        public double Due;
        /// <summary>
        /// The last ad loaded; cleared when a full-screen ad closes or fails to display, while a
        /// banner keeps it until the next fill.
        /// </summary>
        public AdInfo? Current;
        public int Creative;
        public double? BidCpm;
        public bool BannerCreated, BannerVisible, ImpressionPaid;
    }
}
