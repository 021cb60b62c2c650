using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>
/// Generates the island from its settings: ground, towns, roads, buildings, surface layers, obstacles, plants
/// and the scene layout, always the same for the same seed. Pure computation: safe on any thread.
/// </summary>
public static class IslandGenerator
{
    private static readonly object s_gate = new();
    private static IslandData? s_default;

    /// <summary>The island of every match, generated once per process and shared (it is never changed).</summary>
    public static IslandData Default(Action<float>? progress = null)
    {
        lock (s_gate)
        {
            if (s_default == null) s_default = Generate(IslandSettings.Default, progress);
            else progress?.Invoke(1f);
            return s_default;
        }
    }

    /// <summary>Generates an island; <paramref name="progress"/> hears fractions from 0 to 1.</summary>
    public static IslandData Generate(IslandSettings settings, Action<float>? progress = null)
    {
        var rng = new Rng(settings.Seed);
        var shape = new IslandShape(settings);
        var field = shape.BuildField();
        progress?.Invoke(0.2f);

        var towns = TownPlanner.ChooseSites(shape, settings, rng);
        TownPlanner.LevelPads(field, towns);
        progress?.Invoke(0.3f);

        var wiggle = new Noise2D(settings.Seed + 21);
        var roads = new List<RoadPlan>();
        foreach (var (a, b) in RoadPlanner.Links(towns, extraLinks: 3))
        {
            var road = RoadPlanner.Route(shape, field, settings, towns[a], towns[b], wiggle);
            GroundEditor.GradeRoad(field, road.Points, road.Width * 0.5f + field.CellSize, 24f);
            roads.Add(road);
        }
        // Grading can nibble at a pad's rim; level the pads again so the streets lie flat.
        TownPlanner.LevelPads(field, towns);
        progress?.Invoke(0.45f);

        var nextBuilding = 0;
        foreach (var town in towns)
        {
            TownPlanner.PlaceBuildings(town, roads, rng, ref nextBuilding);
            roads.AddRange(TownPlanner.Streets(town));
        }
        progress?.Invoke(0.55f);

        var splat = SplatPainter.Paint(field, shape, roads);
        progress?.Invoke(0.7f);

        var obstacles = ObstaclePlanner.Plan(field, towns, roads);
        var plants = VegetationScatter.Scatter(field, shape, settings, towns, roads, rng);
        plants.RemoveAll(p => ObstacleNear(obstacles, p));
        progress?.Invoke(0.85f);

        var data = new IslandData(settings, field, splat, towns, roads, plants, obstacles, shape.Inland);
        data.Layout = LayoutPlanner.Plan(data, rng);
        progress?.Invoke(1f);
        return data;
    }

    private static bool ObstacleNear(List<SolidBox> obstacles, PlantInstance p)
    {
        foreach (var o in obstacles)
        {
            var dx = o.Center.X - p.Position.X;
            var dz = o.Center.Z - p.Position.Z;
            if (dx * dx + dz * dz < 64f) return true;
        }
        return false;
    }
}
