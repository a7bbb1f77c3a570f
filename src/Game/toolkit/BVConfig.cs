using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The toolkit's settings: feature switches, ad pacing and the ids, keys and tokens of the outside services.
/// Read once from resources/BVConfig.json; every id, key and token can also come from an environment
/// variable named BVCONFIG_ followed by the field name in capitals (BVCONFIG_ANDROIDINTERSTITIAL), which
/// wins over the file. None of these values is ever written to the log.
/// </summary>
public class BVConfig
{
    public const string VERSION = "1.33.2";
    public const string FILE_NAME = "BVConfig.json";
    public const string ENVIRONMENT_PREFIX = "BVCONFIG_";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string gameBvId = "";
    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;
    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public List<BVNotification> NotificationsAuto = new();
    public int ABVersion = 1;
    public string ABForcedSample = "";
    public List<string> ABSamples = new();
    public bool ABDebugLog = true;
    public bool RateBoxShow;
    public bool BannerDisplayOnInit = true;
    public bool BannerDisplayOnInitEditor = true;
    public float InterstitialInterval = 20f;
    public BVLogCategories activeLogs;
    public string Name = "";
    public string SocialAppId = "";
    public string SocialClientToken = "";
    public string appleId = "";
    public bool MmpPartnerOne = true;
    public string MmpPartnerOneAppToken = "";
    public bool MmpPartnerTwo = true;
    /// <summary>The second measurement partner's API key (32 capital letters and digits).</summary>
    public string MmpPartnerTwoApiKey = "";
    /// <summary>
    /// The games API's address, without its version path ("https://api.example.org"); empty switches every
    /// web request off. Set by BVCONFIG_GAMESAPIURL too.
    /// </summary>
    public string GamesApiUrl = "";
    public string AdNetworkAndroidAppId = "";
    public string AdNetworkIosAppId = "";
    public string AndroidInterstitial = "";
    public string AndroidRewarded = "";
    public string AndroidBanner = "";
    public string IosInterstitial = "";
    public string IosRewarded = "";
    public string IosBanner = "";
    public string BiddingAndroidAppID = "";
    public string BiddingAndroidInterstitial = "";
    public string BiddingAndroidRewarded = "";
    public string BiddingAndroidBanner = "";
    public string BiddingIosAppID = "";
    public string BiddingIosInterstitial = "";
    public string BiddingIosRewarded = "";
    public string BiddingIosBanner = "";

    // The ad mediation layer's key (issued by its vendor, kept out of the code) and the local ad layer that
    // stands in for the ad services on the desktop: how often a load finds an ad, how long a load takes in
    // real seconds, how often a display fails, whether consent rules apply, and a debug show at start
    // ("interstitial", "rewarded" or empty) for looking at the ad screens; normal play leaves it empty.
    public string AdMediationSdkKey = "";
    public float AdFillRate = 1f;
    public float AdLoadTime = 1.5f;
    public float AdFailureRate;
    public bool AdConsentApplies;
    public string AdDebugShow = "";

    /// <summary>The fields that hold ids, keys and tokens: each can be set from the environment, none is logged.</summary>
    public static readonly string[] SecretFields =
    [
        nameof(gameBvId), nameof(SocialAppId), nameof(SocialClientToken), nameof(appleId), nameof(MmpPartnerOneAppToken), nameof(MmpPartnerTwoApiKey),
        nameof(AdNetworkAndroidAppId), nameof(AdNetworkIosAppId),
        nameof(AndroidInterstitial), nameof(AndroidRewarded), nameof(AndroidBanner),
        nameof(IosInterstitial), nameof(IosRewarded), nameof(IosBanner),
        nameof(BiddingAndroidAppID), nameof(BiddingAndroidInterstitial), nameof(BiddingAndroidRewarded), nameof(BiddingAndroidBanner),
        nameof(BiddingIosAppID), nameof(BiddingIosInterstitial), nameof(BiddingIosRewarded), nameof(BiddingIosBanner),
        nameof(AdMediationSdkKey),
    ];

    /// <summary>The local ad layer's settings, which the environment can also set (BVCONFIG_ADFILLRATE=0 makes every load fail).</summary>
    public static readonly string[] AdLayerFields =
    [
        nameof(AdFillRate), nameof(AdLoadTime), nameof(AdFailureRate), nameof(AdConsentApplies), nameof(AdDebugShow),
    ];

