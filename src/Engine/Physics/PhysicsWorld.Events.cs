/*
 * Turns trigger overlaps and solver contacts into enter and leave calls on behaviours.
 * DetectTriggers compares this step's overlaps with the remembered trigger pairs, while the
 * solver's begin and end callbacks maintain the contact pairs. Both only append to _events;
 * FlushEvents later delivers that queue, after a step and after a collider or body is removed.
 * Removal code ends the affected pairs first, while the body still exists in the solver.
 */
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CouchMonsters.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A trigger's TriggerIndex is its position in this list, so removal must go through
    /// SwapRemove, which updates the index of the trigger it moves.
    /// </summary>
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly Dictionary<long, ContactPair> _contactPairs = new();
    /// <summary>
    /// Scratch list shared by DetectTriggers, EndPairsOf and EndContactsOfBody; each clears it
    /// before and after use, and none may call another while filling or reading it.
    /// </summary>
    private readonly List<long> _endedKeys = new();
    private readonly List<PhysicsEvent> _events = new();
    private int _stepStamp;
    private bool _flushing;

    /// <summary>Trigger pairs overlapping now (each trigger with each collider inside it).</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>
    /// Finds which colliders are inside which triggers by asking the tree for candidates around each trigger
    /// and confirming each with an exact overlap test. This sees sleeping bodies too, which the solver's own
    /// contact list would drop and pick up again on wake-up.
    /// </summary>
    private void DetectTriggers()
    {
        // Advanced before any pair is marked, so a pair still carrying an older stamp after the
        // loops was not seen overlapping in this step.
        _stepStamp++;
        var tree = _world.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                _overlapCandidates.Clear();
                tree.Query(_overlapCandidates, shape.WorldBoundingBox);
                for (int i = 0; i < _overlapCandidates.Count; i++)
                {
                    if (_overlapCandidates[i] is not RigidBodyShape other || other == shape) continue;
                    // Skipping other triggers means two overlapping triggers never report to each
                    // other.
                    if (!_shapeOwners.TryGetValue(other, out var oc) || oc == trigger || oc.IsTrigger) continue;
                    // Two static things never report to each other, as nothing moved them by physics.
                    if (trigger.AttachedRigidbody is null && oc.AttachedRigidbody is null) continue;
                    // Colliders riding on one body are parts of the same thing, so a trigger does
                    // not report its own body's solid colliders.
                    if (trigger.AttachedRigidbody is not null && trigger.AttachedRigidbody == oc.AttachedRigidbody) continue;
                    // The tree compares only bounding boxes, so a candidate may be near the
                    // trigger without touching it.
                    if (!Overlaps(shape, other)) continue;
                    MarkTriggerPair(trigger, oc);
                }
            }
        }
        _overlapCandidates.Clear();

        _endedKeys.Clear();
        // With _stepStamp at 8, a pair stamped 8 is still overlapping and one stamped 7 has ended.
        foreach (var kv in _triggerPairs)
            if (kv.Value.Stamp != _stepStamp) _endedKeys.Add(kv.Key);
        for (int i = 0; i < _endedKeys.Count; i++)
        {
            if (_triggerPairs.Remove(_endedKeys[i], out var pair))
                _events.Add(PhysicsEvent.Trigger(pair.Trigger, pair.Other, enter: false));
        }
        _endedKeys.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JBody ba = a.RigidBody, bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>
    /// Stamps the pair as seen and queues an enter only when it is new. The ref points into the
    /// dictionary's own storage, so nothing may add to or remove from _triggerPairs before the last
    /// write through it.
    /// </summary>
    private void MarkTriggerPair(Collider trigger, Collider other)
    {
        long key = Key(trigger.Id, other.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out bool existed);
        // Colliders made of several shapes can reach here more than once per step; later calls
        // change nothing.
        if (pair.Stamp == _stepStamp && existed) return;
        pair.Stamp = _stepStamp;
        if (existed) return;
        pair.Trigger = trigger;
        pair.Other = other;
        _events.Add(PhysicsEvent.Trigger(trigger, other, enter: true));
    }

    /// <summary>Ends at once every trigger pair the collider is in (it is leaving the world).</summary>
    private void EndPairsOf(Collider c)
    {
        if (_triggerPairs.Count == 0) return;
        _endedKeys.Clear();
        foreach (var kv in _triggerPairs)
            if (kv.Value.Trigger == c || kv.Value.Other == c) _endedKeys.Add(kv.Key);
        for (int i = 0; i < _endedKeys.Count; i++)
        {
            // Removing the pair here also stops the next DetectTriggers from reporting the same
            // leave again.
            if (_triggerPairs.Remove(_endedKeys[i], out var pair))
                _events.Add(PhysicsEvent.Trigger(pair.Trigger, pair.Other, enter: false));
        }
        _endedKeys.Clear();
    }

    /// <summary>
    /// Both bodies of a contact subscribe this handler, and a body may touch with several shapes,
    /// so the same pair can arrive repeatedly; only the first arrival queues an enter. Behaviours
    /// are not called from here, as the solver may be in the middle of a step.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!Sides(arbiter, out var a, out var b)) return;
        long key = Key(OwnerId(a), OwnerId(b));
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, key, out bool existed);
        if (existed) return;
        pair.A = a;
        pair.B = b;
        pair.BodyA = arbiter.Body1;
        pair.BodyB = arbiter.Body2;
        _events.Add(PhysicsEvent.Contact(a, b, RelativeVelocity(arbiter.Body1, arbiter.Body2), enter: true));
    }

    /// <summary>
    /// The leave is queued only if the pair was still recorded, so a repeated end is silent.
    /// </summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        if (!Sides(arbiter, out var a, out var b)) return;
        if (_contactPairs.Remove(Key(OwnerId(a), OwnerId(b)), out _))
            _events.Add(PhysicsEvent.Contact(a, b, RelativeVelocity(arbiter.Body1, arbiter.Body2), enter: false));
    }

    private void EndContactsOf(Rigidbody rb) => EndContactsOfBody(rb.Body!);

    /// <summary>The solver raises nothing when a body is removed, so its contacts are ended here.</summary>
    private void EndContactsOfBody(JBody body)
    {
        if (_contactPairs.Count == 0) return;
        _endedKeys.Clear();
        foreach (var kv in _contactPairs)
            if (kv.Value.BodyA == body || kv.Value.BodyB == body) _endedKeys.Add(kv.Key);
        for (int i = 0; i < _endedKeys.Count; i++)
        {
            if (_contactPairs.Remove(_endedKeys[i], out var pair))
                _events.Add(PhysicsEvent.Contact(pair.A, pair.B, RelativeVelocity(pair.BodyA, pair.BodyB), enter: false));
        }
        _endedKeys.Clear();
    }

    /// <summary>The collider that speaks for each body of a contact: a static collider itself, a body's first collider.</summary>
    private static bool Sides(Arbiter arbiter, out Collider a, out Collider b)
    {
        // The null-forgiving marks only quiet the compiler: when this returns false, a or b may be
        // null and must not be used.
        a = SpeakerOf(arbiter.Body1)!;
        b = SpeakerOf(arbiter.Body2)!;
        return a is not null && b is not null;
    }

    private static Collider? SpeakerOf(JBody body) => body.Tag switch
    {
        Collider c => c,
        Rigidbody rb when rb.Colliders.Count > 0 => rb.Colliders[0],
        _ => null,
    };

    /// <summary>
    /// All colliders of one body share its negated id, so body 5 (-5) and static collider 5 get
    /// different keys.
    /// </summary>
    private static int OwnerId(Collider c) => c.AttachedRigidbody is { } rb ? -rb.Id : c.Id;

    private static System.Numerics.Vector3 RelativeVelocity(JBody a, JBody b)
        => (a.IsValid ? a.Velocity.ToV() : default) - (b.IsValid ? b.Velocity.ToV() : default);

    /// <summary>
    /// Gives the same key for either order: (7, -3) is swapped to (-3, 7), with the smaller id in
    /// the high half. The uint cast keeps a negative b from sign-extending over that half.
    /// </summary>
    private static long Key(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        return ((long)a << 32) | (uint)b;
    }

    /// <summary>Delivers the queued enter and leave reports; a report raised while delivering is delivered in the same pass.</summary>
    private void FlushEvents()
    {
        // A callback that removes a collider or body calls this again; the nested call returns and
        // the outer loop, which re-reads Count, delivers the new reports.
        if (_flushing || _events.Count == 0) return;
        _flushing = true;
        try
        {
            for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            // Runs even if an exception escapes a callback, so undelivered reports are dropped and
            // later flushes are not blocked.
            _events.Clear();
            _flushing = false;
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        if (e.IsContact)
        {
            // Each side gets the other's velocity relative to itself. If A falls at -4 onto a
            // still B, the stored value is -4: A receives +4 and B receives -4.
            var a = new Collision(e.B, -e.RelativeVelocity);
            var b = new Collision(e.A, e.RelativeVelocity);
            SendContact(Receiver(e.A), a, e.Enter);
            SendContact(Receiver(e.B), b, e.Enter);
        }
        else
        {
            SendTriggerToOwners(e.A, e.B, e.Enter);
            SendTriggerToOwners(e.B, e.A, e.Enter);
        }
    }

    /// <summary>A trigger report reaches the collider's object and, for a collider on a child, its body's object too.</summary>
    private void SendTriggerToOwners(Collider self, Collider other, bool enter)
    {
        SendTrigger(self.SceneObject, other, enter);
        var rb = self.AttachedRigidbody;
        // The comparison prevents a second call when the collider sits on the body's own object.
        if (rb is not null && rb.SceneObject != self.SceneObject) SendTrigger(rb.SceneObject, other, enter);
    }

    /// <summary>
    /// Contacts reach one object per side, the body's if there is one, unlike trigger reports,
    /// which can reach two.
    /// </summary>
    private static SceneObject Receiver(Collider c) => c.AttachedRigidbody is { } rb ? rb.SceneObject : c.SceneObject;

    private void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // When Contain returns true the exception is swallowed and the remaining behaviours
            // still get their call; when false it travels on out of FlushEvents.
            try
            {
                if (enter) b.CallOnTriggerEnter(other);
                else b.CallOnTriggerExit(other);
            }
            catch (Exception ex) when (_runtime.Contain(ex, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {b.GetType().Name} on '{target.Name}'"))
            {
            }
        }
    }

    private void SendContact(SceneObject target, in Collision c, bool enter)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.CallOnCollisionEnter(c);
                else b.CallOnCollisionExit(c);
            }
            catch (Exception ex) when (_runtime.Contain(ex, $"{(enter ? "OnCollisionEnter" : "OnCollisionExit")} of {b.GetType().Name} on '{target.Name}'"))
            {
            }
        }
    }

    private struct TriggerPair
    {
        public Collider Trigger;
        public Collider Other;
        /// <summary>
        /// The _stepStamp of the last step that confirmed the overlap.
        /// </summary>
        public int Stamp;
    }

    private struct ContactPair
    {
        public Collider A, B;
        /// <summary>
        /// Kept so that a body's contacts can be found by the body itself when it is removed.
        /// </summary>
        public JBody BodyA, BodyB;
    }

    private readonly struct PhysicsEvent
    {
        /// <summary>
        /// For a trigger report A is the trigger and B the collider inside it; for a contact they
        /// are the speakers of the first and second body.
        /// </summary>
        public readonly Collider A, B;
        public readonly System.Numerics.Vector3 RelativeVelocity;
        public readonly bool Enter, IsContact;

        private PhysicsEvent(Collider a, Collider b, System.Numerics.Vector3 rv, bool enter, bool contact)
        {
            A = a; B = b; RelativeVelocity = rv; Enter = enter; IsContact = contact;
        }

        public static PhysicsEvent Trigger(Collider trigger, Collider other, bool enter) => new(trigger, other, default, enter, false);

        public static PhysicsEvent Contact(Collider a, Collider b, System.Numerics.Vector3 rv, bool enter) => new(a, b, rv, enter, true);
    }
}
