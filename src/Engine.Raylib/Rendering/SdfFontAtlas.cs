using System.Collections.Concurrent;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// One signed-distance-field atlas per font, drawn at any size by <see cref="Shaders.SdfFragment"/>: a label whose
/// size animates never rasterises anything new, and memory stays flat. The atlas is read from the files baked
/// beside the font (<see cref="SdfFontFile"/>, made by tools/FontAtlas) on a worker thread as soon as the font is
/// first asked for, and uploaded on the render thread; only a missing or stale bake makes the fields at run time
/// (with a warning, since that takes a second or two). A font asked for while its atlas is still loading waits once.
/// </summary>
internal sealed unsafe class SdfFontAtlas : IDisposable
{
    /// <summary>Pixel size of the fields made at run time when no baked atlas can be used.</summary>
    public const int BaseSize = 64;
    public const int Padding = 4;

    private readonly ConcurrentDictionary<Font, Task<SdfFontFile.Baked?>> _loading = new();
    private readonly Dictionary<Font, (RlFont Font, SdfFontFile.Baked? Arrays)> _ready = [];

    // Atlases read before any renderer exists (while the window opens); the first renderer to ask for one takes it.
    private static readonly ConcurrentDictionary<string, Task<(Font Font, SdfFontFile.Baked? Baked)>> Early = new(StringComparer.Ordinal);

    /// <summary>Starts reading the atlas of the font named <paramref name="name"/> on a thread of its own, before the window opens.</summary>
    public static void PrepareEarly(string name)
        => Early.GetOrAdd(name, static n => Task.Factory.StartNew(() =>
        {
            var font = Font.Get(n);
            var baked = LoadOrMake(font);
            StartupTimes.Mark("font atlas " + n + " read");
            return (font, baked);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>Starts reading (or making) the atlas of <paramref name="font"/> in the background, once.</summary>
    public void Prepare(Font font) => _loading.GetOrAdd(font, static f => TakeEarly(f) ?? Task.Run(() => LoadOrMake(f)));

    private static Task<SdfFontFile.Baked?>? TakeEarly(Font font)
    {
        if (!Early.TryRemove(font.Name, out var early)) return null;
        return early.ContinueWith(t => t.IsCompletedSuccessfully && t.Result.Font == font ? t.Result.Baked : LoadOrMake(font), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The drawable font for <paramref name="font"/>; raylib's built-in font when the file cannot be read.</summary>
    public RlFont Get(Font font)
    {
        if (_ready.TryGetValue(font, out var entry)) return entry.Font;
        Prepare(font);
        var baked = _loading[font].GetAwaiter().GetResult();
        RlFont f;
        if (baked is null) f = RL.GetFontDefault();
        else
        {
            f = new RlFont
            {
                BaseSize = baked.BaseSize,
                GlyphCount = baked.Count,
                GlyphPadding = baked.Padding,
                Glyphs = baked.Glyphs,
                Recs = baked.Recs,
                Texture = RL.LoadTextureFromImage(baked.Atlas),
            };
            RL.UnloadImage(baked.Atlas);
            RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        _ready[font] = (f, baked);
        return f;
    }

    public void Dispose()
    {
        foreach (var (font, arrays) in _ready.Values)
        {
            if (arrays is null) continue;
            RL.UnloadTexture(font.Texture);
            SdfFontFile.FreeArrays(arrays);
        }
        _ready.Clear();
    }

    private static SdfFontFile.Baked? LoadOrMake(Font font)
    {
        if (font.Path is null || !File.Exists(font.Path) || font.Codepoints.Length == 0) return null;
        try
        {
            var baked = SdfFontFile.Load(font.Path, out string why);
            if (baked is null)
            {
                Log.Warn($"Font {font.Name}: {why}; making its distance fields now (run tools/FontAtlas to bake them).");
                baked = SdfFontFile.Make(font.Path, font.Codepoints, BaseSize, Padding);
            }
            if (baked is not null) SdfFontFile.Compact(baked);
            return baked;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font {font.Name}: its files could not be read ({e.Message}); drawing with the built-in font.");
            return null;
        }
    }
}
