using System.Numerics;

namespace CouchMonsters.Engine;

// Paths, jumps and shakes: the tweens whose value is a shape rather than a straight blend.
internal sealed partial class TweenState
{
    /// <summary>Jump height above the straight line, and number of hops.</summary>
    public float Height;
    public int Hops;

    /// <summary>Path: the given points (the start is the position when the tween begins).</summary>
    public readonly List<Vector3> Points = new();
    /// <summary>Path: where each point lies along the path, 0..1 by length; index 0 is the start, i + 1 is Points[i].</summary>
    public readonly List<float> Marks = new();
    public float LookAhead;
    public bool RollLocked;
    public Action<int>? OnWaypoint;
    public float PathMark;
    public int PathCycle;

    /// <summary>Shake: the offsets the value passes through, from the start (zero) to the end (zero).</summary>
    public readonly List<Vector3> Offsets = new();
    public Vector3 Strength;
    public float Vibrato;
    public float Randomness;
    public bool Snapping;
    public bool FadeOut;

    private void BeginPath()
    {
        var start = Transform!.Position;
        From = new Vector4(start, 0f);
        if (Relative)
            for (int i = 0; i < Points.Count; i++) Points[i] += start;
        Marks.Clear();
        Marks.Add(0f);
        float length = 0f;
        var previous = start;
        for (int i = 0; i < Points.Count; i++)
        {
            length += Vector3.Distance(previous, Points[i]);
            Marks.Add(length);
            previous = Points[i];
        }
        for (int i = 1; i < Marks.Count; i++) Marks[i] = length > 1e-6f ? Marks[i] / length : 1f;
        PathMark = -1f;
        PathCycle = 0;
    }

    /// <summary>The point at fraction <paramref name="s"/> of the path's length (constant speed along it).</summary>
    private Vector3 PathPoint(float s)
    {
        var start = new Vector3(From.X, From.Y, From.Z);
        int n = Points.Count;
        if (n == 0) return start;
        if (s <= 0f) return start;
        if (s >= 1f) return Points[n - 1];
        for (int i = 0; i < n; i++)
        {
            float a = Marks[i], b = Marks[i + 1];
            if (s > b) continue;
            var p0 = i == 0 ? start : Points[i - 1];
            return b - a < 1e-7f ? Points[i] : Vector3.Lerp(p0, Points[i], (s - a) / (b - a));
        }
        return Points[n - 1];
    }

    /// <summary>Direction of the last segment of non-zero length, for facing once the look-ahead runs past the end.</summary>
    private Vector3 LastDirection()
    {
        var start = new Vector3(From.X, From.Y, From.Z);
        for (int i = Points.Count - 1; i >= 0; i--)
        {
            var p0 = i == 0 ? start : Points[i - 1];
            var d = Points[i] - p0;
            if (d.LengthSquared() > 1e-10f) return d;
        }
        return Vector3.Zero;
    }

    private void ApplyPath(float e, int cycle)
    {
        if (cycle != PathCycle)
        {
            PathCycle = cycle;
            if (LoopType == LoopType.Restart) PathMark = -1f;
        }
        var t = Transform!;
        var position = PathPoint(e);
        t.Position = position;
        if (LookAhead > 0f)
        {
            var dir = PathPoint(MathF.Min(e + LookAhead, 1f)) - position;
            if (dir.LengthSquared() < 1e-10f) dir = LastDirection();
            Face(t, dir);
        }
        if (OnWaypoint is not null) FireWaypoints(e);
        PathMark = e;
    }

    private void Face(Transform t, Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-10f) return;
        if (RollLocked) t.Rotation = Engine.Rotation.LookRotation(dir, Vector3.UnitY);
        else t.Rotation = Engine.Rotation.FromTo(t.Forward, dir) * t.Rotation;
    }

    /// <summary>
    /// Calls the waypoint callback for every point passed since the last sample, in the order they were
    /// passed: the start is waypoint 0 (reported on the path's first sample), the given points 1, 2, ...
    /// </summary>
    private void FireWaypoints(float e)
    {
        int generation = Generation;
        float last = PathMark;
        if (e > last)
        {
            for (int i = 0; i < Marks.Count; i++)
            {
                float m = Marks[i];
                if (m > last && m <= e)
                {
                    OnWaypoint!(i);
                    if (Generation != generation) return;
                }
            }
        }
        else if (e < last)
        {
            for (int i = Marks.Count - 1; i >= 0; i--)
            {
                float m = Marks[i];
                if (m < last && m >= e)
                {
                    OnWaypoint!(i);
                    if (Generation != generation) return;
                }
            }
        }
    }

    /// <summary>
    /// Draws the shake's offsets: about <see cref="Vibrato"/> per second, each turning away from the
    /// opposite of the previous one by up to <see cref="Randomness"/> degrees, shrinking towards the end
    /// when it fades out; the first and last are zero, so the shake starts and ends at rest.
    /// </summary>
    private void BuildShake()
    {
        var random = GameRandom.Shared;
        int segments = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        float spread = Math.Clamp(Randomness, 0f, 180f) * Engine.Rotation.Deg2Rad;
        Offsets.Clear();
        Offsets.Add(Vector3.Zero);
        Vector3 dir = random.OnUnitSphere();
        for (int k = 1; k < segments; k++)
        {
            if (k > 1) dir = Deviate(-dir, random.Range(-spread, spread), random);
            float amplitude = FadeOut ? (segments - k) / (float)segments : 1f;
            Offsets.Add(dir * Strength * amplitude);
        }
        Offsets.Add(Vector3.Zero);
    }

    private static Vector3 Deviate(Vector3 dir, float angle, GameRandom random)
    {
        var axis = Vector3.Cross(dir, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f) return dir;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private Vector3 ShakeOffset(float e)
    {
        int last = Offsets.Count - 1;
        if (last < 1 || e <= 0f) return Vector3.Zero;
        if (e >= 1f) return Offsets[last];
        float f = e * last;
        int i = Math.Min((int)f, last - 1);
        return Vector3.Lerp(Offsets[i], Offsets[i + 1], f - i);
    }

    private void ApplyShakePosition(float e)
    {
        var p = new Vector3(From.X, From.Y, From.Z) + ShakeOffset(e);
        // The last sample is the start value itself, unrounded, so a snapping shake still ends exactly at rest.
        if (Snapping && e < 1f) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        Transform!.LocalPosition = p;
    }
}
