namespace CouchMonsters;

/// <summary>The nursery menu; shown and hidden by the game state machine.</summary>
public class MenuNursery : AMenu
{
}
