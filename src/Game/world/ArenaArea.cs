using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>An arena placed on the map for the current element: where the player stands in it.</summary>
public partial class ArenaArea : BVBehaviour
{
    public Transform playerSpot = null!;
}
