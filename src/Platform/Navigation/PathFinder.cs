using System.Numerics;
using System.Runtime.CompilerServices;

namespace Islefall.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>, one search at a time, run in slices of expanded cells so a long search can
/// be spread over frames. A destination in another connected region than the start is refused before any
/// search; within one region the search ends at the goal, or, when it may expand only so many cells, at the
/// expanded cell nearest the goal once that many are spent (a partial path). The path is then pulled straight in slices
/// too, a sight test along the path counting as one cell per <see cref="SightCellsPerUnit"/> cells it crosses.
/// Buffers are reused between searches.
/// </summary>
internal sealed class PathFinder
{
    /// <summary>Rings searched for the nearest walkable cell at the start and at the goal.</summary>
    public const int StartRings = 4, GoalRings = 8;

    /// <summary>Cells a sight test crosses for the cost of one expanded cell (a sight test is far cheaper per cell).</summary>
    public const int SightCellsPerUnit = 4;

    /// <summary>Path cells one pulled leg spans at most, which bounds the work of one corner.</summary>
    public const int MaxLegCells = 64;

    private const float Diagonal = 1.41421356f;

    private static readonly (int Dx, int Dz, float Cost)[] s_steps =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    };

    private readonly NavGrid _grid;
    // One record a cell, so a neighbour's look-up and update touch one cache line: on the island's grid of
    // millions of cells a long search misses the caches on nearly every neighbour.
    private readonly Node[] _nodes;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private int _generation;

    // The search under way; once the goal is reached, the pulling: its anchor and the next path cell.
    private Vector3 _from, _end, _anchor;
    private int _goal, _tx, _tz, _pullAt, _maxExpanded, _closest;
    private float _closestH;
    private bool _pulling;

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        _nodes = new Node[grid.Width * grid.Depth];
        // Touched once now, at load: left to the first searches, each new page of the tens of megabytes would be
        // a fault in the middle of a frame.
        _nodes.AsSpan().Fill(default);
        _open.EnsureCapacity(OpenCapacity);
    }

    /// <summary>Entries the open list holds before it must grow (a growth mid-search copies it whole).</summary>
    private const int OpenCapacity = 1 << 16;

    public PathStatus Status { get; private set; } = PathStatus.Refused;

    /// <summary>Cells the current (or last) search has expanded so far.</summary>
    public int Expanded { get; private set; }

    /// <summary>Work of the last <see cref="Begin"/> (its ring searches and straight-line test), in cells.</summary>
    public int BeginWork { get; private set; }

    /// <summary>
    /// The path of the last search that was <see cref="PathStatus.Found"/>, pulled straight; the last corner is the
    /// destination itself (or the nearest walkable point to it).
    /// </summary>
    public List<Vector3> Corners { get; } = new();

    /// <summary>Whether the last path found ends short of the goal, at the expanded cell nearest it.</summary>
    public bool Partial { get; private set; }

    /// <summary>Whether the last search was refused for getting no nearer the goal within its cells (a dead end).</summary>
    public bool Stalled { get; private set; }

    /// <summary>
    /// Starts a search. Refused at once when no walkable cell is near the start or the goal, or when the goal's
    /// nearest walkable cell lies in another region than the start's; found at once when the straight line is
    /// walkable; otherwise searching. A search that has expanded <paramref name="maxExpanded"/> cells without
    /// reaching the goal ends with a partial path.
    /// </summary>
    public PathStatus Begin(Vector3 from, Vector3 to, int maxExpanded = int.MaxValue)
    {
        Corners.Clear();
        Expanded = 0;
        Partial = false;
        Stalled = false;
        _maxExpanded = Math.Max(1, maxExpanded);
        _open.Clear();
        _pulling = false;
        var g = _grid;
        // The ring searches look at a few hundred cells at most: one unit each end.
        BeginWork = 2;
        if (!g.TryNearestWalkable(from, StartRings, out var sx, out var sz)
            || !g.TryNearestWalkable(to, GoalRings, out var tx, out var tz) || g.RegionOf(tx, tz) != g.RegionOf(sx, sz))
            return Status = PathStatus.Refused;
        _from = from;
        _end = g.CellOf(to) == (tx, tz) ? Ground(to) : g.CellCenter(tx, tz);
        var work = 0;
        var straight = Sight(from, _end, ref work);
        BeginWork += work;
        if (straight)
        {
            Corners.Add(_end);
            return Status = PathStatus.Found;
        }
        _tx = tx;
        _tz = tz;
        _goal = tz * g.Width + tx;
        var start = sz * g.Width + sx;
        if (++_generation == int.MaxValue) { Array.Clear(_nodes); _generation = 1; }
        Visit(start, 0f, -1);
        _closest = start;
        _closestH = Heuristic(sx, sz, tx, tz);
        _open.Enqueue(start, _closestH);
        return Status = PathStatus.Searching;
    }

    /// <summary>
    /// Works at most <paramref name="budget"/> cells on the search under way (expanded cells, with stale queue entries and
    /// pulling counted in the same unit); returns how many it used. A sight test is never split, so the last one may go over by
    /// a few cells.
    /// </summary>
    // The search loops are compiled fully optimised at once: a frame that ran them through the tiers' first
    // code (or switched mid-loop) once took several milliseconds over a budget that costs well under one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Continue(int budget)
    {
        if (Status != PathStatus.Searching) return 0;
        var g = _grid;
        var used = 0;
        while (used < budget && Status == PathStatus.Searching)
        {
            if (_pulling)
            {
                used += PullStep();
                continue;
            }
            if (!_open.TryDequeue(out var cell, out var f))
            {
                // Cannot happen within one region; kept so a fault ends the search instead of looping.
                Status = PathStatus.Refused;
                return used;
            }
            if (cell == _goal)
            {
                StartPull();
                continue;
            }
            var cx = cell % g.Width;
            var cz = cell / g.Width;
            var gc = _nodes[cell].G;
            var h = Heuristic(cx, cz, _tx, _tz);
            if (f - h > gc + 1e-4f)
            {
                // A stale entry: no expansion, but a pop off a queue that may hold a hundred thousand entries.
                used++;
                continue;
            }
            if (h < _closestH)
            {
                _closestH = h;
                _closest = cell;
            }
            if (Expanded >= _maxExpanded)
            {
                // Out of cells: the way as far as it is known; the walker plans again from its end. A search
                // that got no nearer than its start has nothing to give.
                if (_nodes[_closest].Parent < 0)
                {
                    _open.Clear();
                    Stalled = true;
                    Status = PathStatus.Refused;
                    return used;
                }
                Partial = true;
                _goal = _closest;
                _end = g.CellCenter(_closest % g.Width, _closest / g.Width);
                StartPull();
                continue;
            }
            used++;
            Expanded++;
            foreach (var (dx, dz, cost) in s_steps)
            {
                var nx = cx + dx;
                var nz = cz + dz;
                if (!g.IsWalkable(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!g.IsWalkable(cx + dx, cz) || !g.IsWalkable(cx, cz + dz))) continue;
                var n = nz * g.Width + nx;
                var ng = gc + cost;
                ref var node = ref _nodes[n];
                if (node.Stamp == _generation && node.G <= ng) continue;
                Visit(n, ng, cell);
                _open.Enqueue(n, ng + Heuristic(nx, nz, _tx, _tz));
            }
        }
        return used;
    }

    /// <summary>Drops the search under way.</summary>
    public void Cancel()
    {
        _open.Clear();
        Corners.Clear();
        _pulling = false;
        Status = PathStatus.Refused;
    }

    /// <summary>Plans a whole path at once, however many cells it takes; false when refused.</summary>
    public bool Find(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (Begin(from, to) == PathStatus.Searching) Continue(int.MaxValue);
        if (Status != PathStatus.Found) return false;
        corners.AddRange(Corners);
        return true;
    }

    private void StartPull()
    {
        _open.Clear();
        _cells.Clear();
        for (var c = _goal; c >= 0; c = _nodes[c].Parent) _cells.Add(c);
        _cells.Reverse();
        _anchor = _from;
        _pullAt = 0;
        _pulling = true;
    }

    private void Visit(int cell, float g, int parent) => _nodes[cell] = new Node { Stamp = _generation, G = g, Parent = parent };

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        var dx = Math.Abs(x - tx);
        var dz = Math.Abs(z - tz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private Vector3 Ground(Vector3 p) => new(p.X, _grid.Ground.HeightAt(p.X, p.Z), p.Z);

    /// <summary>
    /// One corner of string-pulling: from the anchor, skip ahead to the furthest path cell still in straight
    /// sight, at most <see cref="MaxLegCells"/> ahead. Returns the work done, in cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PullStep()
    {
        var g = _grid;
        var work = 0;
        var reach = Math.Min(_cells.Count, _pullAt + MaxLegCells);
        if (_pullAt >= _cells.Count || (reach == _cells.Count && Sight(_anchor, _end, ref work)))
        {
            Corners.Add(_end);
            _pulling = false;
            Status = PathStatus.Found;
            return work;
        }
        // Sight along a path is nearly monotonic: gallop ahead, then bisect back to the last visible cell.
        var furthest = _pullAt;
        var stride = 1;
        var failed = reach;
        while (furthest + stride < reach)
        {
            var j = furthest + stride;
            if (!Visible(j, ref work)) { failed = j; break; }
            furthest = j;
            stride *= 2;
        }
        var lo = furthest;
        var hi = failed;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Visible(mid, ref work)) lo = mid;
            else hi = mid;
        }
        var cell = _cells[lo];
        var corner = g.CellCenter(cell % g.Width, cell / g.Width);
        Corners.Add(corner);
        _anchor = corner;
        _pullAt = lo + 1;
        return work;
    }

    private bool Visible(int pathIndex, ref int work)
    {
        var c = _cells[pathIndex];
        return Sight(_anchor, _grid.CellCenter(c % _grid.Width, c / _grid.Width), ref work);
    }

    private bool Sight(Vector3 a, Vector3 b, ref int work)
    {
        var cells = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z)) / _grid.CellSize;
        work += 1 + (int)(cells / SightCellsPerUnit);
        return _grid.LineWalkable(a, b);
    }

    private struct Node
    {
        public int Stamp;
        public float G;
        public int Parent;
    }
}
