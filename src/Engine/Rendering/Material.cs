using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// How a surface looks: colour, emission, an optional texture with scale and a scrolling offset, and
/// whether it is see-through. Renderers share a material until one asks for its own copy through
/// <see cref="MeshRenderer.Material"/>.
/// </summary>
public sealed class Material : IColored
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    private Color _color = Color.White;
    private bool _transparent;
    private int? _renderQueue;

    public Material(string name = "material")
    {
        Name = name;
    }

    public Material(Color color, string name = "material")
    {
        Name = name;
        _color = color;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Light the surface gives off by itself, added after lighting (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    public Texture? Texture { get; set; }

    /// <summary>When set, the surface shows what a camera drew into this picture instead of <see cref="Texture"/> (a screen in the world).</summary>
    public RenderTexture? RenderSource { get; set; }

    /// <summary>How many times the texture repeats across the mesh's UVs.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Where the texture starts, in UV units; a behaviour may move it every frame.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>UV units per second of game time added to <see cref="TextureOffset"/> when drawing (water, conveyor belts, energy beams).</summary>
    public Vector2 TextureScroll { get; set; }

    /// <summary>Drawn after every opaque surface, blended by alpha, without writing depth.</summary>
    public bool Transparent
    {
        get => _transparent;
        set => _transparent = value;
    }

    /// <summary>Drawing order between materials: lower first. Follows <see cref="Transparent"/> until set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (_transparent ? TransparentQueue : OpaqueQueue);
        set => _renderQueue = value;
    }

    /// <summary>Draws unlit: colour and texture as they are (sky cards, icons in the world, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Far scenery painted with its own haze (a horizon, clouds): drawn unlit and without fog, and shaded with
    /// the sky when a camera darkens it (see <see cref="SkyGradient.TintFor"/>).
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>The texture offset at <paramref name="gameTime"/>, wrapped to 0..1.</summary>
    public Vector2 OffsetAt(double gameTime)
    {
        var o = TextureOffset + TextureScroll * (float)gameTime;
        return new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }

    /// <summary>A copy with the same values that can be changed alone.</summary>
    public Material Clone(string? name = null) => new(name ?? Name + " (instance)")
    {
        _color = _color,
        Emission = Emission,
        Texture = Texture,
        RenderSource = RenderSource,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        TextureScroll = TextureScroll,
        _transparent = _transparent,
        _renderQueue = _renderQueue,
        Unlit = Unlit,
        Backdrop = Backdrop,
    };

    public override string ToString() => $"Material({Name})";
}
