namespace CouchMonsters.Engine;

/// <summary>A state of a controller: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(AnimatorController owner, int index, string name, AnimationClip? clip, float speed)
    {
        _owner = owner;
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    internal int Index { get; }

    /// <summary>A state without a clip lasts one second, so exit times still mean something.</summary>
    internal float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    internal bool Loops => Clip?.Loop ?? false;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(_owner, to);
        Transitions.Add(t);
        return t;
    }
}
