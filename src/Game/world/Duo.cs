namespace CouchMonsters;

/// <summary>A trainer on the map with its monster.</summary>
public partial class Duo : Selectable
{
    /// <summary>The trainer's element (its arena for a boss).</summary>
    public Elements element;
}
