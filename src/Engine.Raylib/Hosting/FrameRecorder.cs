using System.Diagnostics;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Frame figures of a run, gathered without allocating per frame: frame times in a fixed buffer, draw
/// calls, and bytes allocated on the main thread over the steady frames (after a warm-up).
/// </summary>
public sealed class FrameRecorder
{
    // Long enough for the JIT's second tier to settle, which allocates on the main thread for a while.
    private const int WarmUpFrames = 120;

    private readonly double[] _times;
    private int _count;
    private long _frames;
    private long _allocStart = -1;
    private long _allocEnd;
    private long _excluded;
    private long _steadyFrames;
    private long _drawCalls;
    private long _triangles;
    private long _uiDrawCalls;
    private int _maxTriangles;
    private readonly Stopwatch _watch = new();

    public FrameRecorder(int capacity = 4096)
    {
        _times = new double[capacity];
    }

    public double FirstFrameSeconds { get; private set; } = double.NaN;

    public void BeginFrame() => _watch.Restart();

    /// <summary>The most particles drawn in one frame.</summary>
    public int PeakParticles { get; private set; }

    /// <summary>Leaves <paramref name="bytes"/> allocated inside the frame by the measurement itself (a screenshot) out of the figures.</summary>
    public void ExcludeAllocation(long bytes) => _excluded += bytes;

    public void EndFrame(int drawCalls, int triangles = 0, int uiDrawCalls = 0, int particles = 0)
    {
        if (particles > PeakParticles) PeakParticles = particles;
        double ms = _watch.Elapsed.TotalMilliseconds;
        _frames++;
        if (_frames == 1) FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (_frames <= WarmUpFrames) return;
        if (_allocStart < 0) _allocStart = GC.GetAllocatedBytesForCurrentThread() - _excluded;
        else
        {
            _allocEnd = GC.GetAllocatedBytesForCurrentThread() - _excluded;
            _steadyFrames++;
        }
        _drawCalls += drawCalls;
        _triangles += triangles;
        _uiDrawCalls += uiDrawCalls;
        if (triangles > _maxTriangles) _maxTriangles = triangles;
        if (_count < _times.Length) _times[_count++] = ms;
    }

    public double MedianFrameMilliseconds
    {
        get
        {
            if (_count == 0) return double.NaN;
            var copy = _times.AsSpan(0, _count).ToArray();
            Array.Sort(copy);
            return _count % 2 == 1 ? copy[_count / 2] : (copy[_count / 2 - 1] + copy[_count / 2]) / 2;
        }
    }

    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? double.NaN : (double)(_allocEnd - _allocStart) / _steadyFrames;

    public double DrawCallsPerFrame => _count == 0 ? double.NaN : (double)_drawCalls / _count;

    public double TrianglesPerFrame => _count == 0 ? double.NaN : (double)_triangles / _count;

    public string Summary()
    {
        using var p = Process.GetCurrentProcess();
        if (_count == 0)
            return FormattableString.Invariant(
                $"frames {_frames}: too few for frame figures (the first {WarmUpFrames} warm up; run more with --frames), first frame {FirstFrameSeconds:F3} s after start, peak memory {p.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB (managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):F1} MB at the end)");
        return FormattableString.Invariant(
            $"frames {_frames}, median frame {MedianFrameMilliseconds:F3} ms, draw calls {DrawCallsPerFrame:F1}/frame ({(_count == 0 ? double.NaN : (double)_uiDrawCalls / _count):F1} of them UI), particles at most {PeakParticles}, triangles {TrianglesPerFrame:F0}/frame (at most {_maxTriangles}), first frame {FirstFrameSeconds:F3} s after start, peak memory {p.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB (managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):F1} MB at the end), allocated {AllocatedBytesPerFrame:F2} B/frame ({_allocEnd - _allocStart} B over {_steadyFrames} steady frames)");
    }
}
