using System.Collections;

namespace CouchMonsters.Engine;

/// <summary>
/// A scripted component. Hooks run in this order: <see cref="Awake"/> (once, when the object is created
/// or copied while active, else on its first activation), <see cref="OnEnable"/>, <see cref="Start"/>
/// (once, before the first <see cref="Update"/>, on the frame after creation), then every frame
/// <see cref="FixedUpdate"/> (0 or more times), <see cref="Update"/>, routines and delayed calls, tweens,
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> on deactivation, <see cref="OnDestroy"/> at the end
/// of the frame of a Destroy call (only after Awake ran). <see cref="OnApplicationPause"/> and
/// <see cref="OnApplicationQuit"/> reach every behaviour.
/// Only behaviours that override a per-frame hook are called per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    [Serialized] private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledActive;
    internal bool PendingStart;
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;
    internal List<Routine>? OwnedRoutines;

    /// <summary>Switches the behaviour's per-frame hooks on or off; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var o = SceneObject;
            if (!o.IsLive || !Awoken || IsDestroyed) return;
            if (value) o.Runtime.Lifecycle.Enable(this);
            else o.Runtime.Lifecycle.Disable(this);
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledActive && !IsDestroyed;

    protected Runtime Runtime => SceneObject.Runtime;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a routine owned by this behaviour: it runs at once up to its first yield, then resumes after
    /// routines' turn of each frame. Yield <c>null</c> for one frame, a <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a nested
    /// enumerator or another routine's handle. It stops when this behaviour's object is deactivated or destroyed.
    /// Starting one on an inactive object logs an error and returns an empty handle.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        if (!CanRunRoutines("StartRoutine")) return default;
        return Runtime.Routines.Start(this, routine);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time (or real
    /// time), on a later frame even when the delay is 0. Cancelled when this behaviour's object is
    /// deactivated or destroyed first.
    /// </summary>
    public RoutineHandle CallLater(float delay, Action action, bool realTime = false)
    {
        if (!CanRunRoutines("CallLater")) return default;
        return Runtime.Routines.Delay(this, delay, action, realTime);
    }

    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine and delayed call this behaviour started.</summary>
    public void StopAllRoutines()
    {
        if (OwnedRoutines is null) return;
        for (int i = OwnedRoutines.Count - 1; i >= 0; i--)
        {
            if (i >= OwnedRoutines.Count) continue;
            OwnedRoutines[i].Kill();
        }
        OwnedRoutines.Clear();
    }

    private bool CanRunRoutines(string what)
    {
        if (IsDestroyed || !SceneObject.IsLive)
        {
            Log.Error($"{what} on '{Name}' ({GetType().Name}) ignored: its object is inactive or destroyed.");
            return false;
        }
        return true;
    }
}
