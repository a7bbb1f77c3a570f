namespace CouchMonsters.Engine;

/// <summary>Moves every enabled emitter's particles once a frame, after LateUpdate.</summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    // PERF: sized for every effect of a fight at once, so switching them on does not grow it mid-play.
    private readonly List<ParticleEmitter> _emitters = new(128);

    public static ParticleSimulation For(Runtime runtime) => runtime.GetService(static r =>
    {
        var s = new ParticleSimulation();
        r.AddSystem(FramePhase.AfterLateUpdate, s);
        return s;
    });

    public int Count => _emitters.Count;

    /// <summary>The enabled emitters, for the platform to draw their particles.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    public void Add(ParticleEmitter e) => _emitters.Add(e);

    public void Remove(ParticleEmitter e) => _emitters.Remove(e);

    public void Run(Runtime runtime)
    {
        float dt = runtime.DeltaTime;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
    }
}
