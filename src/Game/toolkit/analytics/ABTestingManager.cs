using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Puts the player, once per installation, in one of the configured A/B samples ("control" and each sample of
/// the configuration, behind the set's version: "1-force-inter"), kept in the raw preference "BV_PLAYER_SAMPLE".
/// Developer builds take the configuration's forced sample instead when it is set.
/// </summary>
public class ABTestingManager : BaseManager
{
    public const string PLAYER_SAMPLE = "BV_PLAYER_SAMPLE";
    public const string CONTROL = "control";

    private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    private string? _sample;

    private BVConfig Config => bvManager.bvConfig;

    protected override void Start()
    {
        if (Config.ABDebugLog) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    /// <summary>"control" and every configured sample, converted; empty when none is configured.</summary>
    public List<string> GetABSamples()
    {
        var samples = new List<string>();
        if (Config.ABSamples is not { Count: > 0 } configured) return samples;
        samples.Add(ConvertSample(CONTROL, false));
        foreach (var s in configured) samples.Add(ConvertSample(s ?? "", false));
        return samples;
    }

    /// <summary>The sample as stored: the set's version, "-" and the lower-case name; just the name with <paramref name="allVersion"/>.</summary>
    public string ConvertSample(string sample, bool allVersion)
    {
        var lower = (sample ?? "").ToLowerInvariant();
        return allVersion ? lower : Config.ABVersion + "-" + lower;
    }

    /// <summary>Draws the player's sample once: each sample with the same chance; "" when none is configured.</summary>
    public void GenerateSample()
    {
        var prefs = SceneObject.Runtime.Preferences;
        if (prefs.HasKey(PLAYER_SAMPLE)) return;
        var samples = GetABSamples();
        var chosen = "";
        if (samples.Count > 0)
        {
            // The float draw includes 1, which no slot below takes: it falls to the last sample.
            float r = GameRandom.Shared.Value;
            chosen = samples[^1];
            for (int i = 0; i < samples.Count; i++)
            {
                if (r < (i + 1) / (float)samples.Count) { chosen = samples[i]; break; }
            }
        }
        prefs.SetString(PLAYER_SAMPLE, chosen);
    }

    public string GetPlayerSample()
    {
        if (_sample is null)
        {
            GenerateSample();
            _sample = SceneObject.Runtime.Preferences.GetString(PLAYER_SAMPLE, "");
        }
#if DEBUG
        if (!string.IsNullOrEmpty(Config.ABForcedSample)) return ConvertSample(Config.ABForcedSample, false);
#endif
        return _sample;
    }

    /// <summary>Whether the player is in sample <paramref name="a"/> (any case).</summary>
    public bool IsPlayerSample(string a)
    {
        if (_results.TryGetValue(a, out var known)) return known;
        bool result = GetPlayerSample() == ConvertSample(a, false);
        _results[a] = result;
        return result;
    }
}
