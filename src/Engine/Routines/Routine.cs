using System.Collections;

namespace CouchMonsters.Engine;

/// <summary>One pooled entry of the routine scheduler: an enumerator routine or a delayed call.</summary>
internal sealed class Routine
{
    internal enum WaitKind { Frame, GameTime, RealTime, Until, While, Child, Handle }

    public int Generation;
    public int Slot = -1;
    public bool Active;
    public Behaviour? Owner;
    public IEnumerator? Body;
    public Action? Callback;
    public WaitKind Wait;
    public double Remaining;
    public long YieldFrame;
    public Func<bool>? Condition;
    public Routine? Child;
    public int ChildGeneration;
    public Routine? Parent;

    /// <summary>The independent routine this one waits on (a yielded handle); it is not stopped with this one.</summary>
    public RoutineHandle Awaited;
    public RoutineScheduler? Scheduler;

    /// <summary>Stops the routine and any nested routine it is waiting on; the entry returns to the pool.</summary>
    public void Kill()
    {
        if (!Active) return;
        var child = Child;
        if (child is not null && child.Generation == ChildGeneration && child.Active) child.Kill();
        Scheduler!.Finish(this);
    }
}
