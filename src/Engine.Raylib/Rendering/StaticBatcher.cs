using System.Numerics;
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Merges the static renderers of the scene, per material, layer and square of the ground
/// (<see cref="ChunkSize"/> metres a side, by the centre of each renderer), into big meshes in world space that
/// the renderer culls against each camera's view, rebuilt only when <see cref="RenderWorld.StaticVersion"/> changes (by the window in the background,
/// drawing the renderers one by one until the batches are ready).
/// </summary>
internal sealed class StaticBatcher
{
    // raylib draws 16-bit indices: a merged mesh stays below that many vertices.
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// The side of the ground squares, in metres: large enough that a view draws few batches, small enough that
    /// what is behind the camera is left out.
    /// </summary>
    internal const float ChunkSize = 24f;

    // Squares farther than this many from the origin join the outermost ones: distant scenery (hills, the sea)
    // draws in a few batches instead of one per square it touches.
    private const int MaxChunk = 3;

    /// <summary>Below this many triangles, a material's static geometry merges whole, wherever it stands.</summary>
    internal const int MinChunkedTriangles = 12000;

    /// <summary>Batches below this many triangles join the other small ones of their material and layer.</summary>
    internal const int SmallBatchTriangles = 2500;

    /// <summary>One merged mesh: its material and layer, and the room it is the inside of (null: outdoors, always drawn).</summary>
    internal readonly record struct Batch(Mesh Mesh, Material Material, int Layer, Room? Room = null);

    // One static renderer as the merge sees it, taken on the main thread.
    private readonly record struct Part(Mesh Mesh, Material Material, int Layer, Matrix4x4 Placement, Room? Room);

    private sealed record Merge(int Version, List<Batch> Batches, Part[] Parts);

    private readonly List<Batch> _batches = [];
    private readonly GpuMeshCache _meshes;
    private int _version = int.MinValue;
    private int _requested = int.MinValue;
    private Task<Merge>? _pending;

    public StaticBatcher(GpuMeshCache meshes)
    {
        _meshes = meshes;
    }

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>How many renderers went into the current batches.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>
    /// Whether <see cref="Batches"/> hold the static set as it is now; while a merge runs in the background they
    /// are empty, and the static renderers are to be drawn one by one.
    /// </summary>
    public bool IsCurrent { get; private set; }

    /// <summary>Rebuilds the batches if the static set changed since the last call, before returning.</summary>
    public void Update(RenderWorld world, Material fallback) => Update(world, fallback, inBackground: false);

    /// <summary>
    /// Rebuilds the batches if the static set changed. In the background, the merge runs on a worker (the
    /// renderers are read here, on the calling thread) and its batches arrive on a later call; the first frame
    /// of a scene need not wait for it.
    /// </summary>
    public void Update(RenderWorld world, Material fallback, bool inBackground)
    {
        if (_pending is { } pending && (pending.IsCompleted || !inBackground))
        {
            _pending = null;
            var merge = pending.GetAwaiter().GetResult();
            if (merge.Version == world.StaticVersion) Take(merge);
        }
        if (world.StaticVersion == _version || (_pending is not null && world.StaticVersion == _requested)) return;
        Drop();
        var parts = Snapshot(world, fallback);
        _requested = world.StaticVersion;
        if (inBackground) _pending = InBackground(parts, world.StaticVersion);
        else Take(Build(parts, world.StaticVersion));
    }

    // Its own method, so that the lambda's captures are not allocated on every call of Update.
    private static Task<Merge> InBackground(Part[] parts, int version) => Task.Run(() => Build(parts, version));

    private void Drop()
    {
        for (int i = 0; i < _batches.Count; i++) _meshes.Release(_batches[i].Mesh);
        _batches.Clear();
        MergedRenderers = 0;
        IsCurrent = false;
        _version = int.MinValue;
    }

    private void Take(Merge merge)
    {
        Drop();
        _batches.AddRange(merge.Batches);
        // While the batches are current the merged renderers are not drawn one by one: their GPU copies go (a
        // renderer drawn alone again, or a mesh that a moving renderer shares, is uploaded again when drawn).
        for (int i = 0; i < merge.Parts.Length; i++) _meshes.Release(merge.Parts[i].Mesh);
        MergedRenderers = merge.Parts.Length;
        _version = merge.Version;
        IsCurrent = true;
    }

