namespace CouchMonsters.Engine;

/// <summary>
/// Runs the tweens of one runtime, once a frame after routines and delayed calls (<see cref="FramePhase.Tweens"/>).
/// Game-time tweens advance by the scaled delta time (a time scale of 0 freezes them), real-time ones by
/// the unscaled delta. A tween started during a frame begins on that frame's pass, reading its start value,
/// and its time starts counting on the next frame, as delayed calls do. Tween objects are pooled; running
/// tweens allocate nothing.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private const int PoolCap = 4096;

    private readonly Runtime _runtime;
    private readonly List<TweenState?> _running = new(64);
    // PERF: a few spare tweens from the start, so the first burst of tweens in play (a box breaking, a fight's blow)
    // takes them from the pool instead of making them mid-frame.
    private const int SpareAtStart = 32;

    private readonly Stack<TweenState> _pool = new(2 * SpareAtStart);
    private bool _holes;

    private TweenManager(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < SpareAtStart; i++) _pool.Push(new TweenState());
    }

    /// <summary>Tweens alive now (waiting on their delay or playing).</summary>
    public int RunningCount { get; private set; }

    /// <summary>Spare tween objects kept for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>The tween manager of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static TweenManager Of(Runtime runtime)
        => runtime.GetService(static r =>
        {
            var m = new TweenManager(r);
            r.AddSystem(FramePhase.Tweens, m);
            return m;
        });

    void IFrameSystem.Run(Runtime runtime)
    {
        long frame = runtime.FrameCount;
        float gameDelta = runtime.DeltaTime;
        float realDelta = runtime.UnscaledDeltaTime;
        // Tweens started by callbacks during this pass wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t is null) continue;
            if (t.Link is not null && t.Link.IsDestroyed)
            {
                Release(t);
                continue;
            }
            float dt = t.CreatedFrame == frame ? 0f : t.RealTime ? realDelta : gameDelta;
            Step(t, dt);
        }
        if (_holes) Compact();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many. See <see cref="Tween.Kill(bool)"/>.</summary>
    public int Kill(object? target, bool complete = false)
    {
        target = Tween.Normalize(target);
        if (target is null) return 0;
        int killed = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t is null || !ReferenceEquals(t.Target, target)) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t is null) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object? target)
    {
        target = Tween.Normalize(target);
        if (target is null) return false;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t is not null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal TweenState Rent(TweenKind kind, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warn($"Tween duration {duration} is not a length of time; using 0.");
            duration = 0f;
        }
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        t.Init(kind, duration, _runtime.FrameCount);
        t.Manager = this;
        t.Slot = _running.Count;
        _running.Add(t);
        RunningCount++;
        return t;
    }

    /// <summary>Ends a tween: completing jumps to the end value and runs the completion callback; otherwise the value stays and nothing runs.</summary>
    internal void Kill(TweenState t, bool complete)
    {
        if (!t.Active) return;
        if (!complete || (t.Link is not null && t.Link.IsDestroyed))
        {
            Release(t);
            return;
        }
        int generation = t.Generation;
        try
        {
            t.DelayLeft = 0f;
            t.ApplyFinal();
        }
        catch (Exception e)
        {
            Fail(t, generation, e, "while completing");
            return;
        }
        if (t.Generation != generation) return;
        var completed = t.Completed;
        var kind = t.Kind;
        Release(t);
        Invoke(completed, kind);
    }

    private void Step(TweenState t, float dt)
    {
        int generation = t.Generation;
        bool done;
        try
        {
            done = t.Advance(dt);
            if (t.Generation != generation) return;
            if (done) t.ApplyFinal();
        }
        catch (Exception e)
        {
            Fail(t, generation, e, "and was stopped");
            return;
        }
        if (t.Generation != generation || !t.Started) return;
        Invoke(t.Updated, t.Kind);
        if (!done || t.Generation != generation) return;
        var completed = t.Completed;
        var kind = t.Kind;
        Release(t);
        Invoke(completed, kind);
    }

    /// <summary>A tween whose value could not be read or written stops; the failure is logged, or thrown when tests ask for it.</summary>
    private void Fail(TweenState t, int generation, Exception e, string what)
    {
        string who = Describe(t);
        if (t.Generation == generation) Release(t);
        if (!_runtime.Contain(e, $"Tween of {who} ({what})")) throw new InvalidOperationException($"Tween of {who} failed {what}.", e);
    }

    // The tween may already be back in the pool (or reused) when its completion runs, so only its kind is passed.
    private void Invoke(Action? callback, TweenKind kind)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e) when (_runtime.Contain(e, $"Callback of a {kind} tween"))
        {
        }
    }

    private void Release(TweenState t)
    {
        if (!t.Active) return;
        if (t.Slot >= 0 && t.Slot < _running.Count && ReferenceEquals(_running[t.Slot], t))
        {
            _running[t.Slot] = null;
            _holes = true;
        }
        t.Reset();
        RunningCount--;
        if (_pool.Count < PoolCap) _pool.Push(t);
    }

    /// <summary>Closes the gaps left by finished tweens, keeping the order tweens were started in.</summary>
    private void Compact()
    {
        int j = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t is null) continue;
            t.Slot = j;
            _running[j++] = t;
        }
        _running.RemoveRange(j, _running.Count - j);
        _holes = false;
    }

    private static string Describe(TweenState t) => t.Target switch
    {
        Component c when !c.IsDestroyed => $"{t.Kind} on '{c.Name}'",
        null => t.Kind.ToString(),
        var other => $"{t.Kind} on {other.GetType().Name}",
    };
}
