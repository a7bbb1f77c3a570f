using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CouchMonsters.Engine;

/// <summary>
/// Time stamps of the start-up, for finding where the first frame's time goes. With the environment variable
/// COUCH_STARTUP_TIMES=1 every <see cref="Mark"/> writes a log line with the milliseconds since the process
/// started, the thread it ran on, that thread's processor time so far (Linux; on a loaded machine it shows the
/// work apart from the waiting) and the methods the runtime has compiled so far and the time that took; without
/// it a mark costs one field read.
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
        Log.Info(FormattableString.Invariant(
            $"[START] {ms,7:0.0} ms  thread {Environment.CurrentManagedThreadId,2} (cpu {ThreadCpuMilliseconds(),6:0.0} ms)  jit {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,6:0.0} ms  {what}"));
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    // The calling thread's processor time; NaN where it cannot be read.
    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
