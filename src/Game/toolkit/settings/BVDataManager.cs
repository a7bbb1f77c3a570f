using System.Globalization;
using CouchMonsters;

namespace Brenvik.Kelstra;

/// <summary>
/// The toolkit's store (empty prefix, version 1, so it shares the game's key space: "LEVEL_PLAYED" is stored
/// as "LEVEL_PLAYED1"): the player's sound, music and vibration switches, the language, the two consent
/// answers, the advertising id, the first-start timestamp, the counters of watched ads and of played and won
/// levels, and the pending small ad revenues. Every value is read afresh from the preferences on each call.
/// Raising a counter to one of its milestones sends an event named after it to the measurement partners and,
/// behind "bv_", to the analytics service; counters only grow, so each milestone fires once per installation.
/// </summary>
public class BVDataManager : ADataManager
{
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string TARNWELL_REVENUE = "TARNWELL_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string GDPR_ADS = "GDPR_ADS";
    public const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string LEVEL_WON = "LEVEL_WON";

    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUNDEFFECT = 1;
    public const int DEFAULT_SOUNDMUSIC = 1;
    public const string DEFAULT_LANGUAGE = "EN";
    public const string DEFAULT_TARNWELL_REVENUE = "{}";

    public static readonly int[] interstitialsWatchedMilestones = [10, 15, 20];
    public static readonly int[] rewardedsWatchedMilestones = [2, 5, 7];
    public static readonly int[] levelPlayedMilestones = [1, 5, 10, 20, 50];
    public static readonly int[] _levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50];

    public BVDataManager() : base("", 1)
    {
    }

    /// <summary>Records the first start once: the first run of the app fixes it for good.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!HasKey(TIMESTAMP)) SetInt(TIMESTAMP, GetTimestamp());
    }

    // Switches: on unless the player turned them off (stored as 1 or 0).

    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;

    public bool GetSoundEffect() => GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;

    public bool GetSoundMusic() => GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;

    public void SetVibration(bool enable) => SetInt(VIBRATION, enable ? 1 : 0);

    public void SetSoundEffect(bool enable) => SetInt(SOUNDEFFECT, enable ? 1 : 0);

    public void SetSoundMusic(bool enable) => SetInt(SOUNDMUSIC, enable ? 1 : 0);

    public void ToggleVibration() => SetVibration(!GetVibration());

    public void ToggleSoundEffect() => SetSoundEffect(!GetSoundEffect());

    public void ToggleSoundMusic() => SetSoundMusic(!GetSoundMusic());

    // Language.

    /// <summary>The chosen interface language code; "EN" until one is chosen.</summary>
    public string GetLanguage() => GetString(LANGUAGE, DEFAULT_LANGUAGE);

    public void SetLanguage(string lang) => SetString(LANGUAGE, lang ?? DEFAULT_LANGUAGE);

    /// <summary>Whether a language was ever stored (the language manager picks the system's otherwise).</summary>
    public bool HasLanguage() => HasKey(LANGUAGE);

    // Consent: given unless the player refused.

    public bool GetGdprAds() => GetBool(GDPR_ADS, true);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);

    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    public void SetGdprAnalytics(bool analytics) => SetBool(GDPR_ANALYTICS, analytics);

    // Advertising identifier.

    public string GetAdvertisingId() => GetString(ADVERTISING_ID, "");

    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id ?? "");

    // Pending small ad revenues.

    /// <summary>
    /// The pending revenues by ad network, a fresh dictionary on each call. Absent gives an empty one; a stored
    /// text that is not such a JSON object (a damaged save) also gives an empty one, with an error line naming the key.
    /// </summary>
    public Dictionary<string, double> GetTarnwellRevenue()
        => GetObject<Dictionary<string, double>>(TARNWELL_REVENUE, DEFAULT_TARNWELL_REVENUE);

    /// <summary>Stores the whole dictionary as compact JSON; null stores an empty one.</summary>
    public void SetTarnwellRevenue(Dictionary<string, double> dict)
        => SetObject(TARNWELL_REVENUE, dict ?? new Dictionary<string, double>());

    // Counters.

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB, 0);

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB, 0);

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0);

    public int GetLevelWon() => GetInt(LEVEL_WON, 0);

    public void IncrementInterstitialsNb() => Increment(INTERSTITIALS_NB, interstitialsWatchedMilestones, "_interstitials_watched");

    public void IncrementRewardedsNb() => Increment(REWARDEDS_NB, rewardedsWatchedMilestones, "_rewardeds_watched");

    /// <summary>A level finished: counts it (and the win), checks the milestones, then reports "level_finished".</summary>
    public void IncrementLevelPlayed(bool win)
    {
        Increment(LEVEL_PLAYED, levelPlayedMilestones, "_level_played");
        if (win) Increment(LEVEL_WON, _levelsReachedMilestones, "_level_reached");
        SendMmpEvent("level_finished");
        AnalyticsServiceManager.LogEvent("bv_level_finished");
    }

    // Time.

    /// <summary>Whole seconds since 1970-01-01 UTC, by the runtime's calendar.</summary>
    public int GetTimestamp() => (int)(new DateTimeOffset(SceneObject.Runtime.Calendar.UtcNow).ToUnixTimeMilliseconds() / 1000);

    /// <summary>Seconds since the first start (0 when it was never recorded).</summary>
    public int GetDiffTimestamp() => HasKey(TIMESTAMP) ? GetTimestamp() - GetInt(TIMESTAMP, 0) : 0;

    private void Increment(string key, int[] milestones, string endString)
    {
        int value = GetInt(key, 0) + 1;
        SetInt(key, value);
        CheckMmpEvent(value, milestones, endString);
    }

    private static void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        for (int i = 0; i < milestones.Length; i++)
        {
            if (milestones[i] != value) continue;
            var name = value.ToString(CultureInfo.InvariantCulture) + endString;
            SendMmpEvent(name);
            AnalyticsServiceManager.LogEvent("bv_" + name);
            return;
        }
    }

    private static void SendMmpEvent(string name)
    {
        var root = BVManager.instance;
        if (root != null && root.mmpManager != null) root.mmpManager.SendEvent(name);
    }
}
