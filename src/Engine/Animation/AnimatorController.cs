namespace CouchMonsters.Engine;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
    Int,
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// The shared definition of an animation controller: parameters, states and transitions, built once in code
/// and used by any number of <see cref="Animator"/>s, each of which holds only its own run-time values.
/// The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<Parameter> Parameters = new();
    internal readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    internal readonly List<AnimatorState> States = new();
    internal readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> AnyStateTransitions = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }

    public AnimatorState? DefaultState => States.Count > 0 ? States[DefaultStateIndex] : null;

    internal int DefaultStateIndex { get; private set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (ParameterIndex.ContainsKey(name))
        {
            Log.Warn($"Animator controller '{Name}': parameter '{name}' is declared twice; the first stays.");
            return this;
        }
        ParameterIndex[name] = Parameters.Count;
        Parameters.Add(new Parameter(name, type, type == AnimatorParameterType.Trigger ? 0f : defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (StateIndex.TryGetValue(name, out int existing))
        {
            Log.Warn($"Animator controller '{Name}': state '{name}' is declared twice; the first stays.");
            return States[existing];
        }
        var s = new AnimatorState(this, States.Count, name, clip, speed);
        StateIndex[name] = s.Index;
        States.Add(s);
        return s;
    }

    public void SetDefaultState(AnimatorState state) => DefaultStateIndex = state.Index;

    /// <summary>A transition checked from every state, before the current state's own ones.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(this, to);
        AnyStateTransitions.Add(t);
        return t;
    }

    internal readonly record struct Parameter(string Name, AnimatorParameterType Type, float Default);
}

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
