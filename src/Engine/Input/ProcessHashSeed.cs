using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine;

/// <summary>
/// Pins the seed of <see cref="HashCode"/>, which .NET otherwise draws afresh in every process. The physics solver
/// works its contacts in the order its broad phase's pair set lists them, and that set places pairs by
/// <see cref="HashCode"/>: with a seed of its own in each process, two runs of one recording part as soon as several
/// bodies start touching in one step (a broken box's pickups falling together). With the seed pinned, a recording
/// replays to the same bodies in the same places, and the same save, in any process.
/// </summary>
public static class ProcessHashSeed
{
    /// <summary>The seed every process gets from <see cref="Fix"/>.</summary>
    public const uint SEED = 0x6d6f6e73;

    private static int _fixed;

    /// <summary>True once <see cref="Fix"/> has pinned this process's seed.</summary>
    public static bool IsFixed => Volatile.Read(ref _fixed) == 1;

    /// <summary>
    /// Pins this process's <see cref="HashCode"/> seed to <see cref="SEED"/>. Call it once, before anything has kept a
    /// <see cref="HashCode"/>-based hash (an application's module initializer): a table filled under the old seed would
    /// not find its keys under the new one. False, with nothing changed, when this runtime keeps its seed under another
    /// name; replays in two processes may then part once bodies pile up.
    /// </summary>
    public static bool Fix()
    {
        if (Interlocked.CompareExchange(ref _fixed, 1, 0) != 0) return true;
        try
        {
            // HACK: the runtime has no setting for this seed, so its field is written before anything hashes.
            Seed(default) = SEED;
            return true;
        }
        catch (MissingFieldException)
        {
            Volatile.Write(ref _fixed, 0);
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode owner);
}
