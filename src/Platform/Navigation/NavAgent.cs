using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Navigation;

/// <summary>
/// Walks its object over the ground toward a destination along a planned path, at <see cref="Speed"/>, turning
/// it to face where it goes, and stops within <see cref="StoppingDistance"/>. It moves the transform only; its
/// colliders follow. While its first path is being planned it heads straight for the destination over walkable
/// ground; when a
/// destination cannot be reached (the planner refused it) it stands, <see cref="PathRefused"/> set, until it is
/// given another.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> _corners = new();
    private NavWorld? _world;
    private int _next;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private float _plannedAt = float.NegativeInfinity;
    private bool _hasDestination;
    private bool _partial;
    private Vector3? _continueFrom;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the object turns toward its heading.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>How close to the destination counts as arrived.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Holds the agent in place; its path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent turns its object to face its heading.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The last destination asked for (the agent's own position before any).</summary>
    public Vector3 Destination => _hasDestination ? _destination : Transform.Position;

    public bool HasPath => _hasDestination && _corners.Count > 0;

    /// <summary>True when the planner found no way to the latest destination it planned for.</summary>
    public bool PathRefused { get; private set; }

    /// <summary>True while the path ends short of the destination (the planner ran out of cells); the agent plans again near its end.</summary>
    public bool PathPartial => _partial && _corners.Count > 0;

    /// <summary>Cells before the end of a partial path at which the agent plans the rest, from that end.</summary>
    public const float PartialReplanCells = 3f;

    /// <summary>Where the next plan starts: the agent, or the end of the partial path it walks.</summary>
    internal Vector3 PlanFrom => _continueFrom ?? Transform.Position;

    /// <summary>True while a path for the latest destination waits for its turn.</summary>
    public bool PathPending => PlanQueued;

    /// <summary>Distance left along the path (straight to the destination while none is planned).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            var p = Transform.Position;
            if (_corners.Count == 0) return Flat(_destination - p);
            var total = 0f;
            var from = p;
            for (var i = _next; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - from);
                from = _corners[i];
            }
            return total;
        }
    }

    public Vector3 Velocity { get; private set; }

    /// <summary>The corners still ahead, the last being the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    internal bool PlanQueued;

    /// <summary>Set when a capped search of this agent found a dead end: its next search runs to the goal.</summary>
    internal bool Uncapped;

    /// <summary>A destination moved by at most this many cells is first tried as a new last leg of the path.</summary>
    public const float RepairCells = 4f;

    /// <summary>
    /// A destination that moved a little (a chased target) seldom needs a search: when the last leg to it is
    /// still walkable, the path is kept with the new end.
    /// </summary>
    private bool TryRepair(NavWorld world, Vector3 target)
    {
        var grid = world.Grid;
        if (grid == null || _corners.Count == 0 || PathRefused || _partial) return false;
        var from = _next < _corners.Count - 1 ? _corners[^2] : Transform.Position;
        if (!grid.LineWalkable(from, target)) return false;
        _plannedFor = target;
        _plannedAt = Time.Time;
        world.RepairedPlans++;
        return true;
    }

    /// <summary>
    /// Sets where to go; also un-stops the agent. Cheap to call every frame: a new path is planned only when the
    /// destination moved by more than a cell, or a while after a smaller move.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Host.Log.WarnOnce(PhysicsWorld.BadInputKey + "destination", $"NavAgent refused a non-finite destination on '{Name}'.");
            return false;
        }
        if (!IsActiveAndEnabled) return false;
        var world = _world ??= Host.Navigation;
        _destination = target;
        _hasDestination = true;
        IsStopped = false;
        var cell = world.Grid?.CellSize ?? 2f;
        var moved = Flat(target - _plannedFor);
        var due = moved > cell || (moved > 1e-3f && Time.Time - _plannedAt >= world.ReplanInterval) || float.IsNegativeInfinity(_plannedAt);
        if (_corners.Count > 0 && !_partial) _corners[^1] = target; // keep heading for the latest point meanwhile
        if (due && !PlanQueued && moved <= cell * RepairCells && !float.IsNegativeInfinity(_plannedAt) && TryRepair(world, target)) return true;
        if (due && !PlanQueued)
        {
            _continueFrom = null;
            PlanQueued = true;
            world.RequestPlan(this);
        }
        return true;
    }

    /// <summary>Drops the destination and the path.</summary>
    public void ResetPath()
    {
        _world?.Forget(this);
        _hasDestination = false;
        _corners.Clear();
        _partial = false;
        _continueFrom = null;
        Uncapped = false;
        PlanQueued = false;
        PathRefused = false;
        _plannedAt = float.NegativeInfinity;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        var keep = _hasDestination ? _destination : (Vector3?)null;
        ResetPath();
        Transform.Position = Snap(position);
        if (keep.HasValue) SetDestination(keep.Value);
    }

    internal override void EngineEnable()
    {
        _world = Host.Navigation;
        _world.Add(this);
    }

    internal override void EngineDisable()
    {
        _world?.Remove(this);
        ResetPath();
    }

    internal void GridChanged() => _plannedAt = float.NegativeInfinity;

    /// <summary>Takes the path planned for <paramref name="plannedFor"/>; null corners with no grid mean "walk straight".</summary>
    internal void TakePath(List<Vector3>? corners, Vector3 plannedFor, float now, bool refused, bool partial = false)
    {
        var from = _continueFrom;
        _continueFrom = null;
        Uncapped = false;
        _plannedFor = plannedFor;
        _plannedAt = now;
        _corners.Clear();
        _next = 0;
        PathRefused = refused;
        _partial = partial && !refused;
        if (corners == null || corners.Count == 0) return;
        // The rest of a partial path goes on from its end, which the agent walks to first.
        if (from is { } end) _corners.Add(end);
        _corners.AddRange(corners);
        if (_partial) return;
        // The destination asked for wins over the walkable cell the planner settled on, unless it is far off the grid.
        if (Flat(_corners[^1] - _destination) < (_world?.Grid?.CellSize ?? 2f)) _corners[^1] = _destination;
    }

    internal void Advance(float dt)
    {
        Velocity = Vector3.Zero;
        if (!_hasDestination || IsStopped || dt <= 0f) return;
        // A refused destination is not walked to; while a first path is planned the agent heads straight for it.
        if (_corners.Count == 0 && PathRefused) return;
        // Near the end of a partial path the rest is planned from that end, while the agent walks on: each
        // piece ends nearer the goal than the last.
        if (_partial && !PlanQueued && _world != null && RemainingDistance <= MathF.Max(StoppingDistance, PartialReplanCells * (_world.Grid?.CellSize ?? 2f)))
        {
            _continueFrom = _corners[^1];
            PlanQueued = true;
            _world.RequestPlan(this);
        }
        var pos = Transform.Position;
        if (RemainingDistance <= MathF.Max(StoppingDistance, 1e-3f)) return;
        var budget = Speed * dt;
        var start = pos;
        while (budget > 0f)
        {
            var target = _corners.Count > 0 && _next < _corners.Count ? _corners[_next] : _destination;
            var to = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
            var d = to.Length();
            // The last stretch ends at the stopping distance.
            var last = _corners.Count == 0 || _next >= _corners.Count - 1;
            var usable = last ? d - StoppingDistance : d;
            if (usable <= 1e-4f)
            {
                if (last) break;
                _next++;
                continue;
            }
            var stepLen = MathF.Min(budget, usable);
            var ahead = pos + to / d * stepLen;
            // Without a path yet the agent goes straight, but not onto ground it could not walk.
            if (_corners.Count == 0 && _world?.Grid is { } grid && !grid.IsWalkable(grid.CellOf(ahead).X, grid.CellOf(ahead).Z)) break;
            pos = ahead;
            budget -= stepLen;
            if (stepLen >= usable - 1e-5f && !last) _next++;
            else if (stepLen < usable) break;
        }
        pos = Snap(pos);
        var moved = pos - start;
        Velocity = moved / dt;
        Transform.Position = pos;
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (UpdateRotation && flat.LengthSquared() > 1e-8f)
        {
            var want = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            var have = Transform.Rotation;
            var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * 180f / MathF.PI;
            var maxTurn = AngularSpeed * dt;
            Transform.Rotation = angle <= maxTurn || angle < 1e-3f ? want : Quaternion.Slerp(have, want, maxTurn / angle);
        }
    }

    private Vector3 Snap(Vector3 p)
    {
        if (_world != null && _world.TryGround(p, out var h)) p.Y = h + BaseOffset;
        return p;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
