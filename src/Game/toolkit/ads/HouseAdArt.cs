/*
 * Draws a few small pictures pixel by pixel on the CPU and hands them out as sprites. Each picture
 * is made on first request and kept in a static field, so later calls return the same instance and
 * a change to it shows everywhere it is used. The makers visit each pixel centre, turn its
 * distance from a shape's edge into a coverage from 0 to 1, and store the result as alpha or blend
 * it over what is already painted. The monsters share one layout and differ only in the colours of
 * their entry in the creative table.
 */
using System.Numerics;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>One house ad for the game itself: the text keys of its line and its button, and its colours.</summary>
public sealed record HouseCreative(string Id, [property: TextKey] string Headline, [property: TextKey] string Cta, Color Body, Color Belly,
    Color Accent, Color Backdrop);

/// <summary>
/// The pictures of the local ad layer, drawn in code once and shared: a rounded panel, a disc, a close badge
/// and a round-eared monster in each house ad's colours.
/// </summary>
public static class HouseAdArt
{
    /// <summary>
    /// The monster's coordinates are fixed pixels on a 256 by 256 canvas, so another size would
    /// crop the drawing or add empty space, not scale it.
    /// </summary>
    public const int MONSTER_SIZE = 256;

    /// <summary>
    /// An entry's position is the index that Monster takes, so reordering the table changes which
    /// picture a given number returns.
    /// </summary>
    public static readonly HouseCreative[] Creatives =
    [
        new("house-adopt", "AD_ADOPT_HEADLINE", "AD_ADOPT_CTA",
            Color.FromHex("#FF8FB1"), Color.FromHex("#FFE3EC"), Color.FromHex("#C2185B"), Color.FromHex("#3B2A5C")),
        new("house-train", "AD_TRAIN_HEADLINE", "AD_TRAIN_CTA",
            Color.FromHex("#6BCB77"), Color.FromHex("#E3F9E5"), Color.FromHex("#2E7D32"), Color.FromHex("#1F3B4D")),
        new("house-arena", "AD_ARENA_HEADLINE", "AD_ARENA_CTA",
            Color.FromHex("#4D96FF"), Color.FromHex("#DDEBFF"), Color.FromHex("#1A47A3"), Color.FromHex("#2D2250")),
        new("house-couch", "AD_COUCH_HEADLINE", "AD_COUCH_CTA",
            Color.FromHex("#FFB84C"), Color.FromHex("#FFF1D6"), Color.FromHex("#C25E00"), Color.FromHex("#402A3A")),
    ];

    private static Sprite? _rounded, _disc, _close;
    /// <summary>
    /// Static initialisers run in textual order: this one reads the creative table's length, so it
    /// must stay below that table.
    /// </summary>
    private static readonly Sprite?[] Monsters = new Sprite?[Creatives.Length];

    /// <summary>A white rounded square, sliced so its corners keep their curve at any size.</summary>
    public static Sprite Rounded => _rounded ??= MakeRounded(96, 36);

    /// <summary>
    /// With the radius at half the side, the corner centres meet in one point (64, 64) and the
    /// rounded square becomes a circle.
    /// </summary>
    public static Sprite Disc => _disc ??= MakeRounded(128, 64, sliced: false);

    /// <summary>A dark disc with a white cross.</summary>
    public static Sprite Close => _close ??= MakeClose(128);

    public static Sprite Monster(int creative)
    {
        // An index out of range gets the nearest entry: with four creatives, -1 gives 0 and 7
        // gives 3.
        creative = Math.Clamp(creative, 0, Creatives.Length - 1);
        return Monsters[creative] ??= MakeMonster(Creatives[creative]);
    }

