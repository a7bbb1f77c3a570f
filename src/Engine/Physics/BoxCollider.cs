/*
 * Supplies the box that ConvexCollider places in the body's frame; setting the size only marks the
 * shape dirty, and edges are computed from scale times size when it is built or resized.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CouchMonsters.Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="ConvexCollider.Center"/>.</summary>
public sealed class BoxCollider : ConvexCollider
{
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Edge(scale.X * _size.X), Edge(scale.Y * _size.Y), Edge(scale.Z * _size.Z));

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = new Vector3(Edge(scale.X * _size.X), Edge(scale.Y * _size.Y), Edge(scale.Z * _size.Z)).ToJ();
        return true;
    }

    /// <summary>
    /// Drops the sign and keeps a minimum edge: scale -2 with size 1 gives 2, and a zero size gives
    /// 0.0001.
    /// </summary>
    private static float Edge(float v) => Clamped(v);
}
