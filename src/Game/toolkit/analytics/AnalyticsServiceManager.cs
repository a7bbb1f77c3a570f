using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>The analytics service: a local layer whose events go to the toolkit's log as "[Kelstra][Analytics] " + name.</summary>
public class AnalyticsServiceManager : BaseManager
{
    public const string LOG_PREFIX = "[Kelstra][Analytics] ";

    /// <summary>Logs a named event without parameters.</summary>
    public static void LogEvent(string eventName) => Log.Info(LOG_PREFIX + eventName);
}
