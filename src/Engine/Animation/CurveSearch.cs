namespace CouchMonsters.Engine;

internal static class CurveSearch
{
    /// <summary>The index i with times[i] &lt;= time &lt; times[i + 1]; the caller has checked that time lies inside.</summary>
    public static int Segment(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
