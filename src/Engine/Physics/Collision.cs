using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>A contact between two solid colliders, seen from one side: the other collider and its body.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider (for a body with several, its first).</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's velocity minus this side's, when the contact began or ended.</summary>
    public Vector3 RelativeVelocity { get; }
}
