namespace CouchMonsters;

/// <summary>The fight-won menu; shown and hidden by the game state machine.</summary>
public class MenuWin : AMenu
{
}
