using System.Numerics;

namespace Islefall.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>, one search at a time, run in slices of expanded cells so a long search can
/// be spread over frames. A destination in another connected region than the start is refused before any
/// search; within one region the search always ends at the goal. Buffers are reused between searches.
/// </summary>
internal sealed class PathFinder
{
    /// <summary>Rings searched for the nearest walkable cell at the start and at the goal.</summary>
    public const int StartRings = 4, GoalRings = 8;

    private const float Diagonal = 1.41421356f;

    private static readonly (int Dx, int Dz, float Cost)[] s_steps =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    };

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private int _generation;

    // The search under way.
    private Vector3 _from, _end;
    private int _goal, _tx, _tz;

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.Width * grid.Depth;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
    }

    public PathStatus Status { get; private set; } = PathStatus.Refused;

    /// <summary>Cells the current (or last) search has expanded so far.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// The path of the last search that was <see cref="PathStatus.Found"/>, pulled straight; the last corner is the
    /// destination itself (or the nearest walkable point to it in the start's region).
    /// </summary>
    public List<Vector3> Corners { get; } = new();

    /// <summary>
    /// Starts a search. Refused at once when no walkable cell is near the start, or none near the goal in the
    /// start's region; found at once when the straight line is walkable; otherwise searching.
    /// </summary>
    public PathStatus Begin(Vector3 from, Vector3 to)
    {
        Corners.Clear();
        Expanded = 0;
        _open.Clear();
        var g = _grid;
        if (!g.TryNearestWalkable(from, StartRings, out var sx, out var sz)
            || !g.TryNearestWalkable(to, GoalRings, g.RegionOf(sx, sz), out var tx, out var tz))
            return Status = PathStatus.Refused;
        _from = from;
        _end = g.CellOf(to) == (tx, tz) ? Ground(to) : g.CellCenter(tx, tz);
        if (g.LineWalkable(from, _end))
        {
            Corners.Add(_end);
            return Status = PathStatus.Found;
        }
        _tx = tx;
        _tz = tz;
        _goal = tz * g.Width + tx;
        var start = sz * g.Width + sx;
        if (++_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        Visit(start, 0f, -1);
        _open.Enqueue(start, Heuristic(sx, sz, tx, tz));
        return Status = PathStatus.Searching;
    }

    /// <summary>Expands at most <paramref name="budget"/> cells of the search under way; returns how many it did.</summary>
    public int Continue(int budget)
    {
        if (Status != PathStatus.Searching) return 0;
        var g = _grid;
        var used = 0;
        while (used < budget)
        {
            if (!_open.TryDequeue(out var cell, out var f))
            {
                // Cannot happen within one region; kept so a fault ends the search instead of looping.
                Status = PathStatus.Refused;
                return used;
            }
            if (cell == _goal)
            {
                Finish();
                return used;
            }
            var cx = cell % g.Width;
            var cz = cell / g.Width;
            var gc = _g[cell];
            if (f - Heuristic(cx, cz, _tx, _tz) > gc + 1e-4f) continue; // a stale entry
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
                if (_stamp[n] == _generation && _g[n] <= ng) continue;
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

    private void Finish()
    {
        _open.Clear();
        _cells.Clear();
        for (var c = _goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        Pull(_from, _end, Corners);
        Status = PathStatus.Found;
    }

    private bool Visible(Vector3 anchor, int pathIndex)
    {
        var c = _cells[pathIndex];
        return _grid.LineWalkable(anchor, _grid.CellCenter(c % _grid.Width, c / _grid.Width));
    }

    private void Visit(int cell, float g, int parent)
    {
        _stamp[cell] = _generation;
        _g[cell] = g;
        _parent[cell] = parent;
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        var dx = Math.Abs(x - tx);
        var dz = Math.Abs(z - tz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private Vector3 Ground(Vector3 p) => new(p.X, _grid.Ground.HeightAt(p.X, p.Z), p.Z);

    /// <summary>String-pulling: from each corner, skip ahead to the furthest cell still in straight sight.</summary>
    private void Pull(Vector3 from, Vector3 end, List<Vector3> corners)
    {
        var g = _grid;
        var anchor = from;
        var i = 0;
        while (i < _cells.Count)
        {
            if (g.LineWalkable(anchor, end)) break;
            // Sight along a path is nearly monotonic: gallop ahead, then bisect back to the last visible cell.
            var furthest = i;
            var stride = 1;
            var failed = _cells.Count;
            while (furthest + stride < _cells.Count)
            {
                var j = furthest + stride;
                if (!Visible(anchor, j)) { failed = j; break; }
                furthest = j;
                stride *= 2;
            }
            var lo = furthest;
            var hi = Math.Min(failed, _cells.Count);
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (Visible(anchor, mid)) lo = mid;
                else hi = mid;
            }
            furthest = lo;
            var cell = _cells[furthest];
            var corner = g.CellCenter(cell % g.Width, cell / g.Width);
            corners.Add(corner);
            anchor = corner;
            i = furthest + 1;
        }
        corners.Add(end);
    }
}
