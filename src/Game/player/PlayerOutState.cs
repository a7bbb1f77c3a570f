using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Out on the map: the player walks the street in first person while the selected monster follows
/// <see cref="followPoint"/>. Walking, turning, targeting and the scripted walks arrive with the out state's own work;
/// this holds what entering it needs.
/// </summary>
public class PlayerOutState : PlayerBaseState
{
    /// <summary>Pitch of the player while out, slightly downwards.</summary>
    public const float X_ROTATION = 7f;

    /// <summary>Full walking speed.</summary>
    public float speed = 4f;

    /// <summary>The point behind the player that the selected monster follows.</summary>
    public Transform followPoint = null!;

    public override ControlState kind => ControlState.Out;

    /// <summary>Levels the view to the walking pitch and offers the way home.</summary>
    public override void EnterState()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(X_ROTATION, e.Y, e.Z);
        game.menuGame.ShowGoHomeButton();
    }

    public override void UpdateState() { }

    public override void GestureDeltaState(float x, float y, PanGesture pan) { }

    public override void GestureDownState(float x, float y) { }

    public override void GestureUpState() { }

    /// <summary>The trainer the player has just challenged (<see cref="Agro"/>), until the next challenge.</summary>
    [NotCopied] public Duo? agroTarget;

    /// <summary>
    /// A trainer's challenge (<see cref="Duo.LaunchClash"/>): remembers the trainer.
    /// TODO: the slow-motion second, stopping the walk and starting the fight come with the out state's own work.
    /// </summary>
    public void Agro(Duo duo) => agroTarget = duo;
}
