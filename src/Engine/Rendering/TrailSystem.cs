namespace CouchMonsters.Engine;

/// <summary>Records the enabled trails' points once a frame, after LateUpdate, and lists them for the platform.</summary>
public sealed class TrailSystem : IFrameSystem
{
    private readonly List<TrailRenderer> _trails = new();

    public static TrailSystem For(Runtime runtime) => runtime.GetService(static r =>
    {
        var s = new TrailSystem();
        r.AddSystem(FramePhase.AfterLateUpdate, s);
        return s;
    });

    /// <summary>The enabled trails, for the platform to draw.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal void Add(TrailRenderer t)
    {
        if (!_trails.Contains(t)) _trails.Add(t);
    }

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    public void Run(Runtime runtime)
    {
        double now = runtime.RealTime;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Record(now);
    }
}
