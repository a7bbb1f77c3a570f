using System.Globalization;
using CouchMonsters;

namespace Brenvik.Kelstra;

/// <summary>
/// The toolkit's store (empty prefix, version 1, so it shares the game's key space: "LEVEL_PLAYED" is stored
/// as "LEVEL_PLAYED1"). Here: the first-start timestamp and the counters of watched ads and of played and
/// won levels. Raising a counter to one of its milestones sends an event named after it to the measurement
/// partners and, behind "bv_", to the analytics service; each milestone fires at most once per installation.
/// </summary>
public class BVDataManager : ADataManager
{
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string LEVEL_PLAYED = "LEVEL_PLAYED";
    public const string LEVEL_WON = "LEVEL_WON";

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

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public int GetTimestamp() => (int)(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000);

    /// <summary>Seconds since the first start (0 when it was never recorded).</summary>
    public int GetDiffTimestamp() => HasKey(TIMESTAMP) ? GetTimestamp() - GetInt(TIMESTAMP, 0) : 0;

    private void Increment(string key, int[] milestones, string endString)
    {
        int value = GetInt(key, 0) + 1;
        SetInt(key, value);
        CheckMmpEvent(value, milestones, endString);
    }

    private void CheckMmpEvent(int value, int[] milestones, string endString)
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
