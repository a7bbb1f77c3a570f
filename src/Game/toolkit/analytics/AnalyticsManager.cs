using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The record of the current app session: the levels played in it, with their level, score, playtime and
/// result. A session opens on the first frame (or with the first level started before that).
/// </summary>
public class AnalyticsManager : BaseManager
{
    public const string STATUS_START = "START";
    public const string STATUS_WIN = "WIN";
    public const string STATUS_LOSE = "LOSE";

    private AnalyticsSession? _session;
    private AnalyticsGame? _gameD;
    private double _gamePlaytime;

    protected override void Start() => _session ??= new AnalyticsSession();

    public AnalyticsSession GetSession() => _session ??= new AnalyticsSession();

    /// <summary>Opens a game record at <paramref name="level"/>; an open one gets its playtime first.</summary>
    public void OnGameStarted(int level = 1)
    {
        var session = GetSession();
        if (_gameD is not null) _gameD.playtime = PlaytimeMs();
        _gameD = new AnalyticsGame { level = level, status = STATUS_START };
        _gamePlaytime = Time.GameTime;
        session.games.Add(_gameD);
        session.nb_start++;
    }

    /// <summary>Closes the open game record with its score, playtime and result.</summary>
    public void OnGameFinished(bool win, float score = 0)
    {
        var session = GetSession();
        if (_gameD is null) return;
        _gameD.score = score;
        _gameD.playtime = PlaytimeMs();
        session.nb_start--;
        if (win) { _gameD.status = STATUS_WIN; session.nb_win++; }
        else { _gameD.status = STATUS_LOSE; session.nb_lose++; }
        _gameD = null;
    }

    /// <summary>Adds <paramref name="amount"/> to the session's event named <paramref name="key"/>.</summary>
    public void AddEvent(string key, int amount = 1)
    {
        var events = GetSession().events;
        events[key] = events.GetValueOrDefault(key) + amount;
    }

    /// <summary>Adds to "custom_event_" + <paramref name="key"/>, for keys 0 to 15 only.</summary>
    public void AddCustomEvent(int key, int amount = 1)
    {
        if (key is < 0 or > 15) return;
        AddEvent("custom_event_" + key.ToString(System.Globalization.CultureInfo.InvariantCulture), amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show");

    public void InterstitialClick() => AddEvent("interstitial_click");

    public void RewardedShow() => AddEvent("rewarded_show");

    public void RewardedClick() => AddEvent("rewarded_click");

    public void BannerShow() => AddEvent("banner_show");

    public void BannerClick() => AddEvent("banner_click");

    private long PlaytimeMs() => (long)((Time.GameTime - _gamePlaytime) * 1000.0);
}

/// <summary>One app session's record.</summary>
public class AnalyticsSession
{
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    public List<AnalyticsGame> games = new();
    public Dictionary<string, int> events = new(StringComparer.Ordinal);
    public List<AdData> ads_interstitial = new();
    public List<AdData> ads_rewarded = new();
    public List<AdData> ads_banner = new();
}

/// <summary>One level played in a session.</summary>
public class AnalyticsGame
{
    public int level;
    public float score;
    public long playtime;
    public string status = AnalyticsManager.STATUS_START;
}
