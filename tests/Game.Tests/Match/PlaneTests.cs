/*
 * Flies the match plane by stepping the host, where 60 steps make one game second, and checks
 * where it is and what the player may do. The tests cover the whole crossing, the stretch over
 * land where jumping is allowed, and a course of no length. Each test builds and disposes its own
 * MatchFixture, so no state passes between them.
 */
using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Match;

public class PlaneTests
{
    [Fact]
    public void The_plane_crosses_from_start_to_end_and_is_gone_there()
    {
        using var f = new MatchFixture(withPlane: true);
        f.Open(SceneNames.MainOffline);
        var plane = f.Controller.plane!;
        Assert.Equal(new Vector3(-900f, 400f, 0f), f.Controller.left);
        f.Host.Step(60);
        // One second at 100 units a second takes the plane from -900 to about -800; 5 units either
        // way absorb the frames around the start.
        Assert.InRange(plane.Transform.Position.X, -900f + 95f, -900f + 105f);
        Assert.True(plane.Transform.Forward.X > 0.99f);
        // 1,800 units at 100 a second.
        f.Host.Step(60 * 18 + 10);
        // Together with the first 60 steps this is past the 18 seconds the crossing needs.
        Assert.False(SceneObject.Exists(plane));
    }

    [Fact]
    public void Over_land_the_player_may_jump_and_leaving_land_aboard_puts_the_player_out()
    {
        using var f = new MatchFixture(withPlane: true);
        f.Open(SceneNames.MainOffline);
        var c = f.Controller;
        Assert.False(c.canLeave);
        Assert.False(f.Hud.leaveButton!.ActiveSelf);
        // The land volume spans x -500..500.
        Assert.True(f.Host.RunUntil(() => c.canLeave, 60 * 6), $"plane at {c.plane!.Transform.Position}");
        Assert.True(f.Hud.leaveButton.ActiveSelf);
        Assert.False(c.isLeave);
        Assert.True(f.Host.RunUntil(() => c.isLeave, 60 * 12));
        Assert.True(c.isFly);
        // The land ends at 500, and 30 units more is 18 frames of flight.
        Assert.InRange(c.plane!.Transform.Position.X, 500f, 530f);
        Assert.False(f.Hud.leaveButton.ActiveSelf);
        Assert.NotNull(f.Host.FindObject(o => o.Name == "Jumper"));
    }

    [Fact]
    public void A_course_that_starts_where_it_ends_ends_on_the_first_frame()
    {
        using var f = new MatchFixture(withPlane: true);
        f.Open(SceneNames.WaitOffline); // any scene: the course is drawn at creation
        var c = f.Controller;
        c.right = c.left;
        // Both ends are made equal before isWait is cleared, so the next frame already sees a
        // course of length zero.
        c.isWait = false;
        f.Host.Step();
        Assert.False(SceneObject.Exists(c.plane));
    }
}
