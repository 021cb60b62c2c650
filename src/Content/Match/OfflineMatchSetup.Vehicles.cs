using System.Numerics;
using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

internal static partial class OfflineMatchSetup
{
    /// <summary>Name of the match's vehicle registry object.</summary>
    public const string VehicleRegistryName = nameof(TransportationManager);

    /// <summary>How far above its point a placed vehicle starts, to settle onto the ground.</summary>
    public const float VehicleDrop = 0.05f;

    /// <summary>
    /// The vehicle registry, and a motorbike and a horse in each town, on two of its open crossings. Cars come
    /// from the loot spawners of kind car along the roads and in the towns.
    /// </summary>
    static partial void EquipVehicles(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller)
    {
        host.CreateObject(VehicleRegistryName).AddComponent<TransportationManager>();
        if (refs.MapCamera != null) refs.MapCamera.CullingMask &= ~(1u << VehicleTemplates.VisualLayer);
        foreach (var paths in refs.AreaPaths)
        {
            // Point 0 is the town's centre; the crossings after it are open ground.
            var points = paths.Transform.Children;
            if (points.Count < 4) continue;
            PlaceVehicle(host, VehicleTemplates.Bike, points[2].Position);
            PlaceVehicle(host, VehicleTemplates.Horse, points[3].Position);
        }
    }

    private static void PlaceVehicle(GameHost host, string template, Vector3 at)
        => host.Instantiate(VehicleTemplates.Folder + template, at + new Vector3(0f, VehicleDrop, 0f), MathEx.Euler(0f, host.Random.Range(0f, 360f), 0f));
}
