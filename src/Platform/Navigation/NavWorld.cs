using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Platform.Navigation;

/// <summary>
/// Navigation for one game: the baked grid, path requests under a per-frame budget, and the agents, which move
/// after the frame's updates. An agent that asks for a new destination every frame is replanned only when the
/// destination moved more than a cell or a quarter second passed; in between it keeps its path and heads for
/// the latest destination at its end.
/// </summary>
public sealed class NavWorld : EngineSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly Queue<NavAgent> _requests = new();
    private readonly List<Vector3> _scratch = new();
    private PathFinder? _finder;
    private bool _agentsDirty;

    /// <summary>The grid in use; null until <see cref="Bake"/>.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Paths planned per frame at most; further requests wait for the next frame.</summary>
    public int MaxPlansPerFrame { get; set; } = 8;

    /// <summary>Seconds between replans of an agent whose destination keeps moving within a cell.</summary>
    public float ReplanInterval { get; set; } = 0.25f;

    public int PlansThisFrame { get; private set; }

    public long TotalPlans { get; private set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Counts for the state dump.</summary>
    public override object? DumpState() => new Dictionary<string, object>
    {
        ["agents"] = _agents.Count,
        ["grid"] = Grid == null ? "none" : $"{Grid.Width}x{Grid.Depth} @ {Grid.CellSize}",
        ["walkableCells"] = Grid?.WalkableCount ?? 0,
        ["plans"] = TotalPlans,
        ["queued"] = _requests.Count,
    };

    /// <summary>Bakes the grid from the ground and obstacles; agents replan on it.</summary>
    public NavGrid Bake(Heightfield ground, IEnumerable<Collider> obstacles, NavGridSettings? settings = null)
    {
        Use(NavGrid.Bake(ground, obstacles, settings));
        return Grid!;
    }

    /// <summary>Bakes with every fixed collider in the physics world (no body, not a trigger) as an obstacle.</summary>
    public NavGrid BakeFromPhysics(Heightfield ground, NavGridSettings? settings = null)
        => Bake(ground, Host.Physics.StaticColliders(), settings);

    public void Use(NavGrid grid)
    {
        Grid = grid;
        _finder = new PathFinder(grid);
        foreach (var a in _agents) a.GridChanged();
    }

    /// <summary>A path between two points as corners (the last is the end); false when either end is off the grid.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (_finder == null) return false;
        return _finder.Find(from, to, corners);
    }

    /// <summary>The nearest walkable point on the ground within <paramref name="maxDistance"/>.</summary>
    public bool TrySnap(Vector3 point, float maxDistance, out Vector3 snapped)
    {
        snapped = point;
        var g = Grid;
        if (g == null) return false;
        var rings = (int)MathF.Ceiling(maxDistance / g.CellSize);
        if (!g.TryNearestWalkable(point, rings, out var x, out var z)) return false;
        snapped = g.CellOf(point) == (x, z) ? new Vector3(point.X, g.Ground.HeightAt(point.X, point.Z), point.Z) : g.CellCenter(x, z);
        return Vector3.Distance(new Vector3(snapped.X, point.Y, snapped.Z), point) <= maxDistance + g.CellSize;
    }

    /// <summary>Ground height under a point, when a grid is baked.</summary>
    internal bool TryGround(Vector3 p, out float height)
    {
        height = p.Y;
        var g = Grid;
        if (g == null || !g.Ground.Covers(p.X, p.Z)) return false;
        height = g.Ground.HeightAt(p.X, p.Z);
        return true;
    }

    internal void Add(NavAgent a)
    {
        if (_agents.Contains(a)) return;
        _agents.Add(a);
        _agentsDirty = true;
    }

    internal void Remove(NavAgent a) => _agents.Remove(a);

    internal void RequestPlan(NavAgent a) => _requests.Enqueue(a);

    /// <summary>Plans queued paths within the budget, then moves every agent.</summary>
    public override void AfterUpdate(float deltaTime)
    {
        if (_agentsDirty)
        {
            _agents.Sort(static (a, b) => a.ComponentId.CompareTo(b.ComponentId));
            _agentsDirty = false;
        }
        PlansThisFrame = 0;
        while (PlansThisFrame < MaxPlansPerFrame && _requests.Count > 0)
        {
            var a = _requests.Dequeue();
            if (!a.PlanQueued) continue;
            a.PlanQueued = false;
            if (!a.IsActiveAndEnabled || a.IsDestroyed) continue;
            _scratch.Clear();
            var ok = _finder != null && _finder.Find(a.Transform.Position, a.Destination, _scratch);
            a.TakePath(ok ? _scratch : null, Host.Time.Time);
            PlansThisFrame++;
            TotalPlans++;
        }
        for (var i = 0; i < _agents.Count; i++) _agents[i].Advance(deltaTime);
    }
}
