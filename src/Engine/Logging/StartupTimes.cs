using System.Diagnostics;

namespace CouchMonsters.Engine;

/// <summary>
/// Time stamps of the start-up, for finding where the first frame's time goes. With the environment variable
/// COUCH_STARTUP_TIMES=1 every <see cref="Mark"/> writes a log line with the milliseconds since the process
/// started and the thread it ran on; without it a mark costs one field read.
/// </summary>
public static class StartupTimes
{
    public const string Variable = "COUCH_STARTUP_TIMES";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly double StartOffsetMs = On ? SinceProcessStart() : 0;
    private static readonly long Origin = Stopwatch.GetTimestamp();

    public static bool Enabled => On;

    /// <summary>Logs <paramref name="what"/> with the time since the process started (only when enabled).</summary>
    public static void Mark(string what)
    {
        if (!On) return;
        double ms = StartOffsetMs + Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;
        Log.Info(FormattableString.Invariant($"[START] {ms,7:0.0} ms  thread {Environment.CurrentManagedThreadId,2}  {what}"));
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
