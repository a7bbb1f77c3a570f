namespace CouchMonsters.Engine;

/// <summary>
/// One running world: its objects, clock, per-frame lists, routines and engine systems. Creating a
/// runtime makes it the current one on this thread; scene objects made afterwards belong to it.
/// </summary>
/// <remarks>
/// A frame (<see cref="Step()"/>) runs: input systems; first-frame hooks of behaviours enabled before the
/// frame; fixed steps (FixedUpdate, then physics), 0 or more, 0.02 s of game time each; Update; the
/// systems after Update (navigation); routines and delayed calls; tweens; animation; LateUpdate; the
/// systems after LateUpdate; the frame's destructions; end-of-frame systems. Per-frame lists run in the
/// order behaviours were enabled, which for a scene built top-down is hierarchy order.
/// </remarks>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    // Destroyed roots leave this list lazily, in one pass the next time it is used (see RootList).
    private readonly List<SceneObject> _rootLinks = new();
    private bool _rootsStale;
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Transform> _staleChildLinks = new();
    private readonly List<IFrameSystem>[] _systems;
    private readonly Dictionary<Type, object> _services = new();
    private double _fixedAccumulator;
    private float _timeScale = 1f;
    private bool _inFixedStep;
    private bool _quitting;

    public Runtime(IClock? clock = null)
    {
        Clock = clock ?? new ManualClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        _current = this;
    }

    /// <summary>The runtime of this thread: the last one created or made current.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime exists on this thread; create one first.");

    public static Runtime? CurrentOrNull => _current;

    public IClock Clock { get; set; }

    /// <summary>This runtime's random numbers (what <see cref="GameRandom.Shared"/> gives while it is current); reseed it for a repeatable run.</summary>
    public GameRandom Random { get; } = new();

    /// <summary>
    /// Where this runtime's identifiers come from (the device's key, session keys): unpredictable in play, and apart
    /// from <see cref="Random"/> so making one never shifts the game's draws. A recording and its replay seed it from
    /// the run's seed, so a replay makes the same identifiers and saves the same bytes.
    /// </summary>
    public GameRandom Identity { get; } = new();

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Let exceptions from hooks, routines and tweens escape instead of logging them (tests turn this on).</summary>
    public bool ThrowOnHookException { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame never counts more than this much game time, so a long hitch does not run away.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Game-time seconds of this frame; the fixed step inside fixed steps.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFrame { get; private set; }

    public bool IsQuitting => _quitting;

    public int RoutineCount => Routines.Count;

    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>Raised when the application pauses (true) or resumes (false), after the behaviours heard it.</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised when the application quits, after the behaviours' quit hooks and before objects are torn down.</summary>
    public event Action? Quitting;

    public void MakeCurrent() => _current = this;

    /// <summary>Adds a system that runs in <paramref name="phase"/> every frame (every fixed step for <see cref="FramePhase.FixedStep"/>).</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    /// <summary>The runtime's single instance of a service, made on first use by <paramref name="create"/>.</summary>
    public T GetService<T>(Func<Runtime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame, taking the real time that passed from the clock.</summary>
    public void Step() => Step(Clock.NextFrameDelta());

    /// <summary>Runs one frame in which <paramref name="realDelta"/> real seconds passed.</summary>
    public void Step(double realDelta)
    {
        _current = this;
        // A quit asked for from another thread (a signal) runs here, on the runtime's own thread, instead of a frame.
        if (_quitRequested && !_quitting)
        {
            Quit();
            return;
        }
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        FrameDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        FrameCount++;
        GameTime += FrameDeltaTime;
        RealTime += realDelta;
        InFrame = true;
        try
        {
            RunSystems(FramePhase.Input);
            Lifecycle.RunStarts();
            AllocationProbe.Stage("start hooks");
            RunFixedSteps();
            Lifecycle.RunUpdate();
            AllocationProbe.Stage("update hooks");
            RunSystems(FramePhase.AfterUpdate);
            Routines.Tick();
            AllocationProbe.Stage("routines");
            RunSystems(FramePhase.Tweens);
            RunSystems(FramePhase.Animation);
            Lifecycle.RunLate();
            AllocationProbe.Stage("late hooks");
            RunSystems(FramePhase.AfterLateUpdate);
            ProcessDestroys();
            DropDestroyedChildLinks();
            Lifecycle.Compact();
            AllocationProbe.Stage("destroys");
            RunSystems(FramePhase.EndOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Tells every behaviour that the application paused or resumed.</summary>
    public void Pause(bool paused)
    {
        _current = this;
        ForEachRoot(r => Lifecycle.BroadcastPause(paused, r));
        if (Paused is { } pausedListeners)
            foreach (var listener in pausedListeners.GetInvocationList()) Notify(listener, paused, "Pause");
    }

    /// <summary>
    /// Quits: every behaviour hears the quit hook, then <see cref="Quitting"/> is raised (the preferences
    /// flush there), then every object is destroyed. Runs once.
    /// </summary>
    public void Quit()
    {
        if (_quitting) return;
        _current = this;
        _quitting = true;
        ForEachRoot(r => Lifecycle.BroadcastQuit(r));
        if (Quitting is { } quitting)
            foreach (var listener in quitting.GetInvocationList()) Notify(listener, false, "Quit");
        for (int i = RootList.Count - 1; i >= 0; i--)
        {
            if (i < RootList.Count) RootList[i].DestroyNowInternal();
        }
    }

    /// <summary>Destroys every root object not kept across loads, at once, then runs <paramref name="build"/> to make the new scene.</summary>
    public void LoadScene(Action? build = null)
    {
        _current = this;
        var doomed = new List<SceneObject>();
        foreach (var r in RootList)
            if (!r.KeepsAcrossLoads) doomed.Add(r);
        foreach (var r in doomed) EngineObject.DestroyImmediate(r);
        build?.Invoke();
    }

    /// <summary>Every live, awake component of type T in the scene, in hierarchy order (for tests and tools, not per frame).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in RootList.ToArray()) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in RootList)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (obj.DestroyScheduled) return;
        obj.DestroyScheduled = true;
        _destroyQueue.Add(obj);
    }

    internal void AddRoot(SceneObject o) => RootList.Add(o);

    internal void RemoveRoot(SceneObject o) => RootList.Remove(o);

    /// <summary>Takes a destroyed root out of the roots at the next use of the list, so many destructions in a frame cost one pass.</summary>
    internal void RemoveDestroyedRoot(SceneObject o)
    {
        o.LeavingRoots = true;
        _rootsStale = true;
    }

    private List<SceneObject> RootList
    {
        get
        {
            if (_rootsStale)
            {
                _rootsStale = false;
                int w = 0;
                for (int r = 0; r < _rootLinks.Count; r++)
                {
                    var o = _rootLinks[r];
                    if (o.LeavingRoots) o.LeavingRoots = false;
                    else _rootLinks[w++] = o;
                }
                _rootLinks.RemoveRange(w, _rootLinks.Count - w);
            }
            return _rootLinks;
        }
    }

    internal int RootIndex(SceneObject o) => RootList.IndexOf(o);

    /// <summary>Tells one listener of <see cref="Paused"/> or <see cref="Quitting"/>; one that fails is logged and the others still hear it.</summary>
    private void Notify(Delegate listener, bool paused, string what)
    {
        try
        {
            if (listener is Action<bool> onPause) onPause(paused);
            else ((Action)listener)();
        }
        catch (Exception e) when (Contain(e, $"{what} listener {listener.Method.Name}"))
        {
        }
    }

    private void ForEachRoot(Action<SceneObject> action)
    {
        var snapshot = RootList.ToArray();
        foreach (var r in snapshot) action(r);
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += FrameDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            _inFixedStep = true;
            try
            {
                Lifecycle.RunFixed();
                AllocationProbe.Stage("fixed hooks");
                RunSystems(FramePhase.FixedStep);
            }
            finally
            {
                _inFixedStep = false;
            }
            _fixedAccumulator -= FixedDeltaTime;
            FixedTime += FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > FixedDeltaTime) _fixedAccumulator = 0;
    }

    /// <summary>Notes a parent whose list of children still links a child destroyed since; see <see cref="DropDestroyedChildLinks"/>.</summary>
    internal void NoteStaleChildLinks(Transform parent) => _staleChildLinks.Add(parent);

    // The parents of this frame's destroyed objects let go of them, whether or not anything reads their children again.
    private void DropDestroyedChildLinks()
    {
        for (int i = 0; i < _staleChildLinks.Count; i++) _staleChildLinks[i].DropDestroyedChildLinks();
        _staleChildLinks.Clear();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(this);
                AllocationProbe.Stage(list[i]);
            }
            catch (Exception e) when (Contain(e, $"{phase} system {list[i].GetType().Name}"))
            {
            }
        }
    }

    /// <summary>
    /// Destroys what was given to Destroy this frame (and what their destruction hooks give to it meanwhile).
    /// A destruction that fails is logged and dropped: the others still happen and the queue always drains.
    /// </summary>
    private void ProcessDestroys()
    {
        Exception? failure = null;
        try
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var o = _destroyQueue[i];
                o.DestroyScheduled = false;
                if (!EngineObject.IsAlive(o)) continue;
                try
                {
                    EngineObject.DestroyImmediate(o);
                }
                catch (Exception e) when (Contain(e, $"Destroying {o} (dropped)"))
                {
                }
                catch (Exception e)
                {
                    // Tests see the first failure, once the queue has drained.
                    failure ??= e;
                }
            }
        }
        finally
        {
            for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyScheduled = false;
            _destroyQueue.Clear();
        }
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
