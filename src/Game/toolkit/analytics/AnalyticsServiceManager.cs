using System.Globalization;
using System.Text;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>The analytics service: a local layer whose events go to the toolkit's log as "[Kelstra][Analytics] " + name.</summary>
public class AnalyticsServiceManager : BaseManager
{
    public const string LOG_PREFIX = "[Kelstra][Analytics] ";
    public const string MASK = "***";

    /// <summary>Logs a named event without parameters.</summary>
    public static void LogEvent(string eventName) => Log.Info(LOG_PREFIX + eventName);

    /// <summary>Logs a named event with its parameters in order; the values of id parameters are masked.</summary>
    public static void LogEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        var line = new StringBuilder(LOG_PREFIX).Append(eventName);
        foreach (var p in parameters)
        {
            line.Append(' ').Append(p.Name).Append('=');
            if (p.IsId) line.Append(MASK);
            else if (p.Text is not null) line.Append(p.Text);
            else line.Append(p.Number.ToString("R", CultureInfo.InvariantCulture));
        }
        Log.Info(line.ToString());
    }
}

/// <summary>One parameter of an analytics event: a text or a number; an id is never written out.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string text, bool isId = false) => (Name, Text, IsId) = (name, text ?? "", isId);

    public AnalyticsParameter(string name, double number) => (Name, Number) = (name, number);

    public string Name { get; }

    public string? Text { get; }

    public double Number { get; }

    public bool IsId { get; }
}
