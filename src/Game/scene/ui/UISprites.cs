using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The shapes every screen is drawn from, made once by code: a rounded panel, its soft shadow, a disc for round
/// buttons, a ring, a pill and a white patch for plain veils. All are white with soft edges and tinted by their
/// image's colour; the panel and the shadows are nine-sliced so their corners keep their curve at any size.
/// They share one texture, the UI atlas, with the game's icons (<see cref="Pack"/>), so that a run of panels,
/// buttons and icons is drawn in one call.
/// </summary>
public static class UISprites
{
    public const int ATLAS_SIZE = 2048;

    /// <summary>The largest icon the atlas takes, in pixels; larger pictures keep their own texture.</summary>
    public const int ICON_SLOT = 256;

    // One pixel of each picture's edge is repeated around it, so the filtering never mixes in a neighbour.
    private const int PAD = 2;
    private const int SHAPES_HEIGHT = 256 + 2 * PAD;

    private static readonly object Lock = new();
    private static readonly Dictionary<string, Sprite> Packed = new(StringComparer.Ordinal);
    private static Texture? _atlas;
    private static Sprite _panel = null!, _shadow = null!, _disc = null!, _ring = null!, _pill = null!, _pillShadow = null!, _discShadow = null!, _white = null!;
    private static int _nextSlot;
    private static bool _fullLogged;

    /// <summary>The texture all of these share.</summary>
    public static Texture Atlas { get { Ensure(); return _atlas!; } }

    /// <summary>A rounded rectangle with 48-pixel corners.</summary>
    public static Sprite Panel { get { Ensure(); return _panel; } }

    /// <summary>The blurred dark shape laid under a panel or a button.</summary>
    public static Sprite Shadow { get { Ensure(); return _shadow; } }

    /// <summary>The blurred shadow of a pill.</summary>
    public static Sprite PillShadow { get { Ensure(); return _pillShadow; } }

    /// <summary>The blurred shadow of a disc.</summary>
    public static Sprite DiscShadow { get { Ensure(); return _discShadow; } }

    /// <summary>A fully rounded bar (pill) for gauges and wide buttons.</summary>
    public static Sprite Pill { get { Ensure(); return _pill; } }

    /// <summary>A disc, the face of a round button.</summary>
    public static Sprite Disc { get { Ensure(); return _disc; } }

    /// <summary>A ring 14% of the radius thick, for button rims and radial gauges.</summary>
    public static Sprite Ring { get { Ensure(); return _ring; } }

    /// <summary>A plain white patch, for veils and flat fills that should batch with the rest.</summary>
    public static Sprite White { get { Ensure(); return _white; } }

    /// <summary>
    /// The picture of <paramref name="source"/> copied into the UI atlas (once per <paramref name="name"/>), so it draws in the same
    /// call as the shapes; a picture larger than <see cref="ICON_SLOT"/>, one without its pixels, or one that finds
    /// the atlas full keeps its own texture.
    /// </summary>
    public static Sprite Pack(Sprite source, string name)
    {
        if (source.RenderSource != null || source.Width > ICON_SLOT || source.Height > ICON_SLOT) return source;
        lock (Lock)
        {
            Ensure();
            if (Packed.TryGetValue(name, out var known) && known.Width == source.Width && known.Height == source.Height) return known;
            int perRow = ATLAS_SIZE / (ICON_SLOT + 2 * PAD);
            int row = _nextSlot / perRow, column = _nextSlot % perRow;
            int x = column * (ICON_SLOT + 2 * PAD) + PAD, y = SHAPES_HEIGHT + row * (ICON_SLOT + 2 * PAD) + PAD;
            if (y + ICON_SLOT + PAD > ATLAS_SIZE)
            {
                if (!_fullLogged) Log.Warn("UI: the atlas is full; later icons keep their own textures (one more draw call each).");
                _fullLogged = true;
                return source;
            }
            _nextSlot++;
            var atlas = _atlas!;
            // The atlas lets its pixels go once on the GPU: the picture goes in as one block, with its padding.
            atlas.WriteBlock(x - PAD, y - PAD, source.Width + 2 * PAD, source.Height + 2 * PAD, Padded(source));
            var packed = new Sprite(atlas, x, y, source.Width, source.Height, name) { Border = source.Border, Pivot = source.Pivot };
            Packed[name] = packed;
            return packed;
        }
    }

    // The sprite's pixels with its outer rows and columns repeated PAD times around them.
    private static byte[] Padded(Sprite source)
    {
        int w = source.Width + 2 * PAD, h = source.Height + 2 * PAD;
        var block = new byte[w * h * 4];
        var from = source.Texture;
        var src = from.Pixels;
        for (int r = 0; r < h; r++)
        {
            int sy = source.Y + Math.Clamp(r - PAD, 0, source.Height - 1);
            for (int c = 0; c < w; c++)
            {
                int sx = source.X + Math.Clamp(c - PAD, 0, source.Width - 1);
                src.Slice((sy * from.Width + sx) * 4, 4).CopyTo(block.AsSpan((r * w + c) * 4));
            }
        }
        return block;
    }

