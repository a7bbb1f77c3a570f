using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Engine.Raylib;

/// <summary>One piece of a nine-slice: where it goes (UI units, Y up) and which texture pixels it shows (rows
/// counted downwards from the atlas's top).</summary>
internal readonly record struct SliceQuad(Rect Dest, Rect Source);

/// <summary>
/// The geometry of a nine-slice and of a bordered gauge fill, kept apart from drawing so it can be checked
/// without a window.
/// </summary>
internal static class SliceQuads
{
    /// <summary>
    /// Nine-slice of a sprite into <paramref name="r"/>: corners keep their size, edges stretch one way, the
    /// middle both. A rectangle narrower (or lower) than its two borders shrinks every border by the same factor
    /// until they fit, so the rounded ends neither overlap nor lose their proportions. Source borders are texture
    /// pixels (left, bottom, right, top), destination borders UI units. Returns how many pieces were written (at
    /// most nine).
    /// </summary>
    public static int Slice(Rect sprite, Vector4 sourceBorder, Vector4 border, Rect r, Span<SliceQuad> output)
    {
        if (r.Width <= 0f || r.Height <= 0f) return 0;
        float dl = MathF.Max(border.X, 0f), dr = MathF.Max(border.Z, 0f);
        float db = MathF.Max(border.Y, 0f), dt = MathF.Max(border.W, 0f);
        // Both ways by the same factor, so a corner keeps its curve: a pill lower than its two ends stays a pill
        // instead of becoming an ellipse.
        float k = 1f;
        if (dl + dr > r.Width) k = r.Width / (dl + dr);
        if (db + dt > r.Height) k = MathF.Min(k, r.Height / (db + dt));
        dl *= k;
        dr *= k;
        db *= k;
        dt *= k;
        var sb = sourceBorder;
        Span<float> sx = [sprite.X, sprite.X + sb.X, sprite.X + sprite.Width - sb.Z, sprite.X + sprite.Width];
        Span<float> sy = [sprite.Y, sprite.Y + sb.W, sprite.Y + sprite.Height - sb.Y, sprite.Y + sprite.Height]; // top to bottom
        Span<float> dx = [r.X, r.X + dl, r.XMax - dr, r.XMax];
        Span<float> dy = [r.YMax, r.YMax - dt, r.Y + db, r.Y]; // top to bottom, Y up
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row] - dy[row + 1];
                if (w <= 1e-4f || h <= 1e-4f) continue;
                var src = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                output[n++] = new SliceQuad(new Rect(dx[col], dy[row + 1], w, h), src);
            }
        }
        return n;
    }

    /// <summary>
    /// A gauge fill drawn from a bordered sprite: the nine-slice laid into the filled part of <paramref name="r"/>
    /// (from the left or right, or the bottom or top), so the filled bar keeps its rounded ends at any amount.
    /// An amount of zero or less draws nothing.
    /// </summary>
    public static int Fill(Rect sprite, Vector4 sourceBorder, Vector4 border, Rect r, bool horizontal, bool fromFar,
        float amount, Span<SliceQuad> output)
    {
        if (!(amount > 0f)) return 0;
        amount = MathF.Min(amount, 1f);
        Rect part;
        if (horizontal)
        {
            float w = r.Width * amount;
            part = fromFar ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        else
        {
            float h = r.Height * amount;
            part = fromFar ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
        }
        return Slice(sprite, sourceBorder, border, part, output);
    }
}
