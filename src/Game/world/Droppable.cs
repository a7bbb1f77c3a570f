namespace CouchMonsters;

/// <summary>
/// A pickup lying on the ground; the player's <see cref="Player.AddItem"/> gives what its
/// <see cref="itemType"/> says.
/// </summary>
public class Droppable : BVBehaviour
{
    /// <summary>Extra data: the skin number of a skin item.</summary>
    public int index;

    /// <summary>What collecting it gives.</summary>
    public ItemType itemType;
}
