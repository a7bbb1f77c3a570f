namespace CouchMonsters.Engine;

/// <summary>
/// Finds the frame stage that allocates. With the environment variable COUCH_ALLOC_PROBE=1 each
/// <see cref="Stage"/> charges the bytes the main thread allocated since the previous mark to the stage that just
/// ended, from frame <see cref="FromFrame"/> on; <see cref="Report"/> logs every stage that allocated, with its
/// first frames and their wall-clock times (to line them up with a trace's allocation events). Without the switch a
/// mark costs one field read. The probe itself allocates nothing while it counts.
/// </summary>
public static class AllocationProbe
{
    public const string Variable = "COUCH_ALLOC_PROBE";

    /// <summary>The first frame counted: after the warm-up that the frame figures leave out too.</summary>
    public const long FromFrame = 121;

    private const int MaxStages = 256;
    private const int MaxHits = 512;

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly object?[] Keys = new object?[MaxStages];
    private static readonly long[] Bytes = new long[MaxStages];
    private static readonly int[] Frames = new int[MaxStages];
    private static readonly long[] HitFrame = new long[MaxHits];
    private static readonly int[] HitStage = new int[MaxHits];
    private static readonly long[] HitBytes = new long[MaxHits];
    private static readonly long[] HitTicks = new long[MaxHits];
    private static readonly bool[] HitCollected = new bool[MaxHits];
    private static int _stages;
    private static int _hits;
    private static long _last;
    private static int _collections;
    private static long _frame;
    private static int _thread;

    public static bool Enabled => On;

    /// <summary>Starts a frame on the calling thread (the one whose allocations are counted).</summary>
    public static void BeginFrame(long frame)
    {
        if (!On) return;
        _frame = frame;
        _thread = Environment.CurrentManagedThreadId;
        _last = GC.GetAllocatedBytesForCurrentThread();
        _collections = GC.CollectionCount(0);
    }

    /// <summary>
    /// Ends the stage named by <paramref name="key"/> (a string, or the system object whose type names it): the
    /// bytes allocated since the last mark are its.
    /// </summary>
    public static void Stage(object key)
    {
        if (!On || _frame < FromFrame || Environment.CurrentManagedThreadId != _thread) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long bytes = now - _last;
        int collections = GC.CollectionCount(0);
        if (bytes > 0)
        {
            int i = IndexOf(key);
            if (i >= 0)
            {
                Bytes[i] += bytes;
                Frames[i]++;
            }
            if (_hits < MaxHits)
            {
                HitFrame[_hits] = _frame;
                HitStage[_hits] = i;
                HitBytes[_hits] = bytes;
                HitTicks[_hits] = DateTime.UtcNow.Ticks;
                HitCollected[_hits] = collections != _collections;
                _hits++;
            }
        }
        // The probe's own reading is left out of the next stage.
        _last = GC.GetAllocatedBytesForCurrentThread();
        _collections = collections;
    }

    /// <summary>Logs what was counted (once, at the end of the run).</summary>
    public static void Report()
    {
        if (!On) return;
        long total = 0;
        for (int i = 0; i < _stages; i++) total += Bytes[i];
        Log.Info(FormattableString.Invariant($"[ALLOC] {total} B in frames from {FromFrame} to {_frame}, by stage:"));
        for (int i = 0; i < _stages; i++)
            if (Bytes[i] > 0) Log.Info(FormattableString.Invariant($"[ALLOC]   {Name(Keys[i])}: {Bytes[i]} B in {Frames[i]} frames"));
        for (int h = 0; h < _hits && h < 64; h++)
            Log.Info(FormattableString.Invariant($"[ALLOC]   frame {HitFrame[h]} at {new DateTime(HitTicks[h], DateTimeKind.Utc):HH:mm:ss.ffffff}: {HitBytes[h]} B in {(HitStage[h] < 0 ? "?" : Name(Keys[HitStage[h]]))}{(HitCollected[h] ? " (a collection ran in it)" : "")}"));
    }

    private static int IndexOf(object key)
    {
        for (int i = 0; i < _stages; i++)
            if (ReferenceEquals(Keys[i], key)) return i;
        if (_stages == MaxStages) return -1;
        Keys[_stages] = key;
        return _stages++;
    }

    private static string Name(object? key) => key as string ?? key?.GetType().Name ?? "?";
}
