/*
 * Answers ray, sphere sweep and sphere overlap queries by asking the library's tree about ordinary
 * colliders and each terrain about itself, then merging the two. CheckRay comes first in ray and
 * sweep queries, since it normalizes the direction and bounds the distance. BeginQuery then stores
 * the mask, trigger flag and ignored body in fields that Accept and the cached filters read while
 * the tree is walked. Those fields serve one query at a time. Mesh triangles take a side path: the
 * filter records the nearest one and TreeRay compares it with the library's own hit.
 */
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Islefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Rays said to be endless stop here: the library's tree needs a finite bound.
    private const float FarDistance = 1_000_000f;
    /// <summary>
    /// Bounds the tree hits in RaycastAll, each of which costs a full tree ray. Terrain hits are
    /// added afterwards and are not counted against it.
    /// </summary>
    private const int MaxAllHits = 256;

    /// <summary>
    /// Shape ids that RaycastAll has already reported. It must be empty outside that loop, because
    /// Accept reads it for sweeps and overlaps too, and those do not clear it.
    /// </summary>
    private readonly HashSet<ulong> _excluded = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    // Triangles are tested here rather than by the library, whose test lets a ray slip through a shared edge.
    private Vector3 _rayOrigin;
    private Vector3 _rayDir;
    private float _rayMax;
    /// <summary>
    /// Distance of the nearest triangle so far in the current tree ray. It starts at the ray's
    /// maximum, so _triShape, not this value, tells whether there was a hit.
    /// </summary>
    private float _triBest;
    private RigidBodyShape? _triShape;
    private Vector3 _triNormal;
    private LayerMask _qMask;
    private bool _qTriggers;
    private JBody? _qIgnore;

    /// <summary>The nearest collider along a ray. Without a mask every layer but Ignore Raycast counts; triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, bool includeTriggers = false)
        => RaycastInternal(origin, direction, out hit, maxDistance, mask ?? LayerMask.All, includeTriggers, null);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool includeTriggers = false)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, includeTriggers);

    /// <summary>True when anything lies along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? mask = null, bool includeTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, mask, includeTriggers);

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> meets a collider, and where first.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, LayerMask? mask = null, bool includeTriggers = false)
    {
        var d = to - from;
        var length = d.Length();
        // A NaN or infinite end point, or a difference too large for a float, shows up here as a
        // non-finite length.
        if (!float.IsFinite(length)) { Warn("line", $"{from} -> {to}"); hit = default; return false; }
        // Too short to give a usable direction, so it counts as meeting nothing, even inside a
        // collider.
        if (length < 1e-6f) { hit = default; return false; }
        return Raycast(from, d / length, out hit, length, mask, includeTriggers);
    }

    public bool Linecast(Vector3 from, Vector3 to, LayerMask? mask = null, bool includeTriggers = false) => Linecast(from, to, out _, mask, includeTriggers);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, bool includeTriggers = false)
    {
        results.Clear();
        if (!CheckRay(origin, ref direction, ref maxDistance)) return 0;
        BeginQuery(mask ?? LayerMask.All, includeTriggers, null);
        _excluded.Clear();
        try
        {
            while (results.Count < MaxAllHits && TreeRay(origin, direction, maxDistance, out var h))
            {
                results.Add(h);
                // Excluding all shapes of the collider, not just the one hit, makes the next pass
                // find a different collider, so each appears once at its nearest hit. Three
                // colliders on the ray take four passes, the last finding nothing.
                foreach (var s in h.Collider.Link!.Shapes) _excluded.Add(s.ShapeId);
            }
        }
        finally
        {
            _excluded.Clear();
        }
        foreach (var t in _terrains)
            if (_qMask.Has(t.SceneObject.Layer) && t.RayCast(origin, direction, maxDistance, out var td, out var tn))
                results.Add(new RaycastHit(t, origin + direction * td, tn, td));
        // Tree hits arrive nearest first, but the terrain hits were appended behind them.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The first collider a moving sphere meets; colliders it overlaps at the start are passed through.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, bool includeTriggers = false)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, ref maxDistance)) return false;
        // Written as a negation so that NaN, which fails every comparison, is rejected as well.
        if (!(radius > 0f) || !float.IsFinite(radius)) { Warn("radius", radius.ToString()); return false; }
        BeginQuery(mask ?? LayerMask.All, includeTriggers, null);
        var found = false;
        var pos = origin.ToJ();
        var dir = direction.ToJ();
        if (_world.DynamicTree.SweepCastSphere(radius, pos, dir, maxDistance, _sweepPre!, _sweepPost!,
                out var proxy, out _, out var pointB, out var normal, out var lambda)
            && proxy is RigidBodyShape s && _owners.TryGetValue(s.ShapeId, out var link))
        {
            hit = new RaycastHit(link.Collider, pointB.ToV(), SafeNormal(normal.ToV(), -direction), lambda);
            found = true;
        }
        foreach (var t in _terrains)
        {
            if (!_qMask.Has(t.SceneObject.Layer)) continue;
            // Each terrain is searched only as far as the best hit so far. With a tree hit at 12
            // in a cast of 50, the terrain gets a limit of 12 and replaces the hit only if it is
            // strictly nearer.
            var limit = found ? hit.Distance : maxDistance;
            if (t.SphereCast(origin, radius, direction, limit, out var td, out var tp, out var tn) && (!found || td < hit.Distance))
            {
                hit = new RaycastHit(t, tp, tn, td);
                found = true;
            }
        }
        return found;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask? mask = null, bool includeTriggers = false)
        => OverlapSphereCore(center, radius, mask ?? LayerMask.All, includeTriggers, null, firstOnly: true) > 0;

    /// <summary>Every collider overlapping the sphere, by id, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? mask = null, bool includeTriggers = false)
        => OverlapSphereCore(center, radius, mask ?? LayerMask.All, includeTriggers, results, firstOnly: false);

    /// <summary>
    /// Serves both public overlap queries. With firstOnly it returns 1 at the first overlap and
    /// needs no list; without it, the list is what keeps a collider with several shapes from being
    /// counted twice, so results must then be given.
    /// </summary>
    private int OverlapSphereCore(Vector3 center, float radius, LayerMask mask, bool includeTriggers, List<Collider>? results, bool firstOnly)
    {
        results?.Clear();
        if (!JitterMath.IsFinite(center)) { Warn("position", center.ToString()); return 0; }
        // Zero is allowed here, unlike in SphereCast: the tree is asked with a box of no size, and
        // the narrow test uses a sphere of at least 1e-4.
        if (!(radius >= 0f) || !float.IsFinite(radius)) { Warn("radius", radius.ToString()); return 0; }
        BeginQuery(mask, includeTriggers, null);
        var count = 0;
        foreach (var t in _terrains)
        {
            if (!mask.Has(t.SceneObject.Layer) || !t.SphereContact(center, radius, out _, out _, out _)) continue;
            count++;
            results?.Add(t);
            if (firstOnly) return count;
        }
        _proxyScratch.Clear();
        var r = new JVector(radius);
        var c = center.ToJ();
        _world.DynamicTree.Query(_proxyScratch, new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        // Terrains found above stay at the front in the order of _terrains; only the entries from
        // this index on are sorted by id.
        var start = results?.Count ?? 0;
        foreach (var proxy in _proxyScratch)
        {
            if (proxy is not RigidBodyShape s || !Accept(s) || !_owners.TryGetValue(s.ShapeId, out var link)) continue;
            if (results != null && results.Contains(link.Collider)) continue;
            var body = s.RigidBody!;
            JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
            JVector pb = body.Position;
            // The box query returns candidates only, so each is confirmed against the real shape.
            // The sphere is centred on c, and its rotation makes no difference, hence the
            // identity.
            if (!NarrowPhase.Overlap(sphere, s, qa, qb, c, pb)) continue;
            count++;
            results?.Add(link.Collider);
            if (firstOnly) return count;
        }
        results?.Sort(start, results.Count - start, Comparer<Collider>.Create(static (a, b) => a.ComponentId.CompareTo(b.ComponentId)));
        return count;
    }

    // ----- shared plumbing -----

    internal bool RaycastInternal(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool includeTriggers, JBody? ignore)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, ref maxDistance)) return false;
        BeginQuery(mask, includeTriggers, ignore);
        _excluded.Clear();
        var found = TreeRay(origin, direction, maxDistance, out hit);
        foreach (var t in _terrains)
        {
            if (!mask.Has(t.SceneObject.Layer)) continue;
            var limit = found ? hit.Distance : maxDistance;
            if (t.RayCast(origin, direction, limit, out var td, out var tn) && (!found || td < hit.Distance))
            {
                hit = new RaycastHit(t, origin + direction * td, tn, td);
                found = true;
            }
        }
        return found;
    }

    private bool TreeRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        _rayOrigin = origin;
        _rayDir = direction;
        _rayMax = maxDistance;
        _triBest = maxDistance;
        _triShape = null;
        // The filter runs during this call and fills _triShape and _triBest as a side effect while
        // declining each triangle, so the library's own result never names one. The fields must
        // therefore be reset just before it.
        var found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre!, _rayPost!, out var proxy, out var normal, out var lambda);
        // Picks the nearer of the two results. With a box at 12 and a triangle at 8, the triangle
        // replaces proxy, normal and distance; with the triangle at 20, the box stands.
        if (_triShape != null && (!found || _triBest < lambda))
        {
            proxy = _triShape;
            normal = _triNormal.ToJ();
            lambda = _triBest;
            found = true;
        }
        if (!found || proxy is not RigidBodyShape s || !_owners.TryGetValue(s.ShapeId, out var link)) return false;
        hit = new RaycastHit(link.Collider, origin + direction * lambda, SafeNormal(normal.ToV(), -direction), lambda);
        return true;
    }

    /// <summary>Our own test of a mesh triangle met by the current ray; always declines the library's test.</summary>
    private bool TriangleCandidate(TriangleShape t)
    {
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), b = jb.ToV(), c = jc.ToV();
        // The lower bound matches the one in _rayPost, so a ray starting on a triangle passes it
        // just as it would any other shape. Comparing with _triBest keeps the nearest, whatever
        // order the tree visits them in.
        if (HeightfieldGeometry.TriangleRay(_rayOrigin, _rayDir, a, b, c, out var d) && d > 1e-5f && d < _triBest && d <= _rayMax)
        {
            _triBest = d;
            _triShape = t;
            _triNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        }
        return false;
    }

    private bool CheckRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Warn("ray", $"{origin} {direction} {maxDistance}");
            return false;
        }
        var length = direction.Length();
        // An empty ray is an ordinary miss and gives no warning, unlike non-finite input.
        if (length < 1e-9f || maxDistance <= 0f) return false;
        // With a unit direction the library's lambda is a distance in world units. A direction of
        // (0, 0, 5) with a maximum of 20 still reaches 20, not 100.
        direction /= length;
        if (maxDistance > FarDistance) maxDistance = FarDistance;
        return true;
    }

    private void BeginQuery(LayerMask mask, bool includeTriggers, JBody? ignore)
    {
        _qMask = mask;
        _qTriggers = includeTriggers;
        _qIgnore = ignore;
        // The filters are created once and read the query fields when called, so later queries
        // reuse them without allocating. Accept must come before TriangleCandidate, which records
        // a hit as it tests: in the other order a masked or excluded triangle could win.
        _rayPre ??= proxy => proxy is RigidBodyShape s && Accept(s) && (s is not TriangleShape t || TriangleCandidate(t));
        // A ray that starts inside a collider does not hit it.
        _rayPost ??= result => result.Lambda > 1e-5f;
        _sweepPre ??= proxy => proxy is RigidBodyShape s && Accept(s);
        _sweepPost ??= result => result.Lambda > 0f;
    }

    private bool Accept(RigidBodyShape s)
    {
        if (!_owners.TryGetValue(s.ShapeId, out var link)) return false;
        var c = link.Collider;
        if (c is TerrainCollider) return false; // the field answers for itself
        if (c.IsTrigger && !_qTriggers) return false;
        // Compares the body, so every shape attached to the ignored one is skipped.
        if (_qIgnore != null && s.RigidBody == _qIgnore) return false;
        if (_excluded.Count > 0 && _excluded.Contains(s.ShapeId)) return false;
        return _qMask.Has(link.Layer);
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        var l = n.Length();
        // A normal that is nearly zero, NaN or infinite cannot be scaled to unit length; callers
        // pass the reversed cast direction to stand in for it.
        return l > 1e-9f && float.IsFinite(l) ? n / l : fallback;
    }
}