    /// <summary>
    /// The picture at resource <paramref name="path"/> from the atlas: the copy already packed under its file name (the
    /// game's icons are, at start-up), else read from <paramref name="resources"/> (the current runtime's by default)
    /// and packed now. Null, with a log line, when there is no such picture.
    /// </summary>
    public static Sprite? Icon([ResourcePath(typeof(Sprite))] string path, ResourceLibrary? resources = null)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        lock (Lock)
            if (Packed.TryGetValue(name, out var known)) return known;
        resources ??= Resources.Library;
        Sprite? sprite;
        lock (resources) sprite = resources.Exists<Sprite>(path) ? resources.Load<Sprite>(path) : null;
        if (sprite == null)
        {
            Log.Warn($"UI: the picture {path} is missing; what shows it draws its colour alone.");
            return null;
        }
        return Pack(sprite, name);
    }

    /// <summary>Draws the shapes into the atlas now (on a worker at start-up, ahead of the first panel that asks for one).</summary>
    public static void Prepare() => Ensure();

    // The shapes are drawn into the top band of the atlas the first time any of them is asked for.
    private static void Ensure()
    {
        if (Volatile.Read(ref _atlas) != null) return;
        lock (Lock)
        {
            if (_atlas != null) return;
            // Drawn, never read back: its 16 MB of pixels go once the GPU has them (later icons arrive as blocks).
            var atlas = new Texture(ATLAS_SIZE, ATLAS_SIZE, "ui atlas", releasePixelsOnUpload: true) { Wrap = TextureWrap.Clamp };
            // Transparent white, so a soft edge fades to nothing rather than to grey.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(atlas.Pixels).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            int x = PAD;
            _panel = Rounded(atlas, ref x, 128, 48, 0f, "ui panel");
            _shadow = Rounded(atlas, ref x, 160, 48, 22f, "ui shadow");
            _pillShadow = Rounded(atlas, ref x, 176, 64, 24f, "ui pill shadow");
            _discShadow = Rounded(atlas, ref x, 128, 40, 24f, "ui disc shadow");
            _pill = Rounded(atlas, ref x, 128, 64, 0f, "ui pill");
            _disc = MakeDisc(atlas, ref x, 256, 0f, "ui disc");
            _ring = MakeDisc(atlas, ref x, 256, 0.86f, "ui ring");
            for (int py = PAD; py < PAD + 8; py++)
                for (int px = x; px < x + 8; px++) atlas.SetPixel(px, py, Color.White);
            // The middle of the patch, so filtering never reaches its edge.
            _white = new Sprite(atlas, x + 2, PAD + 2, 4, 4, "ui white");
            atlas.MarkChanged();
            Volatile.Write(ref _atlas, atlas);
        }
    }

    // A white rounded square of side size with corners of the radius; a blur softens the edge over that many pixels.
    private static Sprite Rounded(Texture atlas, ref int left, int size, int radius, float blur, string name)
    {
        int ox = left, oy = PAD;
        float inset = blur, r = radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, inset + r, size - inset - r), cy = Math.Clamp(py, inset + r, size - inset - r);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;
                float a = blur > 0f ? 1f - Mathf.SmoothStep(0f, 1f, (d + blur) / (2f * blur)) : Mathf.Clamp01(0.5f - d);
                atlas.SetPixel(ox + x, oy + y, new Color(1f, 1f, 1f, a));
            }
        }
        Extrude(atlas, ox, oy, size, size);
        left += size + 2 * PAD;
        int border = radius + (int)MathF.Ceiling(blur);
        return new Sprite(atlas, ox, oy, size, size, name) { Border = new System.Numerics.Vector4(border, border, border, border) };
    }

    // A white disc (or a ring whose hole is that fraction of the radius), anti-aliased over one pixel.
    private static Sprite MakeDisc(Texture atlas, ref int left, int size, float hole, string name)
    {
        int ox = left, oy = PAD;
        float c = size / 2f, radius = c - 1f, inner = radius * hole;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = Mathf.Clamp01(radius - d + 0.5f);
                if (hole > 0f) a *= Mathf.Clamp01(d - inner + 0.5f);
                atlas.SetPixel(ox + x, oy + y, new Color(1f, 1f, 1f, a));
            }
        }
        left += size + 2 * PAD;
        return new Sprite(atlas, ox, oy, size, size, name);
    }

    // Repeats the picture's outer rows and columns into the padding around it.
    private static void Extrude(Texture atlas, int x, int y, int width, int height)
    {
        for (int i = 0; i < width; i++)
        {
            var top = atlas.GetPixel(x + i, y);
            var bottom = atlas.GetPixel(x + i, y + height - 1);
            for (int p = 1; p <= PAD; p++)
            {
                atlas.SetPixel(x + i, y - p, top);
                atlas.SetPixel(x + i, y + height - 1 + p, bottom);
            }
        }
        for (int j = -PAD; j < height + PAD; j++)
        {
            var leftEdge = atlas.GetPixel(x, y + j);
            var rightEdge = atlas.GetPixel(x + width - 1, y + j);
            for (int p = 1; p <= PAD; p++)
            {
                atlas.SetPixel(x - p, y + j, leftEdge);
                atlas.SetPixel(x + width - 1 + p, y + j, rightEdge);
            }
        }
    }
}
