namespace CouchMonsters.Engine;

/// <summary>
/// A move to another state, taken when all its conditions hold and, with an exit time, once the state's
/// normalized time has reached it (1 = the clip played once). Triggers among its conditions are consumed
/// when it is taken. A transition with neither conditions nor exit time gets an exit time of 1.
/// The switch is immediate (no blending).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    internal readonly List<Condition> Conditions = new();
    private float _exitTime = -1f;

    internal AnimatorTransition(AnimatorController owner, AnimatorState to)
    {
        _owner = owner;
        Destination = to;
    }

    public AnimatorState Destination { get; }

    /// <summary>Whether a transition from any state may restart the state it leads to while already in it.</summary>
    public bool CanTransitionToSelf { get; set; }

    public bool HasExitTime => _exitTime >= 0f || Conditions.Count == 0;

    public float ExitTime => _exitTime >= 0f ? _exitTime : 1f;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        if (!_owner.ParameterIndex.TryGetValue(parameter, out int index))
        {
            Log.Error($"Animator controller '{_owner.Name}': a transition to '{Destination.Name}' tests unknown parameter '{parameter}'; it never fires.");
            index = -1;
        }
        Conditions.Add(new Condition(index, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        _exitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    internal readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);
}
