namespace CouchMonsters.Engine.Tests.Tweens;

/// <summary>Anything with a colour, as a material would be.</summary>
public sealed class Swatch : IColored
{
    public Color Color { get; set; } = Color.White;
}
