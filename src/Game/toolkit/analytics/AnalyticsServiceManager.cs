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
    public const string MASK = RequestManager.MASK;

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
            new("ad_platform", adPlatform),
            new("ad_source", adSource),
            new("ad_unit_name", adUnitName, isId: true),
            new("ad_format", adFormat),
            new("value", value),
            new("currency", "USD"));
}

/// <summary>The kind of value an analytics parameter holds.</summary>
public enum AnalyticsParameterKind { Text, Integer, Number }

/// <summary>One typed parameter of an analytics event: a text, a whole number or a number; an id is never written out.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string text, bool isId = false) => (Name, Kind, Text, IsId) = (name, AnalyticsParameterKind.Text, text ?? "", isId);

    public AnalyticsParameter(string name, long integer) => (Name, Kind, Integer) = (name, AnalyticsParameterKind.Integer, integer);

    public AnalyticsParameter(string name, double number) => (Name, Kind, Number) = (name, AnalyticsParameterKind.Number, number);

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Number { get; }
    public bool IsId { get; }

    /// <summary>The value as the service log shows it: text in quotes, numbers invariant, ids masked.</summary>
    public string ForLog()
    {
        if (IsId) return AnalyticsServiceManager.MASK;
        return Kind switch
        {
            AnalyticsParameterKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
            AnalyticsParameterKind.Number => Number.ToString("R", CultureInfo.InvariantCulture),
            _ => "\"" + Text + "\"",
        };
    }
}
