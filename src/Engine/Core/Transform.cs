using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Placement of a scene object: parent, ordered children, and local position, rotation and scale.
/// World values are computed from the parents and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    // Destroyed children leave this list lazily: destroying many siblings in one frame costs one pass, made
    // the next time the list is used (see ChildList).
    private readonly List<Transform> _childLinks = new();
    private bool _childLinksStale;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private int _version;

    public Transform? Parent => _parent;

    public int ChildCount => ChildList.Count;

    /// <summary>Rises every time this transform's world placement changes (its own or a parent's), so systems can tell whether to re-read it.</summary>
    public int Version => _version;

    /// <summary>The topmost transform above this one (itself at the root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point, keeping <paramref name="up"/> (world up by default) as up.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? up = null)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>Rotates by Euler angles, about the local axes by default or the world axes.</summary>
    public void Rotate(Vector3 eulerAngles, bool worldSpace = false)
    {
        var q = Engine.Rotation.Euler(eulerAngles);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Moves by an offset, along the local axes by default or the world axes.</summary>
    public void Translate(Vector3 offset, bool worldSpace = false)
    {
        Position += worldSpace ? offset : TransformDirection(offset);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (the root when null), as the last child.
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        var old = _parent;
        old?.ChildList.Remove(this);
        var siblings = parent?.ChildList; // read before the link is set, so a pending clean-up cannot mistake this one for a stale entry
        _parent = parent;
        siblings?.Add(this);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(old?.SceneObject, parent?.SceneObject);
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Runtime.RootIndex(SceneObject) : _parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.ChildList.Remove(this);
        _parent.ChildList.Insert(Math.Clamp(index, 0, _parent.ChildList.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a child by name, or by a path of names joined by '/' ("Arm/Hand"); null when absent.</summary>
    public Transform? Find(string path)
    {
        // Walks the path a name at a time without splitting it, so a lookup allocates nothing.
        Transform? current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current.ChildList)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next is null || slash < 0) return next;
            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Finds a descendant with the given name anywhere below, depth first, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.SceneObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<Transform> Children => ChildList;

    internal void InsertChild(Transform child, int index) => ChildList.Insert(index, child);

    internal void RemoveChildLink(Transform child) => ChildList.Remove(child);

    internal void DetachForDestroy()
    {
        if (_parent is not null && !_parent._childLinksStale)
        {
            _parent._childLinksStale = true;
            // Dropped from the parent's list at the end of the frame at the latest: a list nobody reads again would
            // otherwise keep the destroyed child, and everything it references, alive.
            _parent.SceneObject.Runtime.NoteStaleChildLinks(_parent);
        }
        _parent = null;
    }

    /// <summary>Drops the links to children destroyed since the list was last used.</summary>
    internal void DropDestroyedChildLinks() => _ = ChildList;

    /// <summary>The children in sibling order, first dropping any destroyed since the list was last used.</summary>
    private List<Transform> ChildList
    {
        get
        {
            if (_childLinksStale)
            {
                _childLinksStale = false;
                int w = 0;
                for (int r = 0; r < _childLinks.Count; r++)
                {
                    var c = _childLinks[r];
                    if (ReferenceEquals(c._parent, this)) _childLinks[w++] = c;
                }
                _childLinks.RemoveRange(w, _childLinks.Count - w);
            }
            return _childLinks;
        }
    }

    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    internal void SetParentRaw(Transform? parent)
    {
        var siblings = parent?.ChildList;
        _parent = parent;
        siblings?.Add(this);
        MarkDirty();
    }

    private void MarkDirty()
    {
        _version++;
        _worldDirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
