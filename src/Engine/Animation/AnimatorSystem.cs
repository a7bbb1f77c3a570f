/*
 * Advances a runtime's animators in the order they were enabled; each adds itself in OnEnable and
 * removes itself in OnDisable.
 */
namespace CouchMonsters.Engine;

/// <summary>Advances every enabled animator once a frame, after tweens and before LateUpdate.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();

    public static AnimatorSystem For(Runtime runtime) => runtime.GetService(static r =>
    {
        var s = new AnimatorSystem();
        r.AddSystem(FramePhase.Animation, s);
        return s;
    });

    public int Count => _animators.Count;

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a) => _animators.Remove(a);

    public void Run(Runtime runtime)
    {
        float dt = runtime.DeltaTime;
        // Indexed because clip event handlers may enable animators mid-loop, and a foreach would
        // throw; one added then still advances this frame.
        for (int i = 0; i < _animators.Count; i++) _animators[i].Advance(dt);
    }
}
