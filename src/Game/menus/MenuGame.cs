namespace CouchMonsters;

/// <summary>The in-play HUD; shown and hidden by the game state machine.</summary>
public class MenuGame : AMenu
{
    /// <summary>The arena panel, shown by the map's arena zone.</summary>
    public MenuArena menuArena = null!;

    /// <summary>The HUD's go-home button.</summary>
    public MenuGoHome buttonHome = null!;
}
