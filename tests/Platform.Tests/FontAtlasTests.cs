/*
 * Checks the baked glyph atlases that sit beside the fonts in resources/Fonts: that each one
 * loads, lists the font's codepoints in order, and leaves enough room around every glyph for
 * drawing. The theories run once per font file, on names that Fonts() supplies. One test damages a
 * temporary copy step by step and reads the reason Load gives for refusing it. Another makes two
 * atlases from the same input and compacts only one, so that the other serves as the reference.
 * Atlases are held until Release is called, so tests that assert a lot in between release them in
 * a finally block.
 */
using CouchMonsters.Engine;
using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

/// <summary>The fonts' baked distance-field atlases, which the game loads instead of making them at start-up.</summary>
public class FontAtlasTests
{
    /// <summary>
    /// Walks up from the test binaries until one folder holds both resources/Fonts and the solution
    /// file. Asking for both keeps a resources folder lying elsewhere on the way up from being
    /// taken for the real one.
    /// </summary>
    private static string FontsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "resources", "Fonts");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "CouchMonsters.slnx"))) return candidate;
        }
        throw new DirectoryNotFoundException("resources/Fonts not found above the test's folder");
    }

    /// <summary>
    /// Yields bare file names, which keeps test names short; each test joins them to FontsFolder()
    /// again. A .ttf added to the folder is covered without a change here.
    /// </summary>
    public static TheoryData<string> Fonts()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(FontsFolder(), "*.ttf")) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryFontHasACurrentBakedAtlasWithEachOfItsGlyphs(string file)
    {
        string path = Path.Combine(FontsFolder(), file);

        var baked = SdfFontFile.Load(path, out string why);

        Assert.True(baked is not null, $"{file}: {why} (run: dotnet run --project tools/FontAtlas)");
        var font = Font.Load(Path.GetFileNameWithoutExtension(file), path);
        // Counts are compared first, so that the loop can index both lists. The order matters as
        // well: glyph i must stand for the same codepoint in the font and in the bake.
        Assert.Equal(font.Codepoints.Length, baked!.Count);
        for (int i = 0; i < baked.Count; i++) Assert.Equal(font.Codepoints[i], baked.Codepoint(i));
        baked.Release();
    }

    [Fact]
    public void AStaleOrDamagedBakeIsRefusedWithItsReason()
    {
        // The damage is done to copies in a folder with a unique name, so the real fonts stay
        // untouched and parallel runs do not meet.
        string folder = Path.Combine(Path.GetTempPath(), "cm-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string source = Path.Combine(FontsFolder(), "NotoSansCJK-Subset.ttf");
            string ttf = Path.Combine(folder, "Font.ttf");
            File.Copy(source, ttf);
            File.Copy(SdfFontFile.PicturePath(source), SdfFontFile.PicturePath(ttf));
            File.Copy(SdfFontFile.MetricsPath(source), SdfFontFile.MetricsPath(ttf));
            // The untouched copy must load with an empty reason; otherwise the refusals below
            // could come from the copying and not from the damage.
            SdfFontFile.Load(ttf, out string fine)!.Release();
            Assert.Equal("", fine);

            var lines = File.ReadAllLines(SdfFontFile.MetricsPath(ttf));
            lines[5] = "12 x";
            File.WriteAllLines(SdfFontFile.MetricsPath(ttf), lines);
            Assert.Null(SdfFontFile.Load(ttf, out string damaged));
            Assert.Contains("line 6", damaged);

            // The metrics are still damaged at this point, so the reason expected here also shows
            // that staleness is reported ahead of a bad line.
            File.AppendAllText(ttf, "changed");
            Assert.Null(SdfFontFile.Load(ttf, out string stale));
            Assert.Contains("older than the font file", stale);

            // The font is still changed and the metrics still damaged: a missing picture must be
            // reported before either.
            File.Delete(SdfFontFile.PicturePath(ttf));
            Assert.Null(SdfFontFile.Load(ttf, out string missing));
            Assert.Contains("no baked atlas", missing);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void TheStoredAtlasIsOneByteAPixelWithEveryGlyphInside(string file)
    {
        var baked = SdfFontFile.Load(Path.Combine(FontsFolder(), file), out string why)!;
        Assert.True(baked is not null, why);
        try
        {
            Assert.Equal(1, baked.BytesPerPixel);
            for (int g = 0; g < baked.Count; g++)
            {
                var (x, y, w, h) = baked.Box(g);
                // Right and bottom edges are exclusive, so a box may end exactly at the atlas
                // width or height.
                Assert.True(x >= 0 && y >= 0 && x + w <= baked.AtlasWidth && y + h <= baked.AtlasHeight, $"glyph {baked.Codepoint(g)} is cut off");
            }
        }
        finally
        {
            baked.Release();
        }
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryGlyphReadsOnlyItsOwnCellWhenDrawn(string file)
    {
        // A glyph is drawn from its box grown by the padding on every side, and filtering reads one texel further:
        // that area must hold no part of another glyph, and nothing inside the edge outside the glyph's own box.
        var baked = SdfFontFile.Load(Path.Combine(FontsFolder(), file), out string why)!;
        Assert.True(baked is not null, why);
        try
        {
            Assert.True(baked.Padding >= 2, $"padding {baked.Padding}");
            // With a padding of 2 the reach is 3: a box at x 10, 5 wide, covers texels 7 to 17, so
            // x0 is 7 and x1, which is exclusive, is 18.
            int reach = baked.Padding + 1;
            var boxes = new (int X, int Y, int W, int H)[baked.Count];
            for (int g = 0; g < baked.Count; g++) boxes[g] = baked.Box(g);
            for (int g = 0; g < baked.Count; g++)
            {
                var (x, y, w, h) = boxes[g];
                // A glyph without width or height has no shape to draw, so it can neither reach
                // into another nor be reached.
                if (w == 0 || h == 0) continue;
                int x0 = x - reach, y0 = y - reach, x1 = x + w + reach, y1 = y + h + reach;
                for (int o = 0; o < baked.Count; o++)
                {
                    var b = boxes[o];
                    if (o == g || b.W == 0 || b.H == 0) continue;
                    // Half-open overlap test: with x1 at 18, a neighbour starting at 17 fails and
                    // one starting at 18 passes.
                    if (b.X < x1 && b.X + b.W > x0 && b.Y < y1 && b.Y + b.H > y0)
                        Assert.Fail($"glyph {baked.Codepoint(g)} reaches into glyph {baked.Codepoint(o)}");
                }
                // The reach can run past the atlas near its border, so the scan is clamped to
                // texels that exist.
                for (int py = Math.Max(0, y0); py < Math.Min(baked.AtlasHeight, y1); py++)
                    for (int px = Math.Max(0, x0); px < Math.Min(baked.AtlasWidth, x1); px++)
                    {
                        bool inside = px >= x && px < x + w && py >= y && py < y + h;
                        // A distance of 128 or more counts as inside an outline. Lower values
                        // outside the box are the normal fall-off around the glyph.
                        if (!inside && baked.DistanceAt(px, py) >= 128) Assert.Fail($"glyph {baked.Codepoint(g)}: a shape at {px},{py} beyond its box");
                    }
            }
        }
        finally
        {
            baked.Release();
        }
    }

    [Fact]
    public void CompactingAFreshAtlasKeepsEveryGlyphsDistances()
    {
        string path = Path.Combine(FontsFolder(), "Comfortaa-Bold.ttf");
        int[] codepoints = [.. Font.Load("Comfortaa-Bold", path).Codepoints.Take(80)];
        // Two atlases from identical input, because Compact changes the one it is given and the
        // comparison needs the state before it.
        var made = SdfFontFile.Make(path, codepoints, SdfFontAtlas.BaseSize, SdfFontAtlas.Padding)!;
        var compact = SdfFontFile.Make(path, codepoints, SdfFontAtlas.BaseSize, SdfFontAtlas.Padding)!;
        try
        {
            SdfFontFile.Compact(compact);
            Assert.Equal(2, made.BytesPerPixel);
            Assert.Equal(1, compact.BytesPerPixel);
            Assert.Equal(made.AtlasWidth, compact.AtlasWidth);
            Assert.True(compact.AtlasHeight < made.AtlasHeight, $"{compact.AtlasHeight} rows kept of {made.AtlasHeight}");
            for (int g = 0; g < compact.Count; g++)
            {
                // The box comes from the compacted atlas but is used to read both, so compacting
                // may drop rows and narrow the pixels, but must not move a glyph.
                var (x, y, w, h) = compact.Box(g);
                Assert.True(y + h <= compact.AtlasHeight, $"glyph {compact.Codepoint(g)} is cut off");
                // Each glyph's box, with the padding around it, reads the same distances as before.
                int x0 = Math.Max(0, x - compact.Padding), y0 = Math.Max(0, y - compact.Padding);
                // Clamping to the compacted height, the smaller of the two, keeps the reads inside
                // both atlases.
                int x1 = Math.Min(compact.AtlasWidth, x + w + compact.Padding), y1 = Math.Min(compact.AtlasHeight, y + h + compact.Padding);
                for (int py = y0; py < y1; py++)
                    for (int px = x0; px < x1; px++)
                        if (compact.DistanceAt(px, py) != made.DistanceAt(px, py)) Assert.Fail($"glyph {compact.Codepoint(g)} differs at {px},{py}");
            }
        }
        finally
        {
            made.Release();
            compact.Release();
        }
    }
}
