using System.Diagnostics;

namespace CouchMonsters.Engine;

/// <summary>Source of real time for a runtime: how many real seconds passed since the previous frame.</summary>
public interface IClock
{
    double NextFrameDelta();
}

/// <summary>A clock that advances by a fixed step each frame, so a run is a pure function of its inputs and seed.</summary>
public sealed class ManualClock(double frameStep = 1.0 / 60.0) : IClock
{
    public double FrameStep { get; set; } = frameStep;

    private double _extra;

    /// <summary>Adds real time to the next frame only (a long frame, a hitch).</summary>
    public void AddToNextFrame(double seconds) => _extra += seconds;

    public double NextFrameDelta()
    {
        double d = FrameStep + _extra;
        _extra = 0;
        return d;
    }
}

/// <summary>The wall clock, for the windowed game.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double d = now - _last;
        _last = now;
        return d;
    }
}
