namespace CouchMonsters.Engine;

/// <summary>
/// Highlights the renderers of its object and its children with an outline while it is enabled
/// (<see cref="Behaviour.Enabled"/> is the switch). The platform draws it.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Outline width in screen pixels.</summary>
    public float Width = 4f;
}
