/*
 * Checks that buildings in an online match get their level-of-detail switching only once the
 * player has landed, and that a destroyed building drops its subscription to the landing event.
 * Two buildings subscribe to the controller, one is destroyed, and the event is then raised by
 * hand.
 */
using Islefall.Game.Graphics.World;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;

namespace Islefall.Game.Tests.Graphics;

public class BuildingLODControlOnlineTests
{
    [Fact]
    public void The_online_landing_switches_detail_on_and_a_destroyed_building_is_let_go()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var c = host.CreateObject("Controller");
        // The object stays inactive while the controller is added, so the controller can be
        // disabled before activation wakes it.
        c.SetActive(false);
        var controller = c.AddComponent<OnlineMatchController>();
        // Its own frame steps need a room; the landing event is all this test reads.
        controller.Enabled = false;
        c.SetActive(true);
        Assert.Same(controller, OnlineMatchController.Instance);

        var kept = host.CreateObject("Kept");
        var keptLod = kept.AddComponent<LodGroup>();
        kept.AddComponent<BuildingLODControl>();
        var gone = host.CreateObject("Gone");
        gone.AddComponent<LodGroup>();
        gone.AddComponent<BuildingLODControl>();
        host.Step(2);
        Assert.False(keptLod.Enabled);

        Islefall.Platform.SceneGraph.SceneObject.Destroy(gone);
        // Destruction takes effect during a step, so the event must wait for one.
        host.Step();
        controller.playerParachuteEvent!.Invoke();
        Assert.True(keptLod.Enabled);
        // Two buildings had subscribed, so a single remaining handler shows that the destroyed one
        // removed its own.
        Assert.Single(controller.playerParachuteEvent!.GetInvocationList());
    }
}
