using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The geometry of a filled image, for the platform that draws it and for anyone who needs the visible part:
/// a horizontal or vertical fill is a sub-rectangle; a radial fill is a fan of points around the centre.
/// </summary>
public static class ImageFill
{
    /// <summary>
    /// The visible part of a horizontal or vertical fill and the matching share of the sprite (uv 0..1, v up).
    /// An amount of 0 or less gives an empty rectangle.
    /// </summary>
    public static Rect LinearPart(Rect rect, FillMethod method, FillOrigin origin, float amount, out Rect uv)
    {
        float a = Mathf.Clamp01(amount);
        bool fromMax = (int)origin == 1;
        if (method == FillMethod.Vertical)
        {
            float h = rect.Height * a;
            uv = fromMax ? new Rect(0, 1 - a, 1, a) : new Rect(0, 0, 1, a);
            return fromMax ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
        }
        float w = rect.Width * a;
        uv = fromMax ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1);
        return fromMax ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// The outline of a radial fill as a fan: the centre, then points along the rectangle's edge from the start
    /// direction round by amount x 360 degrees (clockwise or not), corners included. Needs room for 7 points;
    /// returns how many it wrote (0 for an empty fill).
    /// </summary>
    public static int RadialFan(Rect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        float a = Mathf.Clamp01(amount);
        if (a <= 0f || points.Length < 7) return 0;
        float start = (int)origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = a * 360f * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = rect.Center;
        points[n++] = EdgePoint(rect, start);
        // Corners sit at 45 + 90k degrees; add those strictly inside the sweep, in sweep order.
        for (int k = 1; k <= 4; k++)
        {
            float corner = clockwise ? FloorCorner(start) - 90f * (k - 1) : CeilCorner(start) + 90f * (k - 1);
            float travelled = MathF.Abs(corner - start);
            if (travelled >= MathF.Abs(sweep) || travelled == 0f) continue;
            points[n++] = EdgePoint(rect, corner);
        }
        points[n++] = EdgePoint(rect, start + sweep);
        return n;
    }

    /// <summary>The first corner angle strictly below <paramref name="angle"/>.</summary>
    private static float FloorCorner(float angle)
    {
        float c = 45f + 90f * MathF.Floor((angle - 45f) / 90f);
        return c >= angle ? c - 90f : c;
    }

    /// <summary>The first corner angle strictly above <paramref name="angle"/>.</summary>
    private static float CeilCorner(float angle)
    {
        float c = 45f + 90f * MathF.Ceiling((angle - 45f) / 90f);
        return c <= angle ? c + 90f : c;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (0 = right, 90 = up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float x = MathF.Cos(rad), y = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        x /= m;
        y /= m;
        var c = r.Center;
        return new Vector2(c.X + x * r.Width * 0.5f, c.Y + y * r.Height * 0.5f);
    }
}
