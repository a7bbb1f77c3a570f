using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CouchMonsters.Engine;

/// <summary>A collider made of one convex solver shape, placed by a centre in the object's local space.</summary>
public abstract class ConvexCollider : Collider
{
    private const float MinSize = 1e-4f;

    [Serialized] private Vector3 _center;

    /// <summary>The centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePlacement p)
    {
        var inner = CreateShape(p.Scale);
        into.Add(new TransformedShape(inner, Translation(p), Orientation(p)));
    }

    internal override bool UpdateShapes(List<RigidBodyShape> shapes, in ShapePlacement p)
    {
        if (shapes.Count != 1 || shapes[0] is not TransformedShape t) return false;
        if (!ResizeShape(t.OriginalShape, p.Scale)) return false;
        t.Translation = Translation(p);
        t.Transformation = Orientation(p);
        return true;
    }

    /// <summary>The rotation of the solver's shape (which stands along Y) inside the collider.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal abstract bool ResizeShape(RigidBodyShape shape, Vector3 scale);

    internal static float Clamped(float v) => MathF.Max(MathF.Abs(v), MinSize);

    private JVector Translation(in ShapePlacement p)
        => (p.Offset + Vector3.Transform(_center * p.Scale, p.Rotation)).ToJ();

    private JMatrix Orientation(in ShapePlacement p) => (p.Rotation * AxisRotation).ToMatrix();
}
