using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CouchMonsters.Engine;

/// <summary>The axis a capsule stands along, in its object's local space.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule of <see cref="Radius"/> whose total <see cref="Height"/> includes both caps (a height under
/// twice the radius gives a sphere). The radius scales with the larger of the two cross axes.
/// </summary>
public sealed class CapsuleCollider : ConvexCollider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private CapsuleAxis _axis = CapsuleAxis.Y;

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

    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; MarkShapeDirty(); }
    }

    internal override Quaternion AxisRotation => _axis switch
    {
        CapsuleAxis.X => AlongX,
        CapsuleAxis.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Measure(scale, out float r, out float length);
        return new CapsuleShape(r, length);
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape c) return false;
        Measure(scale, out float r, out float length);
        c.Radius = r;
        c.Length = length;
        return true;
    }

    private void Measure(Vector3 scale, out float radius, out float cylinderLength)
    {
        var s = Vector3.Abs(scale);
        (float along, float across) = _axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        radius = Clamped(_radius * across);
        cylinderLength = Clamped(_height * along - 2 * radius);
    }
}
