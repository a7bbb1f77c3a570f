namespace CouchMonsters.Engine;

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

    /// <summary>Whether the controller declares a parameter of this name (names compare exactly).</summary>
    public bool HasParameter(string name) => ParameterIndex.ContainsKey(name);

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

    /// <summary>The handler names that the clips of its states call through their events, each once.</summary>
    public IReadOnlyCollection<string> EventHandlerNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var state in States)
        {
            if (state.Clip is null) continue;
            foreach (var e in state.Clip.Events) names.Add(e.Handler);
        }
        return names;
    }

    internal readonly record struct Parameter(string Name, AnimatorParameterType Type, float Default);
}
