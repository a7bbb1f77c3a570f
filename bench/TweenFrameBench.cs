/*
 * Measures a frame in which tweens, behaviours and waiting calls run together. Setup shares out
 * the spinning objects by index: the first 500 get a tween, the last 500 a waiting call, and the
 * rest only spin. It then steps ten frames and checks the tween count before Frame is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>
/// One frame of a scene of 2,000 objects with a per-frame behaviour each, 500 running tweens of every
/// common kind (moves, scales, rotations, values, colours, paths, shakes) and 500 waiting delayed calls.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenFrameBench
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(1.0 / 60.0));
        var root = new SceneObject("root");
        var path = new[] { new Vector3(0, 0, 5), new Vector3(5, 1, 5), new Vector3(5, 0, 0) };
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject($"o{i}", root.Transform);
            var spinner = o.AddComponent<SceneFrameBench.Spinner>();
            if (i >= 1500) spinner.CallLater(1e9f, SceneFrameBench.Spinner.Nothing);
            if (i >= 500) continue;
            var t = o.Transform;
            // The remainder spreads the kinds almost evenly: of the 500 tweens, kinds 0 to 2 get
            // 72 each and the other four 71.
            var tween = (i % 7) switch
            {
                0 => t.TweenLocalMoveY(2f, 0.75f),
                1 => t.TweenScale(1.5f, 0.5f),
                2 => t.TweenPosition(new Vector3(i, 1, 2), 1.25f).SetEase(Ease.InOutCubic),
                3 => new Swatch().TweenColor(Color.Red, 0.4f).SetEase(Ease.Linear),
                4 => Tween.To(() => 0f, Swatch.Sink, 10f, 0.3f).SetEase(Ease.OutElastic).SetRealTime(),
                5 => t.TweenPath(path, 2f, lookAhead: 0.1f, rollLocked: true),
                _ => t.ShakePosition(1f, 0.3f),
            };
            // Without endless loops the tweens would run out while frames are measured, the
            // longest after 2 seconds.
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        _runtime.Step(10);
        // A tween missing here would lighten the measured load unnoticed, so setup fails instead.
        if (TweenManager.Of(_runtime).RunningCount != 500) throw new InvalidOperationException("expected 500 running tweens");
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step();
    }

    private sealed class Swatch : IColored
    {
        public static readonly Action<float> Sink = static _ => { };

        public Color Color { get; set; }
    }
}
