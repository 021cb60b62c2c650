using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;

namespace Islefall.Game.Bots;

/// <summary>
/// The connected pieces of the navigation grid, as the grid labels them once per bake. A bot asks before it sets
/// off, so it does not stand waiting on a plan the planner will refuse.
/// </summary>
public sealed class NavRegions
{
    private readonly NavGrid _grid;

    private NavRegions(NavGrid grid) => _grid = grid;

    /// <summary>How many separate pieces the grid has.</summary>
    public int Count => _grid.RegionCount;

    /// <summary>The regions of <paramref name="host"/>'s current grid; null without a grid.</summary>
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

    /// <summary>Whether a path from <paramref name="from"/> can arrive at <paramref name="to"/>.</summary>
    public bool Reachable(Vector3 from, Vector3 to) => _grid.Reachable(from, to);
}
