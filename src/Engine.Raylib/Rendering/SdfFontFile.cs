using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlRect = Raylib_cs.Rectangle;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// A font's distance-field atlas baked ahead of time beside its TrueType file: "name.sdf.png" (the fields, one
/// greyscale picture) and "name.sdf.txt" (a header naming the TrueType file's SHA-256, the base size and the
/// padding, then one line per glyph: codepoint, atlas rectangle, offsets and advance). Baking 800 glyphs takes a
/// second or two; loading the baked files takes milliseconds. A baked atlas whose source hash does not match its
/// TrueType file is stale and not used.
/// </summary>
internal static unsafe class SdfFontFile
{
    public const string PictureSuffix = ".sdf.png";
    public const string MetricsSuffix = ".sdf.txt";
    private const string Magic = "sdf-font 1";

    /// <summary>A baked atlas in memory, before its texture is uploaded. The glyph and rectangle arrays are native memory.</summary>
    public sealed class Baked
    {
        public GlyphInfo* Glyphs;
        public RlRect* Recs;
        public int Count;
        public int BaseSize;
        public int Padding;
        public RlImage Atlas;
        public bool NativeArraysFromRaylib;

        /// <summary>The codepoint of glyph <paramref name="i"/>.</summary>
        public int Codepoint(int i) => Glyphs[i].Value;

        /// <summary>The atlas rectangle of glyph <paramref name="i"/>, in pixels.</summary>
        public (int X, int Y, int Width, int Height) Box(int i) => ((int)Recs[i].X, (int)Recs[i].Y, (int)Recs[i].Width, (int)Recs[i].Height);

        public int AtlasWidth => Atlas.Width;

        public int AtlasHeight => Atlas.Height;

        /// <summary>Bytes a pixel of the atlas as it will be uploaded.</summary>
        public int BytesPerPixel => Atlas.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;

        /// <summary>The distance stored at a pixel of the atlas, whether compacted or as loaded.</summary>
        public byte DistanceAt(int x, int y)
            => BytesPerPixel == 1 ? ((byte*)Atlas.Data)[y * Atlas.Width + x] : ((byte*)Atlas.Data)[(y * Atlas.Width + x) * 2 + 1];

        /// <summary>Frees the picture and the arrays (when the atlas is not going to be drawn).</summary>
        public void Release()
        {
            RL.UnloadImage(Atlas);
            Atlas = default;
            FreeArrays(this);
        }
    }

    public static string PicturePath(string ttfPath) => Path.ChangeExtension(ttfPath, null) + PictureSuffix;

    public static string MetricsPath(string ttfPath) => Path.ChangeExtension(ttfPath, null) + MetricsSuffix;

    /// <summary>The SHA-256 of a file, in lower-case hex.</summary>
    public static string Hash(string path) => Convert.ToHexStringLower(Sha256.Hash(File.ReadAllBytes(path)));

