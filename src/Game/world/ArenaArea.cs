using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>An arena placed on the map for the current element: where the player stands in it.</summary>
public partial class ArenaArea : BVBehaviour
{
    public Transform playerSpot = null!;

    /// <summary>Entering the arena: the intro plays, the player takes the arena's spot and facing, and the selected monster comes along.</summary>
    public void InitArena()
    {
        bvManager.soundManager.PlayEffect("BattleIntro");
        player.Transform.Position = playerSpot.Position;
        player.Transform.Rotation = playerSpot.Rotation;
        player.selectedMonster?.GoToArena();
    }
}
