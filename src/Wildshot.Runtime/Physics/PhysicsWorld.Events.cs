/*
 * Turns collision reports and trigger overlaps into component hooks that are held back in a queue.
 * OnBeginCollide and OnEndCollide keep a count of touching arbiters per collider pair, and a
 * pair's first arbiter queues a contact. UpdateTriggers does its own overlap tests and compares
 * the result with the previous step's to find enters and exits. These methods only append to
 * _events; DispatchEvents empties that list and hands each entry to a Deliver overload, which
 * gathers the receiving components in the shared _receivers list and runs their hooks.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildshot.Runtime;

public sealed partial class PhysicsWorld
{
    private readonly HashSet<Arbiter> _handledArbiters = new();
    private readonly HashSet<Arbiter> _endedArbiters = new();
    /// <summary>
    /// Arbiters now touching, counted per collider pair. With two arbiters for one pair the count
    /// goes 0, 1, 2 and only the first step up queues a contact; the ends take it 2, 1, then the
    /// entry is removed, so the next touch counts as new.
    /// </summary>
    private readonly Dictionary<(Collider, Collider), int> _pairs = new();
    // Last step's trigger overlaps and this step's; the two sets change places after each step.
    private HashSet<(Collider Trigger, Collider Other)> _triggerPairs = new();
    private HashSet<(Collider Trigger, Collider Other)> _currentTriggerPairs = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<Component> _receivers = new();

    private enum EventKind
    {
        Contact,
        TriggerEnter,
        TriggerExit,
        TriggerContact,
    }

    /// <summary>A hook call held back until the step is over. Normal points from B towards A.</summary>
    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, Vector3 RelativeVelocity, ContactPoint[]? PointsForA);

    /// <summary>
    /// Orders the pair by Id so that (a, b) and (b, a) reach the same entry, whichever body the
    /// solver lists first.
    /// </summary>
    private static (Collider, Collider) PairKey(Collider a, Collider b) => a.Id < b.Id ? (a, b) : (b, a);

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Add returns false for an arbiter already in the set, so a repeated report cannot raise
        // the pair's count twice.
        if (!_handledArbiters.Add(arbiter))
            return;
        ref ContactData data = ref arbiter.Handle.Data;
        Collider? c1 = ColliderOf(arbiter.Body1, data.Key.Key1, data.Key.Key2);
        Collider? c2 = ColliderOf(arbiter.Body2, data.Key.Key1, data.Key.Key2);
        if (c1 is null || c2 is null)
            return;
        (Collider, Collider) key = PairKey(c1, c2);
        // A missing key leaves count at 0, which marks a new touch; a higher count means the pair
        // has already been reported.
        _pairs.TryGetValue(key, out int count);
        _pairs[key] = count + 1;
        if (count > 0)
            return;

        // Points seen from body 1: the solver's normal pushes body 2 along it, so body 1's normal is its negation.
        var points = new List<ContactPoint>(4);
        Vector3 origin1 = arbiter.Body1.Position;
        uint mask = data.UsageMask;
        for (int k = 0; k < 4; k++)
        {
            // Bit k of the mask says whether contact slot k is in use: a mask of 0b0101 yields
            // Contact0 and Contact2.
            if ((mask & (1u << k)) == 0)
                continue;
            ContactData.Contact contact = k switch
            {
                0 => data.Contact0,
                1 => data.Contact1,
                2 => data.Contact2,
                _ => data.Contact3,
            };
            points.Add(new ContactPoint(origin1 + (Vector3)contact.RelativePosition1, -(Vector3)contact.Normal));
        }
        // Receivers get at least one point: without a used slot, the midpoint between the bodies
        // stands in, with a normal straight up.
        if (points.Count == 0)
            points.Add(new ContactPoint(((Vector3)arbiter.Body1.Position + (Vector3)arbiter.Body2.Position) / 2, Vector3.UnitY));
        Vector3 relative = (Vector3)arbiter.Body1.Velocity - (Vector3)arbiter.Body2.Velocity;
        _events.Add(new PendingEvent(EventKind.Contact, c1, c2, relative, points.ToArray()));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        // Counts each arbiter's end once until DispatchEvents clears the set; a second decrement
        // could drop a pair that still touches through another arbiter.
        if (!_endedArbiters.Add(arbiter))
            return;
        ref ContactData data = ref arbiter.Handle.Data;
        Collider? c1 = ColliderOf(arbiter.Body1, data.Key.Key1, data.Key.Key2);
        Collider? c2 = ColliderOf(arbiter.Body2, data.Key.Key1, data.Key.Key2);
        if (c1 is null || c2 is null)
            return;
        (Collider, Collider) key = PairKey(c1, c2);
        // The pair may already be gone, for instance after PurgePairs, and then there is nothing
        // to count down.
        if (!_pairs.TryGetValue(key, out int count))
            return;
        if (count <= 1)
            _pairs.Remove(key);
        else
            _pairs[key] = count - 1;
    }

    /// <summary>
    /// Finds which collider of the body took part in an arbiter. A terrain tile has one collider
    /// for all its shapes; other bodies are searched for a shape with either id, since the caller
    /// does not know which id belongs to which body. Null means no collider matched, and the
    /// callers then ignore the arbiter.
    /// </summary>
    private static Collider? ColliderOf(JBody body, ulong id1, ulong id2)
    {
        if (body.Tag is not BodyState s)
            return null;
        if (s.Kind == BodyKind.TerrainTile)
            return s.Single;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            if ((shape.ShapeId == id1 || shape.ShapeId == id2) && shape is IColliderShape cs)
                return cs.Collider;
        }
        return null;
    }

    /// <summary>Forgets touching pairs of a body whose shapes go away (the world does not report their end).</summary>
    private void PurgePairs(BodyState s)
    {
        if (s.Colliders.Count == 0 || _pairs.Count == 0)
            return;
        // Works on a copy of the keys because the loop removes entries from the dictionary.
        foreach ((Collider, Collider) key in _pairs.Keys.ToArray())
        {
            if (s.Colliders.Contains(key.Item1) || s.Colliders.Contains(key.Item2))
                _pairs.Remove(key);
        }
    }

    // ---- triggers -------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        _currentTriggerPairs.Clear();
        DynamicTree tree = World3D.DynamicTree;
        foreach (Collider trigger in _triggers)
        {
            if (trigger.Shape is not { } shape || trigger.Owner?.Jitter is not { } triggerBody)
                continue;
            _queryHits.Clear();
            Jitter2.LinearMath.JBoundingBox box = shape.WorldBoundingBox;
            // The tree only compares bounding boxes, so these hits are candidates; the filters and
            // the exact overlap test below decide.
            tree.Query(_queryHits, box);
            foreach (IDynamicTreeProxy proxy in _queryHits)
            {
                if (proxy is not ColliderShape other || other == shape)
                    continue;
                JBody otherBody = other.RigidBody;
                if (otherBody == triggerBody || other.Collider.IsTrigger)
                    continue;
                // Two static bodies produce no trigger events with each other, even when they
                // overlap.
                if (triggerBody.MotionType == MotionType.Static && otherBody.MotionType == MotionType.Static)
                    continue;
                if (!NarrowPhase.Overlap(shape, other, triggerBody.Orientation, otherBody.Orientation, triggerBody.Position, otherBody.Position))
                    continue;
                _currentTriggerPairs.Add((trigger, other.Collider));
                // _triggerPairs still holds the previous step's overlaps here, so the contact is
                // queued only on the step the overlap begins. It enters the queue before the
                // matching TriggerEnter, so OnContact runs first.
                if (trigger.ReportsTriggerContacts && !_triggerPairs.Contains((trigger, other.Collider)))
                    _events.Add(TriggerContactEvent(trigger, shape, triggerBody, other, otherBody));
            }
        }
        foreach (var pair in _currentTriggerPairs)
        {
            if (!_triggerPairs.Contains(pair))
                _events.Add(new PendingEvent(EventKind.TriggerEnter, pair.Trigger, pair.Other, Vector3.Zero, null));
        }
        // Pairs of a trigger that was skipped above for lack of a shape or body are missing from
        // the current set too, so they also end here.
        foreach (var pair in _triggerPairs)
        {
            if (!_currentTriggerPairs.Contains(pair))
                _events.Add(new PendingEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, Vector3.Zero, null));
        }
        (_triggerPairs, _currentTriggerPairs) = (_currentTriggerPairs, _triggerPairs);
    }

    /// <summary>The contact a trigger that reports contacts receives: the overlap's deepest point on the trigger's shape.</summary>
    private static PendingEvent TriggerContactEvent(Collider trigger, RigidBodyShape shape, JBody triggerBody, ColliderShape other, JBody otherBody)
    {
        Vector3 relative = (Vector3)triggerBody.Velocity - (Vector3)otherBody.Velocity;
        ContactPoint point;
        // The normal is negated so that it points from the other collider towards the trigger, as
        // PendingEvent requires. If no contact can be computed, the midpoint of the bodies and an
        // upward normal are used.
        if (NarrowPhase.Collision(shape, other, triggerBody.Orientation, otherBody.Orientation, triggerBody.Position, otherBody.Position,
                out Jitter2.LinearMath.JVector onTrigger, out _, out Jitter2.LinearMath.JVector normal, out _))
            point = new ContactPoint((Vector3)onTrigger, -(Vector3)normal);
        else
            point = new ContactPoint(((Vector3)triggerBody.Position + (Vector3)otherBody.Position) / 2, Vector3.UnitY);
        return new PendingEvent(EventKind.TriggerContact, trigger, other.Collider, relative, new[] { point });
    }

    // ---- dispatch -------------------------------------------------------------------------------

    private void DispatchEvents()
    {
        // Must come before the early return, so that the set is also emptied on steps without
        // events.
        _endedArbiters.Clear();
        if (_events.Count == 0)
            return;
        // The hooks run from a copy: an event queued while they run lands in the emptied list and
        // waits for the next dispatch.
        PendingEvent[] events = _events.ToArray();
        _events.Clear();
        foreach (PendingEvent e in events)
        {
            switch (e.Kind)
            {
                case EventKind.Contact:
                    ContactPoint[] forA = e.PointsForA!;
                    // Each side sees the normal pointing towards itself: (0, 1, 0) for A becomes
                    // (0, -1, 0) for B. The relative velocity is negated for the same reason.
                    var forB = new ContactPoint[forA.Length];
                    for (int k = 0; k < forA.Length; k++)
                        forB[k] = forA[k] with { Normal = -forA[k].Normal };
                    Deliver(e.A, new Contact(e.A, e.B, e.RelativeVelocity, forA));
                    Deliver(e.B, new Contact(e.B, e.A, -e.RelativeVelocity, forB));
                    break;
                case EventKind.TriggerEnter:
                    Deliver(e.A, e.B, enter: true);
                    Deliver(e.B, e.A, enter: true);
                    break;
                case EventKind.TriggerExit:
                    Deliver(e.A, e.B, enter: false);
                    Deliver(e.B, e.A, enter: false);
                    break;
                case EventKind.TriggerContact:
                    // Only the trigger gets this contact; the other collider hears of the overlap
                    // through OnTriggerEnter.
                    Deliver(e.A, new Contact(e.A, e.B, e.RelativeVelocity, e.PointsForA!));
                    break;
            }
        }
    }

    /// <summary>Hands a contact to the components of the touched collider's object and, if different, of its body's object.</summary>
    private void Deliver(Collider receiver, Contact contact)
    {
        if (!CollectReceivers(receiver))
            return;
        Action<Component> hook = x => x.OnContact(contact);
        foreach (Component c in _receivers)
        {
            // Checked just before each call, since an earlier hook in this loop may have ended the
            // component's life.
            if (c.Live)
                _engine.Lifecycle.Run(c, hook, nameof(Component.OnContact));
        }
    }

    private void Deliver(Collider receiver, Collider other, bool enter)
    {
        if (!CollectReceivers(receiver))
            return;
        Action<Component> hook = enter ? x => x.OnTriggerEnter(other) : x => x.OnTriggerExit(other);
        string name = enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit);
        foreach (Component c in _receivers)
        {
            if (c.Live)
                _engine.Lifecycle.Run(c, hook, name);
        }
    }

    /// <summary>
    /// Refills the shared _receivers list, so its content holds only until the next call. Returns
    /// false when the collider is removed or its body's object is missing or inactive, which
    /// silences the collider's own object as well.
    /// </summary>
    private bool CollectReceivers(Collider receiver)
    {
        _receivers.Clear();
        if (receiver.IsRemoved || receiver.OwnerOrNull is not { ActiveInHierarchy: true } obj)
            return false;
        _receivers.AddRange(obj.Components);
        SceneObject node = receiver.Node;
        // A collider on a child object reports to both objects; when the two are the same, this
        // test keeps its components from being called twice.
        if (node != obj && node.ActiveInHierarchy)
            _receivers.AddRange(node.Components);
        return true;
    }
}
