using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The player's control state machine, reached as the player's <c>stateManager</c>: forwards the pan gesture's
/// press, move and release, and a per-frame update, to the current state. While no state is current (a scripted
/// walk, the egg and evolution scenes, a challenge) touches reach no state.
/// </summary>
public class PlayerStateManager : Movable
{
    [NotCopied] private PlayerBaseState? _currentState;

    /// <summary>At home: look around the couches and select.</summary>
    public PlayerHomeState homeState = null!;

    /// <summary>Out on the map: walk and target.</summary>
    public PlayerOutState outState = null!;

    /// <summary>In a fight: look around; owns the cookie.</summary>
    public PlayerFightState fightState = null!;

    /// <summary>
    /// The state that receives input and updates; none while a scripted transition runs. Setting it (here or
    /// directly, as the scripted sequences do) also tells the player which kind of state is current.
    /// </summary>
    public PlayerBaseState? currentState
    {
        get => _currentState;
        set
        {
            _currentState = value;
            if (player is { } p) p.controlState = value?.kind ?? ControlState.None;
        }
    }

    protected override void Update()
    {
        currentState?.UpdateState();
    }

    /// <summary>Makes <paramref name="newState"/> current and enters it.</summary>
    public void SwitchState(PlayerBaseState newState)
    {
        currentState = newState;
        newState.EnterState();
    }

    /// <summary>No state is current until the next switch.</summary>
    public void ClearState() => currentState = null;

    public override void GesturePanDown(float x, float y) => currentState?.GestureDownState(x, y);

    public override void GesturePanDelta(float x, float y, PanGesture gesture) => currentState?.GestureDeltaState(x, y, gesture);

    public override void GesturePanUp() => currentState?.GestureUpState();
}
