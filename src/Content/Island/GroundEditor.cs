using System.Numerics;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>Shapes the heightfield where people built: flat pads for towns, graded beds for roads.</summary>
internal static class GroundEditor
{
    /// <summary>Blends the ground toward <paramref name="height"/>: fully inside <paramref name="radius"/>, fading out over <paramref name="falloff"/>.</summary>
    public static void FlattenDisc(Heightfield field, Vector2 center, float radius, float falloff, float height)
    {
        var outer = radius + falloff;
        ForSamplesIn(field, center - new Vector2(outer), center + new Vector2(outer), (i, p) =>
        {
            var d = Vector2.Distance(p, center);
            if (d >= outer) return;
            var w = 1f - IslandShape.SmoothStep(radius, outer, d);
            field.Heights[i] += (height - field.Heights[i]) * w;
        });
    }

    /// <summary>Grades a road bed: samples within <paramref name="flatWidth"/> of the centre line take the road's height, fading out beyond.</summary>
    public static void GradeRoad(Heightfield field, IReadOnlyList<Vector3> points, float flatWidth, float falloff)
    {
        var outer = flatWidth + falloff;
        var weights = new Dictionary<int, (float Weight, float Target)>();
        for (var s = 0; s + 1 < points.Count; s++)
        {
            var a = points[s];
            var b = points[s + 1];
            var a2 = new Vector2(a.X, a.Z);
            var b2 = new Vector2(b.X, b.Z);
            var min = Vector2.Min(a2, b2) - new Vector2(outer);
            var max = Vector2.Max(a2, b2) + new Vector2(outer);
            ForSamplesIn(field, min, max, (i, p) =>
            {
                var (d, t) = DistanceToSegment(p, a2, b2);
                if (d >= outer) return;
                var w = 1f - IslandShape.SmoothStep(flatWidth, outer, d);
                var target = a.Y + (b.Y - a.Y) * t - field.Origin.Y;
                if (!weights.TryGetValue(i, out var old) || w > old.Weight) weights[i] = (w, target);
            });
        }
        foreach (var (i, (w, target)) in weights) field.Heights[i] += (target - field.Heights[i]) * w;
    }

    /// <summary>Distance from <paramref name="p"/> to segment a-b and the fraction along it of the nearest point.</summary>
    public static (float Distance, float T) DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return (Vector2.Distance(p, a + ab * t), t);
    }

    /// <summary>Distance on the ground plane from a point to a polyline.</summary>
    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector3> points)
    {
        var best = float.MaxValue;
        for (var s = 0; s + 1 < points.Count; s++)
        {
            var (d, _) = DistanceToSegment(p, new Vector2(points[s].X, points[s].Z), new Vector2(points[s + 1].X, points[s + 1].Z));
            if (d < best) best = d;
        }
        return best;
    }

    private static void ForSamplesIn(Heightfield field, Vector2 min, Vector2 max, Action<int, Vector2> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - field.Origin.X) / field.CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - field.Origin.Z) / field.CellSize));
        var x1 = Math.Min(field.SamplesX - 1, (int)MathF.Ceiling((max.X - field.Origin.X) / field.CellSize));
        var z1 = Math.Min(field.SamplesZ - 1, (int)MathF.Ceiling((max.Y - field.Origin.Z) / field.CellSize));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                visit(z * field.SamplesX + x, new Vector2(field.Origin.X + x * field.CellSize, field.Origin.Z + z * field.CellSize));
    }
}
