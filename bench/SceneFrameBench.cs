/*
 * Measures a single step of a populated scene. Setup fills the runtime with spinners under one
 * root and runs ten frames, which keeps start-up work out of the figures; Frame makes that runtime
 * current and steps it once.
 */
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>One frame of a scene of 2,000 objects, each with a behaviour that does per-frame work, and 500 waiting delayed calls.</summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        var root = new SceneObject("root");
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject($"o{i}", root.Transform);
            var spinner = o.AddComponent<Spinner>();
            // The delay is far longer than the benchmark runs, so these calls keep waiting.
            if (i < 500) spinner.CallLater(1e9f, Spinner.Nothing);
        }
        _runtime.Step(10);
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    public sealed class Spinner : Behaviour
    {
        public static readonly Action Nothing = static () => { };
        private float _angle;

        protected override void Update()
        {
            // At 1/60 s a frame this adds 1.5, so every frame writes a new rotation.
            _angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = Rotation.Euler(0f, _angle, 0f);
        }
    }
}