    /// <summary>Fields the environment can set: the secrets and the games API's address.</summary>
    public static readonly string[] EnvironmentFields = [.. SecretFields, nameof(GamesApiUrl)];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "resources", FILE_NAME);

    /// <summary>The name of the environment variable that overrides <paramref name="field"/>.</summary>
    public static string EnvironmentName(string field) => ENVIRONMENT_PREFIX + field.ToUpperInvariant();

    /// <summary>
    /// Reads the configuration file, then applies the environment. A missing or damaged file gives one
    /// error line and the values a new configuration starts with; a setting whose value has the wrong type
    /// keeps its default, the others are read, and one error line names the ones that were not.
    /// </summary>
    public static BVConfig Load(string? path = null, Func<string, string?>? environment = null)
    {
        path ??= DefaultPath;
        var config = Parse(ReadConfigText(path)) ?? new BVConfig();
        config.ApplyEnvironment(environment ?? Environment.GetEnvironmentVariable);
        return config;
    }

    /// <summary>The device's unique identifier, as the platform reports it.</summary>
    public static string deviceKey => BVDevice.Current.DeviceKey;

    /// <summary>The app's package identifier.</summary>
    public static string GetAndroidId() => BVDevice.Current.PackageId;

    /// <summary>The configured values of every id, key and token that is set (for masking).</summary>
    public IEnumerable<string> SecretValues()
    {
        foreach (var name in SecretFields)
        {
            var value = (string?)typeof(BVConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(this);
            if (!string.IsNullOrEmpty(value)) yield return value;
        }
    }

    /// <summary>Prints a configuration warning.</summary>
    public static void LogWarning(string message) => Log.Warn("[Kelstra][CONFIG]" + message);

    // Kept apart so the source can move to the engine's resource loader without touching the rest.
    internal static string? ReadConfigText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Kelstra][CONFIG] {FILE_NAME} could not be read ({e.GetType().Name}); using the default settings.");
            return null;
        }
    }

    // Field by field: a field whose value does not read keeps its default and is named in the log, the rest are taken.
    private static BVConfig? Parse(string? text)
    {
        if (text is null) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's message can quote the file's text, which may hold keys: give the position only.
            Log.Error($"[Kelstra][CONFIG] {FILE_NAME} is damaged near line {(e.LineNumber ?? 0) + 1}; using the default settings.");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[Kelstra][CONFIG] {FILE_NAME} holds no settings; using the default settings.");
                return null;
            }
            var config = new BVConfig();
            var unreadable = new List<string>();
            var unknown = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var field = typeof(BVConfig).GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null)
                {
                    unknown.Add(property.Name);
                    continue;
                }
                try
                {
                    // PERF: the reader is made at compile time; building it by reflection cost about 50 ms at start-up.
                    var info = BVConfigJson.Default.GetTypeInfo(field.FieldType)
                        ?? throw new NotSupportedException("no reader for " + field.FieldType.Name);
                    field.SetValue(config, property.Value.Deserialize(info));
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    // The value itself is never logged: it may be a key.
                    unreadable.Add(property.Name);
                }
            }
            if (unreadable.Count > 0)
                Log.Error($"[Kelstra][CONFIG] {FILE_NAME}: these settings have a value of the wrong type and keep their defaults: {string.Join(", ", unreadable)}.");
            if (unknown.Count > 0)
                LogWarning($" {FILE_NAME}: unknown settings, ignored: {string.Join(", ", unknown)}.");
            config.FillMissingLists();
            return config;
        }
    }

    private void FillMissingLists()
    {
        NotificationsAuto ??= new();
        ABSamples ??= new();
        foreach (var name in EnvironmentFields)
        {
            var f = typeof(BVConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance)!;
            f.SetValue(this, f.GetValue(this) ?? "");
        }
        gameBvId ??= "";
        ABForcedSample ??= "";
        Name ??= "";
        AdDebugShow ??= "";
    }

    private void ApplyEnvironment(Func<string, string?> environment)
    {
        foreach (var name in EnvironmentFields)
        {
            var value = environment(EnvironmentName(name));
            if (string.IsNullOrEmpty(value)) continue;
            typeof(BVConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.SetValue(this, value);
        }
        foreach (var name in AdLayerFields)
        {
            var value = environment(EnvironmentName(name));
            if (string.IsNullOrEmpty(value)) continue;
            var field = typeof(BVConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance)!;
            object? parsed = field.FieldType == typeof(float)
                ? float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null
                : field.FieldType == typeof(bool)
                    ? bool.TryParse(value, out var b) ? b : value == "1" ? true : value == "0" ? false : null
                    : value;
            if (parsed is null) Log.Error($"[Kelstra][CONFIG] {EnvironmentName(name)} is not a valid {field.FieldType.Name}; it is ignored.");
            else field.SetValue(this, parsed);
        }
    }

    /// <summary>Lists the settings without their ids, keys and tokens.</summary>
    public override string ToString() => $"BVConfig {VERSION} (ids, keys and tokens hidden)";
}

/// <summary>A local notification the toolkit may schedule.</summary>
public class BVNotification
{
    public string key = "";
    public string title = "";
    public string message = "";
    public int minutes;
    public bool repeats;
    public bool optionAlert;
    public bool optionSound;
    public bool optionBadge;
    public int numberBadge;
}

/// <summary>The readers of the settings' value types, generated at compile time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(BVLogCategories))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<BVNotification>))]
internal sealed partial class BVConfigJson : JsonSerializerContext;