    /// <summary>
    /// The radius may be at most half the size; beyond that the clamp's lower bound passes its
    /// upper one and Math.Clamp throws.
    /// </summary>
    private static Sprite MakeRounded(int size, int radius, bool sliced = true)
    {
        var tex = new Texture(size, size, "house-rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The nearest point of the inner square that holds the corner centres. For size 96
                // and radius 36, pixel (0, 0) measures about 50.2 from (36, 36) and stays clear,
                // while (48, 0) measures 35.5 and is opaque.
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - d + 0.5f)));
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, "house-rounded") { Border = sliced ? new Vector4(radius, radius, radius, radius) : Vector4.Zero };
    }

    private static Sprite MakeClose(int size)
    {
        var tex = new Texture(size, size, "house-close");
        float c = size / 2f, r = size / 2f - 2f, arm = size * 0.22f, half = size * 0.055f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - c, py = y + 0.5f - c;
                float disc = Mathf.Clamp01(r - MathF.Sqrt(px * px + py * py) + 0.5f);
                // Distance to the two diagonals, limited to the arms' length.
                float along1 = MathF.Abs(px + py) / MathF.Sqrt(2f), across1 = MathF.Abs(px - py) / MathF.Sqrt(2f);
                // Each diagonal is the other's perpendicular, so swapping the two distances gives
                // the second bar; the maximum joins them without doubling the centre.
                float cross = MathF.Max(Bar(across1, along1, arm, half), Bar(along1, across1, arm, half));
                var col = Color.Lerp(new Color(0.12f, 0.1f, 0.18f, 1f), Color.White, cross);
                // The disc alone reaches an alpha of 0.92; the cross adds the last 0.08 and is
                // fully opaque.
                tex.SetPixel(x, y, new Color(col.R, col.G, col.B, disc * 0.92f + cross * 0.08f));
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, "house-close");
    }

    private static float Bar(float along, float across, float length, float halfWidth)
        => along > length + 1f ? 0f : Mathf.Clamp01(halfWidth - across + 0.5f) * Mathf.Clamp01(length - along + 0.5f);

    /// <summary>
    /// Paints back to front, so the order of calls decides what covers what: the body hides the
    /// lower part of the ears. Each outline is the same shape drawn 6 pixels larger beneath its
    /// fill.
    /// </summary>
    private static Sprite MakeMonster(HouseCreative look)
    {
        int n = MONSTER_SIZE;
        var tex = new Texture(n, n, "house-monster-" + look.Id);
        var outline = Color.Lerp(look.Accent, Color.Black, 0.35f);
        var dark = new Color(0.13f, 0.1f, 0.16f, 1f);
        var cheek = new Color(1f, 0.45f, 0.55f, 0.55f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var c = new Color(0f, 0f, 0f, 0f);
                // Ears behind the head, outlined.
                Over(ref c, outline, Round(px, py, 70, 62, 36));
                Over(ref c, outline, Round(px, py, 186, 62, 36));
                Over(ref c, look.Body, Round(px, py, 70, 62, 30));
                Over(ref c, look.Body, Round(px, py, 186, 62, 30));
                Over(ref c, look.Accent, Round(px, py, 70, 62, 15));
                Over(ref c, look.Accent, Round(px, py, 186, 62, 15));
                // The round body with its belly.
                Over(ref c, outline, Ellipse(px, py, 128, 148, 100, 92));
                Over(ref c, look.Body, Ellipse(px, py, 128, 148, 94, 86));
                Over(ref c, look.Belly, Ellipse(px, py, 128, 186, 58, 44));
                // Big eyes with a highlight.
                Over(ref c, Color.White, Round(px, py, 96, 128, 27));
                Over(ref c, Color.White, Round(px, py, 160, 128, 27));
                Over(ref c, dark, Round(px, py, 101, 133, 15));
                Over(ref c, dark, Round(px, py, 155, 133, 15));
                Over(ref c, Color.White, Round(px, py, 106, 126, 5.5f));
                Over(ref c, Color.White, Round(px, py, 160, 126, 5.5f));
                // Cheeks and a smile (the lower half of a small ellipse).
                Over(ref c, cheek, Round(px, py, 68, 166, 13));
                Over(ref c, cheek, Round(px, py, 188, 166, 13));
                // Row 0 is the top of the picture, so this keeps the part below the ellipse's
                // centre; the first row painted is 164, whose centre is at 164.5.
                if (py > 164f) Over(ref c, dark, Ellipse(px, py, 128, 164, 20, 14));
                tex.SetPixel(x, y, c);
            }
        }
        tex.MarkChanged();
        return new Sprite(tex, "house-monster-" + look.Id);
    }

    private static float Round(float px, float py, float cx, float cy, float r)
        => Mathf.Clamp01(r - MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) + 0.5f);

    private static float Ellipse(float px, float py, float cx, float cy, float rx, float ry)
    {
        float dx = (px - cx) / rx, dy = (py - cy) / ry;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // Scaling by the shorter radius only approximates a distance in pixels: exact on the short
        // axis, softer along the long one. For the 20 by 14 smile, one pixel sideways changes the
        // coverage by 0.7.
        return Mathf.Clamp01((1f - d) * MathF.Min(rx, ry) + 0.5f);
    }

    // Paints src over dst with the given coverage (straight alpha).
    private static void Over(ref Color dst, Color src, float coverage)
    {
        float a = src.A * coverage;
        if (a <= 0f) return;
        float outA = a + dst.A * (1f - a);
        if (outA <= 0f) return;
        // Dividing by the resulting alpha keeps the colour unweighted: over an empty pixel the
        // source colour stays undimmed. A cheek of alpha 0.55 on the opaque body gives 0.55 cheek
        // plus 0.45 body, at alpha 1.
        dst = new Color(
            (src.R * a + dst.R * dst.A * (1f - a)) / outA,
            (src.G * a + dst.G * dst.A * (1f - a)) / outA,
            (src.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
    }
}
