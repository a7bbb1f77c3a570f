using System.Numerics;
using Brenvik.Kelstra;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// Frames of 50 agents whose destination is set again every frame, as followers do with a point that drifts
/// (each circles 1 m around its own spot, a full turn in 4 s): half of them towards points that cannot be
/// reached (in the sea beyond the map, inside a building's block, in a fenced pen). On the game's largest map
/// (the desert market, 33.5 x 70 m), and on a bare 120 x 120 m floor with a fenced pen in its middle.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 10)]
public class NavRetargetBench
{
    private const int Agents = 50;

    private Runtime _map = null!;
    private Runtime _floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _map = BuildMap(4);
        _floor = BuildFloor(120f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _map.Quit();
        _floor.Quit();
    }

    [Benchmark]
    public void LargestMap() => Frame(_map);

    [Benchmark]
    public void Floor120() => Frame(_floor);

    private static void Frame(Runtime runtime)
    {
        runtime.MakeCurrent();
        runtime.Step();
    }

    /// <summary>The game scene with map <paramref name="number"/> in play and the agents on its walkable ground.</summary>
    private static Runtime BuildMap(int number)
    {
        var runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(runtime, new BVConfig());
        MapTemplates.FillArenaTables(BVBehaviour.resourcesManager);
        BVBehaviour.resourcesManager.mapLast = Resources.LoadTemplate(ResourcesManager.PATH_MAP + "Map" + number)!.GetComponent<Map>();
        runtime.Step();
        var grid = NavigationSystem.For(runtime).Grid;
        var min = grid.Origin;
        var max = min + new Vector2(grid.Width, grid.Depth) * grid.CellSize;
        // Unreachable: beyond the map's edge, and the middle of the map's larger obstacles (buildings, stalls).
        var blocked = new List<Vector3>();
        var obstacles = runtime.FindAll<NavMeshObstacle>();
        foreach (var o in obstacles)
        {
            var p = o.Transform.Position;
            // Deep inside the block: no ground within reach of the circling point or of the path's snapping.
            if (!grid.SamplePosition(p, 2.5f, out _)) blocked.Add(p);
        }
        var unreachable = new List<Vector3>
        {
            new(min.X - 30f, 0f, (min.Y + max.Y) / 2f),
            new(max.X + 12f, 0f, max.Y + 20f),
        };
        for (int i = 0; i < blocked.Count && unreachable.Count < 8; i += Math.Max(1, blocked.Count / 6)) unreachable.Add(blocked[i]);
        Place(runtime, grid, min, max, unreachable);
        return runtime;
    }

    /// <summary>A bare square floor of <paramref name="side"/> metres with a fenced 10 m pen in its middle.</summary>
    private static Runtime BuildFloor(float side)
    {
        var runtime = new Runtime(new ManualClock(1.0 / 60.0));
        new SceneObject("floor").AddComponent<NavMeshArea>().Size = new Vector2(side, side);
        for (int i = 0; i < 4; i++)
        {
            var fence = new SceneObject($"fence{i}").AddComponent<NavMeshObstacle>();
            fence.Size = i < 2 ? new Vector3(12f, 1f, 1f) : new Vector3(1f, 1f, 12f);
            fence.Transform.Position = i switch
            {
                0 => new Vector3(0f, 0f, -6f),
                1 => new Vector3(0f, 0f, 6f),
                2 => new Vector3(-6f, 0f, 0f),
                _ => new Vector3(6f, 0f, 0f),
            };
        }
        var grid = NavigationSystem.For(runtime).Grid;
        var half = new Vector2(side / 2f);
        var unreachable = new List<Vector3> { Vector3.Zero, new(2f, 0f, -2f), new(side, 0f, side), new(-side, 0f, 0f) };
        Place(runtime, grid, -half, half, unreachable);
        return runtime;
    }

    private static void Place(Runtime runtime, NavGrid grid, Vector2 min, Vector2 max, List<Vector3> unreachable)
    {
        var random = new GameRandom(17);
        for (int i = 0; i < Agents; i++)
        {
            var o = new SceneObject($"follower{i}");
            o.Transform.Position = RandomWalkable(grid, random, min, max);
            o.AddComponent<NavAgent>();
            var follower = o.AddComponent<Follower>();
            follower.Spot = i % 2 == 0 ? unreachable[i / 2 % unreachable.Count] : RandomWalkable(grid, random, min, max);
            follower.Phase = i * 0.37f;
        }
        runtime.Step(30);
        // The scene measures what it says: every agent has a path, and the half sent to unreachable points only part of one.
        int partial = 0;
        foreach (var agent in runtime.FindAll<NavAgent>())
        {
            if (!agent.HasPath) throw new InvalidOperationException($"{agent.Name} has no path");
            if (!agent.PathComplete) partial++;
        }
        if (partial < Agents / 2) throw new InvalidOperationException($"only {partial} agents head for unreachable points");
        Console.WriteLine($"// {partial} of {Agents} agents head for unreachable points");
    }

    private static Vector3 RandomWalkable(NavGrid grid, GameRandom random, Vector2 min, Vector2 max)
    {
        while (true)
        {
            var p = new Vector3(random.Range(min.X, max.X), 0f, random.Range(min.Y, max.Y));
            if (grid.SamplePosition(p, 0.5f, out var hit)) return hit.Position;
        }
    }

    /// <summary>Sets its agent's destination every frame to a point circling its spot.</summary>
    public sealed class Follower : Behaviour
    {
        public Vector3 Spot;
        public float Phase;
        private NavAgent _agent = null!;

        protected override void Start() => _agent = GetComponent<NavAgent>()!;

        protected override void Update()
        {
            float a = Phase + (float)Runtime.GameTime * MathF.PI / 2f;
            _agent.SetDestination(Spot + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
        }
    }
}
