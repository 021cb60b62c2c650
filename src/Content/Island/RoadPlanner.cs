/*
 * Decides which towns are joined and turns each joined pair into a road polyline. Links works on
 * town centres alone and returns index pairs; Route then takes two towns and traces one road
 * between them. Route first settles the path in plan, by meandering, pushing points off coast and
 * mountains and rounding corners, and only then reads heights from the field. The heights
 * therefore reflect the field as it stands at the call.
 */
using System.Numerics;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>Connects the towns with roads: a spanning tree plus a few loops, routed inland and graded smooth.</summary>
internal static class RoadPlanner
{
    public const float RoadWidth = 7f;

    /// <summary>
    /// Grows the tree from town 0, adding the closest outside town each round, so n towns give n -
    /// 1 links and all are reachable. The list must hold at least one town.
    /// </summary>
    public static List<(int A, int B)> Links(IReadOnlyList<TownPlan> towns, int extraLinks)
    {
        var links = new List<(int, int)>();
        var inTree = new bool[towns.Count];
        inTree[0] = true;
        for (var added = 1; added < towns.Count; added++)
        {
            var best = (A: -1, B: -1, D: float.MaxValue);
            for (var a = 0; a < towns.Count; a++)
            {
                if (!inTree[a]) continue;
                for (var b = 0; b < towns.Count; b++)
                {
                    if (inTree[b]) continue;
                    var d = Vector2.Distance(towns[a].Center, towns[b].Center);
                    if (d < best.D) best = (a, b, d);
                }
            }
            inTree[best.B] = true;
            links.Add((best.A, best.B));
        }
        var spare = new List<(int A, int B, float D)>();
        // A tree link runs from the joined town to the new one, so its indices can be in either
        // order and both are looked up.
        for (var a = 0; a < towns.Count; a++)
            for (var b = a + 1; b < towns.Count; b++)
                if (!links.Contains((a, b)) && !links.Contains((b, a))) spare.Add((a, b, Vector2.Distance(towns[a].Center, towns[b].Center)));
        spare.Sort((x, y) => x.D.CompareTo(y.D));
        // Take stops early when fewer spare pairs exist than were asked for.
        foreach (var (a, b, _) in spare.Take(extraLinks)) links.Add((a, b));
        return links;
    }

    /// <summary>A road from town a to town b on the current ground: kept off the beaches and the mountains, smoothed and graded.</summary>
    public static RoadPlan Route(IslandShape shape, Heightfield field, IslandSettings settings, TownPlan a, TownPlan b, Noise2D wiggle)
    {
        var length = Vector2.Distance(a.Center, b.Center);
        // One step per 40 units: 1000 units give 25 steps and 26 points. Short roads still get 2
        // steps, so there is a middle point to bend.
        var count = Math.Max(2, (int)(length / 40f));
        var dir = Vector2.Normalize(b.Center - a.Center);
        var side = new Vector2(-dir.Y, dir.X);
        var pts = new List<Vector2>();
        for (var k = 0; k <= count; k++)
        {
            var t = k / (float)count;
            var p = Vector2.Lerp(a.Center, b.Center, t);
            // A gentle meander that vanishes at both ends.
            p += side * wiggle.Sample(p.X / 700f, p.Y / 700f) * 120f * MathF.Sin(t * MathF.PI);
            // Being too close to the coast is corrected before the mountains are looked at. After
            // 40 pushes the point stays where it has got to, so the limits are aimed at, not
            // guaranteed.
            for (var tries = 0; tries < 40; tries++)
            {
                var inland = shape.Inland(p.X, p.Y);
                var mountain = shape.MountainMask(p.X, p.Y);
                if (inland >= 160f && mountain <= 0.25f) break;
                if (inland < 160f) p += Vector2.Normalize(settings.Center - p) * 20f;
                else p += Vector2.Normalize(p - NearestMassif(shape, p)) * 25f;
            }
            pts.Add(p);
        }
        // Each pass doubles the point count, so 26 points become 104, and the heights are sampled
        // at this finer spacing.
        pts = Chaikin(Chaikin(pts));
        var heights = pts.Select(p => field.HeightAt(p.X, p.Y)).ToArray();
        heights = SmoothHeights(heights, 6);
        // Towns keep their pad height where the road meets them.
        for (var k = 0; k < pts.Count; k++)
        {
            // This runs after smoothing, which would otherwise blend the pad height with the
            // ground outside. Where both towns are in reach, town a wins.
            var da = Vector2.Distance(pts[k], a.Center);
            var db = Vector2.Distance(pts[k], b.Center);
            if (da < a.Radius + 20f) heights[k] = a.Height;
            else if (db < b.Radius + 20f) heights[k] = b.Height;
            heights[k] = MathF.Max(heights[k], settings.SeaLevel + 2.5f);
        }
        var points = new Vector3[pts.Count];
        for (var k = 0; k < pts.Count; k++) points[k] = new Vector3(pts[k].X, heights[k], pts[k].Y);
        return new RoadPlan(points, RoadWidth, IsStreet: false);
    }

    /// <summary>
    /// Returns a point one unit uphill in the mask, not a massif's position; Route uses only the
    /// direction. On a flat mask it returns p + (1, 0), which avoids normalising a zero vector and
    /// makes Route push towards -X.
    /// </summary>
    private static Vector2 NearestMassif(IslandShape shape, Vector2 p)
    {
        // Step toward increasing mask by probing; the gradient's opposite leads out of the mountains.
        const float e = 30f;
        var gx = shape.MountainMask(p.X + e, p.Y) - shape.MountainMask(p.X - e, p.Y);
        var gz = shape.MountainMask(p.X, p.Y + e) - shape.MountainMask(p.X, p.Y - e);
        var g = new Vector2(gx, gz);
        return g.LengthSquared() < 1e-10f ? p + new Vector2(1, 0) : p + Vector2.Normalize(g);
    }

    /// <summary>
    /// Cuts corners: each segment yields points at a quarter and three quarters, and inner corners
    /// are dropped. Both end points are kept, so the road still starts and ends where it did.
    /// </summary>
    private static List<Vector2> Chaikin(List<Vector2> pts)
    {
        if (pts.Count < 3) return pts;
        var result = new List<Vector2> { pts[0] };
        for (var i = 0; i + 1 < pts.Count; i++)
        {
            result.Add(Vector2.Lerp(pts[i], pts[i + 1], 0.25f));
            result.Add(Vector2.Lerp(pts[i], pts[i + 1], 0.75f));
        }
        result.Add(pts[^1]);
        return result;
    }

    /// <summary>
    /// Averages up to 2 * radius + 1 neighbours, with a shorter window at the ends: with radius 6,
    /// index 0 averages 7 values. It writes to a new array so that smoothed values do not feed
    /// later averages.
    /// </summary>
    private static float[] SmoothHeights(float[] h, int radius)
    {
        var result = new float[h.Length];
        for (var i = 0; i < h.Length; i++)
        {
            var sum = 0f;
            var n = 0;
            for (var k = Math.Max(0, i - radius); k <= Math.Min(h.Length - 1, i + radius); k++) { sum += h[k]; n++; }
            result[i] = sum / n;
        }
        return result;
    }
}
