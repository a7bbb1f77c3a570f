using System.Numerics;
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Joins small moving renderers that share a material (a street's crates and wares, its people, a pair of hands)
/// into one mesh in world space, made again every pass of a camera, so a material costs one draw call instead of
/// one per object. The renderer collects the renderers it would draw one by one (<see cref="TryAdd"/>), then
/// draws each group: a group of one on its own, a larger one through <see cref="Merge"/>, whose arrays are laid
/// out as the GPU takes them (raylib space, raylib winding, bytes of colour, 16-bit indices).
/// Reuses every array: after the first frames a pass allocates nothing.
/// </summary>
internal sealed class DynamicBatcher
{
    /// <summary>
    /// Renderers with more vertices than this are drawn alone: copying them every frame costs about what a call
    /// does (a passer-by seen from afar, about 1,300 vertices, joins; one close by, about 3,100, does not).
    /// </summary>
    internal const int MaxRendererVertices = 2048;

    // raylib draws 16-bit indices: one merged mesh stays below that many vertices.
    internal const int MaxVertices = ushort.MaxValue;

    private MeshRenderer[] _renderers = new MeshRenderer[64];
    private Mesh[] _meshes = new Mesh[64];
    // The next entry of the same group, or -1.
    private int[] _next = new int[64];
    private int _count;

    private Material[] _groupMaterials = new Material[16];
    private int[] _groupFirst = new int[16];
    private int[] _groupLast = new int[16];
    private int[] _groupSize = new int[16];
    private int _groupCount;

    // The merged mesh being handed to the GPU.
    private float[] _positions = new float[3 * 1024];
    private float[] _normals = new float[3 * 1024];
    private float[] _uvs = new float[2 * 1024];
    private byte[] _colors = new byte[4 * 1024];
    private ushort[] _indices = new ushort[3 * 1024];

    public int GroupCount => _groupCount;

    public float[] Positions => _positions;
    public float[] Normals => _normals;
    public float[] Uvs => _uvs;
    public byte[] Colors => _colors;
    public ushort[] Indices => _indices;

    /// <summary>Whether a renderer that is drawn this pass may join others: rigid, opaque, small, showing no camera's picture.</summary>
    public static bool Accepts(MeshRenderer r, Mesh mesh, Material material)
        => !r.IsSkinned && r.OutlineCount == 0 && !material.Transparent && material.RenderSource is null
           && mesh.VertexCount <= MaxRendererVertices && mesh.TriangleCount > 0;

    /// <summary>Forgets the last pass's renderers.</summary>
    public void Clear()
    {
        Array.Clear(_renderers, 0, _count);
        Array.Clear(_meshes, 0, _count);
        Array.Clear(_groupMaterials, 0, _groupCount);
        _count = 0;
        _groupCount = 0;
    }

    /// <summary>Takes <paramref name="r"/> (drawn with <paramref name="mesh"/>) into its material's group; false if it must be drawn alone.</summary>
    public bool TryAdd(MeshRenderer r, Mesh mesh, Material material)
    {
        if (!Accepts(r, mesh, material)) return false;
        if (_count == _renderers.Length)
        {
            Array.Resize(ref _renderers, _count * 2);
            Array.Resize(ref _meshes, _count * 2);
            Array.Resize(ref _next, _count * 2);
        }
        int e = _count++;
        _renderers[e] = r;
        _meshes[e] = mesh;
        _next[e] = -1;
        int g = 0;
        while (g < _groupCount && !ReferenceEquals(_groupMaterials[g], material)) g++;
        if (g == _groupCount)
        {
            if (g == _groupMaterials.Length)
            {
                Array.Resize(ref _groupMaterials, g * 2);
                Array.Resize(ref _groupFirst, g * 2);
                Array.Resize(ref _groupLast, g * 2);
                Array.Resize(ref _groupSize, g * 2);
            }
            _groupMaterials[g] = material;
            _groupFirst[g] = e;
            _groupSize[g] = 0;
            _groupCount++;
        }
        else _next[_groupLast[g]] = e;
        _groupLast[g] = e;
        _groupSize[g]++;
        return true;
    }

    public Material MaterialOf(int group) => _groupMaterials[group];

    /// <summary>How many renderers the group holds.</summary>
    public int SizeOf(int group) => _groupSize[group];

    /// <summary>The group's first entry, the start of its cursor for <see cref="Merge"/>.</summary>
    public int FirstOf(int group) => _groupFirst[group];

    public MeshRenderer RendererAt(int entry) => _renderers[entry];

    public Mesh MeshAt(int entry) => _meshes[entry];

    /// <summary>
    /// Merges the group's renderers from entry <paramref name="cursor"/> on into the arrays, as many as fit one
    /// 16-bit mesh, and moves the cursor past them (to -1 at the group's end).
    /// </summary>
    public void Merge(ref int cursor, out int vertexCount, out int indexCount)
    {
        vertexCount = 0;
        indexCount = 0;
        while (cursor >= 0)
        {
            var mesh = _meshes[cursor];
            if (vertexCount > 0 && vertexCount + mesh.VertexCount > MaxVertices) return;
            Append(mesh, _renderers[cursor].Transform.LocalToWorldMatrix, ref vertexCount, ref indexCount);
            cursor = _next[cursor];
        }
    }

    private void Append(Mesh mesh, Matrix4x4 m, ref int vertexCount, ref int indexCount)
    {
        int first = vertexCount, count = mesh.VertexCount;
        var idx = mesh.Indices;
        Reserve(first + count, indexCount + idx.Length);
        // Turned and evenly scaled (nearly every prop): the normals need only turning, and stay of unit length.
        bool even = EvenScale(m, out float scale);
        var normalMatrix = even ? m * (1f / scale) : Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            int v = first + i;
            // In engine world space, as the static batches are: the world model matrix does the flip.
            var p = Vector3.Transform(positions[i], m);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            if (!even) n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[i];
            _positions[v * 3] = p.X;
            _positions[v * 3 + 1] = p.Y;
            _positions[v * 3 + 2] = p.Z;
            _normals[v * 3] = n.X;
            _normals[v * 3 + 1] = n.Y;
            _normals[v * 3 + 2] = n.Z;
            _uvs[v * 2] = uvs[i].X;
            _uvs[v * 2 + 1] = uvs[i].Y;
            // Converted every frame rather than kept per mesh: a mesh seen for the first time in play allocates nothing.
            var c = Space.ToRaylib(colors[i]);
            _colors[v * 4] = c.R;
            _colors[v * 4 + 1] = c.G;
            _colors[v * 4 + 2] = c.B;
            _colors[v * 4 + 3] = c.A;
        }
        // The flip into raylib's space turns every triangle round (see GpuMeshCache.Reorder); a mirrored
        // placement turns it round once more.
        bool mirrored = m.GetDeterminant() < 0f;
        int k = indexCount;
        for (int t = 0; t < idx.Length; t += 3, k += 3)
        {
            _indices[k] = (ushort)(first + idx[t]);
            _indices[k + 1] = (ushort)(first + (mirrored ? idx[t + 1] : idx[t + 2]));
            _indices[k + 2] = (ushort)(first + (mirrored ? idx[t + 2] : idx[t + 1]));
        }
        indexCount = k;
        vertexCount = first + count;
    }

    // Whether the placement scales its three axes alike (within a hair), and by how much.
    private static bool EvenScale(in Matrix4x4 m, out float scale)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        scale = MathF.Sqrt(x);
        // Axes at right angles too: a sheared placement needs the full inverse.
        float dots = MathF.Abs(m.M11 * m.M21 + m.M12 * m.M22 + m.M13 * m.M23) + MathF.Abs(m.M11 * m.M31 + m.M12 * m.M32 + m.M13 * m.M33)
            + MathF.Abs(m.M21 * m.M31 + m.M22 * m.M32 + m.M23 * m.M33);
        return scale > 1e-6f && MathF.Abs(x - y) <= 1e-4f * x && MathF.Abs(x - z) <= 1e-4f * x && dots <= 1e-4f * x;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices * 3 > _positions.Length)
        {
            int size = Math.Max(vertices, _positions.Length / 3 * 2);
            Array.Resize(ref _positions, size * 3);
            Array.Resize(ref _normals, size * 3);
            Array.Resize(ref _uvs, size * 2);
            Array.Resize(ref _colors, size * 4);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }
}
