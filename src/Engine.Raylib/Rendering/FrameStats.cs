namespace CouchMonsters.Engine.Raylib;

/// <summary>What the renderer did in the last frame.</summary>
public struct FrameStats
{
    public int DrawCalls;
    /// <summary>Triangles sent to the GPU by the scene's mesh draws (UI, particles and trails left out).</summary>
    public int Triangles;
    public int Cameras;
    public int StaticBatches;
    public int MergedRenderers;
    /// <summary>Renderers and merged meshes left out because they were outside a camera's view.</summary>
    public int Culled;
    /// <summary>Particles drawn (each emitter in one draw call).</summary>
    public int Particles;
}
