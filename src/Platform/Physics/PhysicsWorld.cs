using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Islefall.Platform.Physics;

/// <summary>
/// The physics of one game: bodies and colliders on Jitter2, stepped single-threaded at the fixed step, with our
/// own triggers, collision reports, layer matrix, terrain and queries on top. Contacts and triggers are reported
/// after each step, ordered by collider id.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, ITransformWatcher
{
    /// <summary>Prefix of the warn-once keys for refused input.</summary>
    internal const string BadInputKey = "physics.bad-input.";

    private readonly World _world;
    private readonly Dictionary<ulong, ColliderLink> _owners = new();
    // Every registered collider; the per-step passes walk only the lists below, so fixed scenery costs a step
    // nothing until its transform changes.
    private readonly HashSet<ColliderLink> _links = new();
    // Owned kinematic bodies (the movers): followed every step.
    private readonly LinkList _movers = new();
    // Colliders carried by a body component: they move with it.
    private readonly LinkList _riders = new();
    private readonly LinkList _triggerLinks = new();
    // Transforms followed by a collider whose pose went stale since the last sync.
    private List<TransformFollowers> _stale = new();
    private List<TransformFollowers> _staleDrain = new();
    // Links whose transform changed (or that just arrived) and so count as moved at a coming step.
    private readonly List<ColliderLink> _recentMoves = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<Wheel> _wheels = new();
    private readonly Dictionary<RigidBody, int> _wheelCounts = new();
    private readonly uint[] _matrix = new uint[Layers.Count];
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private bool _bodiesDirty;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld()
    {
        _world = new World();
        _world.Gravity = _gravity.ToJ();
        _world.SubstepCount = 1;
        var filter = new PairFilter(this);
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        _world.DynamicTree.Filter = TreePairAllowed;
        Array.Fill(_matrix, uint.MaxValue);
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Warn("gravity", value.ToString()); return; }
            _gravity = value;
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Switches contacts and trigger reports between two layers on or off at run time; queries ignore it.</summary>
    public void SetLayersCollide(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count) return;
        if (collide)
        {
            _matrix[layerA] |= 1u << layerB;
            _matrix[layerB] |= 1u << layerA;
        }
        else
        {
            _matrix[layerA] &= ~(1u << layerB);
            _matrix[layerB] &= ~(1u << layerA);
        }
        DropDisallowedContacts();
    }

    public bool LayersCollide(int layerA, int layerB)
        => (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (_matrix[layerA] & (1u << layerB)) != 0;

    /// <summary>Colliders currently registered (enabled on active objects).</summary>
    public int ColliderCount => _links.Count + _terrains.Count;

    internal World Jitter => _world;

    internal List<TerrainCollider> Terrains => _terrains;

    internal void Warn(string what, string value)
        => Host.Log.WarnOnce(BadInputKey + what, $"Physics refused a non-finite {what} ({value}).");

    // ----- registration -----

    internal void AddCollider(Collider c)
    {
        if (c is TerrainCollider t)
        {
            if (!_terrains.Contains(t)) _terrains.Add(t);
            t.Registered = true;
            return;
        }
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        ForgetPairs(c);
        if (c is TerrainCollider t)
        {
            _terrains.Remove(t);
            t.DropChunks(this);
            t.Registered = false;
            return;
        }
        Detach(c);
    }

    /// <summary>Rebuilds a collider after its shape, trigger flag or size changed.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.Link == null || c is TerrainCollider) return;
        Detach(c);
        Attach(c);
    }

    internal Bounds BoundsOf(Collider c)
    {
        if (c is TerrainCollider t) return t.FieldBounds();
        return c.Link?.Bounds() ?? new Bounds(c.Transform.Position, c.Transform.Position);
    }

    private void Attach(Collider c)
    {
        // The mover is its own kinematic body even when it rides inside another body's hierarchy.
        var body = c is CharacterMover ? null : FindBody(c);
        JBody jbody;
        bool owns;
        if (body?.Jbody != null)
        {
            jbody = body.Jbody;
            owns = false;
        }
        else
        {
            body = null;
            jbody = _world.CreateRigidBody();
            jbody.MotionType = c is CharacterMover ? MotionType.Kinematic : MotionType.Static;
            jbody.AffectedByGravity = false;
            jbody.Position = c.Transform.Position.ToJ();
            jbody.Orientation = c.Transform.Rotation.ToJ();
            owns = true;
        }
        var link = new ColliderLink(c, body, jbody, owns);
        c.Link = link;
        c.Registered = true;
        BuildShapes(link);
        link.SyncedVersion = c.Transform.Version;
        // A collider that just arrived counts as moved, so its overlaps are found at the next step.
        MarkMoved(link);
        _links.Add(link);
        if (owns && jbody.MotionType == MotionType.Kinematic) _movers.Add(link);
        if (body != null) _riders.Add(link);
        if (c.IsTrigger) _triggerLinks.Add(link);
        Watch(link);
    }

    private void Detach(Collider c)
    {
        var link = c.Link;
        if (link == null) return;
        c.Link = null;
        c.Registered = false;
        _links.Remove(link);
        _movers.Remove(link);
        _riders.Remove(link);
        _triggerLinks.Remove(link);
        Unwatch(link);
        ClearShapes(link);
        if (link.OwnsBody) _world.Remove(link.Jbody);
        else if (link.Body != null) RefreshMass(link.Body);
    }

    private void BuildShapes(ColliderLink link)
    {
        var c = link.Collider;
        var scale = c.Transform.LossyScale;
        link.BuiltScale = scale;
        var bodyPose = Matrix4x4.CreateFromQuaternion(link.Jbody.Orientation.ToQ()) * Matrix4x4.CreateTranslation(link.Jbody.Position.ToV());
        Matrix4x4.Invert(bodyPose, out var inverse);
        var toBody = link.OwnsBody
            ? Matrix4x4.CreateScale(scale)
            : c.Transform.LocalToWorldMatrix * inverse;
        _shapeScratch.Clear();
        try
        {
            c.BuildShapes(_shapeScratch, toBody);
        }
        catch (ArgumentException e)
        {
            Host.Log.WarnOnce(BadInputKey + "shape." + c.ComponentId, $"{c.GetType().Name} on '{c.Name}' has an unusable shape: {e.Message}");
            _shapeScratch.Clear();
        }
        foreach (var s in _shapeScratch)
        {
            link.Jbody.AddShape(s, MassInertiaUpdateMode.Preserve);
            link.Shapes.Add(s);
            _owners[s.ShapeId] = link;
        }
        _shapeScratch.Clear();
        if (link.Body != null) RefreshMass(link.Body);
    }

    private void ClearShapes(ColliderLink link)
    {
        foreach (var s in link.Shapes)
        {
            _owners.Remove(s.ShapeId);
            link.Jbody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        link.Shapes.Clear();
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is { IsActiveAndEnabled: true, Jbody: not null }) return rb;
        }
        return null;
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.Jbody != null) return;
        var jbody = _world.CreateRigidBody();
        jbody.Position = rb.Transform.Position.ToJ();
        jbody.Orientation = rb.Transform.Rotation.ToJ();
        jbody.Tag = rb;
        rb.Jbody = jbody;
        rb.SyncedVersion = rb.Transform.Version;
        _bodies.Add(rb);
        _bodiesDirty = true;
        RefreshMotion(rb);
        rb.ApplyDamping();
        jbody.AffectedByGravity = rb.UseGravity;
        // Colliders already registered below this body move onto it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            if (c.Link != null && c is not TerrainCollider && c is not CharacterMover && FindBody(c) == rb)
            {
                Detach(c);
                Attach(c);
            }
        RefreshMass(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var jbody = rb.Jbody;
        if (jbody == null) return;
        rb.Jbody = null;
        _bodies.Remove(rb);
        var riders = new List<Collider>();
        foreach (var l in _riders)
            if (l.Body == rb) riders.Add(l.Collider);
        foreach (var c in riders) Detach(c);
        _world.Remove(jbody);
        // They stay in the world, following their transforms or a body further up.
        foreach (var c in riders) Attach(c);
    }

    internal void RefreshMass(RigidBody rb)
    {
        var j = rb.Jbody;
        if (j == null || j.MotionType != MotionType.Dynamic) return;
        if (j.Shapes.Count > 0) j.SetMassInertia(rb.Mass);
        else j.SetMassInertia(rb.Mass);
    }

    internal void RefreshMotion(RigidBody rb)
    {
        var j = rb.Jbody;
        if (j == null) return;
        var kinematic = rb.IsKinematic || rb.Constraints == BodyConstraints.FreezeAll;
        var type = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != type)
        {
            j.MotionType = type;
            if (kinematic)
            {
                j.Velocity = default;
                j.AngularVelocity = default;
            }
            RefreshMass(rb);
        }
        j.AllowedMotion = rb.AllowedAxes();
        j.SetActivationState(true);
    }

    /// <summary>Registered colliders with no body that block (not triggers, not movers): the fixed scenery.</summary>
    public List<Collider> StaticColliders()
    {
        var list = new List<Collider>();
        foreach (var l in _links)
            if (l.Body == null && !l.Collider.IsTrigger && l.Collider is not CharacterMover) list.Add(l.Collider);
        list.Sort(static (a, b) => a.ComponentId.CompareTo(b.ComponentId));
        return list;
    }

    // ----- following transforms -----

    private void Watch(ColliderLink link)
    {
        var t = link.Collider.Transform;
        if (t.WatchState is not TransformFollowers f)
        {
            f = new TransformFollowers(t);
            t.WatchState = f;
            t.Watcher = this;
        }
        f.Links.Add(link);
        // A watched transform is either fresh or queued; one still stale was never heard of.
        if (t.IsStale) Enqueue(f);
    }

    private static void Unwatch(ColliderLink link)
    {
        var t = link.Collider.Transform;
        if (t.WatchState is not TransformFollowers f) return;
        f.Links.Remove(link);
        if (f.Links.Count > 0) return;
        t.WatchState = null;
        t.Watcher = null;
    }

    void ITransformWatcher.Stale(Transform transform)
    {
        if (transform.WatchState is TransformFollowers f) Enqueue(f);
    }

    private void Enqueue(TransformFollowers f)
    {
        if (f.Queued) return;
        f.Queued = true;
        _stale.Add(f);
    }

    /// <summary>
    /// Colliders whose transform changed without the world hearing of it, which the next sync would miss; empty
    /// while following by notice is sound. It reads no stale transform, so checking changes nothing.
    /// </summary>
    internal List<Collider> UnheardChanges()
    {
        var missed = new List<Collider>();
        foreach (var link in _links)
        {
            var t = link.Collider.Transform;
            var queued = t.WatchState is TransformFollowers { Queued: true } f && f.Links.Contains(link);
            if (queued) continue;
            if (t.WatchState is not TransformFollowers || t.IsStale || t.Version != link.SyncedVersion) missed.Add(link.Collider);
        }
        return missed;
    }

    private void MarkMoved(ColliderLink link)
    {
        link.MovedStep = StepCount + 1;
        _recentMoves.Add(link);
    }

    internal void AddWheel(Wheel w)
    {
        if (!_wheels.Contains(w)) _wheels.Add(w);
    }

    internal void RemoveWheel(Wheel w) => _wheels.Remove(w);

    internal bool TryOwner(ulong shapeId, out ColliderLink link) => _owners.TryGetValue(shapeId, out link!);

    internal void RegisterChunkShapes(ColliderLink link)
    {
        foreach (var s in link.Shapes) _owners[s.ShapeId] = link;
    }

    internal void UnregisterChunkShapes(ColliderLink link)
    {
        foreach (var s in link.Shapes) _owners.Remove(s.ShapeId);
    }

    /// <summary>Counts for the state dump.</summary>
    public override object? DumpState()
    {
        var awake = 0;
        foreach (var rb in _bodies) if (rb.Jbody is { IsActive: true }) awake++;
        var patches = 0;
        foreach (var t in _terrains) patches += t.ActivePatchCount;
        return new Dictionary<string, object>
        {
            ["steps"] = StepCount,
            ["colliders"] = ColliderCount,
            ["bodies"] = _bodies.Count,
            ["awakeBodies"] = awake,
            ["contacts"] = _collisions.Count,
            ["triggerPairs"] = _triggers.Count,
            ["terrainPatches"] = patches,
        };
    }

    public override void Dispose() => _world.Dispose();
}
