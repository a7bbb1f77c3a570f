using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Triangle geometry in CPU memory, made by code (see <see cref="MeshBuilder"/>). Front faces wind
/// clockwise seen from outside, as usual in this left-handed space. The platform uploads a mesh on
/// first draw and again whenever <see cref="Version"/> has risen.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        Name = name;
        SetData(positions, normals, uvs, colors, indices);
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = [];

    public Vector3[] Normals { get; private set; } = [];

    public Vector2[] Uvs { get; private set; } = [];

    /// <summary>Per-vertex colours, multiplied with the material's colour.</summary>
    public Color[] Colors { get; private set; } = [];

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get; private set; } = [];

    public Bounds Bounds { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    public int Version { get; private set; }

    /// <summary>Replaces the geometry. Missing normals, UVs or colours are filled (computed normals, zero UVs, white).</summary>
    public void SetData(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, Color[]? colors, int[] indices)
    {
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n) throw new ArgumentException($"Index {indices[i]} is outside the {n} vertices.", nameof(indices));
        Positions = positions;
        Indices = indices;
        Uvs = uvs is { Length: var u } && u == n ? uvs : new Vector2[n];
        if (colors is { Length: var c } && c == n) Colors = colors;
        else
        {
            Colors = new Color[n];
            Array.Fill(Colors, Color.White);
        }
        if (normals is { Length: var m } && m == n) Normals = normals;
        else
        {
            Normals = new Vector3[n];
            RecalculateNormals();
        }
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted, pointing to the front side).</summary>
    public void RecalculateNormals()
    {
        var normals = Normals.Length == Positions.Length ? Normals : new Vector3[Positions.Length];
        Array.Clear(normals);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = FaceNormal(Positions[a], Positions[b], Positions[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = Positions[0], max = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// The outward normal of a face wound clockwise seen from its front, scaled by twice its area
    /// (in left-handed coordinates that is the plain cross product of its edges).
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
