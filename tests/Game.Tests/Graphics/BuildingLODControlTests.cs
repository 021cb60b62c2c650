/*
 * Checks that a building's level-of-detail group is kept off until the offline controller raises
 * its landing event, and that it stays off when no controller exists. Each case steps two frames
 * first, so that the building has started.
 */
using Islefall.Game.Graphics.World;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;

namespace Islefall.Game.Tests.Graphics;

public class BuildingLODControlTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Detail_switching_stays_off_until_the_player_lands_and_for_good_without_a_controller(bool withController)
    {
        using var host = HeadlessBackend.CreateHost();
        OfflineMatchController? controller = null;
        if (withController)
        {
            var c = host.CreateObject("Controller");
            c.SetActive(false);
            controller = c.AddComponent<OfflineMatchController>();
            c.SetActive(true);
        }
        var building = host.CreateObject("Building");
        var lod = building.AddComponent<LodGroup>();
        building.AddComponent<BuildingLODControl>();
        host.Step(2);
        Assert.False(lod.Enabled);
        // Without a controller nothing is raised, so the assertion below expects the group to
        // remain off.
        controller?.playerParachuteEvent?.Invoke();
        Assert.Equal(withController, lod.Enabled);
    }
}
