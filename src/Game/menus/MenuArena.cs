namespace CouchMonsters;

/// <summary>
/// The HUD's arena panel: shown while the player stands in the map's arena zone, it offers the arena of
/// <see cref="element"/>, which the map sets when it is made and when the arena changes.
/// </summary>
public class MenuArena : AMenu
{
    /// <summary>The element of the arena the panel's button leads to.</summary>
    public Elements element;
}
