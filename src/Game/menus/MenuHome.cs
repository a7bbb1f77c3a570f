namespace CouchMonsters;

/// <summary>The title screen's menu; shown and hidden by the game state machine.</summary>
public class MenuHome : AMenu
{
}
