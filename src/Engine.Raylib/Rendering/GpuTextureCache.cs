using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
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
            var image = RL.GenImageColor(texture.Width, texture.Height, new RlColor(255, 255, 255, 255));
            e.Texture = RL.LoadTextureFromImage(image);
            e.Version = int.MinValue;
            RL.UnloadImage(image);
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

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
