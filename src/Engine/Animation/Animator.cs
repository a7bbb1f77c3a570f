using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Plays a shared <see cref="AnimatorController"/> on its object: holds the parameter values and the current
/// state, and once a frame (after tweens, before LateUpdate) advances the state's clip, calls the clip events
/// passed, takes at most one transition, and writes the clip's values to the objects below it. Copies keep the
/// same controller and start from its default state.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed = 1f;

    private AnimatorController? _bound;
    private float[] _values = [];
    private int _state = -1;
    private float _time;
    private bool _fresh;
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly List<Behaviour> _behaviours = new();
    private HashSet<string>? _warned;
    private HashSet<string>? _warnedEvents;

    /// <summary>Name of the state playing now; empty without a controller.</summary>
    public string CurrentStateName => Bind() && _state >= 0 ? _bound!.States[_state].Name : "";

    /// <summary>Seconds played in the current state, times its speed.</summary>
    public float StateTime => _time;

    /// <summary>Plays of the current state's clip so far: 0.5 is half way, 2 is twice through (it keeps growing past 1 for a clip that does not loop).</summary>
    public float NormalizedTime => Bind() && _state >= 0 ? _time / _bound!.States[_state].Length : 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Switched on (again): back to the default state, every parameter at its default (bools false, triggers reset).</summary>
    protected override void OnEnable()
    {
        AnimatorSystem.For(Runtime).Add(this);
        if (!Bind()) return;
        var ps = _bound!.Parameters;
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].Default;
        if (_bound.States.Count > 0) Enter(_bound.DefaultStateIndex, 0f);
    }

    protected override void OnDisable() => AnimatorSystem.For(Runtime).Remove(this);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Switches to the named state at once, from <paramref name="normalizedTime"/> of its clip; its values are written in this frame's animation turn.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) return;
        if (!_bound!.StateIndex.TryGetValue(stateName, out int index))
        {
            WarnOnce(stateName, $"Animator on '{Name}': controller '{_bound.Name}' has no state '{stateName}'.");
            return;
        }
        Enter(index, normalizedTime * _bound.States[index].Length);
    }

    internal void Advance(float dt)
    {
        if (!Bind() || _state < 0) return;
        var states = _bound!.States;
        var state = states[_state];
        float from = _time;
        _time += dt * Speed * state.Speed;
        int playing = _state;
        FireEvents(state, from, _time, _fresh);
        _fresh = false;
        if (_state != playing || !IsActiveAndEnabled) return; // a handler switched state or turned us off

        var next = FindTransition(state);
        if (next is not null)
        {
            Enter(next.Destination.Index, 0f);
            state = next.Destination;
            FireEvents(state, 0f, 0f, true);
            _fresh = false;
            if (_state != state.Index || !IsActiveAndEnabled) return;
        }
        Sample(state);
    }

    private bool Bind()
    {
        if (Controller is null) return false;
        if (ReferenceEquals(Controller, _bound)) return true;
        _bound = Controller;
        var ps = _bound.Parameters;
        _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].Default;
        _bindings.Clear();
        _state = -1;
        if (_bound.States.Count > 0) Enter(_bound.DefaultStateIndex, 0f);
        FindHandlers(_bound);
        return true;
    }

    // Looks up every event's handlers on the object now, when the animator first runs, so that the frame in which
    // an event first fires (a blow, a step) finds them ready instead of reflecting over the behaviours' methods.
    private void FindHandlers(AnimatorController controller)
    {
        var states = controller.States;
        _behaviours.Clear();
        SceneObject.GetComponents(_behaviours);
        for (int s = 0; s < states.Count; s++)
        {
            var events = states[s].Clip?.Events;
            if (events is null) continue;
            for (int e = 0; e < events.Count; e++)
                for (int b = 0; b < _behaviours.Count; b++) AnimationEventHandlers.Get(_behaviours[b].GetType(), events[e].Handler);
        }
        _behaviours.Clear();
    }

    private void Enter(int state, float time)
    {
        _state = state;
        _time = time;
        _fresh = true;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = Parameter(name, type);
        if (i >= 0) _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Parameter(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!Bind())
        {
            WarnOnce(name, $"Animator on '{Name}' has no controller; parameter '{name}' ignored.");
            return -1;
        }
        if (!_bound!.ParameterIndex.TryGetValue(name, out int i))
        {
            WarnOnce(name, $"Animator on '{Name}': controller '{_bound.Name}' has no parameter '{name}'.");
            return -1;
        }
        var actual = _bound.Parameters[i].Type;
        if (actual != type)
        {
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }

    private AnimatorTransition? FindTransition(AnimatorState state)
    {
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination.Index == _state && !t.CanTransitionToSelf) continue;
            if (Ready(t)) return Take(t);
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i])) return Take(own[i]);
        return null;
    }

    private bool Ready(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime - 1e-5f) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.Parameter < 0) return false;
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private AnimatorTransition Take(AnimatorTransition t)
    {
        var ps = _bound!.Parameters;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].Parameter;
            if (p >= 0 && ps[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
        return t;
    }

    /// <summary>Calls the events of the state's clip whose times lie in (from, to] of play time ([from, to] when <paramref name="inclusive"/>), once per loop passed.</summary>
    private void FireEvents(AnimatorState state, float from, float to, bool inclusive)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || to < from) return;
        var events = clip.Events;
        float length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                if ((inclusive ? e >= from : e > from) && e <= to && !Dispatch(state, events[i])) return;
            }
            return;
        }
        int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
        if (last - first > 4) first = last - 4; // PERF: a huge step does not replay hundreds of loops of events
        for (int cycle = first; cycle <= last; cycle++)
        {
            float lo = from - cycle * length, hi = to - cycle * length;
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                bool after = inclusive && cycle == first ? e >= lo : e > lo;
                if (after && e <= hi && !Dispatch(state, events[i])) return;
            }
        }
    }

    /// <summary>Calls one event's handlers; false when a handler left the state or switched the animator off.</summary>
    private bool Dispatch(AnimatorState state, AnimationClip.ClipEvent e)
    {
        _behaviours.Clear();
        SceneObject.GetComponents(_behaviours);
        bool found = false;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed) continue;
            var handler = AnimationEventHandlers.Get(b.GetType(), e.Handler);
            if (handler is null) continue;
            found = true;
            try
            {
                handler.Invoke(b, e);
            }
            catch (Exception ex) when (Runtime.Contain(ex, $"Animation event '{e.Handler}' on '{Name}'"))
            {
            }
        }
        if (!found && (_warnedEvents ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.Handler)) Log.Warn($"Animation event '{e.Handler}' of clip '{state.Clip!.Name}' on '{Name}' has no handler on the object's behaviours.");
        return _state == state.Index && IsActiveAndEnabled;
    }

    private void Sample(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip is null) return;
        var binding = Binding(clip);
        float length = clip.Length;
        float t = clip.Loop && length > 0f ? Mathf.Repeat(_time, length) : MathF.Min(_time, length);
        var tracks = clip.TransformTracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = binding.Transforms[i];
            if (target is null || target.IsDestroyed) continue;
            var v = tracks[i].Curve.Evaluate(t);
            switch (tracks[i].Channel)
            {
                case TransformChannel.LocalPosition: target.LocalPosition = v; break;
                case TransformChannel.LocalEulerAngles: target.LocalRotation = Rotation.Euler(v); break;
                case TransformChannel.LocalScale: target.LocalScale = v; break;
            }
        }
        var floats = clip.FloatTracks;
        for (int i = 0; i < floats.Count; i++) binding.Setters[i]?.Invoke(floats[i].Curve.Evaluate(t));
    }

    private ClipBinding Binding(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b)) return b;
        b = new ClipBinding(new Transform?[clip.TransformTracks.Count], new Action<float>?[clip.FloatTracks.Count]);
        for (int i = 0; i < clip.TransformTracks.Count; i++) b.Transforms[i] = Resolve(clip, clip.TransformTracks[i].Path);
        for (int i = 0; i < clip.FloatTracks.Count; i++)
        {
            var target = Resolve(clip, clip.FloatTracks[i].Path);
            if (target is null) continue;
            b.Setters[i] = clip.FloatTracks[i].Bind(target);
            if (b.Setters[i] is null) Log.Warn($"Clip '{clip.Name}' on '{Name}': '{clip.FloatTracks[i].Path}' has nothing for its float curve to drive.");
        }
        _bindings[clip] = b;
        return b;
    }

    private Transform? Resolve(AnimationClip clip, string path)
    {
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t is null) Log.Warn($"Clip '{clip.Name}' on '{Name}': no child at '{path}'; its curve is skipped.");
        return t;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warn(message);
    }

    private sealed record ClipBinding(Transform?[] Transforms, Action<float>?[] Setters);
}
