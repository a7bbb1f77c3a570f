namespace CouchMonsters.Engine;

/// <summary>
/// Handle of a running tween, with the settings that chain from it
/// (<c>t.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(done)</c>).
/// </summary>
/// <remarks>
/// A tween eases with <see cref="Ease.OutQuad"/> unless told otherwise, plays once, runs on game time,
/// reads its start value when it begins playing (after its delay) and ends exactly at its end value.
/// The handle carries the generation of the pooled tween it was given: once that tween ends, every call
/// on the handle does nothing, even after the tween object was reused. A tween whose target is a scene
/// object or component dies with it, silently (no callback, no error).
/// </remarks>
public readonly partial struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>True while the tween waits on its delay or plays.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds played so far, loops included, delay excluded; 0 once the tween ended.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    private TweenState? Live => _state is not null && _state.Active && _state.Generation == _generation ? _state : null;

    public Tween SetEase(Ease ease)
    {
        var s = Live;
        if (s is not null) s.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before playing; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        var s = Live;
        if (s is not null && !s.Started) s.DelayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> cycles (-1: without end). Back and forth (<see cref="LoopType.Yoyo"/>)
    /// counts each leg, so 2 goes to the end value and returns to the start.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        var s = Live;
        if (s is null) return this;
        s.Loops = count < 0 ? -1 : Math.Max(1, count);
        s.LoopType = type;
        return this;
    }

    /// <summary>Runs on real time: the time scale neither slows nor freezes it.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        var s = Live;
        if (s is not null) s.RealTime = realTime;
        return this;
    }

    /// <summary>Makes the end value an offset from the start value (for rotations, a turn on top of the start).</summary>
    public Tween SetRelative(bool relative = true)
    {
        var s = Live;
        if (s is not null && !s.Started) s.Relative = relative;
        return this;
    }

    /// <summary>
    /// The object this tween belongs to, for <see cref="Kill(object?, bool)"/>; when it is a scene object or
    /// component, the tween dies with it. Tweens made by the transform and colour helpers already have one.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        var s = Live;
        if (s is null) return this;
        s.Target = Normalize(target);
        s.Link = s.Target as EngineObject;
        return this;
    }

    /// <summary>Runs once when the tween ends by itself or is completed; never when it is killed without completing.</summary>
    public Tween OnComplete(Action? action)
    {
        var s = Live;
        if (s is not null) s.Completed = action;
        return this;
    }

    /// <summary>Runs after every frame in which the tween wrote its value.</summary>
    public Tween OnUpdate(Action? action)
    {
        var s = Live;
        if (s is not null) s.Updated = action;
        return this;
    }

    /// <summary>
    /// Stops the tween. Completing jumps to the value the whole tween ends at (for back and forth with an
    /// even count, or without end, that is the start value) and runs the completion callback; otherwise
    /// the value stays where it is and nothing runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        var s = Live;
        s?.Manager!.Kill(s, complete);
    }

    /// <summary>Jumps to the end value, runs the completion callback and ends the tween.</summary>
    public void Complete() => this.Kill(true);

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    /// <summary>A scene object stands for its transform, so either one names the same tweens.</summary>
    internal static object? Normalize(object? target) => target is SceneObject o ? o.Transform : target;

    internal static Runtime RuntimeOf(object? owner)
        => owner is Component c && EngineObject.IsAlive(c) ? c.SceneObject.Runtime : Runtime.Current;
}
