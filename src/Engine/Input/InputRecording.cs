using System.Globalization;
using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Writes a session's input as it happens, so it can be replayed exactly (<see cref="InputReplay"/>): the seed, the
/// start time and the screen, then every press, move, release, key and wheel change, and each frame's time step,
/// which it takes from the clock it wraps. It also pins what the device reports that the game reads (network
/// reachability, the screen's size) at the start of each frame and writes every change. The file is text, one
/// change a line; nothing is allocated per frame.
/// </summary>
public sealed class InputRecording : IClock, IInputLogSink, IDisposable
{
    public const string Header = "couch-monsters-input 1";

    private readonly TextWriter _out;
    private readonly Runtime _runtime;
    private readonly IClock _inner;
    private readonly char[] _line = new char[96];
    private int _screenW, _screenH;
    private NetworkReachability _reachability;
    private long _frames;
    private bool _closed;

    /// <summary>
    /// Starts recording <paramref name="runtime"/> into <paramref name="output"/>: becomes its clock (wrapping the one it
    /// had), hears its pointer and keys, and gives it a <see cref="SessionCalendar"/> from <paramref name="startUtc"/>.
    /// </summary>
    public InputRecording(TextWriter output, Runtime runtime, int seed, DateTime startUtc)
    {
        _out = output;
        _runtime = runtime;
        _inner = runtime.Clock;
        runtime.Clock = this;
        runtime.Calendar = new SessionCalendar(startUtc, runtime);
        runtime.Random.Reseed(seed);
        runtime.Identity.Reseed(IdentitySeed(seed));
        runtime.Pointer.Recorder = this;
        runtime.Keys.Recorder = this;
        _screenW = runtime.ScreenWidth;
        _screenH = runtime.ScreenHeight;
        _reachability = runtime.Device.InternetReachability;
        runtime.Device.SetReachability(_reachability);
        var c = CultureInfo.InvariantCulture;
        _out.Write(Header + "\n");
        _out.Write(string.Create(c, $"seed {seed}\nstart {startUtc.ToUniversalTime().Ticks}\nscreen {_screenW} {_screenH}\n"));
        _out.Write(string.Create(c, $"net {(int)_reachability}\nlocale {runtime.Device.SystemLocale}\n"));
    }

    /// <summary>The seed of a recorded run's identifiers, from the run's seed (a replay uses the same).</summary>
    public static int IdentitySeed(int seed) => unchecked(seed * 31 + 17);

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frames;

    /// <summary>The runtime's frame starts: what changed on the device is written and pinned, then the frame's step.</summary>
    public double NextFrameDelta()
    {
        if (_runtime.ScreenWidth != _screenW || _runtime.ScreenHeight != _screenH)
        {
            _screenW = _runtime.ScreenWidth;
            _screenH = _runtime.ScreenHeight;
            Line('s', _screenW, _screenH);
        }
        _runtime.Device.SetReachability(null);
        var reachability = _runtime.Device.InternetReachability;
        _runtime.Device.SetReachability(reachability);
        if (reachability != _reachability)
        {
            _reachability = reachability;
            Line('n', (int)reachability);
        }
        double dt = _inner.NextFrameDelta();
        int n = 0;
        _line[n++] = 'f';
        _line[n++] = ' ';
        dt.TryFormat(_line.AsSpan(n), out int written, "R", CultureInfo.InvariantCulture);
        n += written;
        _line[n++] = '\n';
        if (!_closed) _out.Write(_line, 0, n);
        _frames++;
        return dt;
    }

    public void PointerPress(Vector2 position, int touchId) => Line('d', position.X, position.Y, touchId);

    public void PointerMove(Vector2 position) => Line('m', position.X, position.Y);

    public void PointerRelease(Vector2? position)
    {
        if (position is { } p) Line('u', p.X, p.Y);
        else Line('u');
    }

    public void PointerCancel() => Line('c');

    public void KeyChanged(Key key, bool down) => Line('k', (int)key, down ? 1 : 0);

    public void Wheel(float notches) => Line('w', notches);

    /// <summary>Writes the end line and flushes; the recording stops hearing the runtime.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (ReferenceEquals(_runtime.Pointer.Recorder, this)) _runtime.Pointer.Recorder = null;
        if (ReferenceEquals(_runtime.Keys.Recorder, this)) _runtime.Keys.Recorder = null;
        _out.Write(string.Create(CultureInfo.InvariantCulture, $"end {_frames}\n"));
        _out.Flush();
        _out.Dispose();
    }

    private void Line(char kind) => Write(kind, 0, default, default, default);

    private void Line(char kind, float a) => Write(kind, 1, a, default, default);

    private void Line(char kind, float a, float b) => Write(kind, 2, a, b, default);

    private void Line(char kind, float a, float b, float c) => Write(kind, 3, a, b, c);

    private void Write(char kind, int count, float a, float b, float c)
    {
        if (_closed) return;
        int n = 0;
        _line[n++] = kind;
        for (int i = 0; i < count; i++)
        {
            _line[n++] = ' ';
            float v = i == 0 ? a : i == 1 ? b : c;
            v.TryFormat(_line.AsSpan(n), out int written, "R", CultureInfo.InvariantCulture);
            n += written;
        }
        _line[n++] = '\n';
        _out.Write(_line, 0, n);
    }
}
