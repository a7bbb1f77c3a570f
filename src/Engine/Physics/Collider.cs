using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CouchMonsters.Engine;

/// <summary>
/// A solid or trigger volume that follows its object's transform and scale. It joins the physics world
/// when enabled and leaves it at once when disabled, deactivated or destroyed (pairs it was in end then).
/// Without a <see cref="Rigidbody"/> on its object or a parent it is static: moving its transform moves
/// it, but it carries nothing along.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    [Serialized] private bool _isTrigger;

    [Serialized] private float _friction = 0.4f;
    [Serialized] private float _bounciness;

    internal readonly List<RigidBodyShape> Shapes = new();
    internal readonly int Id = NextId();
    internal JBody? Body;
    internal bool OwnsBody;
    internal int PlacedVersion = -1;
    internal ShapePlacement Placement;
    internal bool ShapeDirty;
    internal int WorldIndex = -1;
    internal int TriggerIndex = -1;
    private PhysicsWorld? _world;

    internal static int NextId() => Interlocked.Increment(ref _nextId);

    /// <summary>
    /// A trigger is not solid: bodies pass through it, and entering and leaving it are reported to the
    /// behaviours of both objects. Rays skip triggers unless asked to hit them.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            if (_world is not null)
            {
                var w = _world;
                w.RemoveCollider(this);
                _isTrigger = value;
                w.AddCollider(this);
            }
            else _isTrigger = value;
        }
    }

    /// <summary>
    /// Surface friction, 0..1; two surfaces combine as the larger. Characters and walls want 0, floors 0.4
    /// or more. A body with several colliders takes its first collider's surface.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set { _friction = Math.Clamp(value, 0f, 1f); _world?.RefreshMaterial(this); }
    }

    /// <summary>How much of the speed along the normal a contact gives back (0 none, 1 all).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); _world?.RefreshMaterial(this); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => _world is not null;

    /// <summary>The world-space box around the collider as the solver sees it (zero size when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var b = Shapes[0].WorldBoundingBox;
            Vector3 min = b.Min.ToV(), max = b.Max.ToV();
            for (int i = 1; i < Shapes.Count; i++)
            {
                var s = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, s.Min.ToV());
                max = Vector3.Max(max, s.Max.ToV());
            }
            return (min, max);
        }
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Of(Runtime);
        _world.AddCollider(this);
    }

    protected override void OnDisable()
    {
        _world?.RemoveCollider(this);
        _world = null;
    }

    /// <summary>Makes the world rebuild or resize this collider's shapes before the next step or query.</summary>
    protected void MarkShapeDirty() => ShapeDirty = true;

    /// <summary>Creates the solver shapes for this collider placed in its body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in ShapePlacement placement);

    /// <summary>Resizes the existing shapes in place; false asks the world to build them again.</summary>
    internal abstract bool UpdateShapes(List<RigidBodyShape> shapes, in ShapePlacement placement);

    /// <summary>Static-only shapes (triangle meshes) cannot ride on a moving body.</summary>
    internal virtual bool CanMove => true;
}
