/*
 * Plays a crate drop and an air raid inside the full offline match, and checks that the waiting
 * area shows no sign of either. The island test moves the controller's clocks past their
 * thresholds, then follows the marker, the state dump, the blasts and the landing in that order.
 * Later checks rest on what earlier steps set going, so the steps cannot be rearranged.
 */
using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Game.AirDrops;
using Islefall.Game.Match;
using Islefall.Game.Raids;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.AirDrops;

[Trait("Category", "Slow")]
public class AirRaidSceneTests
{
    [Fact]
    public void On_the_island_a_crate_comes_down_under_its_marker_and_a_raid_bombs_its_area_then_clears()
    {
        using var host = TestScenes.IslandMatch(seed: 12);
        var c = host.Instances.Get<OfflineMatchController>()!;
        Assert.NotNull(c.paradropPre);
        Assert.NotNull(c.bombPre);
        Assert.False(c.bombCanvas!.ActiveSelf);
        Assert.All(c.bombPos, p => Assert.Equal(OfflineMatchSetup.BombReleaseHeight, p.LocalPosition.Y));

        c.isBegin = true;
        // Both clocks are put one second past their limits, so the next step sends the crate and
        // starts the raid without playing through the wait.
        c.gameTimer = OfflineMatchController.ParadropInterval + 1f;
        c.bombTimer = OfflineMatchController.BombStartTime + 1f;
        host.Step();
        var crate = host.FindObject(o => o.GetComponent<Paradrop>() != null)?.GetComponent<Paradrop>();
        Assert.NotNull(crate);
        Assert.True(crate.IsDescending);
        host.Step(); // the crate's first frame puts up its marker
        var marker = host.Instances.Get<ParadropCanvas>()!;
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Same(crate.SceneObject, marker.target);
        Assert.True(c.bombCanvas.ActiveSelf);

        var raid = host.State.Capture()["sections"]![AirRaidsDump.StateSection]!;
        Assert.Equal("bombing", (string?)raid["raid"]);
        // One bomb is already out after these two steps, hence one fewer than the full count.
        Assert.Equal(c.bombCount - 1, (int?)raid["bombsLeft"]);

        var frames = 0;
        var sawBlast = false;
        Assert.True(host.RunUntil(() =>
        {
            // Looks on frames 15, 30, 45 and so on; the |= keeps an earlier sighting once that
            // blast has gone.
            if (++frames % 15 == 0) sawBlast |= host.FindObject(o => o.GetComponent<BombBoom>() != null) != null;
            return !c.bombReady;
        }, 60 * 60), "the raid never ended");
        Assert.False(c.bombCanvas.ActiveSelf);
        // The last bombs still fall; every one goes off on the island or sinks in the sea, none lies about.
        host.Step(60 * 8);
        Assert.True(sawBlast, "no bomb went off");
        var left = host.FindObjects(o => o.GetComponent<BombDown>() != null);
        Assert.True(left.Count == 0, "bombs left lying at " + string.Join(", ", left.Select(b => b.Transform.Position)));
        Assert.True(host.RunUntil(() => crate.particleActive, 60 * 30), "the crate never landed");
        // The positions must be equal, not just close: the crate has to end exactly on its landing
        // place.
        Assert.Equal(crate.moveTo!.Position, crate.Transform.Position);
        // The marker may still point at this crate or at an object that is gone, but not at some
        // other living one.
        Assert.False(SceneObject.Exists(marker.target) && marker.target != crate.SceneObject);
        Assert.Equal(0, host.Log.Errors);
    }
}

public class WaitingAreaRaidTests
{
    [Fact]
    public void The_waiting_area_shows_neither_marker()
    {
        using var host = HeadlessBackend.CreateHost(seed: 12);
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.WaitOffline);
        host.Step(3);
        var c = host.Instances.Get<OfflineMatchController>()!;
        Assert.True(c.isWait);
        // ActiveInHierarchy is also false when only a parent is switched off, so it tells what is
        // shown and not just the object's own flag.
        Assert.False(c.bombCanvas!.ActiveInHierarchy);
        Assert.False(host.Instances.Get<ParadropCanvas>()!.SceneObject.ActiveInHierarchy);
    }
}
