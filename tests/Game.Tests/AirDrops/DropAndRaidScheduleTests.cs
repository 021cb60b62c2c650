/*
 * Tests the two clocks of the offline match controller: gameTimer, which releases crates, and
 * bombTimer, which starts raids. A MatchFixture opens the offline scene and lands the player,
 * since the raid clock stands still before that. The Running helpers then replace the controller's
 * points and templates with known ones. Tests set a clock just short of its limit or beyond it and
 * step the host, instead of waiting out the minutes.
 */
using System.Numerics;
using Islefall.Game.AirDrops;
using Islefall.Game.Match;
using Islefall.Game.Tests.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.AirDrops;

/// <summary>
/// Covers crates. Candidate points live in the controller's paradropPos list, and a point leaves
/// that list when it is used or found too far away.
/// </summary>
public class DropScheduleTests
{
    /// <summary>The running main phase with candidate drop points at the given distances east of the chosen zone centre.</summary>
    private static (MatchFixture Match, List<Transform> Points) Running(params float[] distances)
    {
        var m = new MatchFixture();
        m.Open(SceneNames.MainOffline);
        m.Land();
        var c = m.Controller;
        using var _ = m.Host.MakeCurrent();
        // Range is measured from the zone centre the match picked at random, so points are laid
        // out from that centre to keep their distances known.
        var centre = c.duQuanPos[c.randomDuQuan].Position;
        var points = distances.Select((d, i) =>
        {
            var o = m.Host.CreateObject("Drop" + i);
            o.Transform.Position = centre + new Vector3(d, 0f, 0f);
            return o.Transform;
        }).ToList();
        // The controller gets its own copy because it removes entries from the list, while the
        // tests still compare with the full set.
        c.paradropPos = points.ToList();
        c.paradropPre = new Template("Crate", o => o.AddComponent<Paradrop>().dropSpeed = 50f);
        return (m, points);
    }

    /// <summary>
    /// Crates from earlier drops are still in the scene and are counted too, so callers compare
    /// with the count before the drop.
    /// </summary>
    private static List<Paradrop> Crates(MatchFixture m) => m.Host.FindObjects(o => o.GetComponent<Paradrop>() != null).Select(o => o.GetComponent<Paradrop>()!).ToList();

    [Fact]
    public void No_crate_comes_before_180_s_of_running_match_and_one_comes_just_after()
    {
        var (m, points) = Running(100f);
        using var _ = m;
        // At 60 steps a second, 20 steps bring the clock to about 179.83 and 20 more to about
        // 180.17, so the limit is crossed within the second batch.
        m.Controller.gameTimer = 179.5f;
        m.Host.Step(20);
        Assert.Empty(Crates(m));
        m.Host.Step(20);
        var crate = Assert.Single(Crates(m));
        Assert.Same(points[0], crate.moveTo);
        // Let go 200 above its point, straight over it, and already on its way down.
        var drop = crate.Transform.Position - points[0].Position;
        Assert.Equal(0f, drop.X, 3);
        Assert.Equal(0f, drop.Z, 3);
        // The crate has already fallen for a few steps at speed 50, less than 10 in all, so the
        // margin of 20 covers it.
        Assert.InRange(drop.Y, OfflineMatchController.ParadropHeight - 20f, OfflineMatchController.ParadropHeight);
        Assert.True(m.Hud.paradropText!.SceneObject.ActiveSelf);
        Assert.True(m.Controller.gameTimer < 1f);
    }

    [Fact]
    public void Each_landing_point_is_used_once_and_then_no_crate_comes()
    {
        var (m, points) = Running(100f, 300f, 500f);
        using var _ = m;
        var used = new List<Transform>();
        for (var drop = 0; drop < 4; drop++)
        {
            var before = Crates(m).Count;
            m.Controller.gameTimer = 181f;
            m.Host.Step();
            var crates = Crates(m);
            if (drop < 3)
            {
                Assert.Equal(before + 1, crates.Count);
                // Single fails if the new crate reuses an earlier point, because Except then
                // leaves nothing.
                used.Add(crates.Select(p => p.moveTo!).Except(used).Single());
            }
            else Assert.Equal(before, crates.Count);
            // The clock restarts in the fourth round too, although no point is left and no crate
            // came.
            Assert.Equal(0f, m.Controller.gameTimer, 1);
        }
        // The order of use is not fixed, so both lists are sorted by name before comparing.
        Assert.Equal(points.OrderBy(p => p.SceneObject.Name), used.OrderBy(p => p.SceneObject.Name));
        Assert.Empty(m.Controller.paradropPos);
    }

