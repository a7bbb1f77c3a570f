using System.Globalization;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The toolkit root. It survives scene loads (a second root removes itself when created), holds the toolkit
/// managers that sit under it, counts app launches, registers the 20th-launch and day-1 retention events with
/// the measurement partners, and relays the game's level-started and level-finished signals.
/// </summary>
public class BVManager : BaseManager
{
    public const string VERSION = "0.1.0";
    public const string PLAYER_LAUNCH_COUNT = "BV_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "BV_PLAYER_GAME_COUNT";
    public const string PLAYER_FIRST_DAY = "BV_PLAYER_FIRST_DAY";
    public const string PLAYER_RETENTION_D = "BV_PLAYER_RETENTION_D";
    public const string NO_DATE = "NoDate";
    public const int LAUNCH_EVENT_COUNT = 20;

    private static BVManager? _instance;

    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    /// <summary>The settings; the scene sets them before the root is created.</summary>
    public BVConfig bvConfig = new();

    public static BVManager? instance => _instance;

    public bool HasGameStarted { get; private set; }

    public BVDataManager dataManager { get; private set; } = null!;
    public MmpManager mmpManager { get; private set; } = null!;
    public AnalyticsManager analyticsManager { get; private set; } = null!;
    public AnalyticsServiceManager analyticsServiceManager { get; private set; } = null!;
    public SoundManager soundManager { get; private set; } = null!;
    public I18nManager i18nManager { get; private set; } = null!;
    public NoInternetManager noInternetManager { get; private set; } = null!;
    public PushNotificationManager pushNotificationManager { get; private set; } = null!;
    public SettingManager settingManager { get; private set; } = null!;
    public VibrationManager vibrationManager { get; private set; } = null!;
    public AdsManager adsManager { get; private set; } = null!;
    public RequestManager requestManager { get; private set; } = null!;
    public ABTestingManager abTestingManager { get; private set; } = null!;
    public GdprManager gdprManager { get; private set; } = null!;
    public RateManager rateManager { get; private set; } = null!;
    public SocialManager socialManager { get; private set; } = null!;

    private PreferencesStore Store => SceneObject.Runtime.Preferences;

    protected override void Awake()
    {
        if (_instance != null)
        {
            DestroyImmediate(SceneObject);
            return;
        }
        _instance = this;
        base.Awake();
        SceneObject.KeepAcrossLoads();

        dataManager = GetComponentInChildren<BVDataManager>()!;
        mmpManager = GetComponentInChildren<MmpManager>()!;
        analyticsManager = GetComponentInChildren<AnalyticsManager>()!;
        analyticsServiceManager = GetComponentInChildren<AnalyticsServiceManager>()!;
        soundManager = GetComponentInChildren<SoundManager>()!;
        i18nManager = GetComponentInChildren<I18nManager>()!;
        noInternetManager = GetComponentInChildren<NoInternetManager>()!;
        pushNotificationManager = GetComponentInChildren<PushNotificationManager>()!;
        // The settings panel starts hidden, so it is looked up among inactive children too.
        settingManager = GetComponentInChildren<SettingManager>(true)!;
        vibrationManager = GetComponentInChildren<VibrationManager>()!;
        adsManager = GetComponentInChildren<AdsManager>()!;
        requestManager = GetComponentInChildren<RequestManager>()!;
        abTestingManager = GetComponentInChildren<ABTestingManager>()!;
        gdprManager = GetComponentInChildren<GdprManager>()!;
        rateManager = GetComponentInChildren<RateManager>()!;
        socialManager = GetComponentInChildren<SocialManager>()!;

        int launches = ReadInt(PLAYER_LAUNCH_COUNT) + 1;
        Store.SetInt(PLAYER_LAUNCH_COUNT, launches);
        if (launches == LAUNCH_EVENT_COUNT) OnMmpsInit(static m => m.SendEvent("20_game_launch"));
        CheckMmpRetentionEvent(1);

#if !DEBUG
        bvConfig.activeLogs = BVLogCategories.None;
        bvConfig.ABDebugLog = false;
#endif
        Log.Info("[Kelstra] BVManager : Initialize !");
    }

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => ReadInt(PLAYER_LAUNCH_COUNT);

    /// <summary>A level begins; ignored while one is already in progress.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        if (analyticsManager != null) analyticsManager.OnGameStarted(level);
        Store.SetInt(PLAYER_GAME_COUNT, ReadInt(PLAYER_GAME_COUNT) + 1);
    }

    /// <summary>A level ends; ignored when none is in progress.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
        if (analyticsManager != null) analyticsManager.OnGameFinished(levelComplete, score);
        if (dataManager != null) dataManager.IncrementLevelPlayed(levelComplete);
    }

    private void CheckMmpRetentionEvent(int day)
    {
        var marker = PLAYER_RETENTION_D + day.ToString(CultureInfo.InvariantCulture);
        if (ReadInt(marker) == 1) return;

        var culture = CultureInfo.InvariantCulture;
        var today = SceneObject.Runtime.Calendar.UtcNow.ToString("d", culture);
        var firstDay = NO_DATE;
        if (IsOfKind(PLAYER_FIRST_DAY, PreferenceKind.String)) firstDay = Store.GetString(PLAYER_FIRST_DAY, NO_DATE);
        if (firstDay == NO_DATE)
        {
            firstDay = today;
            Store.SetString(PLAYER_FIRST_DAY, firstDay);
        }
        if (!DateTime.TryParseExact(firstDay, "d", culture, DateTimeStyles.None, out var first))
        {
            Log.Error($"[Kelstra] Saved value '{PLAYER_FIRST_DAY}' is not a date; the day-{day} retention check is skipped.");
            return;
        }
        if (first.AddDays(day).ToString("d", culture) != today) return;

        var eventName = "retention_d" + day.ToString(CultureInfo.InvariantCulture);
        OnMmpsInit(m => m.SendEvent(eventName));
        Store.SetInt(marker, 1);
    }

    // The root's own counters are plain preferences: a value of another type (a hand-edited file) reads as
    // absent, with one error line naming the key, and is overwritten by the next count.
    private int ReadInt(string key) => IsOfKind(key, PreferenceKind.Int) ? Store.GetInt(key, 0) : 0;

    private bool IsOfKind(string key, PreferenceKind expected)
    {
        var kind = Store.KindOf(key);
        if (kind is null) return false;
        if (kind == expected) return true;
        if (_reportedKeys.Add(key)) Log.Error($"[Kelstra] Saved value '{key}' is a {kind} where a {expected} was expected; using the default.");
        return false;
    }

    private void OnMmpsInit(Action<MmpManager> send)
    {
        if (mmpManager == null)
        {
            Log.Warn("[Kelstra] BVManager : no MmpManager under the root; measurement events are not sent.");
            return;
        }
        var mmp = mmpManager;
        mmp.OnMmpsInit += () => send(mmp);
    }
}
