using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Islefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Kinematic colliders moved further than this in one step jump instead of sweeping through what lies between.
    private const float TeleportDistance = 5f;

    private readonly List<ColliderLink> _syncScratch = new();
    private int _syncPass;

    /// <summary>One fixed step: follow transforms, wheels, step the library, write poses back, then report.</summary>
    public override void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        SortIfDirty();
        SyncFromTransforms(deltaTime);
        PrepareWheels(deltaTime);
        foreach (var rb in _bodies)
        {
            if (rb.Jbody == null) continue;
            rb.VelocityBeforeStep = rb.Jbody.Velocity.ToV();
            rb.ApplyForces(deltaTime);
        }
        foreach (var t in _terrains) t.StreamChunks(this, _bodies, StepCount);
        _world.Step(deltaTime, false);
        StepCount++;
        WriteToTransforms();
        foreach (var w in _wheels) w.PostStep(deltaTime);
        CollectCollisions();
        CollectTriggers();
        DispatchEvents();
    }

    private void PrepareWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        // Each wheel carries its share of its body's weight in grip, so count the wheels per body first.
        _wheelCounts.Clear();
        foreach (var w in _wheels)
        {
            var body = w.ResolveBody();
            if (body != null) _wheelCounts[body] = _wheelCounts.GetValueOrDefault(body) + 1;
        }
        foreach (var w in _wheels)
        {
            var body = w.Body;
            w.PreStep(dt, body != null ? _wheelCounts[body] : 1);
        }
    }

    private void SortIfDirty()
    {
        if (_bodiesDirty)
        {
            _bodies.Sort(static (a, b) => a.ComponentId.CompareTo(b.ComponentId));
            _bodiesDirty = false;
        }
    }

    private void SyncFromTransforms(float dt)
    {
        foreach (var rb in _bodies)
        {
            var j = rb.Jbody!;
            var t = rb.Transform;
            if (j.MotionType == MotionType.Kinematic)
            {
                FollowKinematic(j, t, rb.SyncedVersion != t.Version, dt);
                rb.SyncedVersion = t.Version;
            }
            else if (rb.SyncedVersion != t.Version)
            {
                // Game code wrote the transform: the body jumps there and keeps its velocity.
                var p = t.Position;
                var q = t.Rotation;
                if (JitterMath.IsFinite(p) && JitterMath.IsFinite(q))
                {
                    j.Position = p.ToJ();
                    j.Orientation = Quaternion.Normalize(q).ToJ();
                    j.SetActivationState(true);
                }
                else Warn("position", p.ToString());
                rb.SyncedVersion = t.Version;
            }
        }
        GatherSyncCandidates();
        foreach (var link in _syncScratch)
        {
            var t = link.Collider.Transform;
            var changed = link.SyncedVersion != t.Version;
            if (!changed && !(link.OwnsBody && link.Jbody.MotionType == MotionType.Kinematic)) continue;
            if (changed) MarkMoved(link);
            if (changed && t.LossyScale != link.BuiltScale)
            {
                ClearShapes(link);
                BuildShapes(link);
            }
            if (!link.OwnsBody)
            {
                link.SyncedVersion = t.Version;
                continue;
            }
            if (link.Jbody.MotionType == MotionType.Kinematic) FollowKinematic(link.Jbody, t, changed, dt);
            else if (changed)
            {
                var p = t.Position;
                if (JitterMath.IsFinite(p))
                {
                    link.Jbody.Position = p.ToJ();
                    link.Jbody.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
                }
                else Warn("position", p.ToString());
            }
            link.SyncedVersion = t.Version;
        }
    }

    /// <summary>
    /// The colliders the sync must visit, in component id order: those whose transform went stale since the last
    /// sync, and the movers, which are followed every step. Everything else kept its version.
    /// </summary>
    private void GatherSyncCandidates()
    {
        _syncScratch.Clear();
        _syncPass++;
        (_stale, _staleDrain) = (_staleDrain, _stale);
        foreach (var f in _staleDrain)
        {
            f.Queued = false;
            foreach (var link in f.Links) TakeCandidate(link);
        }
        _staleDrain.Clear();
        foreach (var link in _movers) TakeCandidate(link);
        if (_syncScratch.Count > 1) _syncScratch.Sort(static (a, b) => a.Collider.ComponentId.CompareTo(b.Collider.ComponentId));
    }

    private void TakeCandidate(ColliderLink link)
    {
        if (link.SyncPass == _syncPass || !link.IsCurrent) return;
        link.SyncPass = _syncPass;
        _syncScratch.Add(link);
    }

    /// <summary>A kinematic body reaches its transform by velocity over the step, so it pushes what it meets.</summary>
    private void FollowKinematic(Jitter2.Dynamics.RigidBody j, Transform t, bool changed, float dt)
    {
        if (!changed)
        {
            if (j.Velocity.LengthSquared() > 0f) j.Velocity = default;
            if (j.AngularVelocity.LengthSquared() > 0f) j.AngularVelocity = default;
            return;
        }
        var target = t.Position;
        if (!JitterMath.IsFinite(target)) { Warn("position", target.ToString()); return; }
        var delta = target - j.Position.ToV();
        if (delta.Length() > TeleportDistance)
        {
            j.Position = target.ToJ();
            j.Velocity = default;
        }
        else j.Velocity = (delta / dt).ToJ();
        var q = Quaternion.Normalize(t.Rotation);
        if (q != j.Orientation.ToQ()) j.Orientation = q.ToJ();
        j.AngularVelocity = default;
        j.SetActivationState(true);
    }

    private void WriteToTransforms()
    {
        foreach (var rb in _bodies)
        {
            var j = rb.Jbody!;
            if (j.MotionType != MotionType.Dynamic || !j.IsActive) continue;
            var p = j.Position.ToV();
            var q = j.Orientation.ToQ();
            if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
            {
                // A blown-up body is put back where its transform was, at rest.
                Warn("simulated pose", p.ToString());
                j.Position = rb.Transform.Position.ToJ();
                j.Orientation = rb.Transform.Rotation.ToJ();
                j.Velocity = default;
                j.AngularVelocity = default;
                continue;
            }
            rb.Transform.SetPositionAndRotation(p, q);
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    // ----- filters: triggers never touch, and the layer matrix decides the rest -----

    internal bool PairAllowed(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (!_owners.TryGetValue(sa.ShapeId, out var la) || !_owners.TryGetValue(sb.ShapeId, out var lb)) return true;
        if (la.Collider.IsTrigger || lb.Collider.IsTrigger) return false;
        if (la.Collider == lb.Collider) return false;
        return LayersCollide(la.Layer, lb.Layer);
    }

    /// <summary>
    /// The tree's own filter: no pair between two fixed bodies. An island places thousands of overlapping fixed
    /// colliders; the library forms a pair for each at insertion and drops them only a few per step, which cost
    /// seconds of slow steps after every load. A fixed body that starts moving is re-inserted, so its pairs form then.
    /// </summary>
    private static bool TreePairAllowed(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    private void DropDisallowedContacts()
    {
        var doomed = new List<Arbiter>();
        foreach (var rb in _bodies)
        {
            if (rb.Jbody == null) continue;
            foreach (var arbiter in rb.Jbody.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (_owners.TryGetValue(cd.Key.Key1, out var la) && _owners.TryGetValue(cd.Key.Key2, out var lb)
                    && !LayersCollide(la.Layer, lb.Layer) && !doomed.Contains(arbiter))
                    doomed.Add(arbiter);
            }
        }
        foreach (var a in doomed) _world.Remove(a);
        foreach (var rb in _bodies) rb.Jbody?.SetActivationState(true);
    }

    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.PairAllowed(proxyA, proxyB);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref Jitter2.LinearMath.JVector pointA,
            ref Jitter2.LinearMath.JVector pointB, ref Jitter2.LinearMath.JVector normal, ref float penetration)
            => world.PairAllowed(shapeA, shapeB);
    }
}
