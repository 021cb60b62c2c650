/*
 * Derives three camera poses from the generated island data; that data needs at least one town,
 * and the town with the most buildings must have one, or First throws.
 */
using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>Three standard poses (plane altitude, a town street, inside a building) for benchmarks and screenshots.</summary>
public static class IslandViewpoints
{
    public static IReadOnlyList<Viewpoint> For(IslandData data)
    {
        var c = data.Settings.Center;
        // Just off the south-west shore, looking in over the beach.
        var plane = new Vector3(c.X - 2500f, data.Settings.PlaneAltitude, c.Y - 1500f);
        var town = data.Towns.OrderByDescending(t => t.Buildings.Count).First();
        var rot = MathEx.Euler(0, town.GridYaw, 0);
        // The offset is measured along the town's own grid, one and a half spacings by a half,
        // then turned by its yaw; the height is replaced below by eye level over the ground.
        var crossing = town.Center3 + Vector3.Transform(new Vector3(town.GridSpacing * 1.5f, 0, town.GridSpacing * 0.5f), rot);
        var street = crossing with { Y = data.TerrainHeight(crossing.X, crossing.Z) + 1.7f };
        var building = town.Buildings.OrderByDescending(b => b.Floors * b.Width * b.Depth).First();
        var inside = building.ToWorld(new Vector3(-building.Width * 0.2f, building.FloorTop(0) + 1.6f, building.Depth * 0.1f));
        return new[]
        {
            new Viewpoint("plane altitude", plane, Look(plane, new Vector3(c.X - 600f, 0, c.Y - 200f))),
            new Viewpoint("town street", street, MathEx.Euler(4f, town.GridYaw - 90f, 0f)),
            new Viewpoint("inside a building", inside, MathEx.Euler(5f, building.Yaw + 180f, 0f)),
        };
    }

    /// <summary>
    /// Yaw 0 faces +Z and a positive pitch looks down, hence the minus. With the default altitude
    /// the plane pose looks along (1900, -420, 1300): yaw about 56, pitch about 10 degrees.
    /// </summary>
    private static Quaternion Look(Vector3 from, Vector3 to)
    {
        var d = Vector3.Normalize(to - from);
        var yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        var pitch = -MathF.Asin(d.Y) * MathEx.Rad2Deg;
        return MathEx.Euler(pitch, yaw, 0f);
    }
}
