using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>Building the navigation mesh of a 100 x 100 map with 60 obstacles (done on a map's load, not per frame), and one long path across it.</summary>
[MemoryDiagnoser]
public class NavMeshBuildBench
{
    private Runtime _runtime = null!;
    private NavigationSystem _navigation = null!;
    private readonly List<Vector3> _corners = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        new SceneObject("floor").AddComponent<NavMeshArea>().Size = new Vector2(100f, 100f);
        var random = new GameRandom(5);
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject($"rock{i}");
            o.Transform.Position = new Vector3(random.Range(-45f, 45f), 0f, random.Range(-45f, 45f));
            o.Transform.Rotation = Rotation.Euler(0f, random.Range(0f, 180f), 0f);
            var obstacle = o.AddComponent<NavMeshObstacle>();
            obstacle.Shape = i % 3 == 0 ? NavObstacleShape.Circle : NavObstacleShape.Box;
            obstacle.Size = new Vector3(random.Range(1f, 8f), 1f, random.Range(1f, 3f));
            obstacle.Radius = random.Range(0.5f, 2f);
        }
        _navigation = NavigationSystem.For(_runtime);
        _navigation.Rebuild();
        PathAcross(); // the search arrays are made on the first search
    }

    [Benchmark]
    public void Build()
    {
        _runtime.MakeCurrent();
        _navigation.Rebuild();
    }

    [Benchmark]
    public int PathAcross()
    {
        _runtime.MakeCurrent();
        _navigation.Grid.FindPath(new Vector3(-48f, 0f, -48f), new Vector3(48f, 0f, 48f), _corners, out _);
        return _corners.Count;
    }
}
