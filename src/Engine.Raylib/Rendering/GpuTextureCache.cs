using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Engine textures on the GPU, uploaded on first use and refreshed when their pixels change: straight from the
/// texture's own pixels (no copy on the way), or block by block once the texture has let its pixels go.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
    }

    // Hands the texture's pixels to raylib: a new GL texture from the first whole image, updates after that.
    private readonly struct Target(Entry entry, Texture texture) : ITextureUpload
    {
        public void Whole(ReadOnlySpan<byte> rgba)
        {
            fixed (byte* p = rgba)
            {
                if (entry.Texture.Id != 0)
                {
                    RL.UpdateTexture(entry.Texture, p);
                    return;
                }
                var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = RL.LoadTextureFromImage(image);
            }
        }

        public void Block(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
            fixed (byte* p = rgba) RL.UpdateTextureRec(entry.Texture, new Raylib_cs.Rectangle(x, y, width, height), p);
        }
    }

    public RlTexture Get(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            bool fresh = e.Texture.Id == 0;
            var target = new Target(e, texture);
            if (!texture.Upload(ref target, fresh, out e.Version))
            {
                // Its pixels went with the copy of an earlier window; this one shows it blank rather than fail.
                Log.Warn($"Rendering: the texture '{texture.Name}' released its pixels after an earlier upload; it shows blank here.");
                var image = RL.GenImageColor(texture.Width, texture.Height, new RlColor(255, 255, 255, 0));
                e.Texture = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
            }
            if (fresh)
            {
                RL.SetTextureWrap(e.Texture, texture.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
                RL.SetTextureFilter(e.Texture, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            }
        }
        return e.Texture;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
