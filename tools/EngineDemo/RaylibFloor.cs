/*
 * Runs the measuring scene through plain raylib calls for a set number of frames, then prints one
 * line of timing, draw call and memory figures. Run does the work in order: read the counts from
 * the command line, open the window, load the two models, draw, unload, report. Object places and
 * camera come from BenchScene in the engine's space, and Flip turns each into raylib's. The first
 * 120 frames are kept out of the median and the per-frame averages, so a run needs more than that
 * to give steady figures.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CouchMonsters.EngineDemo;

/// <summary>
/// The floor to measure the engine against: the measuring scene drawn with raylib alone (its own
/// meshes, default shader, one DrawModel per object), in a window of the same size and flags.
/// Usage: --floor --bench-static N --bench-moving M --frames F
/// </summary>
internal static class RaylibFloor
{
    public static int Run(string[] args)
    {
        int staticCount = Arg(args, "--bench-static", 300), moving = Arg(args, "--bench-moving", 50), frames = Arg(args, "--frames", 600);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(312, 672, "raylib floor");
        int mh = RL.GetMonitorHeight(RL.GetCurrentMonitor());
        // Integer arithmetic keeps the 1248:2688 shape at 85% of the monitor's height: 1080 gives
        // 918 high and 918 * 1248 / 2688 = 426 wide. Without a known monitor height the window
        // stays 312 by 672.
        if (mh > 0) RL.SetWindowSize((int)(mh * 0.85f) * 1248 / 2688, (int)(mh * 0.85f));
        // Zero lifts raylib's frame cap, so the times show the work done and not a wait for the
        // next frame.
        RL.SetTargetFPS(0);

        var box = RL.LoadModelFromMesh(RL.GenMeshCube(0.7f, 0.7f, 0.7f));
        var sphere = RL.LoadModelFromMesh(RL.GenMeshSphere(0.35f, 12, 16));
        var colours = new Color[BenchPalette.Length];
        for (int i = 0; i < colours.Length; i++) colours[i] = BenchPalette[i];

        var eye = Flip(CouchMonsters.EngineDemo.BenchScene.CameraPosition);
        var rot = CouchMonsters.Engine.Rotation.Euler(CouchMonsters.EngineDemo.BenchScene.CameraEuler);
        // The engine looks along +Z, so the rotation is applied to UnitZ first and the result is
        // flipped afterwards.
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var cam = new Camera3D(eye, eye + Flip(forward), Vector3.UnitY, CouchMonsters.EngineDemo.BenchScene.FieldOfView, CameraProjection.Perspective);

        var times = new double[frames];
        var watch = new Stopwatch();
        double firstFrame = double.NaN;
        long drawCalls = 0;
        long allocStart = 0;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            watch.Restart();
            // The moving objects follow the time since the loop began, while watch restarts each
            // frame to time that frame alone.
            double t = clock.Elapsed.TotalSeconds;
            RL.BeginDrawing();
            RL.ClearBackground(new Color(95, 214, 255, 255));
            RL.BeginMode3D(cam);
            int calls = 0;
            for (int i = 0; i < staticCount; i++)
            {
                var (pos, isBox) = CouchMonsters.EngineDemo.BenchScene.StaticSlot(i);
                RL.DrawModel(isBox ? box : sphere, Flip(pos), 1f, colours[i % colours.Length]);
                calls++;
            }
            for (int i = 0; i < moving; i++)
            {
                var pos = CouchMonsters.EngineDemo.BenchScene.MovingAt(i, t, out _, out _, out _);
                // The palette index is shifted by one against the static loop, so moving object 0
                // takes colour 1 and object 3 wraps to colour 0.
                RL.DrawModel(sphere, Flip(pos), 1f, colours[(i + 1) % colours.Length]);
                calls++;
            }
            RL.EndMode3D();
            RL.EndDrawing();
            times[f] = watch.Elapsed.TotalMilliseconds;
            // Counted from the process start, so it includes runtime start-up, window opening and
            // model loading.
            if (f == 0) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (f == 120) allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (f >= 120) drawCalls += calls;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        // The models hold GPU buffers, so they must go while the window's graphics context still
        // exists.
        RL.UnloadModel(box);
        RL.UnloadModel(sphere);
        RL.CloseWindow();

        // Min keeps the slice in range: 600 frames leave 480 and the median is entry 240 after
        // sorting, while 50 frames leave none and the median is NaN.
        var steady = times.AsSpan(Math.Min(120, frames)).ToArray();
        Array.Sort(steady);
        double median = steady.Length == 0 ? double.NaN : steady[steady.Length / 2];
        using var p = Process.GetCurrentProcess();
        // At least 1, so that short runs don't divide by zero.
        int n = Math.Max(1, frames - 120);
        Console.WriteLine(FormattableString.Invariant(
            $"floor: frames {frames}, median frame {median:F3} ms, draw calls {(double)drawCalls / n:F1}/frame, first frame {firstFrame:F3} s after start, peak memory {p.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB, allocated {(double)allocated / n:F2} B/frame ({allocated} B over {n} steady frames)"));
        return 0;
    }

    private static readonly Color[] BenchPalette = [new(255, 159, 67, 255), new(255, 107, 154, 255), new(78, 205, 196, 255), new(255, 217, 61, 255)];

    /// <summary>
    /// Negating Z changes between the engine's and raylib's handedness: (1, 2, 3) becomes (1, 2,
    /// -3).
    /// </summary>
    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Gives the integer after the first occurrence of name, or fallback when the name is absent,
    /// comes last or is followed by something that isn't an integer.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
