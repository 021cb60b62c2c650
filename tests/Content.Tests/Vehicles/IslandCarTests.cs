/*
 * Waits for the island's spawners to register a first car, notes where the registered cars are,
 * and checks after 450 more frames that they have parked there, upright and kinematic.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Vehicles;

[Trait("Category", "Slow")]
public class IslandCarTests
{
    [Fact]
    public void Cars_from_the_spawners_register_and_park_where_they_were_put()
    {
        using var host = TestScenes.IslandMatch(seed: 11, frames: 3);
        using var _ = host.MakeCurrent();
        var registry = host.Instances.Get<TransportationManager>()!;
        Assert.True(host.RunUntil(() => registry.carList.Count > 0, 900), "no car came from the spawners");
        // A snapshot: cars that register later are not checked.
        var placed = registry.carList.ToDictionary(o => o, o => o.Transform.Position);
        host.Step(450);
        foreach (var (o, at) in placed)
        {
            Assert.True(o.GetComponent<RigidBody>()!.IsKinematic, $"{o.Name} never parked");
            Assert.True(Vector3.Distance(at, o.Transform.Position) < 3f, $"{o.Name} went from {at} to {o.Transform.Position}");
            // An up vector with Y above 0.9 allows a tilt of about 25 degrees, enough for a car
            // parked on a slope.
            Assert.True(o.Transform.Up.Y > 0.9f, $"{o.Name} tipped over: up is {o.Transform.Up}");
        }
        Assert.Equal(0, host.Log.Errors);
    }
}
