using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The shapes every screen is drawn from, made once by code: a rounded panel, its soft shadow, a disc for round
/// buttons and a ring. All are white with soft edges and tinted by their image's colour; the panel and the shadow
/// are nine-sliced so their corners keep their curve at any size.
/// </summary>
public static class UISprites
{
    private static Sprite? _panel, _shadow, _disc, _ring, _pill, _pillShadow, _discShadow;

    /// <summary>A rounded rectangle with 48-pixel corners.</summary>
    public static Sprite Panel => _panel ??= Rounded(128, 48, 0f, "ui panel");

    /// <summary>The blurred dark shape laid under a panel or a button.</summary>
    public static Sprite Shadow => _shadow ??= Rounded(160, 48, 22f, "ui shadow");

    /// <summary>The blurred shadow of a pill.</summary>
    public static Sprite PillShadow => _pillShadow ??= Rounded(176, 64, 24f, "ui pill shadow");

    /// <summary>The blurred shadow of a disc.</summary>
    public static Sprite DiscShadow => _discShadow ??= Rounded(128, 40, 24f, "ui disc shadow");

    /// <summary>A fully rounded bar (pill) for gauges and wide buttons.</summary>
    public static Sprite Pill => _pill ??= Rounded(128, 64, 0f, "ui pill");

    /// <summary>A disc, the face of a round button.</summary>
    public static Sprite Disc => _disc ??= MakeDisc(256, 0f, "ui disc");

    /// <summary>A ring 14% of the radius thick, for button rims and radial gauges.</summary>
    public static Sprite Ring => _ring ??= MakeDisc(256, 0.86f, "ui ring");

    // A white rounded square of side size with corners of the radius; a blur softens the edge over that many pixels.
    private static Sprite Rounded(int size, int radius, float blur, string name)
    {
        var tex = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        float inset = blur, r = radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, inset + r, size - inset - r), cy = Math.Clamp(py, inset + r, size - inset - r);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;
                float a = blur > 0f ? 1f - Mathf.SmoothStep(0f, 1f, (d + blur) / (2f * blur)) : Mathf.Clamp01(0.5f - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.MarkChanged();
        int border = radius + (int)MathF.Ceiling(blur);
        return new Sprite(tex, name) { Border = new System.Numerics.Vector4(border, border, border, border) };
    }

    // A white disc (or a ring whose hole is that fraction of the radius), anti-aliased over one pixel.
    private static Sprite MakeDisc(int size, float hole, string name)
    {
        var tex = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        float c = size / 2f, radius = c - 1f, inner = radius * hole;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = Mathf.Clamp01(radius - d + 0.5f);
                if (hole > 0f) a *= Mathf.Clamp01(d - inner + 0.5f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, name);
    }
}
