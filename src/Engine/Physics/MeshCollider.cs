using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CouchMonsters.Engine;

/// <summary>
/// A static surface of triangles (local-space vertices, three indices per triangle) for ground and props
/// no box fits. It never moves with a body: on an object with a <see cref="Rigidbody"/> it stays static
/// and logs a warning. Changing the mesh or the object's scale rebuilds it. A triangle is solid from the
/// side where its vertices run clockwise; rays from behind pass through it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    internal override bool CanMove => false;

    /// <summary>Sets the triangles; a count of indices that is not a multiple of 3 or an index out of range is refused with an error.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh collider on '{Name}': {indices.Length} indices is not a whole number of triangles; mesh left unchanged.");
            return;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Error($"Mesh collider on '{Name}': index {indices[i]} has no vertex; mesh left unchanged.");
                return;
            }
        }
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        MarkShapeDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePlacement p)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (p.Offset + Vector3.Transform(_vertices[i] * p.Scale, p.Rotation)).ToJ();
        var mesh = new TriangleMesh(verts, _indices);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    internal override bool UpdateShapes(List<RigidBodyShape> shapes, in ShapePlacement placement) => false;
}
