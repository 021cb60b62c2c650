using System.Numerics;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Islefall.Platform.Physics;

/// <summary>
/// An upright capsule that moves only when told to, colliding and sliding. Ground no steeper than the slope limit
/// holds it up; steeper ground and walls push it sideways; ledges up to the step offset are climbed. It is a
/// collider for triggers and rays, and a kinematic body that pushes dynamic ones (they do not push it).
/// Disabling it stops both its motion and its collider.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxResolveIterations = 4;
    private const int MaxSubsteps = 32;
    /// <summary>How far above a ledge a climb lifts the capsule before it moves across.</summary>
    private const float StepMargin = 0.01f;

    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<(Vector3 Normal, float Depth)> _overlaps = new();
    private Vector3 _center = new(0f, 1f, 0f);
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _slopeCos = MathF.Cos(45f * MathF.PI / 180f);

    /// <summary>The capsule's centre in the object's space (default: 1 up, so the object stands on its feet).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (AcceptSize(value, nameof(Center))) { _center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (AcceptSize(value, nameof(Radius)) && value > 0f) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>Full height, caps included.</summary>
    public float Height
    {
        get => _height;
        set { if (AcceptSize(value, nameof(Height))) { _height = value; ShapeChanged(); } }
    }

    /// <summary>The steepest ground, in degrees, that holds the capsule up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!AcceptSize(value, nameof(SlopeLimit))) return;
            _slopeLimit = Math.Clamp(value, 0f, 90f);
            _slopeCos = MathF.Cos(_slopeLimit * MathF.PI / 180f) - 1e-4f;
        }
    }

    /// <summary>The tallest ledge the capsule climbs without being told to move up.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set { if (AcceptSize(value, nameof(StepOffset))) _stepOffset = value; }
    }

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move divided by the time of the frame or step it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    public MoveContacts LastContacts { get; private set; }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        var r = MathF.Max(_radius, 1e-3f);
        into.Add(Place(new CapsuleShape(r, MathF.Max(_height - 2f * r, 0f)), _center, toBody));
    }

    /// <summary>Moves by <paramref name="motion"/> (world units, not scaled by time) with collide-and-slide.</summary>
    public MoveContacts Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || World == null) return MoveContacts.None;
        if (!JitterMath.IsFinite(motion))
        {
            Host.Log.WarnOnce(PhysicsWorld.BadInputKey + "move", $"CharacterMover refused a non-finite move ({motion}) on '{Name}'.");
            return MoveContacts.None;
        }
        var start = Transform.Position;
        var contacts = MoveFrom(start, motion, out var end);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var wanted = horizontal.Length();
        if ((contacts & MoveContacts.Sides) != 0 && _stepOffset > 0f && wanted > 1e-4f)
        {
            var along = horizontal / wanted;
            var made = Vector3.Dot(end - start, along);
            if (made < wanted * 0.9f && TryStep(start, horizontal, motion.Y, out var stepped, out var stepContacts)
                && Vector3.Dot(stepped - start, along) > made + 1e-3f)
            {
                end = stepped;
                contacts = stepContacts;
            }
        }
        Transform.Position = end;
        var dt = Time.InFixedStep ? Time.FixedDeltaTime : Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        IsGrounded = (contacts & MoveContacts.Below) != 0;
        LastContacts = contacts;
        return contacts;
    }

    /// <summary>
    /// Climb attempt: a ray just ahead of the capsule looks for walkable ground no higher than the step offset
    /// above the feet; if there is some, the move is made again from that height.
    /// </summary>
    private bool TryStep(Vector3 start, Vector3 horizontal, float vertical, out Vector3 end, out MoveContacts contacts)
    {
        end = start;
        contacts = MoveContacts.None;
        var along = Vector3.Normalize(horizontal);
        var feet = start.Y + _center.Y - _height * 0.5f;
        var probe = new Vector3(start.X, feet + _stepOffset + 0.01f, start.Z) + along * (_radius + 0.05f);
        if (!World!.RaycastInternal(probe, -Vector3.UnitY, out var hit, _stepOffset + 0.01f, LayerMask.Everything, false, Link?.Jbody)) return false;
        if (hit.Normal.Y < _slopeCos || hit.Point.Y <= feet + 0.005f) return false;
        var lift = hit.Point.Y - feet + StepMargin;
        var up = MoveFrom(start, new Vector3(0f, lift, 0f), out var raised);
        if ((up & MoveContacts.Above) != 0) return false;
        // Across first, then down by no more than the margin it was lifted above the ledge: a fall folded into
        // the same move would drag the capsule back against the edge it was lifted over (a walker carrying
        // gravity never climbed a step), and so would a drop below the ledge's top while a slow walk still has
        // the capsule's front over the edge.
        var across = MoveFrom(raised, horizontal, out var over);
        var drop = MathF.Min(StepMargin, MathF.Max(-vertical, 0f));
        contacts = across | MoveFrom(over, new Vector3(0f, -drop, 0f), out end) | MoveContacts.Below;
        return true;
    }

    private MoveContacts MoveFrom(Vector3 start, Vector3 motion, out Vector3 pos)
    {
        var contacts = MoveContacts.None;
        pos = start;
        var length = motion.Length();
        var n = Math.Clamp((int)MathF.Ceiling(length / (_radius * 0.5f)), 1, MaxSubsteps);
        var step = motion / n;
        for (var i = 0; i < n; i++)
        {
            pos += step;
            contacts |= Resolve(ref pos);
        }
        return contacts;
    }

    /// <summary>
    /// Pushes the capsule out of everything it overlaps, a few rounds at most. Ground is resolved before walls:
    /// a capsule sunk into the floor by a frame's fall can also graze a ledge's edge at a wall's angle, and
    /// pushing it off that edge before the floor lifts it out would throw it back from every doorway's sill.
    /// </summary>
    private MoveContacts Resolve(ref Vector3 pos)
    {
        var contacts = MoveContacts.None;
        for (var iter = 0; iter < MaxResolveIterations; iter++)
        {
            Overlaps(pos);
            if (_overlaps.Count == 0) break;
            var ground = false;
            foreach (var (n, _) in _overlaps) ground |= IsWalkable(n);
            foreach (var (n, depth) in _overlaps)
                if (!ground || IsWalkable(n)) Push(ref pos, n, depth, ref contacts);
            // Walls left for a later round are met again from where the ground put the capsule.
        }
        return contacts;
    }

    /// <summary>Every overlap of the capsule at <paramref name="pos"/>: the way out of it and how deep it is.</summary>
    private void Overlaps(Vector3 pos)
    {
        _overlaps.Clear();
        var world = World!;
        var own = Link?.Jbody;
        var half = MathF.Max(_height * 0.5f - _radius, 0f);
        var layer = SceneObject.Layer;
        var center = pos + _center;
        var bottom = center - new Vector3(0f, half, 0f);
        var top = center + new Vector3(0f, half, 0f);
        foreach (var t in world.Terrains)
        {
            if (!world.LayersCollide(layer, t.SceneObject.Layer)) continue;
            if (t.SphereContact(bottom, _radius, out _, out var tn, out var td) && td > 1e-5f) _overlaps.Add((tn, td));
            else if (half > 0f && t.SphereContact(top, _radius, out _, out tn, out td) && td > 1e-5f) _overlaps.Add((tn, td));
        }
        var ext = new JVector(_radius, half + _radius, _radius);
        var jc = center.ToJ();
        _proxies.Clear();
        world.Jitter.DynamicTree.Query(_proxies, new JBoundingBox(jc - ext, jc + ext));
        var capsule = SupportPrimitives.CreateCapsule(_radius, half);
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape s || !world.TryOwner(s.ShapeId, out var other)) continue;
            var body = s.RigidBody!;
            if (body == own || other.Collider.IsTrigger || other.Collider is TerrainCollider) continue;
            if (body.MotionType == MotionType.Dynamic) continue; // dynamic bodies are pushed by our kinematic body instead
            if (!world.LayersCollide(layer, other.Layer)) continue;
            JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.MprEpa(capsule, s, qa, qb, jc, pb, out _, out _, out var normal, out var depth)) continue;
            if (depth <= 1e-5f) continue;
            // The library's normal moves the other shape away; we move the opposite way.
            _overlaps.Add((-normal.ToV(), depth));
        }
    }

    private bool IsWalkable(Vector3 n) => n.Y >= _slopeCos && n.Y > 1e-3f;

    private void Push(ref Vector3 pos, Vector3 n, float depth, ref MoveContacts contacts)
    {
        if (IsWalkable(n))
        {
            // Walkable: straight up, so standing on a slope does not slide.
            contacts |= MoveContacts.Below;
            pos.Y += MathF.Min(depth / n.Y, depth * 4f);
        }
        else if (n.Y < -0.3f)
        {
            contacts |= MoveContacts.Above;
            pos += n * depth;
        }
        else
        {
            // A wall or too steep a slope: pushed sideways only, so it cannot be climbed.
            contacts |= MoveContacts.Sides;
            var side = new Vector3(n.X, 0f, n.Z);
            var l = side.Length();
            if (l < 1e-4f) { pos += n * depth; return; }
            pos += side / l * (depth / MathF.Max(l, 0.5f));
        }
    }
}
