/*
 * Checks the island's vehicles at two levels. One test runs a whole match scene and compares the
 * registered motorbikes and horses with the number of towns, then lets them settle and looks at
 * their places, names and ground, as well as the fuel cans and the map camera. The other creates
 * single templates in an empty host and checks the tag, child points and components that the
 * character code relies on.
 */
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Content.Vehicles;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Vehicles;

[Trait("Category", "Slow")]
public class IslandVehicleTests
{
    [Fact]
    public void Every_town_gets_a_motorbike_and_a_horse_that_settle_on_the_ground_under_unique_names()
    {
        using var host = TestScenes.IslandMatch(seed: 11, frames: 3);
        using var _ = host.MakeCurrent();
        var registry = host.Instances.Get<TransportationManager>();
        Assert.NotNull(registry);
        // The expected number is taken from the scene: an area path counts as a town when it has
        // at least four children.
        var towns = host.FindObject(o => o.GetComponent<IslandLayoutObjects>() != null)!.GetComponent<IslandLayoutObjects>()!.AreaPaths
            .Count(p => p.Transform.ChildCount >= 4);
        Assert.True(towns > 0);
        Assert.Equal(towns, registry.bikeList.Count);
        Assert.Equal(towns, registry.horseList.Count);
        // Counted before the spawners turn into their loot.
        var carSpawners = host.FindObjects(o => o.GetComponent<LootSpawnPoint>()?.Kind == LootKind.Car).Count;
        // Positions are noted before the 420 frames of settling, so that a vehicle sliding or
        // thrown away shows up as a distance.
        var placed = registry.bikeList.Concat(registry.horseList).ToDictionary(o => o, o => o.Transform.Position);
        host.Step(420);
        var names = registry.bikeList.Concat(registry.horseList).Select(o => o.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var (o, at) in placed)
        {
            Assert.True(Vector3.Distance(at, o.Transform.Position) < 1f, $"{o.Name} went from {at} to {o.Transform.Position}");
            // The ray starts 0.3 above the vehicle's position and is 1.5 long, so ground must lie
            // no more than 1.2 below that position.
            Assert.True(host.Physics.Raycast(o.Transform.Position + Vector3.UnitY * 0.3f, -Vector3.UnitY, 1.5f, CharacterControl.GroundMask), $"{o.Name} stands on no ground at {o.Transform.Position}");
        }
        Assert.All(registry.bikeList, b => Assert.True(b.GetComponent<RigidBody>()!.IsKinematic));
        var cans = host.FindObjects(o => o.GetComponent<Jerrycan>() != null);
        // At least one can must have appeared, and no more than there were car spawners. The Max
        // keeps the range valid with no spawners, when it becomes 1 to 1.
        Assert.InRange(cans.Count, 1, Math.Max(1, carSpawners));
        Assert.All(cans, c => Assert.True(c.GetComponent<Jerrycan>()!.hasGas));
        var map = host.FindObject(o => o.Name == IslandObjectNames.MapCamera)!.GetComponent<Camera>()!;
        // The bit for the vehicles' visual layer must be clear in the mask, so the map camera does
        // not draw that layer.
        Assert.Equal(0u, map.CullingMask & (1u << VehicleTemplates.VisualLayer));
        Assert.Equal(0, host.Log.Errors);
    }

    [Theory]
    [InlineData(VehicleTemplates.Car)]
    [InlineData(VehicleTemplates.LowCar)]
    [InlineData(VehicleTemplates.Bike)]
    [InlineData(VehicleTemplates.Horse)]
    public void Each_driveable_template_carries_the_points_and_the_tag_the_character_looks_for(string name)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        // Registration has to come before Instantiate, which looks the template up by its path.
        ContentCatalog.RegisterAll(host);
        var o = host.Instantiate(VehicleTemplates.Folder + name, Vector3.Zero, Quaternion.Identity)!;
        // The default arm serves both car templates, which need the door tag and four points; the
        // bike and the horse need two points each.
        var (tag, points) = name switch
        {
            VehicleTemplates.Bike => (GameTags.Bike, new[] { VehicleNames.SitPoint, VehicleNames.SittingPoint }),
            VehicleTemplates.Horse => (GameTags.Horse, new[] { VehicleNames.HorseMountPoint, MouseOrbitImproved.HorseCamPointName }),
            _ => (GameTags.CarDoor, new[] { VehicleNames.SitPoint, VehicleNames.Seat, VehicleNames.CarCamPoint, VehicleNames.FuelPoint }),
        };
        Assert.Equal(tag, o.Tag);
        Assert.All(points, p => Assert.NotNull(o.Transform.Find(p)));
        Assert.NotNull(o.GetComponent<Collider>());
        // The horse is checked for its own bones, saddle and sounds, while the others must have a
        // TransportationBase with an explosion effect.
        if (name == VehicleTemplates.Horse)
        {
            var horse = o.GetComponent<HorseControl>()!;
            Assert.NotNull(horse.backBone);
            Assert.NotNull(horse.horseSaddle);
            Assert.True(horse.walkSounds.Length >= 2 && horse.gallopSounds.Length >= 2);
        }
        else Assert.NotNull(o.GetComponent<TransportationBase>()!.explosionFX);
        // Goes through the whole list of paths in every case, so templates that are not driveable
        // are covered as well.
        Assert.All(VehicleTemplates.Paths, p => Assert.NotNull(host.Resources.Template(p)));
    }
}
