using System.Globalization;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Puts the player, once per install, into one of the configured A/B samples ("control" and each sample,
/// behind the test set's version) and answers whether the player is in a given sample. The draw is kept in
/// "BV_PLAYER_SAMPLE"; with no samples configured the player's sample is "".
/// </summary>
public class ABTestingManager : BaseManager
{
    public const string PLAYER_SAMPLE = "BV_PLAYER_SAMPLE";
    public const string CONTROL = "control";

    private readonly Dictionary<string, bool> _results = new();
    private string? _sample;

    /// <summary>The draw in [0, 1); tests replace it.</summary>
    internal static Func<double> Draw { get; set; } = static () => GameRandom.Shared.Range(0, int.MaxValue) / (double)int.MaxValue;

    protected override void Start()
    {
        if (Config.ABDebugLog) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    /// <summary>The sample list: empty without configured samples, else "control" and each sample, converted.</summary>
    public List<string> GetABSamples()
    {
        var config = Config;
        var list = new List<string>();
        if (config.ABSamples.Count == 0) return list;
        list.Add(ConvertSample(CONTROL, false));
        foreach (var s in config.ABSamples) list.Add(ConvertSample(s, false));
        return list;
    }

    /// <summary>The test set's version, "-" and the sample in lower case; just the lower-case sample with <paramref name="allVersion"/>.</summary>
    public string ConvertSample(string sample, bool allVersion)
    {
        var lower = (sample ?? "").ToLowerInvariant();
        return allVersion ? lower : Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-" + lower;
    }

    /// <summary>Draws the player's sample and keeps it, unless one is already kept.</summary>
    public void GenerateSample()
    {
        var store = Store;
        var kind = store.KindOf(PLAYER_SAMPLE);
        if (kind == PreferenceKind.String) return;
        // A kept draw of another type (a hand-edited file) cannot name a sample: the player is drawn again.
        if (kind is not null) Log.Error($"[AB Testing] Saved value '{PLAYER_SAMPLE}' is a {kind} where a String was expected; drawing the sample again.");
        var samples = GetABSamples();
        string chosen = "";
        if (samples.Count > 0)
        {
            double r = Draw();
            chosen = samples[^1];
            for (int i = 0; i < samples.Count; i++)
            {
                if (r < (i + 1) / (double)samples.Count)
                {
                    chosen = samples[i];
                    break;
                }
            }
        }
        store.SetString(PLAYER_SAMPLE, chosen);
    }

    public string GetPlayerSample()
    {
        if (_sample is null)
        {
            GenerateSample();
            _sample = Store.GetString(PLAYER_SAMPLE, "");
        }
#if DEBUG
        if (!string.IsNullOrEmpty(Config.ABForcedSample)) return ConvertSample(Config.ABForcedSample, false);
#endif
        return _sample;
    }

    public bool IsPlayerSample(string a)
    {
        if (_results.TryGetValue(a, out var known)) return known;
        bool result = GetPlayerSample() == ConvertSample(a, false);
        _results[a] = result;
        return result;
    }

    private PreferencesStore Store => Runtime.Current.Preferences;

    private static BVConfig Config => BVManager.instance != null ? BVManager.instance.bvConfig : new BVConfig();
}
