/*
 * Checks that the offline match scenes come up wired together and that a match gets from the plane
 * to the ground. The scene tests load one scene through Open, let three frames run and inspect the
 * controller and its partners, found through the host's own instances. The flow test presses
 * nothing and steps the match until the controller's flags report the leap and then the landing.
 */
using Islefall.Game;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Match;

public class OfflineMatchSceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The frames stepped here let the scene
    /// settle before a test reads it.
    /// </summary>
    private static GameHost Open(string scene)
    {
        var host = HeadlessBackend.CreateHost(seed: 11);
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(scene);
        host.Step(3);
        return host;
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void The_island_scene_runs_the_main_phase_with_its_zone_and_areas_wired()
    {
        using var host = Open(SceneNames.MainOffline);
        var c = host.Instances.Get<OfflineMatchController>();
        Assert.NotNull(c);
        Assert.False(c.isWait);
        Assert.NotEmpty(c.duQuanPos);
        var centre = c.duQuanPos[c.randomDuQuan].SceneObject.GetComponent<DuQuanPos>();
        Assert.NotNull(centre?.enemyCreatTriggerOffline);
        // The zone's centre is drawn at random, so the test checks that the controller's trigger
        // belongs to the drawn centre instead of expecting a fixed one.
        Assert.Equal(centre.enemyCreatTriggerOffline.triggerID, c.triggerID);
        Assert.False(c.duQuan!.ActiveSelf); // switched on when the player lands
        Assert.True(c.duQuan.Transform.LocalScale.X > 1.5f);
        Assert.NotNull(host.Instances.Get<DuQuanTrigger>());
        Assert.NotNull(host.Instances.Get<SafeArea>());
        Assert.True(c.downMovePos.Count >= 45);
        Assert.Equal("100", RichText.Strip(host.Instances.Get<GamingUI>()!.aliveText!.Text));
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void The_waiting_area_counts_down_with_the_island_loading_behind_it()
    {
        using var host = Open(SceneNames.WaitOffline);
        var c = host.Instances.Get<OfflineMatchController>()!;
        Assert.True(c.isWait);
        Assert.NotNull(c.operation);
        Assert.NotEmpty(c.waitEnemyCreatPos);
        var count = RichText.Strip(host.Instances.Get<GamingUI>()!.waitTimeCount!.Text);
        // The expected text is made from the seconds left now, so the frames already stepped do
        // not matter.
        Assert.Equal(OfflineMatchController.settimefarmat(c.waitSeconds), count);
    }
}

[Trait("Category", "Slow")]
public class OfflineMatchFlowTests
{
    [Fact]
    public void From_the_plane_a_player_left_aboard_is_put_out_over_land_lands_and_starts_the_match()
    {
        using var host = TestScenes.IslandMatch(seed: 4);
        var c = host.Instances.Get<OfflineMatchController>()!;
        Assert.True(SceneObject.Exists(c.plane));
        // Nobody presses the leave button: the plane carries the player over the land and puts it out.
        Assert.True(host.RunUntil(() => c.isLeave, 60 * 200), "the player was never put out");
        Assert.True(c.canLeave);
        // Waits at most 60 * 150 = 9000, so a player who never lands fails the test instead of
        // hanging it.
        Assert.True(host.RunUntil(() => c.isBegin, 60 * 150), "the player never landed");
        host.Step();
        var player = c.playingCharacter!;
        Assert.True(player.Transform.Position.Y > c.seaLevel!.Position.Y, "the player came down in the sea");
        Assert.True(c.duQuan!.ActiveSelf);
        // Ties the zone to the same drawn index the scene test checks: once switched on, it must
        // sit exactly on that centre.
        Assert.Equal(c.duQuanPos[c.randomDuQuan].Position, c.duQuan.Transform.Position);
        Assert.Equal(100f, c.AliveCount);
        Assert.Equal(0, host.Log.Errors);
    }
}
