using System.Globalization;

namespace CouchMonsters.Engine;

/// <summary>
/// Writes the <see cref="SceneHash"/> of a runtime at the end of every frame, one "frame hash" line each, so that two
/// runs of one recording can be compared and the first frame where they part found. On <see cref="DetailFrame"/> it
/// also writes every object's line (<see cref="SceneHash.Describe"/>), to see what differs there. Apart from that frame
/// nothing is allocated per frame.
/// </summary>
public sealed class SceneTrace : IFrameSystem, IDisposable
{
    private readonly TextWriter _out;
    private readonly char[] _line = new char[48];
    private bool _closed;

    public SceneTrace(TextWriter output, Runtime runtime)
    {
        _out = output;
        runtime.AddSystem(FramePhase.EndOfFrame, this);
    }

    /// <summary>The frame (as <see cref="Runtime.FrameCount"/> counts) whose objects are written one by one; none when negative.</summary>
    public long DetailFrame { get; init; } = -1;

    /// <summary>The hash written last.</summary>
    public ulong Last { get; private set; }

    public void Run(Runtime runtime)
    {
        if (_closed) return;
        Last = SceneHash.Of(runtime);
        int n = 0;
        runtime.FrameCount.TryFormat(_line, out int written, default, CultureInfo.InvariantCulture);
        n += written;
        _line[n++] = ' ';
        Last.TryFormat(_line.AsSpan(n), out written, "x16", CultureInfo.InvariantCulture);
        n += written;
        _line[n++] = '\n';
        _out.Write(_line, 0, n);
        if (runtime.FrameCount == DetailFrame) SceneHash.Describe(runtime, _out);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _out.Flush();
        _out.Dispose();
    }
}
