/*
 * Builds the flying and the parked glider from their templates, checks the parts the flight script
 * relies on, and lets each drop to see which one breaks.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Loot;
using Islefall.Game.Character;
using Islefall.Game.Descent;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Loot;

public class GliderTemplateTests
{
    [Theory]
    [InlineData(GliderTemplates.FlyingPath, true)]
    [InlineData(GliderTemplates.ParkedPath, false)]
    public void A_glider_has_its_seat_and_bar_and_breaks_on_the_ground_only_when_up_to_speed(string path, bool breaks)
    {
        using var host = HeadlessBackend.CreateHost(seed: 2);
        // The templates must be registered before Instantiate can find them by path.
        ContentCatalog.RegisterAll(host);
        using var _ = host.MakeCurrent();
        TestScenes.FlatGround(host, 50f);
        var glider = host.Instantiate(path, new Vector3(0f, 3f, 0f), Quaternion.Identity)!;
        var flight = glider.GetComponent<FlightScript>()!;
        Assert.Equal(GameTags.Glider, glider.Tag);
        Assert.NotNull(glider.Transform.Find(FlightScript.SitPointName));
        Assert.NotNull(flight.leftHandPos);
        Assert.NotNull(flight.rightHandPos);
        // Depends on child order: the second child must carry the mesh.
        Assert.NotNull(glider.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>());
        // Switched on by the test so that both gliders are pulled to the ground from the same
        // height.
        glider.GetComponent<RigidBody>()!.UseGravity = true;
        host.Step(120);
        Assert.Equal(breaks, flight.gliderBroken);
    }
}
