/*
 * Sorts vector keys by time into parallel arrays, then blends the two keys around the requested
 * time, with zero for an empty curve.
 */
using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>A vector keyed at times, linear between keys and held flat before the first and after the last.</summary>
public sealed class Vector3Curve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    public Vector3Curve(params (float Time, Vector3 Value)[] keys)
    {
        // The sort is not stable: keys sharing a time may land in either order.
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[keys.Length];
        _values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) (_times[i], _values[i]) = keys[i];
    }

    /// <summary>
    /// The last key's time, not the span: keys at 1 and 3 give 3.
    /// </summary>
    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    public Vector3 Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return Vector3.Zero;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int i = CurveSearch.Segment(_times, time);
        float t = (time - _times[i]) / (_times[i + 1] - _times[i]);
        return Vector3.Lerp(_values[i], _values[i + 1], t);
    }
}
