/*
 * Point-in-polygon and distance-to-edge tests on X/Z outlines, from which NavGrid.Build decides
 * which cells are walkable.
 */
using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>Flat polygon tests used to build the navigation grid.</summary>
internal static class NavGeometry
{
    /// <summary>
    /// Each edge that a ray from p towards +X crosses flips the result, so winding order does not
    /// matter.
    /// </summary>
    public static bool Contains(List<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Horizontal edges fail the first test, so the division never sees zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceToOutline(List<Vector2> polygon, Vector2 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            best = MathF.Min(best, DistanceToSegment(p, polygon[j], polygon[i]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A near zero-length edge counts as its point a, avoiding division by zero.
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
