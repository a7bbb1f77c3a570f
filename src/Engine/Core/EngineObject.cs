using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null through
/// <c>==</c> and <c>!=</c>, so every reference to it reads as empty once it is gone, as the game's
/// code expects. Use <see cref="IsAlive"/> where a pattern (<c>is null</c>) would bypass that.
/// </summary>
public abstract class EngineObject
{
    private bool _destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj)
        => obj is not null && !obj._destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>True while the object waits in its runtime's end-of-frame destruction queue (so it is queued once).</summary>
    internal bool DestroyScheduled;

    /// <summary>Destroys the object (a scene object with its children, or one component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj.ScheduleDestroy();
    }

    /// <summary>Destroys the object now: its disable and destruction hooks run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj.DestroyNow();
    }

    /// <summary>Copies a template tree (or a live object) with its components; see <see cref="SceneObject.Instantiate"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCopier.Instantiate(template, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => ObjectCopier.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Instantiate(template.SceneObject, parent, false);
        return (T)ObjectCopier.Counterpart(template, template.SceneObject, copy);
    }

    internal abstract void ScheduleDestroy();
    internal abstract void DestroyNow();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aEmpty = a is null || a._destroyed;
        bool bEmpty = b is null || b._destroyed;
        if (aEmpty || bEmpty) return aEmpty && bEmpty;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
