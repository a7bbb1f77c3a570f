using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The trigger zone on the street that offers the way home: the go-home prompt opens when the player walks
/// in out on the map, and closes whenever the player walks out.
/// </summary>
public partial class GoHome : BVBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Player.TAG) && player.IsOutState) game.menuGoHome.Display();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Player.TAG)) game.menuGoHome.Hide();
    }
}
