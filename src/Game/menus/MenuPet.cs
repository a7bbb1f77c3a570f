namespace CouchMonsters;

/// <summary>The pet menu; shown and hidden by the game state machine.</summary>
public class MenuPet : AMenu
{
}
