using System.Text;

namespace CouchMonsters.Engine;

/// <summary>
/// A font by name, measured headless from its TrueType file in resources/Fonts so that text is laid out exactly as
/// the platform draws it. A size is the pixel height from the lowest descender to the highest ascender (the
/// convention of the platform's glyph rasteriser): a glyph's advance is its advance width times size / (ascender -
/// descender). A character the font lacks is drawn and measured with <see cref="Fallback"/> when that font has
/// it (the CJK glyphs), otherwise it takes the width of '?'. A missing or damaged file logs once and falls back
/// to approximate metrics (half a size per character).
/// </summary>
public sealed class Font
{
    public const string DefaultName = "Comfortaa-Regular";
    private const int DirectRange = 0x0530; // Latin, Greek and Cyrillic looked up without hashing

    private static readonly Dictionary<string, Font> Cache = new(StringComparer.Ordinal);
    private static readonly object CacheLock = new();

    private readonly float[] _direct = new float[DirectRange]; // advance per unit of size; 0 = missing
    private readonly Dictionary<int, float> _other = new();
    private readonly float _replacement;

    private Font(string name, string? path, TrueTypeReader.Metrics? metrics)
    {
        Name = name;
        Path = path;
        if (metrics is null)
        {
            IsApproximate = true;
            Ascent = 0.8f;
            Descent = 0.2f;
            LineGap = 0f;
            Array.Fill(_direct, 0.5f);
            _replacement = 0.5f;
            Codepoints = [];
            return;
        }
        float height = metrics.Ascender - metrics.Descender;
        if (height <= 0) height = metrics.UnitsPerEm;
        Ascent = metrics.Ascender / height;
        Descent = -metrics.Descender / height;
        LineGap = metrics.LineGap / height;
        var codes = new List<int>(metrics.GlyphOfCodepoint.Count);
        foreach (var (code, glyph) in metrics.GlyphOfCodepoint)
        {
            float advance = metrics.Advances[glyph] / height;
            if (code < DirectRange) _direct[code] = advance == 0 ? float.Epsilon : advance;
            else _other[code] = advance;
            codes.Add(code);
        }
        codes.Sort();
        Codepoints = codes.ToArray();
        _replacement = _direct['?'] > 0 ? _direct['?'] : 0.5f;
    }

    public string Name { get; }

    /// <summary>The file the platform loads to draw this font; null when it was missing.</summary>
    public string? Path { get; }

    /// <summary>True when the file was missing or damaged and the metrics are a guess.</summary>
    public bool IsApproximate { get; }

    /// <summary>Every character the font has, ascending (the platform rasterises these).</summary>
    public int[] Codepoints { get; }

    /// <summary>Ascender above the baseline, as a share of the size.</summary>
    public float Ascent { get; }

    /// <summary>Descender below the baseline, as a share of the size (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra gap between lines, as a share of the size.</summary>
    public float LineGap { get; }

    /// <summary>The game's font.</summary>
    public static Font Default => Get(DefaultName);

    /// <summary>
    /// The font that draws the characters a label's own font lacks (set once by the game at start-up; null for
    /// none). Its glyphs are sized like the label's: the same pixel size from descender to ascender.
    /// </summary>
    public static Font? Fallback { get; set; }

    /// <summary>The font that draws <paramref name="codepoint"/>: this one when it has it, else <see cref="Fallback"/> when that has it, else this one.</summary>
    public Font For(int codepoint)
        => HasGlyph(codepoint) || Fallback is not { } fallback || fallback == this || !fallback.HasGlyph(codepoint) ? this : fallback;

    /// <summary>The font resources/Fonts/<paramref name="name"/>.ttf, loaded once and shared.</summary>
    public static Font Get(string name)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(name, out var font)) return font;
            font = Load(name, System.IO.Path.Combine(AppContext.BaseDirectory, "resources", "Fonts", name + ".ttf"));
            Cache[name] = font;
            return font;
        }
    }

    /// <summary>Reads a font file; never throws (a bad file gives approximate metrics and one error line).</summary>
    public static Font Load(string name, string path)
    {
        try
        {
            return new Font(name, path, TrueTypeReader.Read(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            Log.Error($"Font '{name}' could not be read ({e.Message}); text is measured with approximate metrics.");
            return new Font(name, null, null);
        }
    }

    public bool HasGlyph(int codepoint)
        => codepoint < DirectRange ? codepoint >= 0 && _direct[codepoint] > 0 : _other.ContainsKey(codepoint);

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if ((uint)codepoint < DirectRange)
        {
            float a = _direct[codepoint];
            if (a > 0) return a * size;
        }
        else if (_other.TryGetValue(codepoint, out float v)) return v * size;
        if (Fallback is { } fallback && fallback != this && fallback.HasGlyph(codepoint)) return fallback.Advance(codepoint, size);
        return _replacement * size;
    }

    /// <summary>Width of a single line of text at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++) width += Advance(CodepointAt(text, ref i), size);
        return width;
    }

    /// <summary>Distance between the tops of two lines at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size) => size * (1f + LineGap);

    /// <summary>Reads the character at <paramref name="index"/>, advancing it past a surrogate pair.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> text, ref int index)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            index++;
            return char.ConvertToUtf32(c, text[index]);
        }
        return char.IsSurrogate(c) ? Rune.ReplacementChar.Value : c;
    }
}
