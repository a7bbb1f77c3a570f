using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A control state of the player: what a drag does while it is current (look around at home, walk out on the
/// map, look around in a fight). The state manager calls these while the state is current, in this slot order.
/// </summary>
public abstract class PlayerBaseState : BVBehaviour
{
    /// <summary>The state manager that owns this state.</summary>
    public PlayerStateManager state = null!;

    /// <summary>Which kind of control this state is, for the map's zones to read from the player.</summary>
    public abstract ControlState kind { get; }

    /// <summary>The state has just become current.</summary>
    public abstract void EnterState();

    /// <summary>Once per frame while current.</summary>
    public abstract void UpdateState();

    /// <summary>The finger moved by (<paramref name="x"/>, <paramref name="y"/>) scaled units since the last notification.</summary>
    public abstract void GestureDeltaState(float x, float y, PanGesture pan);

    /// <summary>The finger touched down at screen pixel (<paramref name="x"/>, <paramref name="y"/>), unscaled.</summary>
    public abstract void GestureDownState(float x, float y);

    /// <summary>The finger was lifted.</summary>
    public abstract void GestureUpState();
}
