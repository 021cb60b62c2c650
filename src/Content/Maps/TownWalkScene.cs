using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>
/// The island with the player already on foot in a street of the town farthest from the zone's centre, facing
/// along the street: for walking through a town and looking at the third-person view and the maps.
/// </summary>
[SceneBuilder(Name)]
internal static class TownWalkScene
{
    public const string Name = "TownWalk";

    /// <summary>The next zone as announced for the first shrink: a third of the island across, so the town lies outside it.</summary>
    public const float NextZoneScale = 0.75f;

    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
    {
        var prepared = ctx.PreparedAs<IslandPrepared>();
        var refs = IslandSceneBuilder.Build(ctx.Host, prepared);
        var (position, yaw) = StartInTown(prepared.Data);
        OfflineMatchSetup.AttachOnFoot(ctx.Host, refs, position, yaw, NextZoneScale);
    }

    /// <summary>The street point nearest the centre of the town farthest from the zone, and the street's heading there.</summary>
    public static (Vector3 Position, float Yaw) StartInTown(IslandData data)
    {
        var zone = data.Layout.Zone.Center;
        var town = data.Towns.Where(t => t.IsTown).OrderByDescending(t => Vector2.Distance(t.Center, new Vector2(zone.X, zone.Z))).First();
        var best = (Distance: float.MaxValue, Point: town.Center3, Yaw: town.GridYaw);
        foreach (var road in data.Roads.Where(r => r.IsStreet))
        {
            for (var i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = road.Points[i];
                var b = road.Points[i + 1];
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var len = ab.LengthSquared();
                if (len < 1e-4f) continue;
                var t = Math.Clamp(Vector2.Dot(town.Center - new Vector2(a.X, a.Z), ab) / len, 0.1f, 0.9f);
                var p = new Vector2(a.X, a.Z) + ab * t;
                var d = Vector2.Distance(p, town.Center);
                // Head along the street toward its longer half, so the walk stays in the town.
                var yaw = MathF.Atan2(ab.X, ab.Y) * MathEx.Rad2Deg + (t > 0.5f ? 180f : 0f);
                if (d < best.Distance) best = (d, new Vector3(p.X, 0f, p.Y), yaw);
            }
        }
        var at = best.Point;
        return (new Vector3(at.X, data.TerrainHeight(at.X, at.Z) + 0.3f, at.Z), best.Yaw);
    }
}
