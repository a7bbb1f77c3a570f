using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// One pooled tween: its timeline (delay, duration, loops, easing) and what it drives. The manager
/// hands out <see cref="Tween"/> handles to it; <see cref="Generation"/> rises every time it returns
/// to the pool, which is what makes an old handle go stale.
/// </summary>
internal sealed partial class TweenState
{
    public int Generation;
    public bool Active;
    public int Slot = -1;
    public long CreatedFrame;
    public TweenManager? Manager;

    public TweenKind Kind;
    public Ease Ease;
    public float Duration;
    public float DelayLeft;
    /// <summary>Cycles to play: 1 plays once, -1 loops without end; for back and forth each leg counts.</summary>
    public int Loops;
    public LoopType LoopType;
    public bool RealTime;
    public bool Relative;
    public bool Started;
    public float Elapsed;

    public object? Target;
    public EngineObject? Link;
    public Transform? Transform;
    public IColored? Colored;
    public Delegate? Getter;
    public Delegate? Setter;

    public Action? Completed;
    public Action? Updated;

    public bool Endless => Loops < 0;

    /// <summary>Clears everything a pooled tween holds, so the pool keeps no target or callback alive.</summary>
    public void Reset()
    {
        Generation++;
        Active = false;
        Slot = -1;
        Manager = null;
        Target = null;
        Link = null;
        Transform = null;
        Colored = null;
        Getter = null;
        Setter = null;
        Completed = null;
        Updated = null;
        OnWaypoint = null;
        Points.Clear();
        Marks.Clear();
        Offsets.Clear();
        From = To = default;
        RotFrom = RotTo = Quaternion.Identity;
        Started = false;
        Relative = false;
    }

    public void Init(TweenKind kind, float duration, long frame)
    {
        Active = true;
        Kind = kind;
        Duration = duration;
        CreatedFrame = frame;
        Ease = Easing.Default;
        DelayLeft = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        RealTime = false;
        Relative = false;
        Started = false;
        Elapsed = 0f;
        RotateMode = RotateMode.Shortest;
        Up = Vector3.UnitY;
        PathMark = -1f;
        PathCycle = 0;
    }

    /// <summary>
    /// Moves the timeline on by <paramref name="dt"/> seconds and writes the value. Returns true when the
    /// tween reached its end this step (the caller completes it).
    /// </summary>
    public bool Advance(float dt)
    {
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return false;
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        int generation = Generation;
        if (!Started)
        {
            Begin();
            if (Generation != generation) return false;
        }
        Elapsed += dt;
        if (Duration <= 0f || (!Endless && Elapsed >= Duration * Loops)) return true;
        if (Endless && Elapsed >= 2f * Duration)
        {
            // An endless tween forgets whole pairs of cycles, so its clock keeps its precision over hours of play.
            float pair = 2f * Duration;
            Elapsed -= pair * MathF.Floor(Elapsed / pair);
        }

        int cycle = (int)(Elapsed / Duration);
        float p = (Elapsed - cycle * Duration) / Duration;
        bool backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - p : p), cycle);
        return false;
    }

    /// <summary>Writes the value the whole tween ends at; an endless back-and-forth rests at its start.</summary>
    public void ApplyFinal()
    {
        if (!Started) Begin();
        bool endsAtStart = LoopType == LoopType.Yoyo && (Endless || Loops % 2 == 0);
        int lastCycle = Endless || Loops < 1 ? 0 : Loops - 1;
        Apply(endsAtStart ? 0f : 1f, lastCycle);
    }
}
