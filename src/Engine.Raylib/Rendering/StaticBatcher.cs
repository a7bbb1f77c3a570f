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

        var open = new Dictionary<(Material, int), MeshBuilder>();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is not { TriangleCount: > 0 } mesh) continue;
            var key = (r.SharedMaterial ?? fallback, r.SceneObject.Layer);
            if (!open.TryGetValue(key, out var builder))
            {
                builder = new MeshBuilder();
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

    private void Finish(MeshBuilder builder, Material material, int layer)
        => _batches.Add(new Batch(builder.ToMesh("static " + material.Name), material, layer));
}
