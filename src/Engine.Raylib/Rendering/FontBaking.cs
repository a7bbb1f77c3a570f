namespace CouchMonsters.Engine.Raylib;

/// <summary>Bakes the distance-field atlases of a folder of fonts (tools/FontAtlas), without a window.</summary>
public static class FontBaking
{
    /// <summary>The repository's resources/Fonts, found upwards from the working folder.</summary>
    public static string DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "resources", "Fonts");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine("resources", "Fonts");
    }

    /// <summary>Bakes every .ttf of <paramref name="folder"/>; true when all of them were written.</summary>
    public static unsafe bool BakeFolder(string folder, TextWriter output)
    {
        // raylib reports every accented glyph taller than the base size; they are packed whole all the same.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var fonts = Directory.GetFiles(folder, "*.ttf");
        Array.Sort(fonts, StringComparer.Ordinal);
        bool ok = fonts.Length > 0;
        foreach (var path in fonts)
        {
            var font = Font.Load(Path.GetFileNameWithoutExtension(path), path);
            var baked = font.Codepoints.Length == 0 ? null : SdfFontFile.Make(path, font.Codepoints, SdfFontAtlas.BaseSize, SdfFontAtlas.Padding);
            if (baked is null)
            {
                output.WriteLine($"{Path.GetFileName(path)}: could not be read");
                ok = false;
                continue;
            }
            bool saved = SdfFontFile.Save(path, baked);
            output.WriteLine($"{Path.GetFileName(path)}: {baked.Count} glyphs, {baked.Atlas.Width} x {baked.Atlas.Height}{(saved ? "" : " (NOT written)")}");
            baked.Release();
            ok &= saved;
        }
        return ok;
    }
}
