using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>
/// The generated island: the ground every system reads, its surface layers, the towns with their buildings,
/// roads, plants, obstacles and the scene layout. Immutable once generated; scenes and tests share one copy.
/// </summary>
public sealed class IslandData
{
    private readonly Dictionary<(int, int), List<BuildingPlan>> _buildingCells = new();
    private const float CellSize = 100f;

    internal IslandData(IslandSettings settings, Heightfield field, SplatMap splat, List<TownPlan> towns, List<RoadPlan> roads,
        List<PlantInstance> plants, List<SolidBox> obstacles, Func<float, float, float> inland)
    {
        Settings = settings;
        Field = field;
        Splat = splat;
        Towns = towns;
        Roads = roads;
        Plants = plants;
        Obstacles = obstacles;
        _inland = inland;
        Buildings = towns.SelectMany(t => t.Buildings).ToList();
        foreach (var b in Buildings)
        {
            var r = MathF.Sqrt(b.Width * b.Width + b.Depth * b.Depth) * 0.5f;
            for (var cz = Cell(b.Position.Z - r); cz <= Cell(b.Position.Z + r); cz++)
                for (var cx = Cell(b.Position.X - r); cx <= Cell(b.Position.X + r); cx++)
                {
                    if (!_buildingCells.TryGetValue((cx, cz), out var list)) _buildingCells[(cx, cz)] = list = new List<BuildingPlan>();
                    list.Add(b);
                }
        }
    }

    private readonly Func<float, float, float> _inland;

    public IslandSettings Settings { get; }

    /// <summary>The terrain: rendering, physics and navigation all read this one field.</summary>
    public Heightfield Field { get; }

    public SplatMap Splat { get; }

    public IReadOnlyList<TownPlan> Towns { get; }

    public IReadOnlyList<BuildingPlan> Buildings { get; }

    public IReadOnlyList<RoadPlan> Roads { get; }

    public IReadOnlyList<PlantInstance> Plants { get; }

    /// <summary>Vault obstacles and ledges, in world space.</summary>
    public IReadOnlyList<SolidBox> Obstacles { get; }

    public IslandLayout Layout { get; internal set; } = null!;

    public float SeaLevel => Settings.SeaLevel;

    /// <summary>How far inland a point lies along the shore's natural line (negative at sea).</summary>
    public float Inland(float x, float z) => _inland(x, z);

    public float TerrainHeight(float x, float z) => Field.HeightAt(x, z);

    /// <summary>The building whose footprint (grown by <paramref name="margin"/>) holds the point, if any.</summary>
    public BuildingPlan? BuildingAt(Vector3 p, float margin = 0f)
    {
        if (!_buildingCells.TryGetValue((Cell(p.X), Cell(p.Z)), out var list)) return null;
        foreach (var b in list)
            if (b.FootprintContains(p, margin)) return b;
        return null;
    }

    /// <summary>
    /// Height of the walkable surface under a point: a building floor at or below it inside a footprint, else the
    /// terrain. Stands in for a downward ray until colliders exist.
    /// </summary>
    public float GroundBelow(Vector3 p)
    {
        var terrain = TerrainHeight(p.X, p.Z);
        var b = BuildingAt(p);
        if (b == null) return terrain;
        var best = terrain;
        for (var f = 0; f < b.Floors; f++)
        {
            var top = b.Position.Y + b.FloorTop(f);
            if (top <= p.Y + 0.01f && top > best) best = top;
        }
        return best;
    }

    /// <summary>True when the point is near a road's centre line (within half its width plus <paramref name="margin"/>).</summary>
    public bool OnRoad(Vector2 p, float margin)
    {
        foreach (var r in Roads)
            if (GroundEditor.DistanceToPolyline(p, r.Points) < r.Width * 0.5f + margin) return true;
        return false;
    }

    /// <summary>True when any obstacle's footprint grown by <paramref name="margin"/> covers the point.</summary>
    public bool InObstacle(Vector3 p, float margin)
    {
        foreach (var o in Obstacles)
        {
            var local = Vector3.Transform(p - o.Center, Quaternion.Inverse(o.Rotation));
            if (MathF.Abs(local.X) <= o.Size.X * 0.5f + margin && MathF.Abs(local.Z) <= o.Size.Z * 0.5f + margin) return true;
        }
        return false;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
