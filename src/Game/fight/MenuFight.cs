namespace CouchMonsters;

/// <summary>The fight menu; shown and hidden by the game state machine.</summary>
public class MenuFight : AMenu
{
}
