namespace CouchMonsters.Engine;

/// <summary>A part of a scene object. Every scene object owns one <see cref="Engine.Transform"/> and any number of others.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component belongs to; set before any hook of the component runs.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called by the engine when the component is added (before its creation hook) or copied.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called once when the component (or its object) is destroyed, after the behaviours' destruction hooks.</summary>
    internal virtual void OnRemoved() { }

    internal override void ScheduleDestroy()
    {
        if (this is Transform)
        {
            Log.Error($"Destroy of the Transform of '{Name}' ignored: a Transform cannot be removed; destroy its object instead.");
            return;
        }
        SceneObject.Runtime.ScheduleDestroy(this);
    }

    internal override void DestroyNow() => SceneObject.RemoveComponentNow(this);

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name}";
}
