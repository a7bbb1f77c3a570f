namespace CouchMonsters;

/// <summary>The player, reachable as <see cref="BVBehaviour.player"/>; registers itself when created.</summary>
public class Player : Movable
{
    protected override void Awake()
    {
        base.Awake();
        player = this;
    }
}
