namespace CouchMonsters;

/// <summary>The go-home prompt; shown and hidden by the game state machine.</summary>
public class MenuGoHome : AMenu
{
}
