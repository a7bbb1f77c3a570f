namespace CouchMonsters.Engine;

/// <summary>Anything with a colour that tweens and fades can drive: materials, UI images and texts.</summary>
public interface IColored
{
    Color Color { get; set; }
}
