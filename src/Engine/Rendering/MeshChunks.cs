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
}
