/*
 * Checks the geometry that MeshBuilder makes: winding, normals, closed surfaces, sizes, appended
 * parts, and the refusal of bad index data. Make turns a shape's name into a mesh, so one theory
 * can run over many shapes and put the name into its failure messages. The checks walk the index
 * list three at a time, as each triple is a triangle, and compare the face direction with the
 * normals of its corners.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs its case in Make. One without a case would build an empty mesh, which the
    /// triangle count check in the theory below catches.
    /// </summary>
    public static TheoryData<string> Primitives => ["box", "rounded box", "bevelled box", "sphere", "capsule", "cylinder", "cone", "torus", "plane"];

    private static Mesh Make(string kind) => MeshBuilder.Build(kind, b =>
    {
        switch (kind)
        {
            case "box": b.Box(new Vector3(2f, 1f, 4f)); break;
            case "rounded box": b.RoundedBox(new Vector3(2f, 1f, 4f), 0.3f); break;
            case "bevelled box": b.BevelledBox(new Vector3(2f, 1f, 4f), 0.3f); break;
            case "sphere": b.Sphere(1.5f); break;
            case "capsule": b.Capsule(0.5f, 3f); break;
            case "cylinder": b.Cylinder(1f, 2f); break;
            case "cone": b.Cone(1f, 2f); break;
            case "torus": b.Torus(1f, 0.25f); break;
            case "plane": b.Plane(new Vector2(4f, 6f), 4, 3); break;
        }
    });

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleFacesOutwardAndNormalsAreUnitLength(string kind)
    {
        var mesh = Make(kind);
        var centre = mesh.Bounds.Center;

        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Mesh.FaceNormal(mesh.Positions[a], mesh.Positions[b], mesh.Positions[c]);
            // The sum stands for the average direction of the three corners, since on rounded
            // shapes a single normal may differ from the flat face. Only the sign matters, so it
            // needn't be normalized.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{kind}: triangle {t / 3} is wound against its normals");
        }
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
        // The torus is left out because normals on the inside of its ring point towards the
        // middle, and the plane because its normals are at right angles to every offset from the
        // centre.
        if (kind is "box" or "rounded box" or "bevelled box" or "sphere" or "capsule" or "cylinder" or "cone")
        {
            // Convex shapes: every normal points away from the middle.
            for (int i = 0; i < mesh.VertexCount; i++)
                Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) > 0f, $"{kind}: vertex {i} normal points inward");
        }
    }

    /// <summary>
    /// The 44 triangles are 6 faces and 12 edge bevels of two triangles each, plus 8 corners of
    /// one: 12 + 24 + 8. With no bevel only the 12 of the faces remain.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 44)]
    [InlineData(0f, 12)] // no bevel: the edges and corners have no area and are left out
    public void ABevelledBoxIsClosedWithItsFacesBevelsAndCorners(float radius, int triangles)
    {
        var mesh = MeshBuilder.Build("bevelled", b => b.BevelledBox(new Vector3(2f, 1f, 4f), radius, Matrix4x4.CreateRotationY(0.4f)));

        Assert.Equal(triangles, mesh.TriangleCount);
        // Closed: every edge (by where its ends are) belongs to exactly two triangles, once each way round.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // The key keeps the direction of the edge, and the remainder by 3 leads from the
                // last corner back to the first.
                var key = (Round(mesh.Positions[mesh.Indices[t + k]]), Round(mesh.Positions[mesh.Indices[t + (k + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        foreach (var ((a, b), n) in edges)
        {
            // A count of 1 rules out two triangles running along an edge the same way, and the
            // reversed key proves that a neighbour exists.
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((b, a)), $"edge {a} to {b} has no triangle on its other side");
        }
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }

    [Theory]
    [InlineData("box", 2f, 1f, 4f)]
    [InlineData("rounded box", 2f, 1f, 4f)]
    [InlineData("bevelled box", 2f, 1f, 4f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("capsule", 1f, 3f, 1f)]
    [InlineData("cone", 2f, 2f, 2f)]
    [InlineData("torus", 2.5f, 0.5f, 2.5f)]
    [InlineData("plane", 4f, 0f, 6f)]
    public void BoundsMatchTheRequestedSize(string kind, float x, float y, float z)
    {
        var b = Make(kind).Bounds;

        // Sizes are taken over the whole shape: the capsule's height of 3 includes its round ends,
        // and the torus is 2 * (1 + 0.25) = 2.5 wide.
        Assert.True(Vector3.Distance(b.Size, new Vector3(x, y, z)) < 0.01f, $"{kind}: {b.Size}");
        Assert.True(b.Center.Length() < 0.01f);
    }

    [Fact]
    public void AppendedPartsAreMovedTintedAndKeepFacingOutWhenMirrored()
    {
        var ear = Make("cone");
        var b = new MeshBuilder();
        b.Sphere(1f, color: Color.White);
        b.Append(ear, Matrix4x4.CreateTranslation(0f, 2f, 0f), Color.Red);
        // A negative scale on one axis reverses the winding, so Append has to turn these triangles
        // round again. The loop at the end would fail otherwise.
        b.Append(ear, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, -2f, 0f), Color.Blue);
        var mesh = b.ToMesh("head");

        // The cone is 2 high and centred, so moved by 2 it reaches from 1 to 3, and the other one
        // down to -3.
        Assert.Equal(-3f, mesh.Bounds.Min.Y, 3);
        Assert.Equal(3f, mesh.Bounds.Max.Y, 3);
        // Parts keep the order in which they were added, so the two ears fill the end of the
        // vertex list and this is the first vertex of the red one.
        Assert.Equal(Color.Red, mesh.Colors[mesh.VertexCount - 2 * ear.VertexCount]);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var face = Mesh.FaceNormal(mesh.Positions[i0], mesh.Positions[i1], mesh.Positions[i2]);
            Assert.True(Vector3.Dot(face, mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2]) > 0f);
        }
    }

    [Fact]
    public void DamagedIndexDataIsRefused()
    {
        var mesh = new Mesh();
        // Index 5 points past the three vertices given.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, null, [0, 1, 5]));
        // Two indices don't make a whole triangle, although both point to an existing vertex.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], null, null, null, [0, 0]));
    }
}