    [Fact]
    public void Points_out_of_range_are_struck_for_good_and_no_crate_or_notice_comes()
    {
        var (m, points) = Running(1000f, 1500f);
        using var _ = m;
        m.Controller.paraDistance = 800f;
        m.Controller.gameTimer = 181f;
        m.Host.Step();
        Assert.Empty(Crates(m));
        Assert.False(m.Hud.paradropText!.SceneObject.ActiveSelf);
        // Both points lie beyond the range of 800, and the failed search still removes them from
        // the list.
        Assert.Empty(m.Controller.paradropPos);
        Assert.True(m.Controller.gameTimer < 0.1f);
        // A wider range later does not bring them back.
        m.Controller.paraDistance = 2400f;
        m.Controller.gameTimer = 181f;
        m.Host.Step();
        Assert.Empty(Crates(m));
        // Striking a point only takes it off the list; its object stays in the scene.
        Assert.All(points, p => Assert.True(SceneObject.Exists(p.SceneObject)));
    }
}

/// <summary>
/// Covers raids. A raid is announced with a marker and a notice, drops bombCount bombs one template
/// at a time, and then clears its state for the next one.
/// </summary>
public class RaidScheduleTests
{
    private static (MatchFixture Match, List<int> Bombs) Running(int bombCount, float centreDistance = 100f)
    {
        var m = new MatchFixture();
        m.Open(SceneNames.MainOffline);
        m.Land();
        var c = m.Controller;
        using var _ = m.Host.MakeCurrent();
        var centre = m.Host.CreateObject("RaidCentre");
        centre.Transform.Position = c.duQuanPos[c.randomDuQuan].Position + new Vector3(0f, 0f, centreDistance);
        c.bombPos = new List<Transform> { centre.Transform };
        c.bombCount = bombCount;
        var marker = m.Host.CreateObject("BombCanvas");
        marker.SetActive(false);
        c.bombCanvas = marker;
        var bombs = new List<int>();
        // The template adds one entry per spawned bomb and no components, so the bombs are counted
        // but do nothing.
        c.bombPre = new Template("Bomb", o => bombs.Add(1));
        return (m, bombs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_raid_drops_exactly_its_bombs_then_hides_its_marker_and_restarts_the_clock(int bombCount)
    {
        var (m, bombs) = Running(bombCount);
        using var _ = m;
        var c = m.Controller;
        // Starting at 229.5, 20 steps reach about 229.83 and 40 steps about 230.17, so the
        // announcement falls between the two checks.
        c.bombTimer = 229.5f;
        m.Host.Step(20);
        Assert.False(c.bombReady);
        m.Host.Step(20);
        Assert.True(c.bombReady);
        Assert.True(c.bombCanvas!.ActiveSelf);
        Assert.Equal(c.bombPos[0].Position, c.bombCanvas.Transform.Position);
        Assert.True(m.Hud.bombText!.SceneObject.ActiveSelf);
        Assert.Empty(bombs); // announced ten seconds ahead
        Assert.True(m.Host.RunUntil(() => !c.bombReady, 60 * 30), "the raid never ended");
        Assert.Equal(bombCount, bombs.Count);
        Assert.False(c.bombCanvas.ActiveSelf);
        Assert.Empty(c.useBombPos);
        Assert.Equal(0, c.bombCreatCount);
        Assert.True(c.bombTimer < 1f);
        // Another 300 steps would reveal a bomb that came after the raid had ended.
        m.Host.Step(60 * 5);
        Assert.Equal(bombCount, bombs.Count);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: raids switched off with a centre near by,
    /// or raids allowed with the centre 3000 away. The clock is set to 250, past the announcement,
    /// so time is not what holds the raid back.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 3000f)]
    public void No_raid_once_raids_are_over_or_with_no_centre_in_range(bool canBomb, float centreDistance)
    {
        var (m, bombs) = Running(3, centreDistance);
        using var _ = m;
        var c = m.Controller;
        c.canBomb = canBomb;
        c.bombTimer = 250f;
        m.Host.Step(60 * 5);
        Assert.False(c.bombReady);
        Assert.False(c.bombCanvas!.ActiveSelf);
        Assert.Empty(bombs);
    }

    [Fact]
    public void Before_landing_no_raid_ever_comes()
    {
        var m = new MatchFixture();
        using var _ = m;
        m.Open(SceneNames.MainOffline);
        var c = m.Controller;
        var centre = m.Host.CreateObject("RaidCentre");
        c.bombPos = new List<Transform> { centre.Transform };
        c.bombCount = 2;
        m.Host.Step(60 * 10);
        // The clock itself must stay at 0 before landing, so that waiting time is not counted
        // towards the first raid.
        Assert.Equal(0f, c.bombTimer);
        Assert.False(c.bombReady);
    }
}
