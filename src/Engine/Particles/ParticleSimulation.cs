namespace CouchMonsters.Engine;

/// <summary>Moves every enabled emitter's particles once a frame, after LateUpdate.</summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleEmitter> _emitters = new();

    public static ParticleSimulation For(Runtime runtime) => runtime.GetService(static r =>
    {
        var s = new ParticleSimulation();
        r.AddSystem(FramePhase.AfterLateUpdate, s);
        return s;
    });

    public int Count => _emitters.Count;

    public void Add(ParticleEmitter e) => _emitters.Add(e);

    public void Remove(ParticleEmitter e) => _emitters.Remove(e);

    public void Run(Runtime runtime)
    {
        float dt = runtime.DeltaTime;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
    }
}
