/*
 * Builds small meshes and checks the two reductions MeshChunks makes: Split, which cuts a mesh
 * into pieces by ground square, and WithoutUndersides, which drops downward faces near the ground.
 * Meshes are compared as lists of triangles read through their indices, so vertices may be
 * renumbered while positions, corner order and colour must stay exact. Both operations must hand
 * back the same instance when there is nothing to do.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class MeshChunksTests
{
    // A row of boxes along X, one every 5 m from x = 1 to x = 36, with a second row far along Z.
    private static Mesh Street() => MeshBuilder.Build("street", b =>
    {
        for (int i = 0; i < 8; i++)
        {
            // The box at i = 3 spans x = 15.5 to 16.5, across the line between squares 0 and 1, so
            // its triangles have to be shared out between two pieces.
            b.Box(Vector3.One, Matrix4x4.CreateTranslation(1f + i * 5f, 0.5f, 2f), new Color(i / 8f, 0.5f, 0.2f, 1f));
            b.RoundedBox(new Vector3(1f, 2f, 1f), 0.2f, 2, Matrix4x4.CreateTranslation(1f + i * 5f, 1f, 30f), Color.White);
        }
    });

    /// <summary>
    /// Only the first corner's colour is recorded, and the corners keep their order, so a triangle
    /// that starts at another corner counts as different.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3, Color)> Triangles(Mesh m)
    {
        var list = new List<(Vector3, Vector3, Vector3, Color)>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            list.Add((m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]], m.Colors[m.Indices[t]]));
        return list;
    }

    [Fact]
    public void PiecesHoldExactlyTheTrianglesOfTheMeshEachInOneSquare()
    {
        var mesh = Street();
        var pieces = MeshChunks.Split(mesh, 16f);

        // Squares 0 to 2 along X, in two rows along Z.
        Assert.Equal(6, pieces.Count);
        var all = new List<(Vector3, Vector3, Vector3, Color)>();
        foreach (var piece in pieces)
        {
            var cells = new HashSet<(int, int)>();
            foreach (var (a, b, c, _) in Triangles(piece))
            {
                // A triangle belongs to the square under its centroid; a corner may reach into the
                // next square.
                var centre = (a + b + c) / 3f;
                cells.Add(((int)MathF.Floor(centre.X / 16f), (int)MathF.Floor(centre.Z / 16f)));
            }
            Assert.Single(cells);
            Assert.True(piece.VertexCount < mesh.VertexCount, "a piece keeps only the vertices it uses");
            all.AddRange(Triangles(piece));
        }
        var expected = Triangles(mesh);
        Assert.Equal(expected.Count, all.Count);
        // Sets ignore order but hide duplicates, which is why the counts are compared first.
        Assert.Equal(expected.ToHashSet(), all.ToHashSet());
    }

    [Fact]
    public void AMeshInsideOneSquareIsLeftWhole()
    {
        var mesh = MeshBuilder.Build("couch", b => b.Box(Vector3.One, Matrix4x4.CreateTranslation(3f, 0f, 3f)));
        Assert.Same(mesh, Assert.Single(MeshChunks.Split(mesh, 16f)));
    }
    [Fact]
    public void WhatStandsOnTheGroundLosesOnlyItsUndersideAndWhatFloatsKeepsAll()
    {
        var mesh = MeshBuilder.Build("yard", b =>
        {
            b.Box(Vector3.One, Matrix4x4.CreateTranslation(0f, 0.5f, 0f), Color.White);      // on the ground
            b.Box(Vector3.One, Matrix4x4.CreateTranslation(3f, 1.5f, 0f), Color.Red);        // floating: its underside shows
            b.Cylinder(0.5f, 1f, 8, Matrix4x4.CreateTranslation(6f, 0.5f, 0f), Color.Blue); // on the ground
        });

        // The limit is a height: a triangle may go only if its three corners are at or below
        // 0.011. The cylinder's sides start at 0 but reach 1, so they stay.
        var kept = MeshChunks.WithoutUndersides(mesh, 0.011f)!;

        var before = Triangles(mesh);
        var after = Triangles(kept);
        // The box's bottom (2 triangles) and the cylinder's bottom cap (8) go; nothing else does.
        Assert.Equal(before.Count - 2 - 8, after.Count);
        Assert.All(before.Except(after), t => Assert.True(t.Item1.Y <= 0.011f && t.Item2.Y <= 0.011f && t.Item3.Y <= 0.011f));
        Assert.Empty(after.Except(before));
        // The floating box is centred at 1.5, so its underside lies at exactly y = 1.
        Assert.Contains(after, t => t.Item4 == Color.Red && t.Item1.Y == 1f && t.Item2.Y == 1f && t.Item3.Y == 1f);
        Assert.All(kept.Indices, i => Assert.InRange(i, 0, kept.VertexCount - 1));
        // A second pass finds nothing to remove.
        Assert.Same(kept, MeshChunks.WithoutUndersides(kept, 0.011f));
    }
}
