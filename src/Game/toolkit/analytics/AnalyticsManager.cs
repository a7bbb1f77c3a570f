using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The record of each app session: the device and game description, the levels played with their result
/// and playtime, the ads seen, the load time and frame rates with and without a full-screen ad on screen,
/// and named event counters. A session opens on the first frame and on each return from the background,
/// and is uploaded to the games API ("analytics/session") when the app pauses or quits, then dropped.
/// </summary>
public class AnalyticsManager : BaseManager
{
    public const string STATUS_START = "START";
    public const string STATUS_WIN = "WIN";
    public const string STATUS_LOSE = "LOSE";
    public const string MEDIATION = "Brightlane";
    public const string SESSION_PATH = "analytics/session";
    public const int TIME_LOAD_NB = 10;
    public const int CUSTOM_EVENT_COUNT = 16;
    public static bool SHOW_DEBUG = false;

    private static readonly string[] CustomEventNames = MakeCustomEventNames();

    /// <summary>
    /// Whether an interstitial or a rewarded video is on screen; the ads manager points it at its own
    /// answer. The frame-rate sums go to the with-ad side while it is true.
    /// </summary>
    public Func<bool>? isFullScreenAdVisible;

    private bool _onStart;
    private AppData? _appData;
    private SessionData? _session;
    private GameData? _gameD;
    private double _gamePlaytime;
    private double _sessionPlaytime;
    private double _timeLoad;
    private int _timeNb;
    private double _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private double _fpsAdsTime;
    private int _fpsAdsNb;

    /// <summary>The app record (built on the first frame).</summary>
    public AppData? appData => _appData;

    /// <summary>The JSON of the last uploaded record, kept for checks.</summary>
    public string? LastUpload { get; private set; }

