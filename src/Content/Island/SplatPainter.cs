/*
 * Turns the ground's height, slope and distance from the coast into four byte weights per height
 * sample. StampRoad first fills a shared road mask, one road after another. Paint then works
 * through the rows in parallel, reading the mask and writing only its own row's slice of the
 * weights, so no lock is needed. The mask must be complete before that loop starts.
 */
using System.Numerics;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>Paints the splat map from the finished ground: beaches, slopes, mountain tops and road beds.</summary>
internal static class SplatPainter
{
    public static SplatMap Paint(Heightfield field, IslandShape shape, IReadOnlyList<RoadPlan> roads)
    {
        var w = field.SamplesX;
        var h = field.SamplesZ;
        var roadMask = new float[w * h];
        // Streets lie on flat pads under their own surfaces; only the country roads wear their beds into the ground.
        foreach (var road in roads)
            if (!road.IsStreet) StampRoad(field, road, roadMask);
        var weights = new byte[w * h * SplatMap.LayerCount];
        Parallel.For(0, h, z =>
        {
            for (var x = 0; x < w; x++)
            {
                var p = field.SamplePosition(x, z);
                var height = p.Y - field.Origin.Y;
                var n = field.NormalAt(p.X, p.Z);
                // Zero on level ground. Rock starts at 0.18, a tilt of about 35 degrees, and is
                // full at 0.35, about 49 degrees.
                var slope = 1f - n.Y;
                var inland = shape.Inland(p.X, p.Z);
                var sand = height < 2.4f || inland < 45f ? 1f : IslandShape.SmoothStep(3.4f, 2.4f, height);
                var rock = MathF.Max(IslandShape.SmoothStep(0.18f, 0.35f, slope), IslandShape.SmoothStep(95f, 140f, height));
                var road = roadMask[z * w + x];
                // Grass takes what the full sand weight leaves, so it must be worked out before
                // sand is reduced. With sand 0.5 and rock 0.5, grass is 0, sand becomes 0.25 and
                // the total is 0.75, hence the division below.
                var grass = MathF.Max(0f, 1f - sand - rock);
                sand *= 1f - rock;
                var total = sand + grass + rock;
                var i = (z * w + x) * SplatMap.LayerCount;
                // The road takes its share first and the others split the rest: a mask of 0.4 on
                // pure grass gives road 102 and grass 153.
                var keep = 1f - road;
                weights[i + SplatMap.Sand] = ToByte(sand / total * keep);
                weights[i + SplatMap.Grass] = ToByte(grass / total * keep);
                weights[i + SplatMap.Rock] = ToByte(rock / total * keep);
                weights[i + SplatMap.Road] = ToByte(road);
            }
        });
        return new SplatMap(w, h, weights);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void StampRoad(Heightfield field, RoadPlan road, float[] mask)
    {
        // Half a cell is added so that a road narrow against the sample spacing still reaches
        // nearby samples.
        var half = road.Width * 0.5f + field.CellSize * 0.5f;
        for (var s = 0; s + 1 < road.Points.Count; s++)
        {
            var a = new Vector2(road.Points[s].X, road.Points[s].Z);
            var b = new Vector2(road.Points[s + 1].X, road.Points[s + 1].Z);
            var min = Vector2.Min(a, b) - new Vector2(half);
            var max = Vector2.Max(a, b) + new Vector2(half);
            // Clamping to the grid leaves an empty range for a segment that lies wholly outside
            // it.
            var x0 = Math.Max(0, (int)((min.X - field.Origin.X) / field.CellSize));
            var x1 = Math.Min(field.SamplesX - 1, (int)((max.X - field.Origin.X) / field.CellSize) + 1);
            var z0 = Math.Max(0, (int)((min.Y - field.Origin.Z) / field.CellSize));
            var z1 = Math.Min(field.SamplesZ - 1, (int)((max.Y - field.Origin.Z) / field.CellSize) + 1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector2(field.Origin.X + x * field.CellSize, field.Origin.Z + z * field.CellSize);
                    var (d, _) = GroundEditor.DistanceToSegment(p, a, b);
                    var v = 1f - IslandShape.SmoothStep(half * 0.6f, half, d);
                    // Keeping the largest value stops joints and crossings from adding up beyond
                    // 1.
                    if (v > mask[z * field.SamplesX + x]) mask[z * field.SamplesX + x] = v;
                }
        }
    }
}
