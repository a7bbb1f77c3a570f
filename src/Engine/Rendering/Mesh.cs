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

    /// <summary>
    /// For a skinned mesh, the bone of each vertex: an index into the drawing renderer's
    /// <see cref="MeshRenderer.Bones"/> and into <see cref="BindPoses"/>. Empty for a rigid mesh.
    /// </summary>
    public byte[] BoneIndices { get; private set; } = [];

    /// <summary>For each bone, the inverse of its rest placement in the mesh's own space (so a bone at rest leaves its vertices where they are).</summary>
    public Matrix4x4[] BindPoses { get; private set; } = [];

    /// <summary>Whether every vertex has a bone and the bones have their rest placements.</summary>
    public bool IsSkinned => BindPoses.Length > 0 && BoneIndices.Length == Positions.Length && Positions.Length > 0;

    /// <summary>The largest number of bones a skinned mesh may use (the platform's shaders hold this many matrices).</summary>
    public const int MaxBones = 32;

    public int VertexCount => _released ? _releasedVertices : Positions.Length;

    public int TriangleCount => _released ? _releasedTriangles : Indices.Length / 3;

    private bool _released;
    private int _releasedVertices, _releasedTriangles;

    /// <summary>
    /// Whether the platform lets go of the vertex arrays once it has uploaded them: for geometry only drawn, never
    /// read again (merged static batches); name, bounds and counts stay. Headless, nothing uploads and they stay.
    /// </summary>
    public bool ReleaseDataOnUpload { get; init; }

    /// <summary>Whether the vertex arrays are still in memory (false once released after an upload).</summary>
    public bool HasData => !_released;

    /// <summary>For the platform, once the mesh is uploaded: drops the vertex arrays when <see cref="ReleaseDataOnUpload"/> is set.</summary>
    public void Uploaded()
    {
        if (!ReleaseDataOnUpload || _released) return;
        _releasedVertices = Positions.Length;
        _releasedTriangles = Indices.Length / 3;
        _released = true;
        Positions = [];
        Normals = [];
        Uvs = [];
        Colors = [];
        Indices = [];
        BoneIndices = [];
    }

    public int Version { get; private set; }

    /// <summary>Replaces the geometry. Missing normals, UVs or colours are filled (computed normals, zero UVs, white).</summary>
    public void SetData(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, Color[]? colors, int[] indices)
    {
        _released = false;
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n) throw new ArgumentException($"Index {indices[i]} is outside the {n} vertices.", nameof(indices));
        Positions = positions;
        Indices = indices;
        if (BoneIndices.Length != n) BoneIndices = [];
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

    /// <summary>
    /// Makes the mesh skinned: <paramref name="boneIndices"/> gives each vertex its bone, <paramref name="bindPoses"/>
    /// the inverse rest placement of each bone in the mesh's space.
    /// </summary>
    public void SetBones(byte[] boneIndices, Matrix4x4[] bindPoses)
    {
        if (boneIndices.Length != Positions.Length) throw new ArgumentException($"{boneIndices.Length} bone indices for {Positions.Length} vertices.", nameof(boneIndices));
        if (bindPoses.Length is 0 or > MaxBones) throw new ArgumentException($"A skinned mesh has 1 to {MaxBones} bones, not {bindPoses.Length}.", nameof(bindPoses));
        for (int i = 0; i < boneIndices.Length; i++)
            if (boneIndices[i] >= bindPoses.Length) throw new ArgumentException($"Vertex {i} uses bone {boneIndices[i]} of {bindPoses.Length}.", nameof(boneIndices));
        BoneIndices = boneIndices;
        BindPoses = bindPoses;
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
