/*
 * Runs enumerator routines and delayed calls on pooled entries. Starting either one rents an
 * entry, appends it to the running list and hands back a handle stamped with the entry's
 * generation. Tick walks that list once per frame, asks Ready whether an entry's wait is over, and
 * Resume then fires the callback or moves the body on to its next yield. Finish ends an entry: it
 * raises the generation so old handles go stale, leaves a null hole in the list and returns the
 * entry to the pool. Holes are closed only after the walk, so indexes stay put while user code
 * starts and stops routines.
 */
using System.Collections;

namespace CouchMonsters.Engine;

/// <summary>Runs the routines and delayed calls of one runtime, after the behaviours' updates of each frame.</summary>
internal sealed class RoutineScheduler
{
    private const int PoolCap = 4096;
    /// <summary>
    /// Seconds that may still remain when a timed wait counts as over, since subtracted frame times
    /// seldom land exactly on zero.
    /// </summary>
    private const double Epsilon = 1e-5;

    private readonly Runtime _runtime;
    // PERF: sized for a busy scene, so the first fight with many callbacks at once does not grow it mid-play.
    private readonly List<Routine?> _running = new(128);
    // PERF: spare routines from the start, so the first burst of delayed calls in play does not make them mid-frame.
    private const int SpareAtStart = 32;

    private readonly Stack<Routine> _pool = new(2 * SpareAtStart);
    private bool _holes;

    public RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < SpareAtStart; i++) _pool.Push(new Routine());
    }

    /// <summary>
    /// Active entries only; the running list can be longer while it has holes.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>
    /// Runs the body up to its first yield before returning. The handle is made first because a
    /// body that ends at once raises the generation, and its handle must then read as not running.
    /// </summary>
    public RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var r = Rent(owner);
        r.Body = body;
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    public RoutineHandle Delay(Behaviour owner, float delay, Action action, bool realTime)
    {
        var r = Rent(owner);
        r.Callback = action;
        r.Wait = realTime ? Routine.WaitKind.RealTime : Routine.WaitKind.GameTime;
        // A negative delay becomes 0, which still waits for a later frame.
        r.Remaining = Math.Max(0f, delay);
        r.YieldFrame = _runtime.FrameCount;
        return new RoutineHandle(r);
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    public void Tick()
    {
        // Entries started during the pass are appended past this count, so they are not visited
        // until the next one.
        int count = _running.Count;
        long frame = _runtime.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r is null || !r.Active) continue;
            if (Ready(r, frame)) Resume(r);
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r is null) continue;
            // Finish finds an entry by its slot, so the slot must follow the move. Order is kept.
            r.Slot = w;
            _running[w++] = r;
        }
        _running.RemoveRange(w, _running.Count - w);
        _holes = false;
    }

    /// <summary>
    /// Timed waits are counted down here, so call this once per entry and frame. The frame of the
    /// yield is not deducted: 0.05 s yielded in frame 10 with 0.02 s frames leaves 0.03, 0.01, then
    /// -0.01, and resumes in frame 13.
    /// </summary>
    private bool Ready(Routine r, long frame)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.Frame:
                return frame > r.YieldFrame;
            case Routine.WaitKind.GameTime:
                if (frame <= r.YieldFrame) return false;
                r.Remaining -= _runtime.DeltaTime;
                return r.Remaining <= Epsilon;
            case Routine.WaitKind.RealTime:
                if (frame <= r.YieldFrame) return false;
                r.Remaining -= _runtime.UnscaledDeltaTime;
                return r.Remaining <= Epsilon;
            case Routine.WaitKind.Until:
                return frame > r.YieldFrame && r.Condition!();
            case Routine.WaitKind.While:
                return frame > r.YieldFrame && !r.Condition!();
            case Routine.WaitKind.Child:
                var c = r.Child;
                // A changed generation means the child ended, even if its entry is already in use
                // again.
                return c is null || c.Generation != r.ChildGeneration || !c.Active;
            case Routine.WaitKind.Handle:
                return frame > r.YieldFrame && !r.Awaited.IsRunning;
            default:
                return true;
        }
    }

    private void Resume(Routine r)
    {
        if (r.Callback is not null)
        {
            var action = r.Callback;
            // Finished before the call, so the action sees its own handle as not running and may
            // reuse this entry.
            Finish(r);
            try { action(); }
            catch (Exception e) when (_runtime.Contain(e, "Delayed call"))
            {
            }
            return;
        }
        Advance(r);
    }

    /// <summary>Runs the routine's body up to its next yield and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        // The body may stop itself and start something that rents this same entry, so Active alone
        // would not reveal the stop.
        int gen = r.Generation;
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e) when (_runtime.Contain(e, $"Routine of {r.Owner?.GetType().Name} on '{r.Owner?.SceneObject.Name}'"))
        {
            more = false;
        }
        if (r.Generation != gen || !r.Active) return; // stopped from inside its own body
        if (!more)
        {
            Finish(r);
            return;
        }
        r.YieldFrame = _runtime.FrameCount;
        r.Condition = null;
        r.Child = null;
        r.Awaited = default;
        switch (r.Body!.Current)
        {
            case null:
                r.Wait = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.GameTime;
                r.Remaining = w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = Routine.WaitKind.RealTime;
                r.Remaining = w.Seconds;
                break;
            case WaitUntil w:
                r.Wait = Routine.WaitKind.Until;
                r.Condition = w.Condition;
                break;
            case WaitWhile w:
                r.Wait = Routine.WaitKind.While;
                r.Condition = w.Condition;
                break;
            case IEnumerator nested:
                var child = Rent(r.Owner!);
                child.Body = nested;
                child.Parent = r;
                r.Wait = Routine.WaitKind.Child;
                r.Child = child;
                // Linked before the child runs: it may end at once, or stop its parent, which must
                // then find the child to kill.
                r.ChildGeneration = child.Generation;
                Advance(child);
                break;
            case RoutineHandle h:
                r.Wait = Routine.WaitKind.Handle;
                r.Awaited = h;
                break;
            default:
                r.Wait = Routine.WaitKind.Frame;
                break;
        }
    }

    private Routine Rent(Behaviour owner)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Active = true;
        r.Owner = owner;
        r.Scheduler = this;
        r.Wait = Routine.WaitKind.Frame;
        r.YieldFrame = _runtime.FrameCount;
        (owner.OwnedRoutines ??= new List<Routine>(2)).Add(r);
        r.Slot = _running.Count;
        _running.Add(r);
        Count++;
        return r;
    }

    internal void Finish(Routine r)
    {
        // A second call does nothing, so an entry cannot enter the pool twice.
        if (!r.Active) return;
        r.Active = false;
        r.Generation++;
        r.Owner?.OwnedRoutines?.Remove(r);
        if (r.Slot >= 0 && r.Slot < _running.Count && ReferenceEquals(_running[r.Slot], r))
        {
            _running[r.Slot] = null;
            _holes = true;
        }
        r.Slot = -1;
        r.Owner = null;
        r.Body = null;
        r.Callback = null;
        r.Condition = null;
        r.Child = null;
        r.Parent = null;
        r.Awaited = default;
        Count--;
        if (_pool.Count < PoolCap) _pool.Push(r);
    }
}
