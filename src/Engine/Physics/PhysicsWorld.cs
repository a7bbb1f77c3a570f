using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CouchMonsters.Engine;

/// <summary>
/// The physics of one runtime, on the Jitter2 solver. Each fixed step, after the behaviours' FixedUpdate:
/// moved transforms are read into the solver, pending forces applied, the solver steps (on this thread),
/// bodies write their poses back to their transforms, then trigger and contact changes are reported to
/// behaviours. Colliders and bodies join and leave through their enable hooks.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IBroadPhaseFilter, IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _scratchColliders = new();
    private readonly int[] _ignoredLayers = new int[32];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private long _syncedFrame = -1;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World { BroadPhaseFilter = this };
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The physics world of <paramref name="runtime"/>, made (and added to its fixed step) on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetService(static r =>
    {
        var w = new PhysicsWorld(r);
        r.AddSystem(FramePhase.FixedStep, w);
        return w;
    });

    /// <summary>Acceleration of every body that uses gravity; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Colliders in the world now (triggers included).</summary>
    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Whether resting bodies fall asleep (on by default). A sleeping body costs almost nothing until something wakes it.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public void Run(Runtime runtime)
    {
        float dt = runtime.FixedDeltaTime;
        if (dt <= 0f) return;
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        try
        {
            _world.Step(dt, false);
        }
        catch (ArithmeticException e)
        {
            // A body that went bad (not a number) in the solver throws from the next collision test. The step
            // is lost, but play goes on from every body's last good place, at rest, rather than crashing.
            Log.Error($"Physics step failed ({e.Message}); every body is put back where the last good step left it, at rest.");
            for (int i = 0; i < _bodies.Count; i++) Restore(_bodies[i]);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.HoldHeight && rb.Body!.IsActive) KeepHeight(rb);
            WriteBack(rb);
        }
        DetectTriggers();
        FlushEvents();
    }

    /// <summary>
    /// Reads every transform that moved since the last look into the solver. Each fixed step does this,
    /// and so does the first query of each frame; call it after moving colliders to query them again in
    /// the same frame.
    /// </summary>
    public void SyncTransforms()
    {
        _syncedFrame = _runtime.FrameCount;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Transform.Version != rb.SeenVersion) Teleport(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Transform.Version != c.PlacedVersion || c.ShapeDirty) Place(c);
        }
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes solid colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet
    /// again with <paramref name="ignore"/> false). Triggers and rays are not affected. Read when two colliders come
    /// near each other, so set it before they do.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32)
        {
            Log.Warn($"Physics: layers {a} and {b} are not both in 0..31; the collision rule is not changed.");
            return;
        }
        if (ignore)
        {
            _ignoredLayers[a] |= 1 << b;
            _ignoredLayers[b] |= 1 << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1 << b);
            _ignoredLayers[b] &= ~(1 << a);
        }
    }

    /// <summary>Whether solid colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (_ignoredLayers[a] & (1 << b)) != 0;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Triggers never touch anything in the solver; their overlaps are found after each step instead.
        Collider? ca = null, cb = null;
        if (a is RigidBodyShape sa && _shapeOwners.TryGetValue(sa, out ca) && ca.IsTrigger) return false;
        if (b is RigidBodyShape sb && _shapeOwners.TryGetValue(sb, out cb) && cb.IsTrigger) return false;
        return ca is null || cb is null || !GetIgnoreLayerCollision(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }

    internal void AddCollider(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        var rb = FindBodyFor(c);
        if (rb is not null && !c.CanMove)
        {
            Log.Warn($"Mesh collider on '{c.Name}' cannot move with the body of '{rb.Name}'; it stays static.");
            rb = null;
        }
        Attach(c, rb);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.WorldIndex < 0) return;
        EndPairsOf(c);
        Detach(c);
        SwapRemove(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        if (c.TriggerIndex >= 0)
        {
            SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        FlushEvents();
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.WorldIndex >= 0) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        body.AllowedMotion = Rigidbody.AllowedAxes(rb.Constraints);
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        rb.SeenVersion = rb.Transform.Version;
        rb.DampingStep = -1f;

        // Colliders already in the world below this body now ride on it.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.WorldIndex < 0 || !c.CanMove || FindBodyFor(c) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        _scratchColliders.Clear();
        RefreshMass(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.WorldIndex < 0 || rb.Body is null) return;
        EndContactsOf(rb);
        var body = rb.Body;
        SwapRemove(_bodies, rb.WorldIndex, static (x, i) => x.WorldIndex = i);
        rb.WorldIndex = -1;

        // Its colliders that stay enabled fall back to a parent body, or become static.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++) Detach(_scratchColliders[i]);
        rb.Body = null;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            Attach(c, c.CanMove ? FindBodyFor(c) : null);
        }
        _scratchColliders.Clear();
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        _world.Remove(body);
        FlushEvents();
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null || rb.IsKinematic) return;
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        else body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, 1f / rb.Mass, true);
    }

    internal void RefreshMaterial(Collider c)
    {
        if (c.Body is not null) ApplyMaterial(c.Body, c.AttachedRigidbody, c);
    }

    private static Rigidbody? FindBodyFor(Collider c)
    {
        var rb = c.GetComponentInParent<Rigidbody>();
        return rb is not null && rb.Body is not null ? rb : null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        JBody body;
        if (rb is null)
        {
            body = _world.CreateRigidBody();
            body.Tag = c;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            body.MotionType = MotionType.Static;
            body.BeginCollide += _onBeginCollide;
            body.EndCollide += _onEndCollide;
            c.OwnsBody = true;
        }
        else
        {
            body = rb.Body!;
            rb.Colliders.Add(c);
            c.OwnsBody = false;
        }
        c.Body = body;
        c.AttachedRigidbody = rb;
        c.Placement = PlacementOf(c, rb);
        c.PlacedVersion = c.Transform.Version;
        c.ShapeDirty = false;
        c.BuildShapes(c.Shapes, c.Placement);
        AddShapes(c);
        ApplyMaterial(body, rb, c);
        if (rb is not null) RefreshMass(rb);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        for (int i = 0; i < c.Shapes.Count; i++) _shapeOwners.Remove(c.Shapes[i]);
        if (c.OwnsBody)
        {
            EndContactsOfBody(body);
            body.BeginCollide -= _onBeginCollide;
            body.EndCollide -= _onEndCollide;
            _world.Remove(body);
        }
        else
        {
            for (int i = 0; i < c.Shapes.Count; i++) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            var rb = c.AttachedRigidbody;
            if (rb is not null)
            {
                rb.Colliders.Remove(c);
                RefreshMass(rb);
                body.SetActivationState(true);
            }
        }
        c.Shapes.Clear();
        c.Body = null;
        c.AttachedRigidbody = null;
        c.OwnsBody = false;
    }

    private void AddShapes(Collider c)
    {
        var body = c.Body!;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            _shapeOwners[c.Shapes[i]] = c;
            body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private static void ApplyMaterial(JBody body, Rigidbody? rb, Collider c)
    {
        // A body with several colliders takes the surface of its first one.
        if (rb is not null && rb.Colliders.Count > 0 && rb.Colliders[0] != c) return;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
    }

    /// <summary>
    /// Re-reads a collider's transform: a static one moves its own body; all follow scale and offset changes.
    /// A collider moved under another body (or out from under its own) by a change of parent rides on that one from now on.
    /// </summary>
    private void Place(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        if (c.CanMove)
        {
            var rider = FindBodyFor(c);
            if (!ReferenceEquals(rider, c.AttachedRigidbody))
            {
                Detach(c);
                Attach(c, rider);
                return;
            }
        }
        if (c.OwnsBody)
        {
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
        }
        var p = PlacementOf(c, c.AttachedRigidbody);
        c.PlacedVersion = c.Transform.Version;
        if (!c.ShapeDirty && p.Equals(c.Placement)) return;
        c.Placement = p;
        c.ShapeDirty = false;
        if (!c.UpdateShapes(c.Shapes, p))
        {
            var rb = c.AttachedRigidbody;
            Detach(c);
            Attach(c, rb);
            return;
        }
        for (int i = 0; i < c.Shapes.Count; i++) c.Shapes[i].UpdateWorldBoundingBox();
        if (c.AttachedRigidbody is { } owner) RefreshMass(owner);
        body.SetActivationState(true);
    }

    private static ShapePlacement PlacementOf(Collider c, Rigidbody? rb)
    {
        var t = c.Transform;
        var p = new ShapePlacement { Scale = t.LossyScale, Rotation = Quaternion.Identity };
        if (rb is null || rb.Transform == t) return p;
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        p.Offset = Vector3.Transform(t.Position - rb.Transform.Position, inv);
        p.Rotation = Quaternion.Normalize(inv * t.Rotation);
        return p;
    }

    private static void Teleport(Rigidbody rb)
    {
        var body = rb.Body!;
        if (!Finite(rb.Transform.Position) || !Finite(rb.Transform.Rotation))
        {
            // A place that is not a number would poison the solver: the body stays where it was.
            Warn(rb, "was moved to a place that is not a number; it stays where it was");
            rb.Transform.Position = body.Position.ToV();
            rb.Transform.Rotation = body.Orientation.ToQ();
            rb.SeenVersion = rb.Transform.Version;
            return;
        }
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        rb.SeenVersion = rb.Transform.Version;
        if (!body.IsActive) body.SetActivationState(true);
    }

    private static void PrepareBody(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        rb.ApplyDamping(dt);
        if (rb.PendingVelocity != Vector3.Zero)
        {
            body.Velocity = (body.Velocity.ToV() + rb.PendingVelocity).ToJ();
            rb.PendingVelocity = Vector3.Zero;
            if (!body.IsActive) body.SetActivationState(true);
        }
        if (!Finite(body.Velocity.ToV()) || !Finite(body.AngularVelocity.ToV()))
        {
            Warn(rb, "was given a speed that is not a number; it is stopped");
            body.Velocity = default;
            body.AngularVelocity = default;
        }
        rb.GoodPosition = body.Position.ToV();
        rb.GoodRotation = body.Orientation.ToQ();
        if (rb.HoldHeight)
        {
            // The height of the transform as it stands before the step: a move from code sets a new one.
            rb.HeldHeight = body.Position.Y;
            if (body.Velocity.Y != 0f) body.Velocity = body.Velocity with { Y = 0f };
        }
    }

    /// <summary>
    /// Puts a body whose height is held back to it after the step, without vertical speed. A contact that is not level
    /// (a slope, or an edge under the body's foot) pushed the body partly up in the step, and only its level part
    /// would be left to stop the walk into it: the body would sink into a slope a little more each step. So its move
    /// in the step keeps no part that goes into anything it touches, and neither does its speed.
    /// </summary>
    private static void KeepHeight(Rigidbody rb)
    {
        var body = rb.Body!;
        var p = body.Position.ToV();
        var v = body.Velocity.ToV() with { Y = 0f };
        var move = (p - rb.GoodPosition) with { Y = 0f };
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            // Contact normals point from the first body to the second: away from the other for the second.
            float sign = ReferenceEquals(arbiter.Body2, body) ? 1f : -1f;
            // The low four bits are the contacts still intact after the step, the next four those the solver used in it.
            uint used = (data.UsageMask | data.UsageMask >> 4) & ContactData.MaskContactAll;
            if ((used & ContactData.MaskContact0) != 0) Slide(data.Contact0.Normal.ToV() * sign, ref move, ref v);
            if ((used & ContactData.MaskContact1) != 0) Slide(data.Contact1.Normal.ToV() * sign, ref move, ref v);
            if ((used & ContactData.MaskContact2) != 0) Slide(data.Contact2.Normal.ToV() * sign, ref move, ref v);
            if ((used & ContactData.MaskContact3) != 0) Slide(data.Contact3.Normal.ToV() * sign, ref move, ref v);
        }
        var kept = new Vector3(rb.GoodPosition.X + move.X, rb.HeldHeight, rb.GoodPosition.Z + move.Z);
        if (kept != p) body.Position = kept.ToJ();
        body.Velocity = v.ToJ();
    }

    /// <summary>
    /// Takes out of a level move and speed their parts into a surface whose normal (away from it) is <paramref name="away"/>.
    /// Level normals are left to the solver, which stops the move into them by itself.
    /// </summary>
    private static void Slide(Vector3 away, ref Vector3 move, ref Vector3 velocity)
    {
        if (MathF.Abs(away.Y) < LevelNormal) return;
        var level = away with { Y = 0f };
        float length = level.Length();
        if (length < 1e-4f) return;
        level /= length;
        float into = Vector3.Dot(move, level);
        if (into < 0f) move -= into * level;
        into = Vector3.Dot(velocity, level);
        if (into < 0f) velocity -= into * level;
    }

    /// <summary>Puts a body back where the last good step left it, at rest.</summary>
    private static void Restore(Rigidbody rb)
    {
        var body = rb.Body!;
        body.Position = rb.GoodPosition.ToJ();
        body.Orientation = rb.GoodRotation.ToJ();
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        if (!Finite(body.Position.ToV()) || !Finite(body.Orientation.ToQ()) || !Finite(body.Velocity.ToV()) || !Finite(body.AngularVelocity.ToV()))
        {
            if (!rb.WarnedNotANumber) Warn(rb, "came out of the physics step as not a number (touching " + Touching(body) + "); it is put back where it was, at rest");
            Restore(rb);
        }
        if (!body.IsActive && rb.SeenVersion == rb.Transform.Version) return;
        var t = rb.Transform;
        t.Position = body.Position.ToV();
        t.Rotation = body.Orientation.ToQ();
        rb.SeenVersion = t.Version;
    }

    // What a body touched in the step, for the warning about a body gone bad: the objects' names and the contact normals.
    private static string Touching(JBody body)
    {
        var parts = new List<string>();
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            string name = other.Tag is Component c ? c.SceneObject.Name : "the world";
            parts.Add(FormattableString.Invariant($"'{name}' along {arbiter.Handle.Data.Contact0.Normal.ToV()}"));
        }
        return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
    }

    // A contact normal whose vertical part is smaller than this counts as level.
    private const float LevelNormal = 0.02f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>One warning per body for a state that is not a number, naming the object.</summary>
    private static void Warn(Rigidbody rb, string what)
    {
        if (rb.WarnedNotANumber) return;
        rb.WarnedNotANumber = true;
        Log.Warn($"Rigidbody on '{rb.SceneObject.Name}' {what}.");
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
