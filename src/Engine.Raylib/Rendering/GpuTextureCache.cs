using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;

namespace CouchMonsters.Engine.Raylib;

/// <summary>Engine textures on the GPU, uploaded on first use and refreshed when their pixels change.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    // PERF: struct entries in a table sized ahead, so a texture first drawn in play allocates nothing managed.
    private readonly Dictionary<Texture, Entry> _entries = new(128, ReferenceEqualityComparer.Instance);

    private struct Entry
    {
        public RlTexture Texture;
        public int Version;
    }

    public RlTexture Get(Texture texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        if (!exists)
        {
            // Made from the pixels as they are now: one upload (a blank texture updated at once would take two).
            fixed (byte* p = texture.Pixels)
                e = new Entry { Texture = Load(p, texture.Width, texture.Height), Version = texture.Version };
            RL.SetTextureWrap(e.Texture, texture.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            RL.SetTextureFilter(e.Texture, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Texture, p);
            e.Version = texture.Version;
        }
        return e.Texture;
    }

    private static RlTexture Load(byte* pixels, int width, int height)
    {
        const RlPixelFormat format = RlPixelFormat.UncompressedR8G8B8A8;
        return new RlTexture { Id = Rlgl.LoadTexture(pixels, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
