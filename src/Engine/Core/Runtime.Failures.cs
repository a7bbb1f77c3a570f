namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// The one failure path of game code that the engine calls: hooks, listeners, systems, routines, delayed
    /// calls, tween callbacks, trigger and clip events. Written as the filter of the catch around the call, it
    /// logs "<paramref name="what"/> failed" with the exception and returns true, so the frame goes on and the
    /// others still run; with <see cref="ThrowOnHookException"/> (tests) it returns false and the exception
    /// escapes to whoever stepped the frame.
    /// </summary>
    internal bool Contain(Exception e, string what)
    {
        if (ThrowOnHookException) return false;
        Log.Error($"{what} failed: {e}");
        return true;
    }

    /// <summary><see cref="Contain"/> for calls made outside any runtime's own loop (notifications): the current runtime decides, else the failure is logged.</summary>
    internal static bool ContainInCurrent(Exception e, string what)
    {
        if (CurrentOrNull is { } runtime) return runtime.Contain(e, what);
        Log.Error($"{what} failed: {e}");
        return true;
    }
}
