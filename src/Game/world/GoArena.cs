using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The trigger zone on the street that offers the arena of the current element: the HUD's arena panel
/// opens when the player walks in out on the map, and closes whenever the player walks out.
/// </summary>
public partial class GoArena : BVBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Player.TAG) && player.IsOutState) game.menuGame.menuArena.Display();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Player.TAG)) game.menuGame.menuArena.Hide();
    }
}
