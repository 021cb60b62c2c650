using System.Numerics;
using Islefall.Game.Vehicles;

namespace Islefall.Game.Tests.Vehicles;

/// <summary>The scripted ride's road plan: the nearest road by the vehicle, ridden the way it runs on far enough.</summary>
public sealed class DrivePilotRouteTests
{
    private static readonly IReadOnlyList<Vector3> Long = [new(0f, 0f, 0f), new(100f, 0f, 0f), new(300f, 0f, 0f)];
    private static readonly IReadOnlyList<Vector3> Short = [new(0f, 0f, 50f), new(150f, 0f, 50f)];

    [Theory]
    // Beside the long road near its start: along it; near its end: back along it.
    [InlineData(10f, 3f, 300f, 0f)]
    [InlineData(290f, -3f, 0f, 0f)]
    // By the short road only (too short both ways): no ride.
    [InlineData(75f, 48f, float.NaN, float.NaN)]
    // Off every road.
    [InlineData(150f, 25f, float.NaN, float.NaN)]
    public void A_route_starts_on_the_nearest_long_enough_road_and_runs_the_way_with_room(float x, float z, float endX, float endZ)
    {
        var route = DrivePilot.PlanRoute([Short, Long], new Vector3(x, 0f, z));
        if (float.IsNaN(endX))
        {
            Assert.Null(route);
            return;
        }
        Assert.NotNull(route);
        Assert.Equal(new Vector3(x, 0f, 0f), route[0]);
        Assert.Equal(new Vector3(endX, 0f, endZ), route[^1]);
        var (along, off) = DrivePilot.Project(route, route[^1]);
        Assert.True(along >= DrivePilot.RideDistance, $"the route runs {along} m");
        Assert.Equal(0f, off, 3);
    }

    [Fact]
    public void Points_along_a_line_and_projections_onto_it_agree()
    {
        var p = DrivePilot.PointAt(Long, 150f);
        Assert.Equal(new Vector3(150f, 0f, 0f), p);
        var (along, off) = DrivePilot.Project(Long, new Vector3(150f, 0f, 7f));
        Assert.Equal(150f, along, 3);
        Assert.Equal(7f, off, 3);
        // Past the end the last piece goes on, so the look-ahead never stops short.
        Assert.Equal(new Vector3(310f, 0f, 0f), DrivePilot.PointAt(Long, 310f));
    }
}