    private static Part[] Snapshot(RenderWorld world, Material fallback)
    {
        var parts = new List<Part>();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is not { TriangleCount: > 0 } mesh) continue;
            var room = world.Rooms.Count == 0 ? null : r.GetComponentInParent<Room>();
            parts.Add(new Part(mesh, r.SharedMaterial ?? fallback, r.SceneObject.Layer, r.Transform.LocalToWorldMatrix, room is { IsActiveAndEnabled: true } ? room : null));
        }
        return [.. parts];
    }

    private static int Chunk(float coordinate) => Math.Clamp((int)MathF.Floor(coordinate / ChunkSize), -MaxChunk, MaxChunk - 1);

    // Pure: reads only the parts, so it may run on any thread.
    private static Merge Build(Part[] parts, int version)
    {
        var batches = new List<Batch>();
        var open = new Dictionary<(Material Material, int Layer, Room? Room, int, int), MergeBuffer>();
        // A material with little geometry (lamps' glow, water, glass) is not worth a batch per square; nor is a room's inside.
        var triangles = new Dictionary<(Material, int), int>();
        foreach (var part in parts)
            triangles[(part.Material, part.Layer)] = triangles.GetValueOrDefault((part.Material, part.Layer)) + part.Mesh.TriangleCount;
        foreach (var part in parts)
        {
            var centre = Vector3.Transform(part.Mesh.Bounds.Center, part.Placement);
            bool whole = part.Room is not null || triangles[(part.Material, part.Layer)] < MinChunkedTriangles;
            var key = whole ? (part.Material, part.Layer, part.Room, 0, 0) : (part.Material, part.Layer, part.Room, Chunk(centre.X), Chunk(centre.Z));
            if (!open.TryGetValue(key, out var builder))
            {
                builder = new MergeBuffer();
                open[key] = builder;
            }
            if (builder.VertexCount > 0 && builder.VertexCount + part.Mesh.VertexCount > MaxVertices)
            {
                batches.Add(new Batch(builder.ToMesh("static " + key.Material.Name), key.Material, key.Layer, key.Room));
                builder.Clear();
            }
            builder.Append(part.Mesh, part.Placement);
        }
        foreach (var (key, builder) in open)
            if (builder.VertexCount > 0) batches.Add(new Batch(builder.ToMesh("static " + key.Material.Name), key.Material, key.Layer, key.Room));
        return new Merge(version, JoinSmall(batches), parts);
    }

    // The squares' leftovers (a corner of a far square, a few lamps) each cost a draw for little geometry: the small
    // batches of one material and layer become one, wherever they stand.
    private static List<Batch> JoinSmall(List<Batch> batches)
    {
        var joined = new List<Batch>(batches.Count);
        var small = new Dictionary<(Material, int, Room?), List<Mesh>>();
        foreach (var b in batches)
        {
            if (b.Mesh.TriangleCount >= SmallBatchTriangles) joined.Add(b);
            else if (small.TryGetValue((b.Material, b.Layer, b.Room), out var list)) list.Add(b.Mesh);
            else small[(b.Material, b.Layer, b.Room)] = [b.Mesh];
        }
        foreach (var ((material, layer, room), meshes) in small)
        {
            if (meshes.Count == 1)
            {
                joined.Add(new Batch(meshes[0], material, layer, room));
                continue;
            }
            var builder = new MergeBuffer();
            foreach (var mesh in meshes)
            {
                if (builder.VertexCount > 0 && builder.VertexCount + mesh.VertexCount > MaxVertices)
                {
                    joined.Add(new Batch(builder.ToMesh("static " + material.Name), material, layer, room));
                    builder.Clear();
                }
                builder.Append(mesh, Matrix4x4.Identity);
            }
            joined.Add(new Batch(builder.ToMesh("static " + material.Name), material, layer, room));
        }
        return joined;
    }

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

        // Only drawn once uploaded (the renderers it merges keep their own meshes), so its arrays go after the upload.
        public Mesh ToMesh(string name)
            => new(name, _positions[..VertexCount], _normals[..VertexCount], _uvs[..VertexCount], _colors[..VertexCount], _indices[.._indexCount]) { ReleaseDataOnUpload = true };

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
