using System.Numerics;
using Islefall.Content.Island;
using Islefall.Content.Match;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Maps;

/// <summary>
/// The island with the player already on foot in a street of the town farthest from the zone's centre, facing
/// along the street: for walking through a town and looking at the third-person view and the maps.
/// </summary>
[SceneBuilder(Name)]
public static class TownWalkScene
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

    /// <summary>Share of the street's length from its end where the walk starts.</summary>
    public const float StartAlong = 0.12f;

    /// <summary>
    /// The street that passes nearest the middle of the town farthest from the zone: the walk starts near one of
    /// its ends and heads along it toward the other, through the whole town.
    /// </summary>
    public static (Vector3 Position, float Yaw) StartInTown(IslandData data)
    {
        var zone = data.Layout.Zone.Center;
        var town = data.Towns.Where(t => t.IsTown).OrderByDescending(t => Vector2.Distance(t.Center, new Vector2(zone.X, zone.Z))).First();
        var street = data.Roads.Where(r => r.IsStreet && r.Points.Count >= 2)
            .OrderBy(r => DistanceToSegment(town.Center, Flat(r.Points[0]), Flat(r.Points[^1])))
            .First();
        var a = Flat(street.Points[0]);
        var b = Flat(street.Points[^1]);
        var p = a + (b - a) * StartAlong;
        var yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * MathEx.Rad2Deg;
        return (new Vector3(p.X, data.TerrainHeight(p.X, p.Y) + 0.3f, p.Y), yaw);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
