using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

public static class BvTexture2DExtensions
{
    /// <summary>A new texture of the same size and pixels; it is uploaded for drawing on first use, like any new texture.</summary>
    public static Texture Duplicate(this Texture texture)
    {
        var copy = new Texture(texture.Width, texture.Height, texture.Name)
        {
            Filter = texture.Filter,
            Wrap = texture.Wrap,
        };
        texture.Pixels.CopyTo(copy.Pixels);
        copy.MarkChanged();
        return copy;
    }
}
