using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CouchMonsters.Engine;

/// <summary>
/// An upright cylinder of <see cref="Radius"/> and <see cref="Height"/> around <see cref="ConvexCollider.Center"/>,
/// flat at both ends. The radius scales with the larger of the object's X and Z scales. Its side meets a wall, a
/// block or another upright body along a level normal at any height, which suits a body whose height is held
/// (<see cref="Rigidbody.HoldHeight"/>): a rounded foot would be pushed up over a low block instead of stopped.
/// </summary>
public sealed class CylinderCollider : ConvexCollider
{
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Measure(scale, out float radius, out float height);
        return new CylinderShape(height, radius);
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CylinderShape c) return false;
        Measure(scale, out float radius, out float height);
        c.Radius = radius;
        c.Height = height;
        return true;
    }

    private void Measure(Vector3 scale, out float radius, out float height)
    {
        var s = Vector3.Abs(scale);
        radius = Clamped(_radius * MathF.Max(s.X, s.Z));
        height = Clamped(_height * s.Y);
    }
}
