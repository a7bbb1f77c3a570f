namespace CouchMonsters;

/// <summary>The ultimate charge screen; shown and hidden by the game state machine.</summary>
public class MenuUltimate : AMenu
{
}
