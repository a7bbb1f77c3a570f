using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Cuts a mesh into pieces by squares of the ground: each triangle goes to the square under its centre
/// (on X and Z), and each piece keeps only the vertices its triangles use. A renderer per piece lets the
/// camera leave out what it cannot see, where one mesh for a whole place is drawn whole from anywhere.
/// </summary>
public static class MeshChunks
{
    /// <summary>The pieces of <paramref name="mesh"/> by squares of <paramref name="cellSize"/> metres, in a fixed order (by square); the mesh itself when it lies in one square.</summary>
    public static List<Mesh> Split(Mesh mesh, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "a square needs a positive size");
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var cells = new SortedDictionary<(int X, int Z), List<int>>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var centre = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(t);
        }
        if (cells.Count <= 1) return [mesh];

        var pieces = new List<Mesh>(cells.Count);
        var remap = new int[positions.Length];
        foreach (var (key, triangles) in cells)
        {
            Array.Fill(remap, -1);
            var pos = new List<Vector3>();
            var nor = new List<Vector3>();
            var uv = new List<Vector2>();
            var col = new List<Color>();
            var idx = new int[triangles.Count * 3];
            int k = 0;
            foreach (int t in triangles)
            {
                for (int c = 0; c < 3; c++)
                {
                    int v = indices[t + c];
                    if (remap[v] < 0)
                    {
                        remap[v] = pos.Count;
                        pos.Add(positions[v]);
                        nor.Add(v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.UnitY);
                        uv.Add(v < mesh.Uvs.Length ? mesh.Uvs[v] : Vector2.Zero);
                        col.Add(v < mesh.Colors.Length ? mesh.Colors[v] : Color.White);
                    }
                    idx[k++] = remap[v];
                }
            }
            string name = FormattableString.Invariant($"{mesh.Name} [{key.X},{key.Z}]");
            pieces.Add(new Mesh(name, [.. pos], [.. nor], [.. uv], [.. col], idx));
        }
        return pieces;
    }

    /// <summary>
    /// Parts <paramref name="mesh"/> into the shapes that lie wholly inside <paramref name="box"/> and the rest. A shape
    /// is a run of triangles over vertices of its own, as <see cref="MeshBuilder"/> adds each primitive; either result
    /// is null when it would be empty, and the mesh itself comes back when nothing is inside.
    /// </summary>
    public static (Mesh? Inside, Mesh? Outside) SplitInside(Mesh mesh, Bounds box)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var inside = new List<int>();
        var outside = new List<int>();
        int shapeStart = 0, highest = -1;
        bool shapeInside = true;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // A triangle whose vertices all come after every vertex seen so far starts a new shape.
            if (Math.Min(a, Math.Min(b, c)) > highest && t > 0)
            {
                (shapeInside ? inside : outside).AddRange(Enumerable.Range(shapeStart, t - shapeStart));
                shapeStart = t;
                shapeInside = true;
            }
            highest = Math.Max(highest, Math.Max(a, Math.Max(b, c)));
            shapeInside = shapeInside && box.Contains(positions[a]) && box.Contains(positions[b]) && box.Contains(positions[c]);
        }
        if (indices.Length > 0) (shapeInside ? inside : outside).AddRange(Enumerable.Range(shapeStart, indices.Length - shapeStart));
        if (inside.Count == 0) return (null, mesh);
        if (outside.Count == 0) return (mesh, null);
        return (Subset(mesh, inside, mesh.Name + " inside"), Subset(mesh, outside, mesh.Name));
    }

    /// <summary>
    /// <paramref name="mesh"/> without the faces that look straight down from no higher than <paramref name="floor"/>
    /// (the undersides of what stands on the ground, which no camera above the ground can see); the mesh itself when
    /// it has none, null when nothing else is left.
    /// </summary>
    public static Mesh? WithoutUndersides(Mesh mesh, float floor)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var kept = new List<int>(indices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            bool under = true;
            for (int c = 0; c < 3 && under; c++)
            {
                int v = indices[t + c];
                under = positions[v].Y <= floor && v < normals.Length && normals[v].Y < -0.99f;
            }
            if (!under) kept.Add(t);
        }
        if (kept.Count * 3 == indices.Length) return mesh;
        if (kept.Count == 0) return null;
        var positionsOfKept = new List<int>(kept.Count * 3);
        foreach (int t in kept) positionsOfKept.AddRange([t, t + 1, t + 2]);
        return Subset(mesh, positionsOfKept, mesh.Name);
    }

    // The triangles of mesh whose first index positions are listed (in steps of 3), with only the vertices they use.
    private static Mesh Subset(Mesh mesh, List<int> indexPositions, string name)
    {
        var remap = new int[mesh.Positions.Length];
        Array.Fill(remap, -1);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var idx = new int[indexPositions.Count];
        var indices = mesh.Indices;
        for (int k = 0; k < indexPositions.Count; k++)
        {
            int v = indices[indexPositions[k]];
            if (remap[v] < 0)
            {
                remap[v] = pos.Count;
                pos.Add(mesh.Positions[v]);
                nor.Add(v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.UnitY);
                uv.Add(v < mesh.Uvs.Length ? mesh.Uvs[v] : Vector2.Zero);
                col.Add(v < mesh.Colors.Length ? mesh.Colors[v] : Color.White);
            }
            idx[k] = remap[v];
        }
        return new Mesh(name, [.. pos], [.. nor], [.. uv], [.. col], idx);
    }
}
