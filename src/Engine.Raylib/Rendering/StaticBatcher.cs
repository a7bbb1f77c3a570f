using System.Numerics;
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Merges the static renderers of the scene, per material and layer, into a few big meshes in world
/// space, rebuilt only when <see cref="RenderWorld.StaticVersion"/> changes.
/// </summary>
internal sealed class StaticBatcher
{
    // raylib draws 16-bit indices: a merged mesh stays below that many vertices.
    private const int MaxVertices = ushort.MaxValue;

    internal readonly record struct Batch(Mesh Mesh, Material Material, int Layer);

    private readonly List<Batch> _batches = [];
    private readonly GpuMeshCache _meshes;
    private int _version = int.MinValue;

    public StaticBatcher(GpuMeshCache meshes)
    {
        _meshes = meshes;
    }

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>How many renderers went into the current batches.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Rebuilds the batches if the static set changed since the last call.</summary>
    public void Update(RenderWorld world, Material fallback)
    {
        if (world.StaticVersion == _version) return;
        _version = world.StaticVersion;
        for (int i = 0; i < _batches.Count; i++) _meshes.Release(_batches[i].Mesh);
        _batches.Clear();
        MergedRenderers = 0;

        var open = new Dictionary<(Material, int), MergeBuffer>();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is not { TriangleCount: > 0 } mesh) continue;
            var key = (r.SharedMaterial ?? fallback, r.SceneObject.Layer);
            if (!open.TryGetValue(key, out var builder))
            {
                builder = new MergeBuffer();
                open[key] = builder;
            }
            if (builder.VertexCount > 0 && builder.VertexCount + mesh.VertexCount > MaxVertices)
            {
                Finish(builder, key.Item1, key.Item2);
                builder.Clear();
            }
            builder.Append(mesh, r.Transform.LocalToWorldMatrix);
            MergedRenderers++;
        }
        foreach (var (key, builder) in open)
            if (builder.VertexCount > 0) Finish(builder, key.Item1, key.Item2);
    }

    private void Finish(MergeBuffer builder, Material material, int layer)
        => _batches.Add(new Batch(builder.ToMesh("static " + material.Name), material, layer));

    /// <summary>
    /// The vertices of one batch in world space, gathered as <see cref="MeshBuilder.Append"/> does (same maths,
    /// same order) into plain arrays: the merge runs on the first frame, where every millisecond shows.
    /// </summary>
    private sealed class MergeBuffer
    {
        private Vector3[] _positions = new Vector3[1024];
        private Vector3[] _normals = new Vector3[1024];
        private Vector2[] _uvs = new Vector2[1024];
        private Color[] _colors = new Color[1024];
        private int[] _indices = new int[1536];
        private int _indexCount;

        public int VertexCount { get; private set; }

        public void Clear()
        {
            VertexCount = 0;
            _indexCount = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Append(Mesh mesh, Matrix4x4 m)
        {
            bool mirrored = m.GetDeterminant() < 0f;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            int first = VertexCount, count = mesh.VertexCount;
            Reserve(first + count, _indexCount + mesh.Indices.Length);
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var uvs = mesh.Uvs;
            var colors = mesh.Colors;
            for (int i = 0; i < count; i++)
            {
                _positions[first + i] = Vector3.Transform(positions[i], m);
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                _normals[first + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[i];
                _uvs[first + i] = uvs[i];
                _colors[first + i] = colors[i] * Color.White;
            }
            var idx = mesh.Indices;
            int k = _indexCount;
            for (int t = 0; t < idx.Length; t += 3, k += 3)
            {
                _indices[k] = first + idx[t];
                _indices[k + 1] = first + (mirrored ? idx[t + 2] : idx[t + 1]);
                _indices[k + 2] = first + (mirrored ? idx[t + 1] : idx[t + 2]);
            }
            _indexCount = k;
            VertexCount = first + count;
        }

        public Mesh ToMesh(string name)
            => new(name, _positions[..VertexCount], _normals[..VertexCount], _uvs[..VertexCount], _colors[..VertexCount], _indices[.._indexCount]);

        private void Reserve(int vertices, int indices)
        {
            if (vertices > _positions.Length)
            {
                int size = Math.Max(vertices, _positions.Length * 2);
                Array.Resize(ref _positions, size);
                Array.Resize(ref _normals, size);
                Array.Resize(ref _uvs, size);
                Array.Resize(ref _colors, size);
            }
            if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
        }
    }
}
