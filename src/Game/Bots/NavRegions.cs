using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// The connected pieces of the navigation grid, labelled once per grid. A bot asks before it sets off, so it
/// never hands the planner a point it cannot reach: such a plan searches until its node budget runs out.
/// </summary>
public sealed class NavRegions
{
    /// <summary>Rings the planner searches for the nearest walkable cell at each end of a path.</summary>
    public const int StartRings = 4, GoalRings = 8;

    private readonly NavGrid _grid;
    private readonly int[] _label;

    private NavRegions(NavGrid grid)
    {
        _grid = grid;
        _label = new int[grid.Width * grid.Depth];
        var queue = new Queue<int>();
        var next = 0;
        for (var start = 0; start < _label.Length; start++)
        {
            if (_label[start] != 0 || !grid.IsWalkable(start % grid.Width, start / grid.Width)) continue;
            next++;
            _label[start] = next;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                int x = c % grid.Width, z = c / grid.Width;
                // Diagonal steps need both side cells walkable, so four neighbours decide connectivity.
                Link(x + 1, z);
                Link(x - 1, z);
                Link(x, z + 1);
                Link(x, z - 1);
            }
        }
        Count = next;

        void Link(int x, int z)
        {
            if (!grid.IsWalkable(x, z)) return;
            var n = z * grid.Width + x;
            if (_label[n] != 0) return;
            _label[n] = next;
            queue.Enqueue(n);
        }
    }

    /// <summary>How many separate pieces the grid has.</summary>
    public int Count { get; }

    /// <summary>The regions of <paramref name="host"/>'s current grid (labelled on first use after a bake); null without a grid.</summary>
    public static NavRegions? For(GameHost host)
    {
        var grid = host.Navigation.Grid;
        if (grid == null) return null;
        var cached = host.Instances.Get<NavRegions>();
        if (cached != null && cached._grid == grid) return cached;
        cached = new NavRegions(grid);
        host.Instances.Set(cached);
        return cached;
    }

    /// <summary>The piece the planner would start or end a path in at <paramref name="p"/>; 0 when none is near.</summary>
    public int RegionOf(Vector3 p, int rings) => _grid.TryNearestWalkable(p, rings, out var x, out var z) ? _label[z * _grid.Width + x] : 0;

    /// <summary>Whether a path from <paramref name="from"/> can arrive at <paramref name="to"/>.</summary>
    public bool Reachable(Vector3 from, Vector3 to)
    {
        var a = RegionOf(from, StartRings);
        return a != 0 && a == RegionOf(to, GoalRings);
    }
}
