namespace CouchMonsters;

/// <summary>The adoption menu; shown and hidden by the game state machine.</summary>
public class MenuAdopt : AMenu
{
}