    protected override void Start()
    {
        _appData = BuildAppData();
        SessionStart();
        _onStart = true;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += dt;
            _timeNb++;
        }
        else if (isFullScreenAdVisible != null && isFullScreenAdVisible())
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart) return;
        if (paused) SessionEnd();
        else SessionStart();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SessionEnd();
    }

    /// <summary>The current session, opened when there is none.</summary>
    public SessionData GetSession()
    {
        if (_session is not null) return _session;
        var config = Config;
        _sessionPlaytime = Now;
        _session = new SessionData
        {
            key = Runtime.Current.Identity.NewGuid().ToString(),
            bundleID = BVConfig.GetAndroidId(),
            mmp = config.MmpPartnerOne ? PartnerOneManager.NAME.ToUpperInvariant()
                : config.MmpPartnerTwo ? PartnerTwoManager.NAME.ToUpperInvariant() : "",
            mediation = MEDIATION.ToUpperInvariant(),
            installerName = BVDevice.Current.InstallerName,
        };
        var mmp = BVManager.instance != null ? BVManager.instance.mmpManager : null;
        if (mmp != null && mmp.partnerTwoManager != null) _session.partnerTwo = mmp.partnerTwoManager.campaignData;
        return _session;
    }

    /// <summary>A level began: an open record gets its playtime, and a new one is appended.</summary>
    public void OnGameStarted(int level = 1)
    {
        var session = GetSession();
        if (_gameD is not null) SetPlaytime(_gameD);
        _gameD = new GameData { level = level, status = STATUS_START };
        _gamePlaytime = Now;
        session.games.Add(_gameD);
        session.nb_start++;
    }

    /// <summary>
    /// The level ended: the open record gets its score, playtime and result. Without an open record (the
    /// level began in an earlier session) nothing is recorded and no counter moves.
    /// </summary>
    public void OnGameFinished(bool win, float score = 0)
    {
        if (_gameD is null) return;
        var session = GetSession();
        _gameD.score = score;
        SetPlaytime(_gameD);
        if (session.nb_start > 0) session.nb_start--;
        if (win) { _gameD.status = STATUS_WIN; session.nb_win++; }
        else { _gameD.status = STATUS_LOSE; session.nb_lose++; }
        _gameD = null;
    }

    /// <summary>Adds <paramref name="amount"/> to the session's counter named <paramref name="key"/>.</summary>
    public void AddEvent(string key, int amount = 1)
    {
        var events = GetSession().events;
        events[key] = events.GetValueOrDefault(key) + amount;
    }

    /// <summary>Adds to "custom_event_" + <paramref name="key"/>, for keys 0 to 15 only.</summary>
    public void AddCustomEvent(int key, int amount = 1)
    {
        if (key < 0 || key >= CUSTOM_EVENT_COUNT) return;
        AddEvent(CustomEventNames[key], amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show");
    public void InterstitialClick() => AddEvent("interstitial_click");
    public void RewardedShow() => AddEvent("rewarded_show");
    public void RewardedClick() => AddEvent("rewarded_click");
    public void BannerShow() => AddEvent("banner_show");
    public void BannerClick() => AddEvent("banner_click");

    /// <summary>Opens a session (the current one when one is open).</summary>
    public void SessionStart() => GetSession();

    /// <summary>Completes the open session's figures, uploads the record and drops the session and its open level.</summary>
    public void SessionEnd()
    {
        if (_session is null) return;
        var app = _appData ??= BuildAppData();
        var session = _session;
        var root = BVManager.instance;
        app.device_advertising_id = root != null && root.dataManager != null ? root.dataManager.GetAdvertisingId() : "";
        session.is_first = root != null && root.IsFirstTimeAppLaunched();
        session.playtime = (long)((Now - _sessionPlaytime) * 1000.0);
        session.time_load = (int)Math.Round(_timeLoad);
        session.time_no_ads = (int)Math.Round(_fpsNoAdsTime);
        session.time_ads = (int)Math.Round(_fpsAdsTime);
        session.fps = Fps(_fpsNoAdsNb + _fpsAdsNb, _fpsNoAdsTime + _fpsAdsTime);
        session.fps_ads = Fps(_fpsAdsNb, _fpsAdsTime);
        session.fps_no_ads = Fps(_fpsNoAdsNb, _fpsNoAdsTime);
        session.app_tracking_status = "";
        session.push_notif_status = "";
        if (session.games.Count > 0 && !session.games[^1].hasPlaytime) SetPlaytime(session.games[^1]);

        app.session = session;
        LastUpload = app.ToJson();
        app.session = null;
        if (SHOW_DEBUG) Log.Debug("[Kelstra] Analytics : session ended with " + session.games.Count + " games.");
        if (root != null && root.requestManager != null) root.requestManager.SendPost(root.requestManager.GetUrlEmpty(SESSION_PATH), LastUpload);

        _session = null;
        _gameD = null;
    }

    private void SetPlaytime(GameData game)
    {
        game.playtime = (long)((Now - _gamePlaytime) * 1000.0);
        game.hasPlaytime = true;
    }

    private static int Fps(int frames, double seconds) => seconds > 0 ? (int)Math.Round(frames / seconds) : 0;

    private static double Now => Runtime.Current.GameTime;

    private static BVConfig Config => BVManager.instance != null ? BVManager.instance.bvConfig : new BVConfig();

    private static AppData BuildAppData()
    {
        var device = BVDevice.Current;
        var root = BVManager.instance;
        return new AppData
        {
            device_key = device.DeviceKey,
            device_platform = (int)e_Platforms.Android,
            device_advertising_id = root != null && root.dataManager != null ? root.dataManager.GetAdvertisingId() : "",
            device_model = device.Model,
            device_os_version = device.OsVersion,
            device_memory_size = device.MemoryMb,
            device_processor_count = device.ProcessorCount,
            device_processor_frequency = device.ProcessorFrequency,
            device_processor_type = device.ProcessorType,
            game_key = Config.gameBvId,
            game_version = device.AppVersion,
            game_ab_testing = root != null && root.abTestingManager != null ? root.abTestingManager.GetPlayerSample() : "",
            sdk_version = BVConfig.VERSION,
        };
    }

    private static string[] MakeCustomEventNames()
    {
        var names = new string[CUSTOM_EVENT_COUNT];
        for (int i = 0; i < names.Length; i++) names[i] = "custom_event_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
