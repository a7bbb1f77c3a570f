using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag and components, placed by its <see cref="Transform"/>.
/// Created live in the current <see cref="Runtime"/>, or as a template (<see cref="CreateTemplate"/>)
/// that takes part in no lifecycle until a copy of it is made with Instantiate.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _isTemplate;
    private bool _keepAcrossLoads;

    /// <summary>Set when this destroyed root waits to be taken out of its runtime's roots.</summary>
    internal bool LeavingRoots;

    public string Name;

    public string Tag = Untagged;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer;

    public Transform Transform { get; }

    public Runtime Runtime { get; }

    /// <summary>Creates a live object in the current runtime, at the root or under <paramref name="parent"/> (a template parent makes it part of that template).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, parent, parent is not null && parent.SceneObject._isTemplate)
    {
    }

    private SceneObject(string name, Transform? parent, bool template)
    {
        Name = name;
        Runtime = parent?.SceneObject.Runtime ?? Runtime.Current;
        _isTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is not null)
        {
            Transform.SetParentRaw(parent);
            _activeInHierarchy = parent.SceneObject._activeInHierarchy;
        }
        else
        {
            _activeInHierarchy = true;
            if (!template) Runtime.AddRoot(this);
        }
    }

    /// <summary>Creates the root of a template: it stays out of the scene and runs no hook; copies made from it are live.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true);

    internal static SceneObject CreateDetachedCopy(string name, Runtime runtime)
    {
        var previous = Runtime.CurrentOrNull;
        runtime.MakeCurrent();
        try { return new SceneObject(name, null, true); }
        finally { previous?.MakeCurrent(); }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True for template objects, which never run hooks.</summary>
    public bool IsTemplate => _isTemplate;

    internal bool IsLive => _activeInHierarchy && !_isTemplate && !IsDestroyed;

    public bool KeepsAcrossLoads => _keepAcrossLoads;

    internal IReadOnlyList<Component> Components => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    /// <summary>Marks a root object to survive <see cref="Runtime.LoadScene"/>.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null)
        {
            Log.Warn($"KeepAcrossLoads only works on root objects; '{Name}' is moved to the root.");
            Transform.SetParent(null);
        }
        _keepAcrossLoads = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Activation runs pending creation hooks and enable hooks of
    /// every newly active behaviour below; deactivation runs disable hooks and stops their routines and delayed calls.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        UpdateActiveInHierarchy(parentActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}."));
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runHooks = true)
    {
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        if (runHooks && c is Behaviour b && IsLive) Runtime.Lifecycle.Activate(b);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/> (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first T on this object or below it, depth first, the object itself first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first T on this object or any parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy) continue;
            t.SceneObject.GetComponents(list);
        }
        return list.ToArray();
    }

    /// <summary>Copies this object; see <see cref="EngineObject.Instantiate(SceneObject, Transform?, bool)"/>.</summary>
    public SceneObject Instantiate(Transform? parent = null) => ObjectCopier.Instantiate(this, parent, false);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => ObjectCopier.Instantiate(this, position, rotation, parent);

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        if (!_isTemplate)
        {
            if (oldParent is null) Runtime.RemoveRoot(this);
            if (newParent is null) Runtime.AddRoot(this);
        }
        UpdateActiveInHierarchy(newParent?._activeInHierarchy ?? true);
    }

    /// <summary>Makes a copied template tree live under <paramref name="parent"/> and runs its creation and enable hooks.</summary>
    internal void MakeLive(Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        SetTemplateFlag(this, false);
        if (parent is not null) Transform.SetParentRaw(parent);
        else Runtime.AddRoot(this);
        if (position is { } p) Transform.Position = p;
        if (rotation is { } r) Transform.Rotation = r;
        bool parentActive = parent?.SceneObject._activeInHierarchy ?? true;
        _activeInHierarchy = !parentActive; // force the walk below to see a change
        RefreshActiveFlags(this, parentActive);
        Runtime.Lifecycle.ActivateTree(this);

        static void SetTemplateFlag(SceneObject o, bool value)
        {
            o._isTemplate = value;
            var ch = o.Transform.Children;
            for (int i = 0; i < ch.Count; i++) SetTemplateFlag(ch[i].SceneObject, value);
        }
    }

    internal void CopyFlagsFrom(SceneObject source)
    {
        Name = source.Name;
        Tag = source.Tag;
        Layer = source.Layer;
        _activeSelf = source._activeSelf;
    }

    private static void RefreshActiveFlags(SceneObject o, bool parentActive)
    {
        o._activeInHierarchy = o._activeSelf && parentActive;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) RefreshActiveFlags(ch[i].SceneObject, o._activeInHierarchy);
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        if (_isTemplate)
        {
            RefreshActiveFlags(this, parentActive);
            return;
        }
        if (now)
        {
            RefreshActiveFlags(this, parentActive);
            Runtime.Lifecycle.ActivateTree(this);
        }
        else
        {
            // Disable hooks see the object still flagged active, as they do in the engines this mirrors.
            Runtime.Lifecycle.DeactivateTree(this);
            RefreshActiveFlags(this, parentActive);
        }
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c is Transform)
        {
            Log.Error($"DestroyImmediate of the Transform of '{Name}' ignored: a Transform cannot be removed; destroy its object instead.");
            return;
        }
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Runtime.Lifecycle.DestroyBehaviour(b);
        c.OnRemoved();
        c.MarkDestroyed();
        _components.Remove(c);
    }

    internal override void ScheduleDestroy() => Runtime.ScheduleDestroy(this);

    internal void DestroyNowInternal() => DestroyNow();

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (!_isTemplate) Runtime.Lifecycle.DestroyTree(this);
        if (Transform.Parent is null) { if (!_isTemplate) Runtime.RemoveDestroyedRoot(this); }
        Transform.DetachForDestroy();
        MarkTreeDestroyed(this);

        static void MarkTreeDestroyed(SceneObject o)
        {
            var ch = o.Transform.Children;
            for (int i = 0; i < ch.Count; i++) MarkTreeDestroyed(ch[i].SceneObject);
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (!c.IsDestroyed) { c.OnRemoved(); c.MarkDestroyed(); }
            }
            o.MarkDestroyed();
        }
    }

    public override string ToString() => Name;
}
