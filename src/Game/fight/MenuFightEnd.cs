namespace CouchMonsters;

/// <summary>The fight-end menu; shown and hidden by the game state machine.</summary>
public class MenuFightEnd : AMenu
{
}
