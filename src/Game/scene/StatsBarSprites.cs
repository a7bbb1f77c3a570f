using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The stats bar's signs drawn by code, white and tinted by their images: a burst for a critical hit and a shield.</summary>
public static class StatsBarSprites
{
    // Copied into the UI atlas where it has room, so that every bar in view draws its pictures in one call.
    private static readonly Lazy<Sprite> BurstSprite = new(() => UISprites.Pack(Shape("burst", 96, BurstShape), "stats burst"));
    private static readonly Lazy<Sprite> ShieldSprite = new(() => UISprites.Pack(Shape("shield", 96, Shield), "stats shield"));

    /// <summary>An eight-pointed burst, for a critical hit.</summary>
    public static Sprite Burst => BurstSprite.Value;

    public static Sprite ShieldShape => ShieldSprite.Value;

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
}
