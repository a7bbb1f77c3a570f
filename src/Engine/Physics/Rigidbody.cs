using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CouchMonsters.Engine;

/// <summary>
/// Makes its object (and the colliders on it and on children without a body of their own) move under
/// physics. After each fixed step the body writes its pose to the object's transform; moving the
/// transform from code teleports the body. Kinematic bodies ignore forces and gravity and follow their
/// transform, or move at their own velocity, pushing dynamic bodies in the way (use the velocity for moving
/// platforms: a teleport carries nothing along). Values set while the object is inactive are kept.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Serialized] private float _mass = 1f;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    [Serialized] private bool _useGravity = true;
    [Serialized] private bool _isKinematic;
    [Serialized] private RigidbodyConstraints _constraints;
    [Serialized] private bool _holdHeight;
    [Serialized] private Vector3 _velocity;
    [Serialized] private Vector3 _angularVelocity;

    internal readonly List<Collider> Colliders = new();
    internal readonly int Id = Collider.NextId();
    internal JBody? Body;
    internal int WorldIndex = -1;
    internal int SeenVersion = -1;
    internal Vector3 PendingVelocity;
    internal Vector3 GoodPosition;
    internal Quaternion GoodRotation = Quaternion.Identity;
    internal bool WarnedNotANumber;
    internal float DampingStep = -1f;
    internal float HeldHeight;
    private PhysicsWorld? _world;

    /// <summary>Mass in kilograms; inertia follows the shapes. Values of 0 or less are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warn($"Rigidbody on '{Name}': mass {value} refused; it stays {_mass}.");
                return;
            }
            _mass = value;
            _world?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + drag x step) each fixed step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); DampingStep = -1f; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); DampingStep = -1f; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value && !_isKinematic; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.AffectedByGravity = _useGravity && !value;
            if (value) { Body.Velocity = default; Body.AngularVelocity = default; }
            else _world?.RefreshMass(this);
            Body.SetActivationState(true);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = AllowedAxes(value); }
    }

    /// <summary>
    /// Keeps the body at the height its transform gives it: after every step the engine puts it back to that height
    /// and clears its vertical speed. Moving the transform sets a new height. Use it instead of
    /// <see cref="RigidbodyConstraints.FreezePositionY"/> on a body whose turning is frozen too: the solver cannot
    /// hold both (a contact whose sliding direction is nearly vertical then has nothing left to move, and the step
    /// divides by nearly nothing). Contacts still push such a body up or down within a step, so give it flat-sided
    /// shapes (<see cref="CylinderCollider"/>, <see cref="BoxCollider"/>) where it meets walls and blocks: a rounded
    /// foot is pushed up over a low block, and the height kept afterwards lets it sink through the block. A slope it
    /// touches takes out of its move and speed any part into the slope, so it stops there as at a wall.
    /// </summary>
    public bool HoldHeight
    {
        get => _holdHeight;
        set => _holdHeight = value;
    }

    /// <summary>World velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            _velocity = value;
            if (Body is null) return;
            Body.Velocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            _angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>The body's position as the solver holds it (the transform's, between steps).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToV();

    public bool IsSleeping => Body is not null && !Body.IsActive;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Of(Runtime);
        _world.AddRigidbody(this);
    }

    protected override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        _world?.RemoveRigidbody(this);
        _world = null;
    }

    /// <summary>
    /// Pushes the body. Force and acceleration act over the next fixed step; impulse and velocity change
    /// act at once. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        float step = Runtime.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: PendingVelocity += force / _mass * step; break;
            case ForceMode.Acceleration: PendingVelocity += force * step; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        if (Body is not null) Wake();
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> as a blast would: full <paramref name="force"/>
    /// at the centre, falling linearly to nothing at <paramref name="radius"/>, none beyond it. The push is
    /// directed from a point <paramref name="upwardsModifier"/> below the centre, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (radius <= 0f) return;
        Vector3 at = ClosestPointTo(center);
        float distance = Vector3.Distance(at, center);
        if (distance >= radius) return;
        Vector3 from = center - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = Position - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * (1f - distance / radius)), mode);
    }

    /// <summary>Wakes a sleeping body; it falls asleep again after resting a while.</summary>
    public void WakeUp() => Wake();

    internal static MotionAxes AllowedAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal void ApplyDamping(float step)
    {
        if (Body is null || DampingStep == step) return;
        DampingStep = step;
        Body.Damping = (_drag * step / (1f + _drag * step), _angularDrag * step / (1f + _angularDrag * step));
    }

    private Vector3 ClosestPointTo(Vector3 point)
    {
        // The nearest point of the body's box stands in for its surface, so a large piece near the blast gets the stronger push.
        if (Colliders.Count == 0) return Position;
        var (min, max) = Colliders[0].Bounds;
        for (int i = 1; i < Colliders.Count; i++)
        {
            var b = Colliders[i].Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Vector3.Clamp(point, min, max);
    }

    private void Wake()
    {
        if (Body is not null && !Body.IsActive) Body.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
