using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Engine textures on the GPU, uploaded on first use and refreshed when their pixels change: straight from the
/// texture's own pixels (one upload, no copy on the way), or block by block once the texture has let its pixels go.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    // PERF: struct entries in a table sized ahead, so a texture first drawn in play allocates nothing managed.
    private readonly Dictionary<Texture, Entry> _entries = new(128, ReferenceEqualityComparer.Instance);

    private struct Entry
    {
        public RlTexture Texture;
        public int Version;
    }

    // Hands the texture's pixels to raylib: a new GL texture from the first whole image, updates after that.
    private struct Target(RlTexture texture, int width, int height) : ITextureUpload
    {
        public RlTexture Texture = texture;

        public void Whole(ReadOnlySpan<byte> rgba)
        {
            fixed (byte* p = rgba)
            {
                if (Texture.Id != 0) RL.UpdateTexture(Texture, p);
                else Texture = Load(p, width, height);
            }
        }

        public readonly void Block(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
            fixed (byte* p = rgba) RL.UpdateTextureRec(Texture, new Raylib_cs.Rectangle(x, y, width, height), p);
        }
    }

    public RlTexture Get(Texture texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool exists);
        if (!exists) e.Version = int.MinValue;
        if (e.Version != texture.Version)
        {
            bool fresh = e.Texture.Id == 0;
            var target = new Target(e.Texture, texture.Width, texture.Height);
            bool uploaded = texture.Upload(ref target, fresh, out e.Version);
            e.Texture = target.Texture;
            if (!uploaded)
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

    private static RlTexture Load(byte* pixels, int width, int height)
    {
        const RlPixelFormat format = RlPixelFormat.UncompressedR8G8B8A8;
        return new RlTexture { Id = Rlgl.LoadTexture(pixels, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
