namespace CouchMonsters;

/// <summary>The daily quests; shown and hidden by the game state machine.</summary>
public class MenuQuests : AMenu
{
}
