using System.Numerics;
using System.Runtime.CompilerServices;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.Terrain;

namespace Islefall.Platform.Navigation;

/// <summary>
/// A walkable grid over a heightfield: one flag per cell, cleared for steep ground, water and static obstacles.
/// Paths are found by A* over the eight neighbours (no corner cutting) and pulled straight where the grid allows.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;

    // Connected regions, labelled on first use: 0 for a blocked cell, 1.. for the regions.
    private int[]? _region;
    private int _regionCount;

    private NavGrid(Heightfield ground, float cellSize, int width, int depth)
    {
        Ground = ground;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Origin = new Vector2(ground.Origin.X, ground.Origin.Z);
        _walkable = new bool[width * depth];
    }

    public Heightfield Ground { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>World x, z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public int WalkableCount { get; private set; }

    /// <summary>Bakes the grid from the ground and the world boxes of <paramref name="obstacles"/> (triggers are skipped).</summary>
    public static NavGrid Bake(Heightfield ground, IEnumerable<Collider> obstacles, NavGridSettings? settings = null)
    {
        var s = settings ?? new NavGridSettings();
        if (!(s.CellSize > 0f) || !float.IsFinite(s.CellSize)) throw new ArgumentOutOfRangeException(nameof(settings), "The cell size must be positive.");
        var width = Math.Max(1, (int)MathF.Floor(ground.SizeX / s.CellSize));
        var depth = Math.Max(1, (int)MathF.Floor(ground.SizeZ / s.CellSize));
        var grid = new NavGrid(ground, s.CellSize, width, depth);
        var minNormalY = MathF.Cos(s.MaxSlopeDegrees * MathF.PI / 180f);
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var c = grid.CellCenter(x, z);
                var ok = c.Y >= s.WaterLevel && ground.NormalAt(c.X, c.Z).Y >= minNormalY;
                grid._walkable[z * width + x] = ok;
            }
        foreach (var o in obstacles)
        {
            if (o.IsTrigger || o is TerrainCollider || o.IsDestroyed) continue;
            var b = o.WorldBounds;
            grid.BlockBox(b, s);
        }
        grid.WalkableCount = grid._walkable.Count(w => w);
        grid.Regions(); // at load, not in the first frame that plans
        return grid;
    }

    private void BlockBox(Bounds b, NavGridSettings s)
    {
        var r = s.AgentRadius;
        var x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - r - Origin.X) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + r - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - r - Origin.Y) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + r - Origin.Y) / CellSize));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var ground = CellCenter(x, z).Y;
                if (b.Max.Y < ground + s.StepHeight || b.Min.Y > ground + s.AgentHeight) continue;
                _walkable[z * Width + x] = false;
            }
    }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    /// <summary>The cell under a world point (possibly out of bounds).</summary>
    public (int X, int Z) CellOf(Vector3 world)
        => ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Y) / CellSize));

    /// <summary>The world centre of a cell, on the ground.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        var wx = Origin.X + (x + 0.5f) * CellSize;
        var wz = Origin.Y + (z + 0.5f) * CellSize;
        return new Vector3(wx, Ground.HeightAt(wx, wz), wz);
    }

    /// <summary>How many separate walkable regions the grid has (no path joins two of them).</summary>
    public int RegionCount
    {
        get
        {
            Regions();
            return _regionCount;
        }
    }

    /// <summary>The connected region of a cell: 0 when it is blocked or off the grid, else a number from 1.</summary>
    public int RegionOf(int x, int z) => InBounds(x, z) ? Regions()[z * Width + x] : 0;

    /// <summary>
    /// Whether a path planned from <paramref name="from"/> can arrive at <paramref name="to"/>: walkable ground is
    /// near both, and the walkable cells nearest to each lie in one region. Costs two ring searches, no path search.
    /// </summary>
    public bool Reachable(Vector3 from, Vector3 to)
        => TryNearestWalkable(from, PathFinder.StartRings, out var sx, out var sz)
           && TryNearestWalkable(to, PathFinder.GoalRings, out var tx, out var tz) && RegionOf(tx, tz) == RegionOf(sx, sz);

    /// <summary>The walkable cell nearest to a point, searching out to <paramref name="maxRings"/> cells.</summary>
    public bool TryNearestWalkable(Vector3 world, int maxRings, out int cx, out int cz)
    {
        var (x, z) = CellOf(world);
        x = Math.Clamp(x, 0, Width - 1);
        z = Math.Clamp(z, 0, Depth - 1);
        cx = x;
        cz = z;
        if (IsWalkable(x, z)) return true;
        for (var ring = 1; ring <= maxRings; ring++)
        {
            var best = float.PositiveInfinity;
            for (var dz = -ring; dz <= ring; dz++)
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    if (!IsWalkable(x + dx, z + dz)) continue;
                    var d = Vector3.DistanceSquared(CellCenter(x + dx, z + dz), world);
                    if (d < best) { best = d; cx = x + dx; cz = z + dz; }
                }
            if (float.IsFinite(best)) return true;
        }
        return false;
    }

    /// <summary>True when a straight walk between two points stays on walkable cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineWalkable(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = d.Length();
        var steps = (int)MathF.Ceiling(length / (CellSize * 0.25f));
        for (var i = 0; i <= steps; i++)
        {
            var t = steps == 0 ? 0f : (float)i / steps;
            var (x, z) = CellOf(new Vector3(from.X + d.X * t, 0f, from.Z + d.Y * t));
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    internal bool WalkableIndex(int index) => _walkable[index];

    /// <summary>Labels the regions by flood fill over the four side neighbours, once per grid.</summary>
    private int[] Regions()
    {
        if (_region != null) return _region;
        var label = new int[_walkable.Length];
        var stack = new Stack<int>();
        var next = 0;
        for (var start = 0; start < label.Length; start++)
        {
            if (label[start] != 0 || !_walkable[start]) continue;
            next++;
            label[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                int x = c % Width, z = c / Width;
                // A diagonal step needs both side cells walkable, so the side neighbours alone decide connectivity.
                if (x + 1 < Width) Link(c + 1);
                if (x > 0) Link(c - 1);
                if (z + 1 < Depth) Link(c + Width);
                if (z > 0) Link(c - Width);
            }
        }
        _regionCount = next;
        return _region = label;

        void Link(int n)
        {
            if (label[n] != 0 || !_walkable[n]) return;
            label[n] = next;
            stack.Push(n);
        }
    }
}
