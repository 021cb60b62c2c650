using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>The state dump's section for the pick list, the slots and the descent.</summary>
    public const string PickupSection = "pickup";

    /// <summary>Falling device names in the dump.</summary>
    public const string DeviceParachute = "parachute", DeviceGlider = "glider", DeviceNone = "none";

    /// <summary>Ground items within this distance are listed in the dump, nearest first, at most <see cref="DumpNearbyCount"/>.</summary>
    public const float DumpNearbyRange = 60f;

    public const int DumpNearbyCount = 10;

    /// <summary>
    /// Registers the section for the match of <paramref name="host"/>: the local character's pickups once it exists,
    /// and the plane from the start.
    /// </summary>
    public static void RegisterPickupDump(GameHost host) => host.State.Register(PickupSection, () =>
    {
        var character = OfflineMatchController.Instance?.playingCharacter;
        return character != null && !character.IsDestroyed ? character.PickupState() : EmptyPickupState();
    });

    private static PickupSnapshot EmptyPickupState()
    {
        var match = OfflineMatchController.Instance;
        return new PickupSnapshot(Array.Empty<string>(), DeviceNone, PlanePosition(match), match?.canLeave ?? false,
            Array.Empty<string>(), 0f, 0, 0f, 0, 0, Array.Empty<NearbyItem>());
    }

    private static float[]? PlanePosition(OfflineMatchController? match)
    {
        var plane = match?.plane;
        if (!SceneObject.Exists(plane)) return null;
        var p = plane.Transform.Position;
        return new[] { p.X, p.Y, p.Z };
    }

    /// <summary>The device the character hangs from now.</summary>
    public string FallingDeviceName =>
        _glider ? DeviceGlider : SceneObject.Exists(parachuteTemp) && parachuteTemp.ActiveSelf ? DeviceParachute : DeviceNone;

    /// <summary>The pick list, the device, the plane, the slots, the gear and the items around.</summary>
    public PickupSnapshot PickupState()
    {
        var match = OfflineMatchController.Instance;
        return new PickupSnapshot(
            pickItemList.Where(i => SceneObject.Exists(i)).Select(i => i.weaponName).ToArray(),
            FallingDeviceName,
            PlanePosition(match),
            match?.canLeave ?? false,
            backpackWeapons.Select(w => w.weaponName).ToArray(),
            armour,
            armourLevelNum,
            heart,
            heartLevelNum,
            medicalCount,
            NearbyItems());
    }

    private NearbyItem[] NearbyItems()
    {
        var at = Transform.Position;
        return Host.FindObjects(o => o.ActiveInHierarchy && o.GetComponent<WeaponData>() != null)
            .Select(o => (Item: o, Distance: System.Numerics.Vector3.Distance(o.Transform.Position, at)))
            .Where(x => x.Distance <= DumpNearbyRange)
            .OrderBy(x => x.Distance)
            .Take(DumpNearbyCount)
            .Select(x =>
            {
                var p = x.Item.Transform.Position;
                return new NearbyItem(x.Item.Name, new[] { p.X, p.Y, p.Z }, x.Distance);
            })
            .ToArray();
    }
}
