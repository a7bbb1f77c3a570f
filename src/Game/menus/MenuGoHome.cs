namespace CouchMonsters;

/// <summary>
/// A go-home prompt. The game holds one, shown while the player stands in the map's way-home zone; the HUD
/// holds the other as its go-home button.
/// </summary>
public class MenuGoHome : AMenu
{
    /// <summary>
    /// Raised after the player confirmed going home from this prompt and the walk home started; listeners
    /// (the map's boss door) add and remove themselves.
    /// </summary>
    public Action? onGoHome;
}
