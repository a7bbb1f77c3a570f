/*
 * Keeps the keys as parallel arrays sorted by time, so Evaluate can answer the ends itself and
 * search only between keys.
 */
namespace CouchMonsters.Engine;

/// <summary>A float keyed at times, linear between keys and held flat before the first and after the last.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        // Sorts in place, so an array passed as keys is reordered for its caller too.
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) (_times[i], _values[i]) = keys[i];
    }

    public float Duration => _times.Length == 0 ? 0f : _times[^1];

    public float Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return 0f;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int i = CurveSearch.Segment(_times, time);
        // Keys (0, 0) and (2, 10) at time 0.5 give t = 0.25, hence 2.5.
        float t = (time - _times[i]) / (_times[i + 1] - _times[i]);
        return _values[i] + (_values[i + 1] - _values[i]) * t;
    }
}
