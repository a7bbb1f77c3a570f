namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// For finding what a view's triangles are made of: the last frame's triangles and draws by the name of the mesh
/// that drew them (a merged batch is named after its material). On only when the COUCH_TRIANGLES environment
/// variable is set; it prints its table to the error stream when the renderer closes.
/// </summary>
internal sealed class TriangleCensus
{
    private readonly Dictionary<string, (int Triangles, int Draws)> _frame = [];
    private readonly Dictionary<string, (int Triangles, int Count)> _static = [];

    public static TriangleCensus? FromEnvironment()
        => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("COUCH_TRIANGLES")) ? null : new TriangleCensus();

    public void BeginFrame()
    {
        _frame.Clear();
        _static.Clear();
    }

    public void Add(string name, int triangles)
    {
        var (t, d) = _frame.GetValueOrDefault(name);
        _frame[name] = (t + triangles, d + 1);
    }

    /// <summary>The static renderers inside the view, one by one, by mesh (their merged batches are drawn whole, so the batches count more).</summary>
    public void AddStatic(RenderWorld world, Camera cam, in ViewVolume volume)
    {
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is not { } mesh || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0 || !volume.MayShow(r.WorldBounds)) continue;
            var (t, d) = _static.GetValueOrDefault(mesh.Name);
            _static[mesh.Name] = (t + mesh.TriangleCount, d + 1);
        }
    }

    public void Print()
    {
        int total = 0;
        foreach (var (_, (t, _)) in _frame) total += t;
        Console.Error.WriteLine($"triangles of the last frame by mesh: {total} in all");
        foreach (var (name, (t, d)) in _frame.OrderByDescending(e => e.Value.Triangles))
            Console.Error.WriteLine($"{t,8} {d,4}x {name}");
        Console.Error.WriteLine("static renderers in view, one by one, by mesh:");
        foreach (var (name, (t, d)) in _static.OrderByDescending(e => e.Value.Triangles))
            Console.Error.WriteLine($"{t,8} {d,4}x {name}");
    }
}
