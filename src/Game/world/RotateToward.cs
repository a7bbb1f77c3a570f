using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Keeps turning to face its target (the player unless set), at most <see cref="rotationSpeed"/> degrees a frame.</summary>
public class RotateToward : BVBehaviour
{
    public float rotationSpeed = 2f;

    public Transform? target;

    protected override void Start()
    {
        base.Start();
        target ??= player.Transform;
    }

    protected override void Update()
    {
        if (target == null) return;
        var direction = target.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-8f) return;
        var look = Rotation.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, look, rotationSpeed);
    }
}
