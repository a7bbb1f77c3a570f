using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A region of a texture that the UI draws: the rectangle in texture pixels (from the top-left), the
/// nine-slice borders in pixels (left, bottom, right, top; zero for none) and the pivot (0..1).
/// A sprite may also show what a camera renders (a render target) through <see cref="RenderSource"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "sprite")
        : this(texture, 0, 0, texture.Width, texture.Height, name)
    {
    }

    public Sprite(Texture texture, int x, int y, int width, int height, string name = "sprite")
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>When set, the sprite shows this object's picture (a render texture of a camera) instead of <see cref="Texture"/>.</summary>
    public object? RenderSource { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
