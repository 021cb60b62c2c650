using System.Diagnostics;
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
/// <para>
/// Planning work per frame is bounded by a count of expanded cells, never by a clock, so a game replays the
/// same from the same seed. Requests are served in order; a search that does not finish within the frame's
/// budget goes on in the next frame, and a request whose ends lie in separate regions is refused unsearched.
/// </para>
/// </summary>
public sealed class NavWorld : EngineSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly Queue<NavAgent> _requests = new();
    private PathFinder? _finder;
    private NavAgent? _searching;
    private Vector3 _searchingFor;
    private bool _agentsDirty;

    /// <summary>The grid in use; null until <see cref="Bake"/>.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Paths begun per frame at most; further requests wait for the next frame.</summary>
    public int MaxPlansPerFrame { get; set; } = 8;

    /// <summary>Cells all searches together may expand in one frame; a search left unfinished goes on next frame.</summary>
    public int CellBudgetPerFrame { get; set; } = DefaultCellBudget;

    /// <summary>The budget a new world starts with: about a millisecond of searching.</summary>
    public const int DefaultCellBudget = 1500;

    /// <summary>
    /// Cells one queued plan may expand; a search that spends them without reaching the goal gives a partial
    /// path to the expanded cell nearest it, and the agent plans again near its end. So no plan holds the queue
    /// for more than a few frames, however far across the island it goes.
    /// </summary>
    public int MaxCellsPerPlan { get; set; } = DefaultMaxCellsPerPlan;

    public const int DefaultMaxCellsPerPlan = 20_000;

    /// <summary>Plans that ended short of their goal for want of cells (the agent planned again on the way).</summary>
    public long PartialPlans { get; private set; }

    /// <summary>Capped plans that got no nearer their goal (a dead end) and were planned again without the cap.</summary>
    public long StalledPlans { get; private set; }

    /// <summary>
    /// Planning work of the last frame in cells: expanded cells, with the ring searches, sight tests and stale queue entries counted in
    /// the same unit. At most <see cref="CellBudgetPerFrame"/> plus the one step that crossed it.
    /// </summary>
    public int CellsThisFrame { get; private set; }

    /// <summary>Wall-clock time the last frame spent planning; measured for benches, it never steers the budget.</summary>
    public TimeSpan PlanningTimeThisFrame { get; private set; }

    /// <summary>Whether a garbage collection ran while the last frame planned (its pause is in <see cref="PlanningTimeThisFrame"/>).</summary>
    public bool CollectedWhilePlanning { get; private set; }

    /// <summary>Cells the last <see cref="FindPath"/> expanded.</summary>
    public int LastFindCells { get; private set; }

    /// <summary>Requests refused so far: their ends lie in separate regions, or off walkable ground.</summary>
    public long RefusedPlans { get; private set; }

    /// <summary>Replans saved because the path's last leg reached the moved destination as it stood.</summary>
    public long RepairedPlans { get; internal set; }

    /// <summary>Searches that had to go on over more than one frame.</summary>
    public long SpreadPlans { get; private set; }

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
        ["refused"] = RefusedPlans,
        ["spread"] = SpreadPlans,
        ["repaired"] = RepairedPlans,
        ["partial"] = PartialPlans,
        ["stalled"] = StalledPlans,
        ["queued"] = _requests.Count + (_searching != null ? 1 : 0),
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
        Drop(requeue: true);
        Grid = grid;
        _finder = new PathFinder(grid);
        foreach (var a in _agents) a.GridChanged();
    }

    /// <summary>
    /// A path between two points as corners (the last is the end), planned at once whatever it costs; false when
    /// refused (either end off walkable ground, or the ends in separate regions).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        LastFindCells = 0;
        if (_finder == null) return false;
        // A search spread over frames shares the finder's buffers: it starts again later.
        Drop(requeue: true);
        var ok = _finder.Find(from, to, corners);
        LastFindCells = _finder.Expanded;
        return ok;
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

    internal void Remove(NavAgent a)
    {
        _agents.Remove(a);
        Forget(a);
    }

    /// <summary>Abandons the search under way for <paramref name="a"/>, if there is one (it dropped its path).</summary>
    internal void Forget(NavAgent a)
    {
        if (_searching == a) Drop(requeue: false);
    }

    internal void RequestPlan(NavAgent a) => _requests.Enqueue(a);

    /// <summary>Plans queued paths within the budget, then moves every agent.</summary>
    public override void AfterUpdate(float deltaTime)
    {
        if (_agentsDirty)
        {
            _agents.Sort(static (a, b) => a.ComponentId.CompareTo(b.ComponentId));
            _agentsDirty = false;
        }
        var collections = GC.CollectionCount(0);
        var t0 = Stopwatch.GetTimestamp();
        Plan();
        PlanningTimeThisFrame = Stopwatch.GetElapsedTime(t0);
        CollectedWhilePlanning = GC.CollectionCount(0) != collections;
        for (var i = 0; i < _agents.Count; i++) _agents[i].Advance(deltaTime);
    }

    private void Plan()
    {
        PlansThisFrame = 0;
        CellsThisFrame = 0;
        var budget = Math.Max(1, CellBudgetPerFrame);
        if (_searching != null && !Continue(ref budget)) return;
        while (PlansThisFrame < MaxPlansPerFrame && _requests.Count > 0 && budget > 0)
        {
            var a = _requests.Dequeue();
            if (!a.PlanQueued) continue;
            if (!a.IsActiveAndEnabled || a.IsDestroyed)
            {
                a.PlanQueued = false;
                continue;
            }
            PlansThisFrame++;
            TotalPlans++;
            if (_finder == null)
            {
                a.PlanQueued = false;
                a.TakePath(null, a.Destination, Host.Time.Time, refused: false);
                continue;
            }
            var status = _finder.Begin(a.PlanFrom, a.Destination, a.Uncapped ? int.MaxValue : MaxCellsPerPlan);
            budget -= _finder.BeginWork;
            CellsThisFrame += _finder.BeginWork;
            _searching = a;
            _searchingFor = a.Destination;
            if (status == PathStatus.Searching && !Continue(ref budget))
            {
                SpreadPlans++;
                return;
            }
            if (status != PathStatus.Searching) Deliver();
        }
    }

    /// <summary>Runs the search under way on what is left of the budget; true when it ended (and was delivered).</summary>
    private bool Continue(ref int budget)
    {
        var used = _finder!.Continue(budget);
        budget -= used;
        CellsThisFrame += used;
        if (_finder.Status == PathStatus.Searching) return false;
        Deliver();
        return true;
    }

    private void Deliver()
    {
        var a = _searching!;
        _searching = null;
        if (_finder!.Stalled && a.PlanQueued && a.IsActiveAndEnabled && !a.IsDestroyed)
        {
            // No nearer within the cap: the way round is longer than the cap, so this agent's next search has none.
            StalledPlans++;
            a.Uncapped = true;
            _requests.Enqueue(a);
            return;
        }
        var refused = _finder.Status != PathStatus.Found;
        if (refused) RefusedPlans++;
        var partial = !refused && _finder.Partial;
        if (partial) PartialPlans++;
        // An agent that dropped its path or left meanwhile takes nothing.
        if (!a.PlanQueued || !a.IsActiveAndEnabled || a.IsDestroyed) return;
        a.PlanQueued = false;
        a.TakePath(refused ? null : _finder.Corners, _searchingFor, Host.Time.Time, refused, partial);
    }

    /// <summary>Abandons the search under way; with <paramref name="requeue"/> its agent waits for a new one.</summary>
    private void Drop(bool requeue)
    {
        if (_searching == null) return;
        _finder?.Cancel();
        if (requeue) _requests.Enqueue(_searching);
        else _searching.PlanQueued = false;
        _searching = null;
    }
}
