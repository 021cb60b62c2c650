using Islefall.Content.Island;
using Islefall.Content.Loot;
using Islefall.Content.Vehicles;
using Islefall.Game.Loot;
using Islefall.Game.Vehicles;
using Islefall.Platform.Core;

namespace Islefall.Content.Match;

internal static partial class OnlineMatchSetup
{
    /// <summary>
    /// The vehicles of an online match stand where the offline match puts them: a car on every car spawner, a
    /// motorbike and a horse on two open crossings of each town. The master client places them as room objects.
    /// </summary>
    private static void EquipVehicles(GameHost host, IslandLayoutObjects refs)
    {
        host.CreateObject(OfflineMatchSetup.VehicleRegistryName).AddComponent<TransportationManager>();
        if (refs.MapCamera != null) refs.MapCamera.CullingMask &= ~(1u << VehicleTemplates.VisualLayer);
        var placement = host.CreateObject(nameof(VehiclePlacement)).AddComponent<VehiclePlacement>();
        foreach (var paths in refs.AreaPaths)
        {
            // Point 0 is the town's centre; the crossings after it are open ground.
            var points = paths.Transform.Children;
            if (points.Count < 4) continue;
            placement.places.Add((VehicleTemplates.Folder + VehicleTemplates.Bike, points[2].Position));
            placement.places.Add((VehicleTemplates.Folder + VehicleTemplates.Horse, points[3].Position));
        }
    }

    private static void DressCarSpawner(GameHost host, ItemSpawner spawner)
    {
        spawner.itemObj = host.Resources.Template(LootTables.CarPath);
        spawner.resourcesPath = VehicleTemplates.Folder;
    }
}
