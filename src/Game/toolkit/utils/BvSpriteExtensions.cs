using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

public static class BvSpriteExtensions
{
    /// <summary>A sprite over the whole of a copy of this sprite's texture, pivot at the centre.</summary>
    public static Sprite Duplicate(this Sprite sprite)
    {
        var texture = sprite.Texture.Duplicate();
        return new Sprite(texture, 0, 0, texture.Width, texture.Height, sprite.Name) { Pivot = new(0.5f, 0.5f) };
    }
}
