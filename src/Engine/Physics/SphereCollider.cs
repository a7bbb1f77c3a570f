/*
 * Turns a local radius and the object's scale into a solver sphere, either newly built or resized
 * in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CouchMonsters.Engine;

/// <summary>A sphere of <see cref="Radius"/>; an unevenly scaled object scales it by its largest axis.</summary>
public sealed class SphereCollider : ConvexCollider
{
    [Serialized] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(WorldRadius(scale));

    /// <summary>
    /// Returns false, leaving the shape untouched, when it is not a sphere.
    /// </summary>
    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape s) return false;
        s.Radius = WorldRadius(scale);
        return true;
    }

    /// <summary>
    /// Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2) gives
    /// 1.5 before Clamped.
    /// </summary>
    private float WorldRadius(Vector3 scale)
        => Clamped(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}
