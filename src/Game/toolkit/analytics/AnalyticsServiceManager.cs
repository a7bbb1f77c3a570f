using System.Globalization;
using System.Text;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The analytics service: a local layer that writes each event, with its typed parameters, to a log of its
/// own ("events-Analytics.log") and to the engine's log as "[Kelstra][Analytics] " + name. Ids in parameters
/// (the ad unit, configured keys) are masked in both. Collection is enabled on the first frame, once the
/// service's dependencies are checked.
/// </summary>
public class AnalyticsServiceManager : BaseManager
{
    public const string LOG_PREFIX = "[Kelstra][Analytics] ";
    public const string AD_IMPRESSION = "custom_ad_impression_TW";

    private static readonly LocalEventLog EventLog = new("Analytics");

    public static bool IsCollectionEnabled { get; private set; }

    /// <summary>The lines of this run's service log.</summary>
    public static IReadOnlyList<string> Events => EventLog.Lines;

    protected override void Start()
    {
        // The local service has no dependencies to fetch: the check completes at once.
        IsCollectionEnabled = true;
    }

    protected override void OnDestroyNotQuitting() => IsCollectionEnabled = false;

    /// <summary>Logs a named event without parameters.</summary>
    public static void LogEvent(string eventName) => LogEvent(eventName, []);

    /// <summary>Logs a named event with its parameters, in order.</summary>
    public static void LogEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        var sb = new StringBuilder(eventName);
        foreach (var p in parameters) sb.Append(' ').Append(p.Name).Append('=').Append(p.ForLog());
        var line = RequestManager.Mask(sb.ToString());
        EventLog.Write(line);
        Log.Info(LOG_PREFIX + line);
    }

    /// <summary>The paid-ad impression: six parameters, in the service's order, the value in US dollars.</summary>
    public static void LogAdImpression(string adPlatform, string adSource, string adUnitName, string adFormat, double value)
        => LogEvent(AD_IMPRESSION,
            AnalyticsParameter.Text("ad_platform", adPlatform),
            AnalyticsParameter.Text("ad_source", adSource),
            AnalyticsParameter.Id("ad_unit_name", adUnitName),
            AnalyticsParameter.Text("ad_format", adFormat),
            AnalyticsParameter.Number("value", value),
            AnalyticsParameter.Text("currency", "USD"));
}

/// <summary>The kind of value an analytics parameter holds.</summary>
public enum AnalyticsParameterKind { Text, Integer, Number }

/// <summary>One typed parameter of an analytics event; an id parameter is never written out.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double number, bool isId)
    {
        Name = name;
        Kind = kind;
        TextValue = text;
        IntegerValue = integer;
        NumberValue = number;
        IsId = isId;
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? TextValue { get; }
    public long IntegerValue { get; }
    public double NumberValue { get; }
    public bool IsId { get; }

    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, value ?? "", 0, 0, false);
    public static AnalyticsParameter Id(string name, string value) => new(name, AnalyticsParameterKind.Text, value ?? "", 0, 0, true);
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0, false);
    public static AnalyticsParameter Number(string name, double value) => new(name, AnalyticsParameterKind.Number, null, 0, value, false);

    /// <summary>The value as the service log shows it: text in quotes, numbers invariant, ids masked.</summary>
    public string ForLog()
    {
        if (IsId) return RequestManager.MASK;
        return Kind switch
        {
            AnalyticsParameterKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
            AnalyticsParameterKind.Number => NumberValue.ToString("R", CultureInfo.InvariantCulture),
            _ => "\"" + TextValue + "\"",
        };
    }
}
