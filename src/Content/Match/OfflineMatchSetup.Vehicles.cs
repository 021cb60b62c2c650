using Islefall.Game;
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Content.Vehicles;
using Islefall.Game.Match;
using Islefall.Game.Vehicles;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

internal static partial class OfflineMatchSetup
{
    /// <summary>Name of the match's vehicle registry object.</summary>
    public const string VehicleRegistryName = nameof(TransportationManager);

    /// <summary>How far above its point a placed vehicle starts, to settle onto the ground.</summary>
    public const float VehicleDrop = 0.05f;

    /// <summary>How far beside a car's spawner its fuel can lies.</summary>
    public const float FuelCanOffset = 3f;

    /// <summary>
    /// The vehicle registry, a motorbike and a horse in each town on two of its open crossings, and a fuel can
    /// beside every car's spawner. The cars themselves come from the loot spawners of kind car.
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
        foreach (var spawner in refs.LootSpawners)
            if (spawner.SceneObject.GetComponent<LootSpawnPoint>()?.Kind == LootKind.Car) PlaceFuelCan(host, spawner.Position);
    }

    /// <summary>The island's ground layers: terrain, roads, floors; not its walls and roofs.</summary>
    private static bool IsOpenGround(int layer) => layer != GameLayers.Structure && Array.IndexOf(GameLayers.FixedWorld, layer) >= 0;

    /// <summary>A can on open ground beside <paramref name="car"/>; none where something stands in the way.</summary>
    private static void PlaceFuelCan(GameHost host, Vector3 car)
    {
        var at = car + new Vector3(FuelCanOffset, 0f, 0f);
        var from = at + new Vector3(0f, 3f, 0f);
        if (!host.Physics.Raycast(from, -Vector3.UnitY, out var hit, 6f) || !IsOpenGround(hit.SceneObject.Layer)) return;
        host.Instantiate(VehicleTemplates.Folder + VehicleTemplates.Jerrycan, hit.Point + new Vector3(0f, 0.3f, 0f), MathEx.Euler(0f, host.Random.Range(0f, 360f), 0f));
    }

    private static void PlaceVehicle(GameHost host, string template, Vector3 at)
        => host.Instantiate(VehicleTemplates.Folder + template, at + new Vector3(0f, VehicleDrop, 0f), MathEx.Euler(0f, host.Random.Range(0f, 360f), 0f));
}
