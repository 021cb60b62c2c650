/*
 * Walks a square grid over the island, shifts each grid point at random and decides whether a
 * plant stands there and which kind. Water, towns and roads rule a point out first; then coast,
 * slope, height and a forest noise choose among the kinds. RoadGrid is built once from the roads
 * before the walk, so each point is compared only with road segments near it. For the same inputs
 * the outcome depends on the order of the random draws.
 */
using System.Numerics;
using Islefall.Platform.Terrain;
using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>Scatters trees, bushes and rocks: forests where the noise says so, palms on the coast, rocks on slopes and peaks.</summary>
internal static class VegetationScatter
{
    public static List<PlantInstance> Scatter(Heightfield field, IslandShape shape, IslandSettings settings, IReadOnlyList<TownPlan> towns, IReadOnlyList<RoadPlan> roads, Rng rng)
    {
        var forest = new Noise2D(settings.Seed + 11);
        var plants = new List<PlantInstance>();
        const float step = 13f;
        var half = settings.HalfExtent - 20f;
        var roadGrid = new RoadGrid(roads, 40f);
        for (var gz = -half; gz < half; gz += step)
        {
            for (var gx = -half; gx < half; gx += step)
            {
                // A shift of at most 0.45 of a step, 5.85 units, keeps neighbouring points at
                // least 1.3 apart along the grid.
                var x = settings.Center.X + gx + rng.Range(-step * 0.45f, step * 0.45f);
                var z = settings.Center.Y + gz + rng.Range(-step * 0.45f, step * 0.45f);
                // These draws come before the tests, so a rejected point uses as many numbers as
                // an empty one. Only a rock draws one more, so changing which points become rocks
                // shifts the plants after it.
                var roll = rng.Value();
                var yaw = rng.Range(0f, 360f);
                var scale = rng.Range(0.8f, 1.3f);
                var shade = (byte)rng.Range(0, 255);
                var inland = shape.Inland(x, z);
                if (inland < 25f) continue;
                var y = field.HeightAt(x, z);
                if (y < settings.SeaLevel + 1.5f) continue;
                var p = new Vector3(x, y, z);
                if (InTown(towns, p, 14f)) continue;
                if (roadGrid.Near(new Vector2(x, z), 7f)) continue;
                var n = field.NormalAt(x, z);
                var slope = 1f - n.Y;
                var height = y - settings.SeaLevel;
                var density = forest.Fractal(x / 600f, z / 600f, 3);
                PlantKind? kind = null;
                // The coast is tested before the slope, so a steep spot low by the sea still
                // follows the palm rule.
                if (inland < 140f && height < 6f) { if (roll < 0.06f) kind = PlantKind.Palm; else if (roll < 0.08f) kind = PlantKind.Rock; }
                else if (slope > 0.3f || height > 120f) { if (roll < 0.08f) kind = PlantKind.Rock; }
                else
                {
                    // One roll is cut into bands. At density 0.2 on low ground, below 0.3 is
                    // broadleaf, up to 0.6 pine, up to 0.67 bush, up to 0.685 rock, and the rest
                    // stays bare.
                    var treeChance = density > 0.08f ? 0.6f : density > -0.12f ? 0.16f : 0.035f;
                    if (roll < treeChance) kind = height > 70f || density > 0.3f ? PlantKind.Pine : (roll < treeChance * 0.5f ? PlantKind.Broadleaf : PlantKind.Pine);
                    else if (roll < treeChance + 0.07f) kind = PlantKind.Bush;
                    else if (roll < treeChance + 0.085f) kind = PlantKind.Rock;
                }
                if (kind is { } k) plants.Add(new PlantInstance(p, yaw, k == PlantKind.Rock ? scale * rng.Range(0.6f, 1.8f) : scale, k, shade));
            }
        }
        return plants;
    }

    /// <summary>
    /// Compares plan distance only; height plays no part.
    /// </summary>
    private static bool InTown(IReadOnlyList<TownPlan> towns, Vector3 p, float margin)
    {
        foreach (var t in towns)
            if (Vector2.Distance(t.Center, new Vector2(p.X, p.Z)) < t.Radius + margin) return true;
        return false;
    }

    /// <summary>Road segments bucketed on a coarse grid, for fast "is this near a road" questions.</summary>
    internal sealed class RoadGrid
    {
        private readonly Dictionary<(int, int), List<(Vector2 A, Vector2 B, float Half)>> _cells = new();
        private readonly float _cell;

        public RoadGrid(IReadOnlyList<RoadPlan> roads, float cell)
        {
            _cell = cell;
            foreach (var r in roads)
                for (var s = 0; s + 1 < r.Points.Count; s++)
                {
                    var a = new Vector2(r.Points[s].X, r.Points[s].Z);
                    var b = new Vector2(r.Points[s + 1].X, r.Points[s + 1].Z);
                    // Near looks in a single cell, so each segment is also listed in cells around
                    // it. This holds for margins up to half the road width plus 12, which is 15.5
                    // for a road 7 wide.
                    var min = Vector2.Min(a, b) - new Vector2(r.Width + 12f);
                    var max = Vector2.Max(a, b) + new Vector2(r.Width + 12f);
                    // Floor, unlike a plain cast, keeps the cells on either side of zero apart:
                    // -0.5 goes to cell -1, not 0. Near must round the same way.
                    for (var cz = (int)MathF.Floor(min.Y / cell); cz <= (int)MathF.Floor(max.Y / cell); cz++)
                        for (var cx = (int)MathF.Floor(min.X / cell); cx <= (int)MathF.Floor(max.X / cell); cx++)
                        {
                            if (!_cells.TryGetValue((cx, cz), out var list)) _cells[(cx, cz)] = list = new();
                            list.Add((a, b, r.Width * 0.5f));
                        }
                }
        }

        public bool Near(Vector2 p, float margin)
        {
            // Cells exist only where a segment was listed, so a missing one means no road is near.
            if (!_cells.TryGetValue(((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell)), out var list)) return false;
            foreach (var (a, b, half) in list)
                if (GroundEditor.DistanceToSegment(p, a, b).Distance < half + margin) return true;
            return false;
        }
    }
}