    /// <summary>Makes the distance fields of <paramref name="codepoints"/> from the TrueType file (CPU only, no window needed).</summary>
    public static Baked? Make(string ttfPath, int[] codepoints, int baseSize, int padding)
    {
        var data = File.ReadAllBytes(ttfPath);
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(file, data.Length, baseSize, cps, codepoints.Length, FontType.Sdf);
            if (glyphs == null) return null;
            RlRect* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, padding, 1);
            return new Baked
            {
                Glyphs = glyphs, Recs = recs, Count = codepoints.Length, BaseSize = baseSize, Padding = padding,
                Atlas = atlas, NativeArraysFromRaylib = true,
            };
        }
    }

    /// <summary>Writes <paramref name="baked"/> beside <paramref name="ttfPath"/>. True when both files were written.</summary>
    public static bool Save(string ttfPath, Baked baked)
    {
        var text = new StringBuilder();
        text.Append(Magic).Append('\n');
        text.Append("source ").Append(Hash(ttfPath)).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"base {baked.BaseSize} padding {baked.Padding} glyphs {baked.Count}\n");
        for (int i = 0; i < baked.Count; i++)
        {
            var g = baked.Glyphs[i];
            var r = baked.Recs[i];
            text.Append(CultureInfo.InvariantCulture,
                $"{g.Value} {r.X:0} {r.Y:0} {r.Width:0} {r.Height:0} {g.OffsetX} {g.OffsetY} {g.AdvanceX}\n");
        }
        File.WriteAllText(MetricsPath(ttfPath), text.ToString());
        // Stored as it is drawn (one grey byte a pixel, down to the lowest glyph): reading it back needs no more
        // memory than the texture it becomes.
        Compact(baked);
        return RL.ExportImage(baked.Atlas, PicturePath(ttfPath));
    }

    /// <summary>
    /// Reads the baked atlas of <paramref name="ttfPath"/>; null (with the reason in <paramref name="why"/>) when it
    /// is missing, damaged or stale. CPU only: safe on a worker thread.
    /// </summary>
    public static Baked? Load(string ttfPath, out string why)
    {
        string metrics = MetricsPath(ttfPath), picture = PicturePath(ttfPath);
        if (!File.Exists(metrics) || !File.Exists(picture))
        {
            why = "no baked atlas";
            return null;
        }
        var lines = File.ReadAllLines(metrics);
        if (lines.Length < 3 || lines[0] != Magic || !lines[1].StartsWith("source ", StringComparison.Ordinal))
        {
            why = "the baked atlas's header is damaged";
            return null;
        }
        if (lines[1][7..] != Hash(ttfPath))
        {
            why = "the baked atlas is older than the font file";
            return null;
        }
        var head = lines[2].Split(' ');
        if (head.Length != 6 || !int.TryParse(head[1], CultureInfo.InvariantCulture, out int baseSize)
            || !int.TryParse(head[3], CultureInfo.InvariantCulture, out int padding)
            || !int.TryParse(head[5], CultureInfo.InvariantCulture, out int count) || count != lines.Length - 3 || count <= 0)
        {
            why = "the baked atlas's header is damaged";
            return null;
        }
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
        var recs = (RlRect*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(RlRect));
        for (int i = 0; i < count; i++)
        {
            var f = lines[i + 3].Split(' ');
            if (f.Length != 8 || !TryInts(f, out var v))
            {
                NativeMemory.Free(glyphs);
                NativeMemory.Free(recs);
                why = $"line {i + 4} of the baked atlas is damaged";
                return null;
            }
            glyphs[i] = new GlyphInfo { Value = v[0], OffsetX = v[5], OffsetY = v[6], AdvanceX = v[7] };
            recs[i] = new RlRect(v[1], v[2], v[3], v[4]);
        }
        var atlas = RL.LoadImage(picture);
        if (atlas.Width <= 0)
        {
            NativeMemory.Free(glyphs);
            NativeMemory.Free(recs);
            why = "the baked atlas's picture could not be read";
            return null;
        }
        why = "";
        return new Baked { Glyphs = glyphs, Recs = recs, Count = count, BaseSize = baseSize, Padding = padding, Atlas = atlas };
    }

    /// <summary>
    /// Keeps only what the text shader reads of the atlas: its distances (the alpha channel, as one byte a pixel)
    /// and the rows down to the lowest glyph. The atlas is made a square with a third of it left empty, so this is
    /// about a fifth of the picture as loaded. CPU only: safe on a worker thread.
    /// </summary>
    public static void Compact(Baked baked)
    {
        var atlas = baked.Atlas;
        if (atlas.Width <= 0 || atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        int bottom = 0;
        for (int i = 0; i < baked.Count; i++) bottom = Math.Max(bottom, (int)MathF.Ceiling(baked.Recs[i].Y + baked.Recs[i].Height));
        int height = Math.Clamp(bottom + baked.Padding, 1, atlas.Height);
        var distances = new RlImage
        {
            Data = RL.MemAlloc((uint)(atlas.Width * height)), Width = atlas.Width, Height = height, Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        byte* from = (byte*)atlas.Data, to = (byte*)distances.Data;
        int count = atlas.Width * height;
        for (int i = 0; i < count; i++) to[i] = from[i * 2 + 1];
        RL.UnloadImage(atlas);
        baked.Atlas = distances;
    }

    /// <summary>Frees the glyph and rectangle arrays of <paramref name="baked"/>, however they were made.</summary>
    public static void FreeArrays(Baked baked)
    {
        if (baked.NativeArraysFromRaylib)
        {
            RL.UnloadFontData(baked.Glyphs, baked.Count);
            RL.MemFree(baked.Recs);
        }
        else
        {
            NativeMemory.Free(baked.Glyphs);
            NativeMemory.Free(baked.Recs);
        }
        baked.Glyphs = null;
        baked.Recs = null;
    }

    private static bool TryInts(string[] fields, out int[] values)
    {
        values = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }
}
