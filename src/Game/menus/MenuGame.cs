namespace CouchMonsters;

/// <summary>The in-play HUD; shown and hidden by the game state machine.</summary>
public class MenuGame : AMenu
{
}
