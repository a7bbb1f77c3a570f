/*
 * Decides when each behaviour's hooks run, using the flags and list slots stored on the behaviour
 * itself. Activate runs Awake and then Enable, which queues a behaviour that has not started;
 * RunStarts later calls Start and registers it in the per-frame lists its type needs. RunFixed,
 * RunUpdate and RunLate walk those lists. Disable leaves null holes in them, which Compact closes
 * between passes. Hooks go through Call, where the runtime decides whether an exception is
 * contained.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace CouchMonsters.Engine;

/// <summary>Calls the behaviours' hooks and keeps the per-frame lists of one runtime.</summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// One bit per per-frame hook, so a type that overrides FixedUpdate and LateUpdate has the
    /// value 5.
    /// </summary>
    [Flags]
    private enum Hooks
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }

    /// <summary>
    /// Pause has two kinds because Call passes on no argument besides the kind.
    /// </summary>
    private enum HookKind { Awake, Enable, Start, Fixed, Update, Late, Disable, Destroy, Quit, PauseOn, PauseOff }

    /// <summary>
    /// Shared by all runtimes, so the reflection result for a type is reused; it depends on the
    /// type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> HooksByType = new();

    private readonly Runtime _runtime;
    /// <summary>
    /// In these three lists a behaviour's slot field holds its own index, or -1 when it is absent.
    /// A null entry is a behaviour that left since the last Compact.
    /// </summary>
    private readonly List<Behaviour?> _fixed = new();
    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _late = new();
    /// <summary>
    /// Enabled behaviours waiting for Start. One that is disabled meanwhile stays queued and is
    /// skipped by RunStarts.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private bool _holes;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes null holes until Compact runs.
    /// </summary>
    public int UpdateCount => _update.Count;

    /// <summary>Runs the creation hook if it has not run, then the enable hook if the behaviour is enabled.</summary>
    public void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the hook, so a nested activation from inside Awake, or a contained
            // exception, cannot make Awake run twice.
            b.Awoken = true;
            Call(b, HookKind.Awake);
        }
        // Awake may have destroyed the behaviour or deactivated its object, and may also have
        // enabled the behaviour through its Enabled property.
        if (b.IsDestroyed || !b.SceneObject.IsLive) return;
        if (b.Enabled && !b.EnabledActive) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        Debug.Assert(b.Awoken, "OnEnable runs only after Awake");
        if (b.EnabledActive) return;
        b.EnabledActive = true;
        Call(b, HookKind.Enable);
        // OnEnable can switch off or destroy its own behaviour, which must then not be queued or
        // registered.
        if (!b.EnabledActive || b.IsDestroyed) return;
        if (!b.Started)
        {
            // The flag survives Disable, so enabling, disabling and enabling again before Start
            // leaves one queue entry.
            if (!b.PendingStart)
            {
                b.PendingStart = true;
                _pendingStart.Add(b);
            }
        }
        else Register(b);
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnabledActive) return;
        // The flag and the slots are cleared before the hook, so a nested Disable returns at once
        // and OnDisable already sees the behaviour as inactive.
        b.EnabledActive = false;
        Unregister(b);
        Call(b, HookKind.Disable);
    }

    public void ActivateTree(SceneObject o)
    {
        if (!o.IsLive) return;
        var comps = o.Components;
        // The engine's own components (colliders, agents, emitters, UI elements) switch on before the game's
        // behaviours of the same object, so those can use them from their creation and enable hooks.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                // Checked before each component because any hook may deactivate or destroy the
                // object.
                if (!o.IsLive) return;
                if (comps[i] is Behaviour b && !b.IsDestroyed && IsEngineComponent(b) == (pass == 0)) Activate(b);
            }
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!o.IsLive) return;
            ActivateTree(ch[i].SceneObject);
        }
    }

    public void DeactivateTree(SceneObject o)
    {
        // Does nothing once the object reads as inactive, so it has to be called while the object
        // still counts as active. Inactive subtrees are skipped, as their behaviours are already
        // off.
        if (!o.ActiveInHierarchy || o.IsTemplate) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                // Stopped after the disable hook, so what the hook itself starts does not outlive the deactivation.
                Disable(b);
                b.StopAllRoutines();
            }
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) DeactivateTree(ch[i].SceneObject);
    }

    public void DestroyBehaviour(Behaviour b)
    {
        Disable(b);
        if (b.Awoken) Call(b, HookKind.Destroy);
        // Clearing the flag keeps OnDestroy from running a second time. Routines are stopped last,
        // which also ends those started by OnDestroy.
        b.Awoken = false;
        b.StopAllRoutines();
    }

    public void DestroyTree(SceneObject o)
    {
        // The whole tree gets its disable hooks before the first destroy hook runs. The second
        // walk also enters inactive children, whose awoken behaviours still need OnDestroy.
        DeactivateTree(o);
        CallDestroyHooks(o);

        void CallDestroyHooks(SceneObject obj)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed)
                {
                    if (b.Awoken) Call(b, HookKind.Destroy);
                    b.Awoken = false;
                    b.StopAllRoutines();
                }
            }
            var ch = obj.Transform.Children;
            for (int i = 0; i < ch.Count; i++) CallDestroyHooks(ch[i].SceneObject);
        }
    }

    /// <summary>First-frame hooks of every behaviour that became enabled before this frame began.</summary>
    public void RunStarts()
    {
        // The count is fixed up front, so a behaviour enabled by a Start hook waits for the next
        // call. With 3 queued and 1 added on the way, 3 are handled and removed and 1 remains.
        int count = _pendingStart.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            // Cleared even when the behaviour is skipped, so enabling it later can queue it again.
            b.PendingStart = false;
            if (b.IsDestroyed || !b.EnabledActive || b.Started) continue;
            Debug.Assert(b.Awoken, "Start runs only after Awake");
            // Set before the hook, so a disable and enable inside Start registers directly and
            // does not queue again.
            b.Started = true;
            Call(b, HookKind.Start);
            if (b.EnabledActive && !b.IsDestroyed) Register(b);
        }
        _pendingStart.RemoveRange(0, count);
    }

    public void RunFixed() => RunList(_fixed, HookKind.Fixed);

    public void RunUpdate() => RunList(_update, HookKind.Update);

    public void RunLate() => RunList(_late, HookKind.Late);

    /// <summary>
    /// Must not run during a RunList pass, because it moves entries to other indices.
    /// </summary>
    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        CompactList(_fixed, 0);
        CompactList(_update, 1);
        CompactList(_late, 2);
    }

    public void BroadcastPause(bool paused, SceneObject root) => Broadcast(root, paused ? HookKind.PauseOn : HookKind.PauseOff);

    public void BroadcastQuit(SceneObject root) => Broadcast(root, HookKind.Quit);

    /// <summary>
    /// Reaches disabled and inactive behaviours too, as long as their Awake ran.
    /// </summary>
    private void Broadcast(SceneObject o, HookKind kind)
    {
        if (o.IsDestroyed || o.IsTemplate) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed) Call(b, kind);
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Broadcast(ch[i].SceneObject, kind);
    }

    private void RunList(List<Behaviour?> list, HookKind kind)
    {
        // Behaviours registered during the pass land beyond this count and are first called in the
        // next pass; those disabled during it become null and are skipped.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            Debug.Assert(b.Started && b.EnabledActive && !b.IsDestroyed, "only started, enabled, live behaviours are called every frame");
            Call(b, kind);
        }
    }

    private void Register(Behaviour b)
    {
        Debug.Assert(b.Started && b.EnabledActive && !b.IsDestroyed, "a behaviour joins the per-frame lists after its Start, while enabled");
        var hooks = HooksOf(b.GetType());
        // The slot tests keep a behaviour from entering a list twice, for example when its Start
        // hook already caused it to register.
        if ((hooks & Hooks.Fixed) != 0 && b.FixedSlot < 0) { b.FixedSlot = _fixed.Count; _fixed.Add(b); }
        if ((hooks & Hooks.Update) != 0 && b.UpdateSlot < 0) { b.UpdateSlot = _update.Count; _update.Add(b); }
        if ((hooks & Hooks.Late) != 0 && b.LateSlot < 0) { b.LateSlot = _late.Count; _late.Add(b); }
    }

    private void Unregister(Behaviour b)
    {
        // The entry is nulled and not removed, so other behaviours' slots and the index of a
        // running pass stay valid.
        if (b.FixedSlot >= 0) { _fixed[b.FixedSlot] = null; b.FixedSlot = -1; _holes = true; }
        if (b.UpdateSlot >= 0) { _update[b.UpdateSlot] = null; b.UpdateSlot = -1; _holes = true; }
        if (b.LateSlot >= 0) { _late[b.LateSlot] = null; b.LateSlot = -1; _holes = true; }
    }

    private static void CompactList(List<Behaviour?> list, int which)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            // The write index never passes the read index, so no unread entry is lost. [A, null,
            // C] becomes [A, C], C's slot changes from 2 to 1 and the spare tail is cut.
            list[w] = b;
            switch (which)
            {
                case 0: b.FixedSlot = w; break;
                case 1: b.UpdateSlot = w; break;
                default: b.LateSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// Goes by the assembly of the concrete type, so a class derived from an engine component in
    /// another assembly counts as a game behaviour.
    /// </summary>
    private static bool IsEngineComponent(Behaviour b) => b.GetType().Assembly == typeof(Behaviour).Assembly;

    private static Hooks HooksOf(Type type) => HooksByType.GetOrAdd(type, static t =>
    {
        var h = Hooks.None;
        if (Overrides(t, "FixedUpdate")) h |= Hooks.Fixed;
        if (Overrides(t, "Update")) h |= Hooks.Update;
        if (Overrides(t, "LateUpdate")) h |= Hooks.Late;
        return h;
    });

    private static bool Overrides(Type t, string name)
    {
        // Finds the parameterless method as seen from the type, so an override inherited from an
        // intermediate base class counts, while an overload with parameters does not.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private void Call(Behaviour b, HookKind kind)
    {
        // If Contain returns true the exception is swallowed and the caller goes on with the next
        // behaviour; otherwise it propagates. Flags that the caller set before the hook stay set
        // either way.
        try
        {
            switch (kind)
            {
                case HookKind.Awake: b.CallAwake(); break;
                case HookKind.Enable: b.CallOnEnable(); break;
                case HookKind.Start: b.CallStart(); break;
                case HookKind.Fixed: b.CallFixedUpdate(); break;
                case HookKind.Update: b.CallUpdate(); break;
                case HookKind.Late: b.CallLateUpdate(); break;
                case HookKind.Disable: b.CallOnDisable(); break;
                case HookKind.Destroy: b.CallOnDestroy(); break;
                case HookKind.Quit: b.CallOnApplicationQuit(); break;
                case HookKind.PauseOn: b.CallOnApplicationPause(true); break;
                case HookKind.PauseOff: b.CallOnApplicationPause(false); break;
            }
        }
        catch (Exception e) when (_runtime.Contain(e, $"{kind} of {b.GetType().Name} on '{b.SceneObject.Name}'"))
        {
        }
    }
}
