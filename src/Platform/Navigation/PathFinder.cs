using System.Numerics;

namespace Islefall.Platform.Navigation;

/// <summary>A* over a <see cref="NavGrid"/>, reusing its buffers between searches.</summary>
internal sealed class PathFinder
{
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

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.Width * grid.Depth;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
    }

    /// <summary>Nodes one search may open before it settles for the closest reach.</summary>
    public int MaxExpanded { get; set; } = 40_000;

    /// <summary>
    /// Fills <paramref name="corners"/> with the path from <paramref name="from"/> to <paramref name="to"/>, pulled
    /// straight; the last corner is the destination itself (or the nearest walkable point to it). False when no
    /// walkable cell is near either end.
    /// </summary>
    public bool Find(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = _grid;
        if (!g.TryNearestWalkable(from, 4, out var sx, out var sz) || !g.TryNearestWalkable(to, 8, out var tx, out var tz)) return false;
        var goalReachable = g.CellOf(to) == (tx, tz);
        var end = goalReachable ? Ground(to) : g.CellCenter(tx, tz);
        if (g.LineWalkable(from, end))
        {
            corners.Add(end);
            return true;
        }
        var start = sz * g.Width + sx;
        var goal = tz * g.Width + tx;
        if (++_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _open.Clear();
        Visit(start, 0f, -1);
        _open.Enqueue(start, Heuristic(sx, sz, tx, tz));
        var best = start;
        var bestH = Heuristic(sx, sz, tx, tz);
        var expanded = 0;
        while (_open.TryDequeue(out var cell, out var f))
        {
            if (cell == goal) { best = goal; break; }
            var cx = cell % g.Width;
            var cz = cell / g.Width;
            var gc = _g[cell];
            if (f - Heuristic(cx, cz, tx, tz) > gc + 1e-4f) continue; // a stale entry
            if (++expanded > MaxExpanded) break;
            var h = Heuristic(cx, cz, tx, tz);
            if (h < bestH) { bestH = h; best = cell; }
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
                _open.Enqueue(n, ng + Heuristic(nx, nz, tx, tz));
            }
        }
        _cells.Clear();
        for (var c = best; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        Pull(from, best == goal ? end : g.CellCenter(best % g.Width, best / g.Width), corners);
        return true;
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
