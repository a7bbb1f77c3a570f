using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU once, and again only when their <see cref="Mesh.Version"/> rises.
/// Needs the window's GL context.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // PERF: entries are structs in tables sized for a whole map, so a mesh first seen in play (a monster walking
    // into view) costs its upload and no managed allocation.
    private readonly Dictionary<Mesh, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    // Two skinned meshes posed by the same bones, uploaded as one (see TryGetJoined).
    private readonly Dictionary<(Mesh, Mesh), Entry> _joined = new(64, JoinedKey.Instance);

    private struct Entry
    {
        public RlMesh Mesh;
        public int Version;
        public int SecondVersion;
        public bool Valid;
    }

    private sealed class JoinedKey : IEqualityComparer<(Mesh, Mesh)>
    {
        public static readonly JoinedKey Instance = new();

        public bool Equals((Mesh, Mesh) x, (Mesh, Mesh) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((Mesh, Mesh) key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Item1), RuntimeHelpers.GetHashCode(key.Item2));
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded form of <paramref name="mesh"/>; false for a mesh with nothing to draw.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool exists);
        if (!exists) e.Version = int.MinValue;
        if (e.Version != mesh.Version)
        {
            if (e.Valid) RL.UnloadMesh(e.Mesh);
            e.Valid = Upload(mesh, out e.Mesh);
            e.Version = mesh.Version;
            // Merged geometry keeps only what culling and the figures read (its bounds and counts).
            if (e.Valid) mesh.Uploaded();
        }
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>
    /// One GPU mesh holding two skinned meshes that share their bones (a monster's body and its details): the
    /// second's vertices are marked as part 1 (the second bone id), so one draw can colour each part by its own
    /// material. False when they cannot be joined (not skinned alike, too many vertices, nothing to draw).
    /// </summary>
    public bool TryGetJoined(Mesh first, Mesh second, out RlMesh gpu)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_joined, (first, second), out bool exists);
        if (!exists) e.Version = int.MinValue;
        if (e.Version != first.Version || e.SecondVersion != second.Version)
        {
            if (e.Valid) RL.UnloadMesh(e.Mesh);
            e.Mesh = default;
            e.Valid = CanJoin(first, second) && UploadJoined(first, second, out e.Mesh);
            e.Version = first.Version;
            e.SecondVersion = second.Version;
        }
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>Whether two skinned meshes can be drawn as one: the same bind poses, and together within 16-bit indices.</summary>
    internal static bool CanJoin(Mesh first, Mesh second)
    {
        if (!first.IsSkinned || !second.IsSkinned || first.TriangleCount == 0 || second.TriangleCount == 0) return false;
        if (first.VertexCount + second.VertexCount > ushort.MaxValue) return false;
        var a = first.BindPoses;
        var b = second.BindPoses;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again (merged geometry that was rebuilt).</summary>
    public void Release(Mesh mesh)
    {
        if (_entries.Remove(mesh, out var e) && e.Valid) RL.UnloadMesh(e.Mesh);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Valid) RL.UnloadMesh(e.Mesh);
        foreach (var e in _joined.Values)
            if (e.Valid) RL.UnloadMesh(e.Mesh);
        _entries.Clear();
        _joined.Clear();
    }

    private static bool Upload(Mesh mesh, out RlMesh gpu)
    {
        gpu = default;
        if (mesh.TriangleCount == 0) return false;
        if (!mesh.HasData)
        {
            // Its arrays went with the copy of an earlier window: not drawn here rather than read past their end.
            Log.Warn($"Rendering: the mesh '{mesh.Name}' released its vertices after an earlier upload; it is not drawn here.");
            return false;
        }
        // Small meshes keep their index list (16-bit in raylib); bigger ones are drawn as plain triangles.
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        int count = indexed ? mesh.VertexCount : mesh.Indices.Length;
        gpu.VertexCount = count;
        gpu.TriangleCount = mesh.TriangleCount;
        gpu.Vertices = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)RL.MemAlloc((uint)(count * 2 * sizeof(float)));
        gpu.Colors = (byte*)RL.MemAlloc((uint)(count * 4));
        bool skinned = mesh.IsSkinned;
        if (skinned)
        {
            // One bone per vertex at full weight: the skinned shaders read the first id only.
            gpu.BoneIds = (byte*)RL.MemAlloc((uint)(count * 4));
            gpu.BoneWeights = (float*)RL.MemAlloc((uint)(count * 4 * sizeof(float)));
        }
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : Reorder(mesh.Indices, i);
            Write(gpu, i, mesh.Positions[src], mesh.Normals[src], mesh.Uvs[src], mesh.Colors[src]);
            if (!skinned) continue;
            gpu.BoneIds[i * 4] = mesh.BoneIndices[src];
            gpu.BoneIds[i * 4 + 1] = gpu.BoneIds[i * 4 + 2] = gpu.BoneIds[i * 4 + 3] = 0;
            gpu.BoneWeights[i * 4] = 1f;
            gpu.BoneWeights[i * 4 + 1] = gpu.BoneWeights[i * 4 + 2] = gpu.BoneWeights[i * 4 + 3] = 0f;
        }
        if (indexed)
        {
            var idx = mesh.Indices;
            gpu.Indices = (ushort*)RL.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < idx.Length; i++) gpu.Indices[i] = (ushort)Reorder(idx, i);
        }
        UploadAndFree(ref gpu);
        return true;
    }

    // Both meshes indexed in one, the second's vertices after the first's and marked as part 1.
    private static bool UploadJoined(Mesh first, Mesh second, out RlMesh gpu)
    {
        gpu = default;
        int n1 = first.VertexCount, count = n1 + second.VertexCount;
        gpu.VertexCount = count;
        gpu.TriangleCount = first.TriangleCount + second.TriangleCount;
        gpu.Vertices = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)RL.MemAlloc((uint)(count * 2 * sizeof(float)));
        gpu.Colors = (byte*)RL.MemAlloc((uint)(count * 4));
        gpu.BoneIds = (byte*)RL.MemAlloc((uint)(count * 4));
        gpu.BoneWeights = (float*)RL.MemAlloc((uint)(count * 4 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            var mesh = i < n1 ? first : second;
            int src = i < n1 ? i : i - n1;
            Write(gpu, i, mesh.Positions[src], mesh.Normals[src], mesh.Uvs[src], mesh.Colors[src]);
            gpu.BoneIds[i * 4] = mesh.BoneIndices[src];
            gpu.BoneIds[i * 4 + 1] = (byte)(i < n1 ? 0 : 1);
            gpu.BoneIds[i * 4 + 2] = gpu.BoneIds[i * 4 + 3] = 0;
            gpu.BoneWeights[i * 4] = 1f;
            gpu.BoneWeights[i * 4 + 1] = gpu.BoneWeights[i * 4 + 2] = gpu.BoneWeights[i * 4 + 3] = 0f;
        }
        var a = first.Indices;
        var b = second.Indices;
        gpu.Indices = (ushort*)RL.MemAlloc((uint)((a.Length + b.Length) * sizeof(ushort)));
        for (int i = 0; i < a.Length; i++) gpu.Indices[i] = (ushort)Reorder(a, i);
        for (int i = 0; i < b.Length; i++) gpu.Indices[a.Length + i] = (ushort)(n1 + Reorder(b, i));
        UploadAndFree(ref gpu);
        return true;
    }

    private static void UploadAndFree(ref RlMesh gpu)
    {
        RL.UploadMesh(ref gpu, false);
        // The GPU has its copy: the vertex arrays raylib keeps beside it are never read again (drawing uses the
        // buffers). The index list stays: raylib draws indexed only while it is there.
        FreeCpuCopy(ref gpu);
    }

    private static void FreeCpuCopy(ref RlMesh gpu)
    {
        RL.MemFree(gpu.Vertices);
        RL.MemFree(gpu.Normals);
        RL.MemFree(gpu.TexCoords);
        RL.MemFree(gpu.Colors);
        RL.MemFree(gpu.BoneIds);
        RL.MemFree(gpu.BoneWeights);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
        gpu.BoneIds = null;
        gpu.BoneWeights = null;
    }

    /// <summary>
    /// The vertex at corner <paramref name="i"/> of the triangle list as raylib gets it. The flip into
    /// raylib's space mirrors geometry, turning clockwise fronts into counter-clockwise ones that raylib
    /// would cull as backs, so each triangle's last two corners swap.
    /// </summary>
    internal static int Reorder(int[] indices, int i)
    {
        int corner = i % 3;
        int t = i - corner;
        return indices[t + (corner == 0 ? 0 : 3 - corner)];
    }

    private static void Write(RlMesh gpu, int i, Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        // Vertex data stays in engine object space; the model matrix does the flip (see Space).
        gpu.Vertices[i * 3] = p.X;
        gpu.Vertices[i * 3 + 1] = p.Y;
        gpu.Vertices[i * 3 + 2] = p.Z;
        gpu.Normals[i * 3] = n.X;
        gpu.Normals[i * 3 + 1] = n.Y;
        gpu.Normals[i * 3 + 2] = n.Z;
        gpu.TexCoords[i * 2] = uv.X;
        gpu.TexCoords[i * 2 + 1] = uv.Y;
        var rc = Space.ToRaylib(c);
        gpu.Colors[i * 4] = rc.R;
        gpu.Colors[i * 4 + 1] = rc.G;
        gpu.Colors[i * 4 + 2] = rc.B;
        gpu.Colors[i * 4 + 3] = rc.A;
    }
}
