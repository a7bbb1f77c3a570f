using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Keeps the object turned towards a target after every update (in LateUpdate, once cameras have moved):
/// the given <see cref="Target"/>, or the main camera when none is set. With <see cref="FaceAway"/> the
/// object's forward points away from the target instead, which is what a world-space panel facing the
/// camera wants (its front is read looking along its forward). With <see cref="KeepUpright"/> it only
/// turns about the world's up axis.
/// </summary>
public sealed class LookAtConstraint : Behaviour
{
    public Transform? Target;

    public bool FaceAway;

    public bool KeepUpright;

    /// <summary>Extra rotation applied after aiming, in Euler degrees.</summary>
    public Vector3 RotationOffset;

    /// <summary>The transform being looked at this frame: the target, else the main camera's.</summary>
    public Transform? CurrentTarget
    {
        get
        {
            if (Target is not null && EngineObject.IsAlive(Target)) return Target;
            return Camera.Main?.Transform;
        }
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Turns the object now (also done every LateUpdate).</summary>
    public void Apply()
    {
        var target = CurrentTarget;
        if (target is null || target == Transform) return;
        var dir = target.Position - Transform.Position;
        if (FaceAway) dir = -dir;
        if (KeepUpright) dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f) return;
        var look = Rotation.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        Transform.Rotation = RotationOffset == Vector3.Zero ? look : look * Rotation.Euler(RotationOffset);
    }
}
