using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Fans measurement events and consent out to the enabled measurement partners, in order: the first
/// partner, then the second. Each event handed out is also traced in the engine log as "[Kelstra][MMP] " +
/// its name. <see cref="OnMmpsInit"/> is raised once the partners are initialised (by the ads manager when
/// ads are configured).
/// </summary>
public class MmpManager : BaseManager
{
    public const string LOG_PREFIX = "[Kelstra][MMP] ";

    public PartnerOneManager partnerOneManager = null!;
    public PartnerTwoManager partnerTwoManager = null!;

    private readonly List<MmpBaseManager> _mmps = new();

    public event Action? OnMmpsInit;

    public bool IsInitialised { get; private set; }

    /// <summary>The enabled partners, in the order they receive events.</summary>
    public IReadOnlyList<MmpBaseManager> Partners => _mmps;

    protected override void Awake()
    {
        base.Awake();
        partnerOneManager ??= SceneObject.GetComponentInChildren<PartnerOneManager>(true)!;
        partnerTwoManager ??= SceneObject.GetComponentInChildren<PartnerTwoManager>(true)!;
        var config = BVManager.instance != null ? BVManager.instance.bvConfig : new BVConfig();
        _mmps.Clear();
        if (config.MmpPartnerOne && partnerOneManager != null) _mmps.Add(partnerOneManager);
        if (config.MmpPartnerTwo && partnerTwoManager != null) _mmps.Add(partnerTwoManager);
    }

    /// <summary>Activates and initialises each enabled partner, then raises <see cref="OnMmpsInit"/>.</summary>
    public void Init()
    {
        for (int i = 0; i < _mmps.Count; i++)
        {
            _mmps[i].SceneObject.SetActive(true);
            _mmps[i].Init();
        }
        IsInitialised = true;
        OnMmpsInit?.Invoke();
    }

    /// <summary>Hands the event name to each enabled partner.</summary>
    public void SendEvent(string eventName)
    {
        if (_mmps.Count == 0) return;
        Log.Info(LOG_PREFIX + eventName);
        for (int i = 0; i < _mmps.Count; i++) _mmps[i].SendEvent(eventName);
    }

    /// <summary>Passes the player's consent to each enabled partner.</summary>
    public void SetConsent(bool consent)
    {
        for (int i = 0; i < _mmps.Count; i++) _mmps[i].SetConsent(consent);
    }
}

/// <summary>Base of a measurement partner's layer: <see cref="Init"/>, <see cref="SendEvent"/>, <see cref="SetConsent"/>, empty here.</summary>
public class MmpBaseManager : BaseManager
{
    public virtual void Init() { }
    public virtual void SendEvent(string eventName) { }
    public virtual void SetConsent(bool consent) { }
}

/// <summary>
/// The first measurement partner: starts in production mode with its app token and the quietest log
/// level. It receives no events or consent from the toolkit. Its local layer notes the start in its own log.
/// </summary>
public class PartnerOneManager : MmpBaseManager
{
    public const string NAME = "Larkspur";

    public readonly LocalEventLog events = new(NAME);

    public bool IsStarted { get; private set; }

    public override void Init()
    {
        var token = BVManager.instance != null ? BVManager.instance.bvConfig.MmpPartnerOneAppToken : "";
        if (string.IsNullOrEmpty(token))
        {
            BVConfig.LogWarning(" " + NAME + " : no app token; the partner is not started.");
            return;
        }
        if (IsStarted) return;
        IsStarted = true;
        events.Write("start environment=production log_level=suppress");
    }
}

/// <summary>
/// The second measurement partner: connects with its API key, asks for the deferred deep link (which fills
/// <see cref="campaignData"/>), sends events once connected, and opts in or out with the consent. On a
/// return from the background it initialises again, which does nothing once connected.
/// </summary>
public class PartnerTwoManager : MmpBaseManager
{
    public const string NAME = "Meridia";
    /// <summary>Key of this partner's campaign record in the session upload.</summary>
    public const string DATA_KEY = "meridia";
    /// <summary>Key of the clicked-link flag in that record and in the deep-link data.</summary>
    public const string CLICKED_KEY = "is_meridia_link_clicked";

    public readonly LocalEventLog events = new(NAME);
    public readonly PartnerTwoData campaignData = new();

    private bool _hasInstance;

    public bool IsConnected { get; private set; }

    public override void Init()
    {
        if (_hasInstance) return;
        var key = BVManager.instance != null ? BVManager.instance.bvConfig.MmpPartnerTwoApiKey : "";
        if (string.IsNullOrEmpty(key))
        {
            BVConfig.LogWarning(" " + NAME + " : no API key; the partner sends nothing.");
            return;
        }
        _hasInstance = true;
        // The local layer has no install campaign: its deferred deep link answers at once, empty.
        OnDeferredDeepLink(new Dictionary<string, string> { ["is_first_session"] = BVManager.instance!.IsFirstTimeAppLaunched() ? "true" : "false" });
        IsConnected = true;
        events.Write("connect");
    }

    public override void SendEvent(string eventName)
    {
        if (!IsConnected) return;
        events.Write("event " + eventName);
    }

    public override void SetConsent(bool consent)
    {
        if (!IsConnected) return;
        events.Write(consent ? "opt_in" : "opt_out");
    }

    /// <summary>The deferred deep link's data: fills the campaign record from the fields present.</summary>
    public void OnDeferredDeepLink(IReadOnlyDictionary<string, string> data)
    {
        campaignData.is_init = true;
        if (data.TryGetValue("advertising_id", out var v)) campaignData.advertising_id = v;
        if (data.TryGetValue("ad_network", out v)) campaignData.ad_network = v;
        if (data.TryGetValue("campaign_id", out v)) campaignData.campaign_id = v;
        if (data.TryGetValue("campaign_name", out v)) campaignData.campaign_name = v;
        if (data.TryGetValue("site_id", out v)) campaignData.site_id = v;
        if (data.TryGetValue("referrer", out v)) campaignData.referrer = v;
        if (data.TryGetValue("deferred_deeplink_url", out v)) campaignData.deferred_deeplink_url = v;
        campaignData.is_link_clicked = data.TryGetValue(CLICKED_KEY, out v) && v.ToLowerInvariant() == "true";
        campaignData.is_first_session = data.TryGetValue("is_first_session", out v) && v.ToLowerInvariant() == "true";
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Init();
    }
}
