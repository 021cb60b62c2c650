/*
 * Turns the contacts and trigger overlaps of a physics step into enter, stay and exit calls on
 * components. CollectCollisions and CollectTriggers stamp each pair that still holds with
 * StepCount; DispatchEvents then compares the stamps, so both must run before it, under the same
 * StepCount. A pair left with an old stamp has ended. DispatchEvents queues and sorts the whole
 * batch and updates the pair tables before the first handler runs, so handlers may disturb those
 * tables. The scratch collections are reused between steps and hold nothing of lasting value.
 */
using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Islefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> _collisions = new();
    private readonly Dictionary<long, TriggerPair> _triggers = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private readonly List<ColliderLink> _movingScratch = new();
    private readonly HashSet<long> _seenScratch = new();

    /// <summary>
    /// The numeric order matters: DispatchEvents treats each value below TriggerEnter as a
    /// collision and breaks ties by value, and SendTo passes the number to ContactHandlers as the
    /// handler's index.
    /// </summary>
    private enum EventKind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    private sealed class ContactPair(Collider a, Collider b)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        /// <summary>
        /// StepCount of the last step in which the pair touched, or -1 between creation and the
        /// first stamp, which is how ScanContacts knows a new pair.
        /// </summary>
        public long Step;

        public Vector3 Point;

        /// <summary>From B toward A.</summary>
        public Vector3 Normal;

        /// <summary>A's velocity minus B's.</summary>
        public Vector3 Relative;

        /// <summary>Set once the enter report went out.</summary>
        public bool Entered;
    }

    private sealed class TriggerPair(Collider trigger, Collider other)
    {
        public Collider Trigger { get; } = trigger;

        public Collider Other { get; } = other;

        /// <summary>
        /// Holds three states: -1 just created, -2 - StepCount first found in this step, and zero
        /// or more for the last step that confirmed the overlap. The offset of 2 keeps a find in
        /// step 0 (-2) apart from -1.
        /// </summary>
        public long Step;
    }

    private readonly record struct PendingEvent(EventKind Kind, long Key, Collider A, Collider B, ContactPair? Contact);

    /// <summary>Pair key: the lower component id in the high half, so sorting keys sorts by id.</summary>
    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.ComponentId, b.ComponentId);
        var hi = Math.Max(a.ComponentId, b.ComponentId);
        // Ids 3 and 7 give 3 * 2^32 + 7 in either argument order. The uint cast stops a negative
        // id from sign-extending over the high half.
        return ((long)lo << 32) | (uint)hi;
    }

    private void ForgetPairs(Collider c)
    {
        // Disabled, deactivated or destroyed: the pairs go without a leave report.
        List<long>? doomed = null;
        // The keys are gathered first and removed once the enumeration is over. Events already
        // queued for this collider are left in the batch, where Deliver's Registered test drops
        // them.
        foreach (var (k, p) in _collisions)
            if (p.A == c || p.B == c) (doomed ??= new()).Add(k);
        if (doomed != null) foreach (var k in doomed) _collisions.Remove(k);
        doomed = null;
        foreach (var (k, p) in _triggers)
            if (p.Trigger == c || p.Other == c) (doomed ??= new()).Add(k);
        if (doomed != null) foreach (var k in doomed) _triggers.Remove(k);
    }

    private void CollectCollisions()
    {
        _seenScratch.Clear();
        foreach (var rb in _bodies) ScanContacts(rb.Jbody!);
        foreach (var link in _movers) ScanContacts(link.Jbody);
    }

    private void ScanContacts(Jitter2.Dynamics.RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            // Both shapes must belong to a known collider; contacts with shapes missing from
            // _owners are not reported.
            if (!_owners.TryGetValue(cd.Key.Key1, out var la) || !_owners.TryGetValue(cd.Key.Key2, out var lb)) continue;
            var a = la.Collider;
            var b = lb.Collider;
            if (a == b) continue;
            var key = Key(a, b);
            if (!_seenScratch.Add(key)) continue;
            // Speculative contacts exist before the shapes meet; only one that pushed counts as touching.
            if (!Touching(ref cd, arbiter, out var point, out var normal)) continue;
            if (!_collisions.TryGetValue(key, out var pair))
            {
                pair = new ContactPair(a, b) { Step = -1 };
                _collisions[key] = pair;
            }
            var isNew = pair.Step < 0;
            pair.Step = StepCount;
            // The library's normal pushes its second shape away from the first.
            var sign = pair.A == a ? -1f : 1f;
            // The pair keeps the A and B of its first contact, while a later arbiter may list the
            // same two colliders the other way round, so the sign is chosen per contact. If A is
            // the library's first shape, its normal runs from A to B and is flipped to run from B
            // toward A.
            pair.Normal = normal * sign;
            pair.Point = point;
            // Taken only when the pair is created, so stay and exit reports repeat the velocity of
            // the first touch.
            if (isNew) pair.Relative = VelocityOf(pair.A) - VelocityOf(pair.B);
        }
    }

    /// <summary>
    /// Checks the four contact slots in turn, skipping those whose usage bit is clear or whose
    /// impulse is not positive. The last slot that passes supplies the point and normal: with
    /// pushing contacts in slots 0 and 2, slot 2 is reported.
    /// </summary>
    private static bool Touching(ref ContactData cd, Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        var touching = false;
        for (var i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            if (c.Impulse <= 0f) continue;
            touching = true;
            // The contact stores its point relative to the first body's position, so that position
            // is added to get a world point.
            point = (arbiter.Body1.Position + c.RelativePosition1).ToV();
            normal = c.Normal.ToV();
        }
        return touching;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// The impulses have been applied by the time contacts are read, so a body answers with the
    /// velocity stored before the step. A mover answers with its own Velocity, and a collider with
    /// no body counts as still.
    /// </summary>
    private static Vector3 VelocityOf(Collider c)
    {
        if (c is CharacterMover m) return m.Velocity;
        var rb = c.Link?.Body;
        return rb != null ? rb.VelocityBeforeStep : Vector3.Zero;
    }

    /// <summary>
    /// Trigger overlaps of this step. Pairs in which neither side moved keep their state without a test, and a
    /// trigger that did not move is tested only against the colliders that did, so a still world costs nothing
    /// however large its triggers are. The still triggers are found from the moving colliders through the tree,
    /// so their number does not multiply the number of movers.
    /// </summary>
    private void CollectTriggers()
    {
        GatherMoving();
        foreach (var p in _triggers.Values)
        {
            var a = p.Trigger.Link;
            var b = p.Other.Link;
            // Must run before the overlap tests: TestPair returns early for a pair already stamped
            // with this step, which saves the narrow test. A pair with a missing link is not
            // refreshed here, so it ends unless a test below finds it again.
            if (p.Step >= 0 && a != null && b != null && !Moved(a) && !Moved(b)) p.Step = StepCount;
        }
        var still = 0;
        foreach (var link in _triggerLinks)
        {
            if (link.Shapes.Count == 0) continue;
            if (Moved(link)) TestAgainstTree(link);
            else
            {
                // The stamp tells TestMovingAgainstStillTriggers which shapes from the tree to
                // consider, so every still trigger has to be stamped before that pass starts.
                // Moving triggers stay unstamped, having just been tested against the whole tree.
                link.StillStamp = StepCount;
                still++;
            }
        }
        if (still == 0) return;
        if (!CompareStillTriggersByScan) TestMovingAgainstStillTriggers();
        else
            foreach (var link in _triggerLinks)
                if (link.StillStamp == StepCount) TestAgainstMoving(link);
    }

    /// <summary>Tests each still trigger against every moving collider instead, the plain way the tree's answer is checked against.</summary>
    internal bool CompareStillTriggersByScan;

    private void TestAgainstMoving(ColliderLink link)
    {
        foreach (var ts in link.Shapes)
        {
            var box = ts.WorldBoundingBox;
            foreach (var other in _movingScratch)
            foreach (var os in other.Shapes)
            {
                var ob = os.WorldBoundingBox;
                // The comparisons are strict, so boxes that only touch go on to the narrow test.
                if (ob.Min.X > box.Max.X || ob.Max.X < box.Min.X || ob.Min.Y > box.Max.Y || ob.Max.Y < box.Min.Y
                    || ob.Min.Z > box.Max.Z || ob.Max.Z < box.Min.Z) continue;
                TestPair(link, ts, other, os);
            }
        }
    }

    /// <summary>
    /// The blocking colliders that moved this step, in component id order: fixed ones whose transform changed
    /// (or that just arrived), and those carried by a body or a mover that is in motion.
    /// </summary>
    private void GatherMoving()
    {
        _movingScratch.Clear();
        var kept = 0;
        for (var i = 0; i < _recentMoves.Count; i++)
        {
            var link = _recentMoves[i];
            if (!link.IsCurrent || link.MovedStep < StepCount) continue;
            // A move stamped for a later step is kept for that step, while outdated links and
            // older moves fall out. The list is compacted in place, which is sound because kept
            // never passes i: with five entries of which two lie ahead, kept ends at 2 and the
            // last three are removed.
            if (link.MovedStep > StepCount) { _recentMoves[kept++] = link; continue; }
            TakeMoving(link);
        }
        _recentMoves.RemoveRange(kept, _recentMoves.Count - kept);
        foreach (var link in _riders) TakeMoving(link);
        foreach (var link in _movers) TakeMoving(link);
        if (_movingScratch.Count > 1) _movingScratch.Sort(static (a, b) => a.Collider.ComponentId.CompareTo(b.Collider.ComponentId));
    }

    private void TakeMoving(ColliderLink link)
    {
        // A link can arrive from more than one of the source lists; MovingStamp lets it in once
        // per step. Triggers are refused, so two triggers never report each other.
        if (link.MovingStamp == StepCount || link.Collider.IsTrigger || link.Shapes.Count == 0 || !Moved(link)) return;
        link.MovingStamp = StepCount;
        _movingScratch.Add(link);
    }

    private bool Moved(ColliderLink link)
    {
        // An explicit transform change counts for any motion type. Otherwise a dynamic body has to
        // be awake, a kinematic one needs some linear or angular velocity, and a static one is
        // still.
        if (link.MovedStep == StepCount) return true;
        var j = link.Jbody;
        return j.MotionType switch
        {
            MotionType.Dynamic => j.IsActive,
            MotionType.Kinematic => j.Velocity.LengthSquared() > 0f || j.AngularVelocity.LengthSquared() > 0f,
            _ => false,
        };
    }

    private void TestAgainstTree(ColliderLink link)
    {
        foreach (var ts in link.Shapes)
        {
            _proxyScratch.Clear();
            _world.DynamicTree.Query(_proxyScratch, ts.WorldBoundingBox);
            foreach (var proxy in _proxyScratch)
            {
                // The tree also returns the trigger's own shapes and those of other triggers;
                // TestPair rejects them.
                if (proxy is not RigidBodyShape os || !_owners.TryGetValue(os.ShapeId, out var other)) continue;
                TestPair(link, ts, other, os);
            }
        }
    }

    /// <summary>
    /// Each still trigger against each moving collider whose box meets its own. The tree's boxes enclose the
    /// shapes' boxes, so a query by the mover's box finds every such trigger; the shapes' own boxes then decide.
    /// </summary>
    private void TestMovingAgainstStillTriggers()
    {
        foreach (var other in _movingScratch)
        foreach (var os in other.Shapes)
        {
            var ob = os.WorldBoundingBox;
            _proxyScratch.Clear();
            _world.DynamicTree.Query(_proxyScratch, ob);
            foreach (var proxy in _proxyScratch)
            {
                if (proxy is not RigidBodyShape ts || !_owners.TryGetValue(ts.ShapeId, out var link) || link.StillStamp != StepCount) continue;
                var box = ts.WorldBoundingBox;
                if (ob.Min.X > box.Max.X || ob.Max.X < box.Min.X || ob.Min.Y > box.Max.Y || ob.Max.Y < box.Min.Y
                    || ob.Min.Z > box.Max.Z || ob.Max.Z < box.Min.Z) continue;
                TestPair(link, ts, other, os);
            }
        }
    }

    private void TestPair(ColliderLink link, RigidBodyShape ts, ColliderLink other, RigidBodyShape os)
    {
        var trigger = link.Collider;
        var oc = other.Collider;
        if (oc == trigger || oc.IsTrigger || oc is TerrainCollider) return;
        if (other.Jbody == link.Jbody) return;
        if (!LayersCollide(link.Layer, other.Layer)) return;
        var key = Key(trigger, oc);
        // Either value means the pair is settled for this step, refreshed or newly found, so
        // colliders with several shapes need only one successful overlap test.
        if (_triggers.TryGetValue(key, out var known) && (known.Step == StepCount || known.Step == -2 - StepCount)) return;
        if (!ShapesOverlap(ts, os)) return;
        if (known == null)
        {
            known = new TriggerPair(trigger, oc) { Step = -1 };
            _triggers[key] = known;
        }
        // A pair first found in step 10 goes from -1 to -12, which DispatchEvents reports as an
        // enter and rewrites to 10. If it overlaps again in step 11 it gets 11 and is reported as
        // a stay.
        if (known.Step < 0) known.Step = -2 - StepCount; // marks "new this step"
        else known.Step = StepCount;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        // Shapes are posed by their bodies, so both must be attached to one when this is called.
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    private void DispatchEvents()
    {
        _events.Clear();
        List<long>? gone = null;
        foreach (var (key, p) in _collisions)
        {
            // No contact pushed in this step, so the pair ends. Its exit report carries the point
            // and normal of the last step that touched. Removal waits until the enumeration is
            // done.
            if (p.Step != StepCount) { _events.Add(new(EventKind.CollisionExit, key, p.A, p.B, p)); (gone ??= new()).Add(key); }
            else _events.Add(new(p.Entered ? EventKind.CollisionStay : EventKind.CollisionEnter, key, p.A, p.B, p));
        }
        if (gone != null) foreach (var k in gone) _collisions.Remove(k);
        gone = null;
        foreach (var (key, p) in _triggers)
        {
            if (p.Step == -2 - StepCount)
            {
                // Back to a plain step number, so the next step can tell a stay from an exit. This
                // changes the pair object and not the dictionary, so the enumeration stays valid.
                p.Step = StepCount;
                _events.Add(new(EventKind.TriggerEnter, key, p.Trigger, p.Other, null));
            }
            else if (p.Step == StepCount) _events.Add(new(EventKind.TriggerStay, key, p.Trigger, p.Other, null));
            else { _events.Add(new(EventKind.TriggerExit, key, p.Trigger, p.Other, null)); (gone ??= new()).Add(key); }
        }
        if (gone != null) foreach (var k in gone) _triggers.Remove(k);
        // Set after the queue is built, because the loop above reads the flag to choose between
        // enter and stay. Ended pairs are already gone, so each pair left here has its enter
        // queued now or sent before.
        foreach (var p in _collisions.Values) p.Entered = true;
        if (_events.Count == 0) return;
        // Collisions before triggers; within each, by pair (lower id first), then enter, stay, leave.
        _events.Sort(static (x, y) =>
        {
            var gx = x.Kind < EventKind.TriggerEnter ? 0 : 1;
            var gy = y.Kind < EventKind.TriggerEnter ? 0 : 1;
            if (gx != gy) return gx.CompareTo(gy);
            // The sort is not stable, but a pair queues at most one event per group and step, so
            // no two entries tie and the order is repeatable.
            return x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Kind.CompareTo(y.Kind);
        });
        foreach (var e in _events) Deliver(e);
    }

    private void Deliver(PendingEvent e)
    {
        // A handler earlier in this batch may have switched one side off: its pairs went silently.
        if (!e.A.Registered || !e.B.Registered) return;
        switch (e.Kind)
        {
            case EventKind.TriggerEnter: Send(e.A, e.B, e.Kind, static (c, o) => c.OnTriggerEnter(o)); Send(e.B, e.A, e.Kind, static (c, o) => c.OnTriggerEnter(o)); break;
            case EventKind.TriggerStay: Send(e.A, e.B, e.Kind, static (c, o) => c.OnTriggerStay(o)); Send(e.B, e.A, e.Kind, static (c, o) => c.OnTriggerStay(o)); break;
            case EventKind.TriggerExit: Send(e.A, e.B, e.Kind, static (c, o) => c.OnTriggerExit(o)); Send(e.B, e.A, e.Kind, static (c, o) => c.OnTriggerExit(o)); break;
            default:
                var p = e.Contact!;
                var forA = new Collision(p.B, p.Point, p.Normal, p.Relative);
                // B sees the contact from its own side, so the normal and the relative velocity
                // are both negated; the point is shared.
                var forB = new Collision(p.A, p.Point, -p.Normal, -p.Relative);
                Action<Component, Collision> call = e.Kind switch
                {
                    EventKind.CollisionEnter => static (c, x) => c.OnCollisionEnter(x),
                    EventKind.CollisionStay => static (c, x) => c.OnCollisionStay(x),
                    _ => static (c, x) => c.OnCollisionExit(x),
                };
                Send(p.A, forA, e.Kind, call);
                Send(p.B, forB, e.Kind, call);
                break;
        }
    }

    /// <summary>Calls a handler on every live component of the receiver's object, and of its body's object if that differs.</summary>
    private void Send<T>(Collider receiver, T arg, EventKind kind, Action<Component, T> call)
    {
        // The two sides are served one after the other, so a handler on the first may have
        // destroyed the second since Deliver checked.
        if (receiver.IsDestroyed) return;
        SendTo(receiver.SceneObject, arg, kind, call);
        var body = receiver.Link?.Body;
        if (body != null && body.SceneObject != receiver.SceneObject) SendTo(body.SceneObject, arg, kind, call);
    }

    private void SendTo<T>(SceneObject o, T arg, EventKind kind, Action<Component, T> call)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || !ContactHandlers.AnyOverrides(o, (int)kind)) return;
        var list = o.Components;
        // Count is read again on each turn, which keeps the index in range if a handler changes
        // the list.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !ContactHandlers.Overrides(c, (int)kind)) continue;
            // Caught per component, so one failing handler does not keep the report from the
            // remaining components or the rest of the batch.
            try { call(c, arg); }
            catch (Exception ex) { Host.ReportHandlerFailure(c, "contact handler", ex); }
        }
    }
}
