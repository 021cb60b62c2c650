using System.Numerics;
using Islefall.Game.Match;
using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>Online only the master client creates loot, as room objects every peer sees; the other peers drop their placeholders.</summary>
public sealed partial class ItemSpawner
{
    /// <summary>Seconds a spawner waits when the master's release budget is spent.</summary>
    public const float RetryMin = 0.2f, RetryMax = 1.5f;

    /// <summary>Vehicles are raised this far above their spawner.</summary>
    public const float VehicleLift = 2f;

    partial void SpawnOnline(ref bool handled)
    {
        if (LootNet.Room(Host) is not { } link) return;
        handled = true;
        if (!link.IsMasterClient)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var budget = Host.Instances.Get<LootReleaseBudget>();
        if (budget == null) Host.Instances.Set(budget = new LootReleaseBudget());
        if (!budget.TryTake(Time.Time))
        {
            Schedule(nameof(SpawnItem), Host.Random.Range(RetryMin, RetryMax));
            return;
        }
        if (itemType == ItemType.car)
        {
            // A room object any driver may take over; the vehicle spawner makes no other loot.
            if (itemObj != null) TransportationManager.CreateVehicle(Host, resourcesPath + itemObj.Name, Transform.Position + Vector3.UnitY * VehicleLift, Quaternion.Identity);
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (reduceCount && Host.Random.Range(0, 10) > 5) return;
        var match = OnlineMatchController.Instance;
        var list = match == null ? null : itemType == ItemType.weapon ? match.WeaponList : match.PropList;
        if (list is { Count: > 0 })
        {
            var template = list[Host.Random.Range(0, list.Count - 1)];
            link.InstantiateRoomObject((itemType == ItemType.weapon ? LootPaths.Weapons : LootPaths.Props) + template.Name, Transform.Position, Quaternion.Identity);
        }
        SceneObject.Destroy(SceneObject);
    }
}
