using Islefall.Platform;

namespace Islefall.Game;

/// <summary>What the state dump shows of the pickups and the descent.</summary>
public sealed record PickupSnapshot(
    string[] PickList,
    string FallingDevice,
    float[]? PlanePosition,
    bool CanLeave,
    string[] Slots,
    float Armour,
    int ArmourLevel,
    float Heart,
    int HeartLevel,
    int Medical);

public partial class CharacterControl
{
    /// <summary>The state dump's section for the pick list, the slots and the descent.</summary>
    public const string PickupSection = "pickup";

    /// <summary>Falling device names in the dump.</summary>
    public const string DeviceParachute = "parachute", DeviceGlider = "glider", DeviceNone = "none";

    private bool _pickupDumped;

    /// <summary>Registered from the first frame's work, so only a character that runs its own frames is shown.</summary>
    private void RegisterPickupDump()
    {
        if (_pickupDumped || !IsMine) return;
        _pickupDumped = true;
        Host.State.Register(PickupSection, PickupState);
    }

    /// <summary>The device the character hangs from now.</summary>
    public string FallingDeviceName =>
        _glider ? DeviceGlider : SceneObject.Exists(parachuteTemp) && parachuteTemp.ActiveSelf ? DeviceParachute : DeviceNone;

    private PickupSnapshot? PickupState()
    {
        if (IsDestroyed) return null;
        var match = OfflineMatchController.Instance;
        var plane = match?.plane;
        float[]? planeAt = null;
        if (SceneObject.Exists(plane))
        {
            var p = plane.Transform.Position;
            planeAt = new[] { p.X, p.Y, p.Z };
        }
        return new PickupSnapshot(
            pickItemList.Where(i => SceneObject.Exists(i)).Select(i => i.weaponName).ToArray(),
            FallingDeviceName,
            planeAt,
            match?.canLeave ?? false,
            backpackWeapons.Select(w => w.weaponName).ToArray(),
            armour,
            armourLevelNum,
            heart,
            heartLevelNum,
            medicalCount);
    }
}
