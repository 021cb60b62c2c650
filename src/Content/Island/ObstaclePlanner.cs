/*
 * Builds a list of solid boxes from the town and road plans without random draws, so equal input
 * gives equal obstacles. Each town adds the same six boxes, turned with its street grid. Roads
 * that are not streets then get walls beside them, and only these are tested against town distance
 * and terrain height.
 */
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>Low walls and crates to vault, ledges to climb: on each town square and along the country roads.</summary>
internal static class ObstaclePlanner
{
    public const float VaultHeight = 1.0f;
    public const float LedgeHeight = 1.9f;

    private static readonly Color s_stone = new(150, 144, 130);
    private static readonly Color s_crate = new(150, 112, 66);
    private static readonly Color s_concrete = new(172, 170, 162);

    public static List<SolidBox> Plan(Heightfield field, IReadOnlyList<TownPlan> towns, IReadOnlyList<RoadPlan> roads)
    {
        var result = new List<SolidBox>();
        foreach (var town in towns)
        {
            var rot = MathEx.Euler(0, town.GridYaw, 0);
            var turned = MathEx.Euler(0, town.GridYaw + 90f, 0);
            // Lifts the centre by half the height, so the box's base lies level with the town
            // centre.
            Vector3 P(float x, float z, float height) => town.Center3 + Vector3.Transform(new Vector3(x, height * 0.5f, z), rot);
            result.Add(new SolidBox(P(-7f, 0f, VaultHeight), new Vector3(4f, VaultHeight, 0.45f), turned, SolidKind.Obstacle, s_stone));
            result.Add(new SolidBox(P(7f, 0f, VaultHeight), new Vector3(4f, VaultHeight, 0.45f), turned, SolidKind.Obstacle, s_stone));
            result.Add(new SolidBox(P(-9f, -9f, 1.2f), new Vector3(1.2f, 1.2f, 1.2f), rot, SolidKind.Obstacle, s_crate));
            result.Add(new SolidBox(P(9f, 9f, 1.2f), new Vector3(1.2f, 1.2f, 1.2f), rot, SolidKind.Obstacle, s_crate));
            result.Add(new SolidBox(P(0f, 10f, LedgeHeight), new Vector3(5f, LedgeHeight, 2.5f), rot, SolidKind.Ledge, s_concrete));
            result.Add(new SolidBox(P(0f, -10f, LedgeHeight), new Vector3(5f, LedgeHeight, 2.5f), rot, SolidKind.Ledge, s_concrete));
        }
        foreach (var road in roads)
        {
            if (road.IsStreet) continue;
            var travelled = 0f;
            for (var s = 0; s + 1 < road.Points.Count; s++)
            {
                var a = road.Points[s];
                var b = road.Points[s + 1];
                var seg = Vector3.Distance(a, b);
                travelled += seg;
                // Whole segments add up: with 150 m ones the third reaches 450 and is chosen. A
                // segment under 1 m is passed over but keeps the distance.
                if (travelled < 380f || seg < 1f) continue;
                // Reset before the tests below, so a rejected spot waits another 380 m.
                travelled = 0f;
                var dir = Vector3.Normalize(b - a);
                // Even segments take one side of the road, odd ones the other.
                var side = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)) * (s % 2 == 0 ? 9f : -9f);
                var c = (a + b) * 0.5f + side;
                if (towns.Any(t => Vector2.Distance(t.Center, new Vector2(c.X, c.Z)) < t.Radius + 30f)) continue;
                var ground = field.HeightAt(c.X, c.Z);
                if (ground < field.Origin.Y + 2f) continue;
                var yaw = MathF.Atan2(dir.X, dir.Z) * MathEx.Rad2Deg;
                // Centre at ground + 0.4 and height 1.2 put the top 1.0 above ground and sink the
                // base 0.2.
                result.Add(new SolidBox(new Vector3(c.X, ground + VaultHeight * 0.5f - 0.1f, c.Z), new Vector3(0.5f, VaultHeight + 0.2f, 6f), MathEx.Euler(0, yaw, 0), SolidKind.Obstacle, s_stone));
            }
        }
        return result;
    }
}
