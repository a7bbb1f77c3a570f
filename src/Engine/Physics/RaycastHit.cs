using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>What a ray met: the collider, where, the surface normal there and how far along the ray.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider the ray met, even when it sits on a child of its body.</summary>
    public Collider Collider { get; }

    /// <summary>The object of <see cref="Transform"/>: the body's object, or the collider's own for a collider without a body.</summary>
    public SceneObject SceneObject => Transform.SceneObject;

    /// <summary>The transform of the body the collider belongs to (the body's object when the collider sits on a child), else the collider's own.</summary>
    public Transform Transform => Collider.AttachedRigidbody is { } body ? body.Transform : Collider.Transform;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public override string ToString() => $"hit {Collider} at {Distance:0.###}";
}
