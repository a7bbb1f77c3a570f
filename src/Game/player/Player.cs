using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The player, reachable as <see cref="BVBehaviour.player"/>; registers itself when created.</summary>
public class Player : Movable
{
    /// <summary>The tag of the player's collider, which the map's zones look for.</summary>
    public const string TAG = "Player";

    /// <summary>
    /// Which control state is current. The control state machine sets it whenever it makes a state current
    /// or clears it; the map's zones read it to offer their menus only out on the map.
    /// </summary>
    [NotCopied] public ControlState controlState;

    /// <summary>The control state machine: which state a drag and the per-frame update go to.</summary>
    public PlayerStateManager stateManager = null!;

    /// <summary>True while the out state is current (the player walks the map).</summary>
    public bool IsOutState => controlState == ControlState.Out;

    protected override void Awake()
    {
        base.Awake();
        player = this;
    }
}
