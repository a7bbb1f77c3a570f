using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// How far the props of a place go into each other, read from the bounds of their shapes; and how far a prop goes
/// into a piece of land, read from the land's real surface. The map builder uses it to fit its dressing between
/// what already stands, the geometry checks to find what still goes through something.
/// </summary>
public static class PieceGeometry
{
    /// <summary>How far two props may go into each other, or a prop float over or sink into its ground.</summary>
    public const float TOLERANCE = 0.05f;

    /// <summary>How far <paramref name="a"/> and <paramref name="b"/> go into each other (0 when they do not, or when both are land).</summary>
    public static float Depth(DioramaPiece a, DioramaPiece b)
    {
        if (a.Hulls is not null && b.Hulls is not null) return 0f;
        if (a.Hulls is not null) return LandDepth(b, a);
        if (b.Hulls is not null) return LandDepth(a, b);
        if (!Overlap(a.Bounds, b.Bounds, TOLERANCE)) return 0f;
        float depth = 0f;
        foreach (var sa in a.Shapes)
        {
            if (!Overlap(sa, b.Bounds, TOLERANCE)) continue;
            foreach (var sb in b.Shapes) depth = MathF.Max(depth, Depth(sa, sb));
        }
        return depth;
    }

    /// <summary>The overlap of two boxes along the axis where it is least (0 or less when they are apart).</summary>
    public static float Depth(Bounds a, Bounds b)
    {
        var d = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
        return MathF.Min(d.X, MathF.Min(d.Y, d.Z));
    }

    /// <summary>Whether two boxes overlap by more than <paramref name="tolerance"/> along every axis.</summary>
    public static bool Overlap(Bounds a, Bounds b, float tolerance) => Depth(a, b) > tolerance;

    /// <summary>How far inside <paramref name="land"/>'s surface the deepest corner or centre of any shape of <paramref name="prop"/> lies.</summary>
    public static float LandDepth(DioramaPiece prop, DioramaPiece land)
    {
        if (!Overlap(prop.Bounds, land.Bounds, TOLERANCE)) return 0f;
        float depth = 0f;
        Span<Vector3> points = stackalloc Vector3[9];
        foreach (var shape in prop.Shapes)
        {
            if (!Overlap(shape, land.Bounds, TOLERANCE)) continue;
            for (int k = 0; k < 8; k++)
                points[k] = new Vector3((k & 1) == 0 ? shape.Min.X : shape.Max.X, (k & 2) == 0 ? shape.Min.Y : shape.Max.Y, (k & 4) == 0 ? shape.Min.Z : shape.Max.Z);
            points[8] = shape.Center;
            foreach (var hull in land.Hulls!)
                foreach (var p in points) depth = MathF.Max(depth, Inside(hull, p));
        }
        return depth;
    }

    /// <summary>How far <paramref name="p"/> lies inside a convex surface given as vertex and normal pairs (0 or less outside).</summary>
    public static float Inside(Vector3[] hull, Vector3 p)
    {
        // The least distance behind any of the surface's tangent planes.
        float inside = float.MaxValue;
        for (int v = 0; v < hull.Length && inside > 0f; v += 2)
            inside = MathF.Min(inside, -Vector3.Dot(hull[v + 1], p - hull[v]));
        return inside;
    }
}
