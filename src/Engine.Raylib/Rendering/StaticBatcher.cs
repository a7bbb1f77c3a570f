using System.Numerics;
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Merges the static renderers of the scene, per material, layer and room, into big meshes in world space, rebuilt
/// only when <see cref="RenderWorld.StaticVersion"/> changes (by the window in the background, drawing the renderers
/// one by one until the batches are ready). Each mesh's triangles are sorted into cells, small squares of the ground
/// (<see cref="CellSize"/> metres a side, by the centre of each triangle; coarser squares for big triangles), stored
/// as runs of the index list: the renderer culls cell by cell and draws the runs that show, joined where the gaps
/// between them are small, so a view draws what is before the camera at no more draw calls than whole meshes.
/// </summary>
internal sealed class StaticBatcher
{
    // raylib draws 16-bit indices: a merged mesh stays below that many vertices.
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>The side of the ground's cells outdoors, in metres.</summary>
    internal const float CellSize = 8f;

    /// <summary>The side of the cells of a room's inside: a doorway shows a narrow wedge of it.</summary>
    internal const float RoomCellSize = 3f;

    // A triangle wider than a cell goes to a cell of a coarser grid, this many times as wide, and so on up: a long wall
    // or the whole ground does not stretch a small cell's bounds over the map.
    private const float CoarserGrid = 8f;
    private const int Levels = 3;

    /// <summary>One cell of a batch: a run of its index list (first index, index count) and the bounds of its triangles.</summary>
    internal readonly record struct Cell(int FirstIndex, int IndexCount, Bounds Bounds);

    /// <summary>One merged mesh: its material and layer, the room it is the inside of (null: outdoors, always drawn), and its cells in index order.</summary>
    internal readonly record struct Batch(Mesh Mesh, Material Material, int Layer, Room? Room, Cell[] Cells);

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

    // Pure: reads only the parts, so it may run on any thread.
    private static Merge Build(Part[] parts, int version)
    {
        var batches = new List<Batch>();
        var groups = new Dictionary<(Material Material, int Layer, Room? Room), List<Part>>();
        var order = new List<(Material, int, Room?)>();
        foreach (var part in parts)
        {
            var key = (part.Material, part.Layer, part.Room);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(part);
        }
        var builder = new MergeBuffer();
        foreach (var key in order)
        {
            var list = groups[key];
            float cell = key.Item3 is null ? CellSize : RoomCellSize;
            // Neighbours in the same mesh: where the 16-bit limit cuts a material, it cuts it into regions.
            list.Sort((a, b) => Order(a, cell).CompareTo(Order(b, cell)));
            builder.Clear();
            foreach (var part in list)
            {
                if (builder.VertexCount > 0 && builder.VertexCount + part.Mesh.VertexCount > MaxVertices)
                {
                    batches.Add(builder.ToBatch(key.Item1, key.Item2, key.Item3, cell));
                    builder.Clear();
                }
                builder.Append(part.Mesh, part.Placement);
            }
            if (builder.VertexCount > 0) batches.Add(builder.ToBatch(key.Item1, key.Item2, key.Item3, cell));
        }
        return new Merge(version, batches, parts);
    }

    private static ulong Order(in Part part, float cell)
    {
        var centre = Vector3.Transform(part.Mesh.Bounds.Center, part.Placement);
        return CellKey(1, Grid(centre.X, cell * CoarserGrid), Grid(centre.Z, cell * CoarserGrid));
    }

    // The grid is shifted by this many metres, so that the middle of a place (the home around the origin, its walls
    // and the metre round them) lies inside one aligned block of cells, which follow each other in the list: with the
    // origin on the curve's first boundary, the cells either side of it would lie at opposite ends of the list.
    private const float CurveShift = 12f;

    internal static int Grid(float coordinate, float cell) => (int)MathF.Floor((coordinate + CurveShift) / cell);

    // The cell's place in the batch's index list: coarser levels after finer ones, and within a level along a
    // Z-order curve, so that cells near each other on the ground are mostly near each other in the list (26 bits).
    internal static ulong CellKey(int level, int x, int z)
    {
        uint ux = (uint)Math.Clamp(x + 2048, 0, 4095), uz = (uint)Math.Clamp(z + 2048, 0, 4095);
        return ((ulong)level << 24) | Interleave(ux, uz, 12);
    }

    private static ulong Interleave(uint x, uint z, int bits)
    {
        ulong code = 0;
        for (int bit = 0; bit < bits; bit++)
            code |= (((ulong)(x >> bit) & 1) << (2 * bit)) | (((ulong)(z >> bit) & 1) << (2 * bit + 1));
        return code;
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

        /// <summary>
        /// What was appended as one batch, its triangles sorted into cells of <paramref name="cell"/> metres. Only drawn
        /// once uploaded (the renderers it merges keep their own meshes), so its arrays go after the upload.
        /// </summary>
        public Batch ToBatch(Material material, int layer, Room? room, float cell)
        {
            var cells = SortIntoCells(cell);
            var mesh = new Mesh("static " + material.Name, _positions[..VertexCount], _normals[..VertexCount], _uvs[..VertexCount], _colors[..VertexCount], _indices[.._indexCount]) { ReleaseDataOnUpload = true };
            return new Batch(mesh, material, layer, room, cells);
        }

        // Reorders the index list by cell (a triangle keeps its corners' order) and returns the cells' runs and bounds.
        private Cell[] SortIntoCells(float cell)
        {
            int triangles = _indexCount / 3;
            // The cell's key in the high bits, the triangle's number in the low 38: sorting keeps each cell's triangles in their order.
            var keys = new ulong[triangles];
            for (int t = 0; t < triangles; t++)
            {
                var a = _positions[_indices[3 * t]];
                var b = _positions[_indices[3 * t + 1]];
                var c = _positions[_indices[3 * t + 2]];
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                float extent = MathF.Max(max.X - min.X, max.Z - min.Z), size = cell;
                int level = 0;
                while (level < Levels - 1 && extent > size)
                {
                    level++;
                    size *= CoarserGrid;
                }
                var centre = (a + b + c) / 3f;
                keys[t] = (CellKey(level, Grid(centre.X, size), Grid(centre.Z, size)) << 38) | (uint)t;
            }
            Array.Sort(keys);
            var sorted = new int[_indexCount];
            var cells = new List<Cell>();
            int first = 0;
            for (int i = 0; i < triangles; i++)
            {
                int t = (int)(keys[i] & ((1UL << 38) - 1));
                sorted[3 * i] = _indices[3 * t];
                sorted[3 * i + 1] = _indices[3 * t + 1];
                sorted[3 * i + 2] = _indices[3 * t + 2];
                if (i + 1 < triangles && keys[i + 1] >> 38 == keys[i] >> 38) continue;
                var lo = _positions[sorted[3 * first]];
                var hi = lo;
                for (int k = 3 * first; k < 3 * (i + 1); k++)
                {
                    lo = Vector3.Min(lo, _positions[sorted[k]]);
                    hi = Vector3.Max(hi, _positions[sorted[k]]);
                }
                cells.Add(new Cell(3 * first, 3 * (i + 1 - first), Bounds.FromMinMax(lo, hi)));
                first = i + 1;
            }
            Array.Copy(sorted, _indices, _indexCount);
            return [.. cells];
        }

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
