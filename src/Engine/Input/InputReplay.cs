using System.Globalization;
using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Plays a recorded session's input back (<see cref="InputRecording"/>): as the runtime's clock it hands each frame
/// the recorded presses, moves, releases, keys and wheel, pins the recorded network reachability, and returns the
/// recorded time step, so the same build on the same log repeats the session exactly: the same frames, the same
/// random numbers, the same dates, the same saves. Pointer positions are scaled when the screen is not the size it
/// was. <see cref="Finished"/> turns true once the last recorded frame has been handed out.
/// </summary>
public sealed class InputReplay : IClock
{
    private readonly record struct Change(char Kind, float A, float B, float C, bool HasPosition);

    private readonly List<Change> _changes;
    private readonly List<int> _frameEnds;
    private readonly List<double> _steps;
    private Runtime? _runtime;
    private int _next, _frame;
    private int _recordedW, _recordedH;

    private InputReplay(int seed, DateTime start, int width, int height, NetworkReachability net, string locale,
        List<Change> changes, List<int> frameEnds, List<double> steps)
    {
        Seed = seed;
        StartUtc = start;
        _recordedW = width;
        _recordedH = height;
        ScreenWidth = width;
        ScreenHeight = height;
        Reachability = net;
        Locale = locale;
        _changes = changes;
        _frameEnds = frameEnds;
        _steps = steps;
    }

    public int Seed { get; }

    public DateTime StartUtc { get; }

    /// <summary>The screen's size when the recording started.</summary>
    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public NetworkReachability Reachability { get; }

    public string Locale { get; }

    /// <summary>Recorded frames.</summary>
    public int FrameCount => _steps.Count;

    /// <summary>True once every recorded frame has been handed out.</summary>
    public bool Finished => _frame >= _steps.Count;

    /// <summary>Reads a recording; a file that is not one throws <see cref="FormatException"/> naming the line.</summary>
    public static InputReplay Load(string path) => Parse(File.ReadAllLines(path), path);

    public static InputReplay Parse(IReadOnlyList<string> lines, string name = "recording")
    {
        if (lines.Count == 0 || lines[0] != InputRecording.Header) throw new FormatException($"{name}: not an input recording (line 1).");
        int seed = 0, width = 0, height = 0;
        long ticks = 0;
        var net = NetworkReachability.ReachableViaLocalAreaNetwork;
        string locale = "";
        var changes = new List<Change>();
        var ends = new List<int>();
        var steps = new List<double>();
        var c = CultureInfo.InvariantCulture;
        for (int i = 1; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var f = line.Split(' ');
            try
            {
                switch (f[0])
                {
                    case "seed": seed = int.Parse(f[1], c); break;
                    case "start": ticks = long.Parse(f[1], c); break;
                    case "screen": width = int.Parse(f[1], c); height = int.Parse(f[2], c); break;
                    case "net": net = (NetworkReachability)int.Parse(f[1], c); break;
                    case "locale": locale = line.Length > 7 ? line[7..] : ""; break;
                    case "end": break;
                    case "f":
                        steps.Add(double.Parse(f[1], c));
                        ends.Add(changes.Count);
                        break;
                    case "d": changes.Add(new Change('d', F(f[1]), F(f[2]), F(f[3]), true)); break;
                    case "m": changes.Add(new Change('m', F(f[1]), F(f[2]), 0f, true)); break;
                    case "u": changes.Add(f.Length >= 3 ? new Change('u', F(f[1]), F(f[2]), 0f, true) : new Change('u', 0f, 0f, 0f, false)); break;
                    case "c": changes.Add(new Change('c', 0f, 0f, 0f, false)); break;
                    case "k": changes.Add(new Change('k', F(f[1]), F(f[2]), 0f, false)); break;
                    case "w": changes.Add(new Change('w', F(f[1]), 0f, 0f, false)); break;
                    case "n": changes.Add(new Change('n', F(f[1]), 0f, 0f, false)); break;
                    case "s": changes.Add(new Change('s', F(f[1]), F(f[2]), 0f, false)); break;
                    default: throw new FormatException($"unknown line \"{f[0]}\"");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new FormatException($"{name}: line {i + 1} is not part of an input recording ({e.Message}).", e);
            }
        }
        if (width <= 0 || height <= 0) throw new FormatException($"{name}: the recording names no screen size.");
        return new InputReplay(seed, new DateTime(ticks, DateTimeKind.Utc), width, height, net, locale, changes, ends, steps);

        static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes <paramref name="runtime"/> replay this session: its clock, its seed, its calendar, its locale and its
    /// network are the recording's from now on. Call before the scene is built.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Clock = this;
        runtime.Random.Reseed(Seed);
        runtime.Identity.Reseed(InputRecording.IdentitySeed(Seed));
        runtime.Calendar = new SessionCalendar(StartUtc, runtime);
        runtime.Device.SetReachability(Reachability);
        if (Locale.Length > 0) runtime.Device.SystemLocale = Locale;
    }

    /// <summary>Hands the next recorded frame its input and returns its step (1/60 s once the recording is over).</summary>
    public double NextFrameDelta()
    {
        if (_runtime is null || Finished) return HeadlessLoop.FrameStep;
        int end = _frameEnds[_frame];
        for (; _next < end; _next++) Apply(_changes[_next], _runtime);
        return _steps[_frame++];
    }

    private void Apply(in Change change, Runtime runtime)
    {
        var position = change.HasPosition ? Scale(new Vector2(change.A, change.B), runtime) : Vector2.Zero;
        switch (change.Kind)
        {
            case 'd': runtime.Pointer.Press(position, (int)change.C); break;
            case 'm': runtime.Pointer.MoveTo(position); break;
            case 'u': runtime.Pointer.Release(change.HasPosition ? position : null); break;
            case 'c': runtime.Pointer.Cancel(); break;
            case 'k': runtime.Keys.Set((Key)(int)change.A, change.B != 0f); break;
            case 'w': runtime.Keys.AddWheel(change.A); break;
            case 'n': runtime.Device.SetReachability((NetworkReachability)(int)change.A); break;
            case 's': _recordedW = (int)change.A; _recordedH = (int)change.B; break;
        }
    }

    // A recorded position on the recorded screen, on the screen as it is now.
    private Vector2 Scale(Vector2 p, Runtime runtime)
    {
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        if (w == _recordedW && h == _recordedH) return p;
        return new Vector2(p.X * w / _recordedW, p.Y * h / _recordedH);
    }
}
