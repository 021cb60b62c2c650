using System.Numerics;
using Islefall.Game.Vehicles;

namespace Islefall.Game.Tests.Vehicles;

/// <summary>Where the crate watcher waits: the least worst distance to the drop points, inside the next zone.</summary>
public sealed class DrivePilotWaitSpotTests
{
    private static float Worst(IReadOnlyList<Vector3> points, Vector3 spot) =>
        points.Max(p => new Vector2(p.X - spot.X, p.Z - spot.Z).Length());

    public static TheoryData<Vector3[], float> Clusters => new()
    {
        // Five points in a huddle and one far out: the middle of the pair's span, not the crowd's average.
        { [new(0f, 0f, 0f), new(10f, 0f, 5f), new(-8f, 0f, 3f), new(4f, 0f, -9f), new(2f, 0f, 2f), new(1000f, 0f, 0f)], 504f },
        // A triangle with a blunt corner: the middle of its longest side.
        { [new(0f, 0f, 0f), new(800f, 0f, 0f), new(400f, 0f, 150f)], 400f },
        // Points round a ring and one at its middle.
        { [new(600f, 0f, 0f), new(-600f, 0f, 0f), new(0f, 0f, 600f), new(0f, 0f, -600f), new(0f, 0f, 0f)], 600f },
        { [new(250f, 7f, -40f)], 0f },
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void The_spot_has_the_least_worst_distance_to_the_drop_points(Vector3[] points, float best)
    {
        var spot = DrivePilot.WaitSpot(points, Vector3.Zero, float.MaxValue, 0f);
        Assert.NotNull(spot);
        Assert.InRange(Worst(points, spot.Value), best * 0.98f - 0.5f, best * 1.02f + 0.5f);
        var average = new Vector3(points.Average(p => p.X), 0f, points.Average(p => p.Z));
        Assert.True(Worst(points, spot.Value) <= Worst(points, average) + 0.5f, "never worse than the average place");
    }

    [Theory]
    // Inside the ring with room to spare: where it is.
    [InlineData(100f, 0f, 100f, 0f)]
    // Beyond the margin: drawn in along its line to the ring's centre.
    [InlineData(700f, 0f, 400f, 0f)]
    [InlineData(0f, -2000f, 0f, -400f)]
    public void The_spot_is_drawn_inside_the_next_zone_by_the_margin(float x, float z, float wantX, float wantZ)
    {
        var centre = new Vector3(0f, 12f, 0f);
        var spot = DrivePilot.WaitSpot([new Vector3(x, 0f, z)], centre, 600f, 200f)!.Value;
        Assert.Equal(wantX, spot.X, 1f);
        Assert.Equal(wantZ, spot.Z, 1f);
        Assert.Equal(centre.Y, spot.Y);
    }

    [Fact]
    public void The_spot_out_among_the_points_has_most_of_them_within_reach()
    {
        // A cluster of four and two strays far off one side: the least worst place lies out toward the strays, out of
        // reach of the cluster; the place out is by the cluster.
        Vector3[] points = [new(0f, 0f, 0f), new(100f, 0f, 0f), new(0f, 0f, 120f), new(90f, 0f, 90f), new(-1500f, 0f, 0f), new(-1400f, 0f, 1200f)];
        var middle = DrivePilot.WaitSpot(points, Vector3.Zero, float.MaxValue, 0f)!.Value;
        var spot = DrivePilot.OutSpot(points, 300f)!.Value;
        int Near(Vector3 at) => points.Count(p => new Vector2(p.X - at.X, p.Z - at.Z).Length() <= 300f);
        Assert.Equal(4, Near(spot));
        Assert.True(Near(middle) < 4);
        // With every point in reach of every place, the least worst distance decides.
        var wide = DrivePilot.OutSpot(points, 10000f)!.Value;
        Assert.True(Worst(points, wide) <= Worst(points, middle) + 1f);
        Assert.Null(DrivePilot.OutSpot([], 300f));
    }

    [Fact]
    public void No_drop_points_leave_no_spot() => Assert.Null(DrivePilot.WaitSpot([], Vector3.Zero, 600f, 200f));
}
