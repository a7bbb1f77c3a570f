namespace CouchMonsters;

/// <summary>The fight-lost menu; shown and hidden by the game state machine.</summary>
public class MenuLose : AMenu
{
}
