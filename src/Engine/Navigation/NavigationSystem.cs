using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The runtime's navigation: the walkable areas and obstacles of the scene, the grid built from them, and
/// the agents, moved every frame after Update. The grid is rebuilt on first use after an area or obstacle
/// came or went, or when <see cref="Rebuild"/> is called.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavMeshArea> _areas = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavBody> _bodies = new();
    private NavGrid? _grid;
    private bool _dirty = true;

    private NavigationSystem() { }

    /// <summary>Side of a grid cell in world units; a change takes effect at the next build.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far obstacles are widened when the grid is built, so that agents' bodies keep clear of them.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>The current grid, built first if the scene's areas changed since the last build.</summary>
    public NavGrid Grid
    {
        get
        {
            if (_dirty || _grid is null) Build();
            return _grid!;
        }
    }

    public int AgentCount => _agents.Count;

    public static NavigationSystem For(Runtime runtime) => runtime.GetService(static r =>
    {
        var s = new NavigationSystem();
        r.AddSystem(FramePhase.AfterUpdate, s);
        return s;
    });

    /// <summary>Builds the grid again from the enabled areas and obstacles, now.</summary>
    public void Rebuild() => Build();

    /// <summary>Marks the grid out of date; it is rebuilt on its next use.</summary>
    public void Invalidate() => _dirty = true;

    public void Run(Runtime runtime)
    {
        float dt = runtime.DeltaTime;
        if (_agents.Count == 0) return;
        var grid = Grid;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Tick(grid, dt, _agents, _bodies);
    }

    internal void AddArea(NavMeshArea a)
    {
        _areas.Add(a);
        _dirty = true;
    }

    internal void RemoveArea(NavMeshArea a)
    {
        if (_areas.Remove(a)) _dirty = true;
    }

    internal void AddObstacle(NavMeshObstacle o)
    {
        _obstacles.Add(o);
        _dirty = true;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Remove(o)) _dirty = true;
    }

    internal void AddAgent(NavAgent a) => _agents.Add(a);

    internal void RemoveAgent(NavAgent a) => _agents.Remove(a);

    internal void AddBody(NavBody b) => _bodies.Add(b);

    internal void RemoveBody(NavBody b) => _bodies.Remove(b);

    private void Build()
    {
        var areas = new List<(List<Vector2>, float)>(_areas.Count);
        foreach (var a in _areas)
        {
            var outline = new List<Vector2>(4);
            float h = a.WorldOutline(outline);
            areas.Add((outline, h));
        }
        var obstacles = new List<(List<Vector2>, float)>(_obstacles.Count);
        foreach (var o in _obstacles)
        {
            var outline = new List<Vector2>(4);
            float r = o.WorldShape(outline);
            obstacles.Add((outline, r));
        }
        _grid = NavGrid.Build(areas, obstacles, CellSize, AgentRadius);
        _dirty = false;
    }
}
