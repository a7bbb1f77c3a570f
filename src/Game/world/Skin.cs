using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>One look of the player's hands.</summary>
public sealed class Skin
{
    public string name = "";

    /// <summary>The skin's materials: the first dresses the hands.</summary>
    public Material[] materials = [];
}
