using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Small white sprites drawn by code for panels and signs, tinted by the images that use them: a rounded
/// square (sliced), a disc, a ring, a burst star and a shield. Made once per process and shared.
/// </summary>
public static class UISprites
{
    private static readonly Lazy<Sprite> _rounded = new(() => Rounded(64, 22));
    private static readonly Lazy<Sprite> _disc = new(() => Shape("disc", 64, (x, y) => 1f - Length(x, y)));
    private static readonly Lazy<Sprite> _ring = new(() => Shape("ring", 64, (x, y) => 0.16f - MathF.Abs(Length(x, y) - 0.8f)));
    private static readonly Lazy<Sprite> _burst = new(() => Shape("burst", 96, BurstShape));
    private static readonly Lazy<Sprite> _shield = new(() => Shape("shield", 96, Shield));

    public static Sprite RoundedSquare => _rounded.Value;

    public static Sprite Disc => _disc.Value;

    public static Sprite Ring => _ring.Value;

    /// <summary>An eight-pointed burst, for a critical hit.</summary>
    public static Sprite Burst => _burst.Value;

    public static Sprite ShieldShape => _shield.Value;

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float BurstShape(float x, float y)
    {
        float r = Length(x, y);
        float a = MathF.Atan2(y, x);
        float edge = 0.62f + 0.34f * MathF.Pow(MathF.Abs(MathF.Cos(a * 4f)), 3f);
        return edge - r;
    }

    // A flat top with rounded shoulders and sides narrowing to a point at the bottom.
    private static float Shield(float x, float y)
    {
        if (y <= 0f) return 0.8f * (1f + y / 0.95f) - MathF.Abs(x);
        const float half = 0.8f, corner = 0.25f;
        float qx = MathF.Abs(x) - (half - corner), qy = y - (half - corner);
        float outside = Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
        return -outside;
    }

    // A sprite from a signed shape over [-1, 1] squared: inside where positive, with a soft edge a pixel wide.
    private static Sprite Shape(string name, int size, Func<float, float, float> inside)
    {
        var tex = new Texture(size, size, name);
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float a = Mathf.Clamp01(inside(u, v) / pixel + 0.5f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, name);
    }

    private static Sprite Rounded(int size, int radius)
    {
        var tex = new Texture(size, size, "rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - d + 0.5f)));
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, "rounded") { Border = new Vector4(radius, radius, radius, radius) };
    }
}
