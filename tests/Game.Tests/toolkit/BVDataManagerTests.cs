/*
 * Checks the values that the data manager keeps in Preferences: switches, language, consents,
 * pending revenues and counters. Tests write raw values under the stored keys before Start to
 * imitate an earlier launch, then compare what the getters return with what is stored. The counter
 * tests also read the shared log, because a milestone shows up there as one line for the partners
 * and one for the analytics service. Raise maps a counter to the call that increases it, and Lines
 * extracts log lines in order.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class BVDataManagerTests : GameHarness
{
    private BVDataManager Data => Toolkit.dataManager;

    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        Start();
        // Remembers where the log stood after startup, so that the check at the end covers only
        // errors caused by the getters.
        int linesBefore = Logs.Count;

        Assert.True(Data.GetSoundEffect());
        Assert.True(Data.GetSoundMusic());
        Assert.True(Data.GetVibration());
        Assert.Equal("EN", Data.GetLanguage());
        // The language manager stores the system language (English here) on the first start.
        Assert.True(Data.HasLanguage());
        Assert.True(Data.GetGdprAds());
        Assert.True(Data.GetGdprAnalytics());
        Assert.Equal((0, 0, 0, 0), (Data.GetInterstitialsNb(), Data.GetRewardedsNb(), Data.GetLevelPlayed(), Data.GetLevelWon()));
        Assert.Empty(Data.GetTarnwellRevenue());
        Assert.Equal("", Data.GetAdvertisingId());
        // The first start was recorded moments ago, so the difference is close to zero; the margin
        // of 5 seconds allows for a slow run.
        Assert.InRange(Data.GetDiffTimestamp(), 0, 5);
        lock (Logs) Assert.DoesNotContain(Logs.Skip(linesBefore), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheFirstStartTimestampIsKeptAcrossLaunches()
    {
        // A stamp already in storage must survive both starts. Overwriting it at launch would
        // reset the difference to about zero.
        Preferences.SetInt("TIMESTAMP1", 1_000_000);
        Start();
        Relaunch();

        Assert.Equal(1_000_000, Preferences.GetInt("TIMESTAMP1"));
        Assert.Equal(Data.GetTimestamp() - 1_000_000, Data.GetDiffTimestamp());
        Assert.Equal(new DateTimeOffset(Calendar.UtcNow).ToUnixTimeSeconds(), Data.GetTimestamp());
    }

    [Theory]
    [InlineData("SOUNDEFFECT")]
    [InlineData("SOUNDMUSIC")]
    [InlineData("VIBRATION")]
    public void SwitchesAreStoredAsOneOrZeroAndToggleBack(string key)
    {
        Start();
        // Both switch expressions must map a key to the same setting, or the test would toggle one
        // value and read another. The last arm stands for VIBRATION.
        Func<bool> get = key switch { "SOUNDEFFECT" => Data.GetSoundEffect, "SOUNDMUSIC" => Data.GetSoundMusic, _ => Data.GetVibration };
        Action toggle = key switch { "SOUNDEFFECT" => Data.ToggleSoundEffect, "SOUNDMUSIC" => Data.ToggleSoundMusic, _ => Data.ToggleVibration };

        toggle();
        Assert.False(get());
        // The stored key is the name followed by 1, for example SOUNDEFFECT1.
        Assert.Equal(0, Preferences.GetInt(key + "1"));
        toggle();
        Assert.True(get());
        Assert.Equal(1, Preferences.GetInt(key + "1"));

        // Only exactly 1 reads as on.
        Preferences.SetInt(key + "1", 2);
        Assert.False(get());
    }

    [Fact]
    public void LanguageConsentAndAdvertisingIdAreStoredUnderTheirKeys()
    {
        Start();
        Data.SetLanguage("FR");
        Data.SetGdprAds(false);
        Data.SetGdprAnalytics(false);
        Data.SetAdvertisingId("ad-42");

        Assert.True(Data.HasLanguage());
        Assert.Equal("FR", Preferences.GetString("LANGUAGE1"));
        Assert.Equal(0, Preferences.GetInt("GDPR_ADS1"));
        Assert.Equal(0, Preferences.GetInt("GDPR_ANALYTICS1"));
        Assert.Equal("ad-42", Preferences.GetString("ADVERTISING_ID1"));
        // Reads the values back through a new toolkit, so they must come from storage and not from
        // fields of the old manager.
        Relaunch();
        Assert.Equal(("FR", false, false, "ad-42"), (Data.GetLanguage(), Data.GetGdprAds(), Data.GetGdprAnalytics(), Data.GetAdvertisingId()));
    }

    [Fact]
    public void PendingRevenuesRoundTripAsCompactJson()
    {
        Start();
        Data.SetTarnwellRevenue(new Dictionary<string, double> { ["networkA"] = 0.0125, ["networkB"] = 3 });

        // Pins the exact stored text: no spaces, names unchanged, and the whole number 3 written
        // without decimals.
        Assert.Equal("{\"networkA\":0.0125,\"networkB\":3}", Preferences.GetString("TARNWELL_REVENUE1"));
        var read = Data.GetTarnwellRevenue();
        Assert.Equal(0.0125, read["networkA"]);
        Assert.Equal(3, read["networkB"]);
        // Adds to the returned dictionary without saving it. The next read still has 2 entries, so
        // callers must call SetTarnwellRevenue to keep a change.
        read["networkC"] = 1;
        Assert.Equal(2, Data.GetTarnwellRevenue().Count);
    }

    /// <summary>
    /// The rows fail in different ways: no JSON at all, an array instead of an object, text instead
    /// of a number, and the JSON word null, which parses without an exception but gives no
    /// dictionary. All must end in an empty dictionary and a logged error.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"networkA\":\"lots\"}")]
    [InlineData("null")]
    public void ADamagedRevenueTextGivesAnEmptyDictionaryAndAnErrorNamingTheKey(string stored)
    {
        Preferences.SetString("TARNWELL_REVENUE1", stored);
        Start();

        Assert.Empty(Data.GetTarnwellRevenue());
        Assert.Contains(Errors(), e => e.Contains("TARNWELL_REVENUE1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Selects the counter under test; the test maps it to a storage key and an event suffix, and
    /// Raise maps it to a method.
    /// </summary>
    public enum Counter { Interstitials, Rewardeds, LevelPlayed, LevelWon }

    /// <summary>
    /// Rows next to a threshold show that only the exact count fires: 9 and 11 interstitials send
    /// nothing, 10 does. Each counter has its own thresholds, so 5 fires for rewarded ads and
    /// levels played, while wins fire at 3, 40 and 50.
    /// </summary>
    [Theory]
    [InlineData(Counter.Interstitials, 9, false)]
    [InlineData(Counter.Interstitials, 10, true)]
    [InlineData(Counter.Interstitials, 11, false)]
    [InlineData(Counter.Interstitials, 15, true)]
    [InlineData(Counter.Interstitials, 20, true)]
    [InlineData(Counter.Interstitials, 21, false)]
    [InlineData(Counter.Rewardeds, 1, false)]
    [InlineData(Counter.Rewardeds, 2, true)]
    [InlineData(Counter.Rewardeds, 3, false)]
    [InlineData(Counter.Rewardeds, 5, true)]
    [InlineData(Counter.Rewardeds, 7, true)]
    [InlineData(Counter.Rewardeds, 8, false)]
    [InlineData(Counter.LevelPlayed, 1, true)]
    [InlineData(Counter.LevelPlayed, 2, false)]
    [InlineData(Counter.LevelPlayed, 4, false)]
    [InlineData(Counter.LevelPlayed, 5, true)]
    [InlineData(Counter.LevelPlayed, 50, true)]
    [InlineData(Counter.LevelPlayed, 51, false)]
    [InlineData(Counter.LevelWon, 2, false)]
    [InlineData(Counter.LevelWon, 3, true)]
    [InlineData(Counter.LevelWon, 4, false)]
    [InlineData(Counter.LevelWon, 40, true)]
    [InlineData(Counter.LevelWon, 50, true)]
    [InlineData(Counter.LevelWon, 51, false)]
    public void AMilestoneFiresOnceAtItsCount(Counter counter, int count, bool fires)
    {
        var (key, suffix) = counter switch
        {
            Counter.Interstitials => ("INTERSTITIALS_NB1", "_interstitials_watched"),
            Counter.Rewardeds => ("REWARDEDS_NB1", "_rewardeds_watched"),
            Counter.LevelPlayed => ("LEVEL_PLAYED1", "_level_played"),
            _ => ("LEVEL_WON1", "_level_reached"),
        };
        // Storing one less than the target lets a single raise reach it: for 10 interstitials, 9
        // is stored and the event name is 10_interstitials_watched.
        Preferences.SetInt(key, count - 1);
        // Keep the level-played count away from its own milestones while the wins are counted.
        if (counter == Counter.LevelWon) Preferences.SetInt("LEVEL_PLAYED1", 100);
        Start();
        var name = count + suffix;

        Raise(counter);
        Assert.Equal(count, Preferences.GetInt(key));
        Assert.Equal(fires ? 1 : 0, Count(MmpManager.LOG_PREFIX + name));
        Assert.Equal(fires ? 1 : 0, Count(AnalyticsServiceManager.LOG_PREFIX + "bv_" + name));

        // A second raise goes one past the target, so the line count for this name must not
        // change.
        Raise(counter);
        Assert.Equal(fires ? 1 : 0, Count(MmpManager.LOG_PREFIX + name));
        // Watching an ad must not be reported as a finished level; that event belongs to the level
        // counters.
        if (counter is Counter.Interstitials or Counter.Rewardeds) Assert.False(Logged("level_finished"));
    }

    [Fact]
    public void AFinishedLevelSendsItsMilestonesBeforeLevelFinished()
    {
        // With two wins stored and no level played, one win reaches two milestones at once: the
        // first level played and the third win.
        Preferences.SetInt("LEVEL_WON1", 2);
        Start();

        Data.IncrementLevelPlayed(true);

        var toolkitLines = Lines(l => l.StartsWith(MmpManager.LOG_PREFIX, StringComparison.Ordinal) || l.StartsWith(AnalyticsServiceManager.LOG_PREFIX, StringComparison.Ordinal));
        // The order is part of the check: levels played, then wins, then level_finished, with the
        // partner line before the analytics line each time.
        Assert.Equal(
        [
            MmpManager.LOG_PREFIX + "1_level_played", AnalyticsServiceManager.LOG_PREFIX + "bv_1_level_played",
            MmpManager.LOG_PREFIX + "3_level_reached", AnalyticsServiceManager.LOG_PREFIX + "bv_3_level_reached",
            MmpManager.LOG_PREFIX + "level_finished", AnalyticsServiceManager.LOG_PREFIX + "bv_level_finished",
        ], toolkitLines);
    }

    private void Raise(Counter counter)
    {
        switch (counter)
        {
            case Counter.Interstitials: Data.IncrementInterstitialsNb(); break;
            case Counter.Rewardeds: Data.IncrementRewardedsNb(); break;
            // A lost level raises only the played count, while the win in the default arm raises
            // both counts. That is why the win rows need the played count moved out of the way.
            case Counter.LevelPlayed: Data.IncrementLevelPlayed(false); break;
            default: Data.IncrementLevelPlayed(true); break;
        }
    }

    private List<string> Lines(Func<string, bool> keep)
    {
        // ToList runs inside the lock, so the filtering is finished before another thread can add
        // a line.
        lock (Logs) return Logs.Select(l => l.Line).Where(keep).ToList();
    }
}
