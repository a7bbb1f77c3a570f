using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// Destroying many objects in one frame: <see cref="Count"/> objects, each with a behaviour, at the root or
/// under one parent, all given to Destroy in the order they were made, then the frame that destroys them.
/// The cost should grow in step with the count.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class DestroyBench
{
    private Runtime _runtime = null!;
    private readonly List<SceneObject> _doomed = new();

    [Params(1_000, 4_000, 16_000)]
    public int Count;

    [Params(false, true)]
    public bool UnderOneParent;

    [IterationSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        _doomed.Clear();
        var parent = UnderOneParent ? new SceneObject("parent").Transform : null;
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("doomed", parent);
            o.AddComponent<Mark>();
            _doomed.Add(o);
        }
        _runtime.Step();
    }

    [Benchmark]
    public void DestroyAllInOneFrame()
    {
        _runtime.MakeCurrent();
        for (int i = 0; i < _doomed.Count; i++) EngineObject.Destroy(_doomed[i]);
        _runtime.Step();
    }

    public sealed class Mark : Behaviour
    {
        public int Destroyed;

        protected override void OnDestroy() => Destroyed++;
    }
}
