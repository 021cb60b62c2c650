namespace Islefall.Game.Character;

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
    int Medical,
    NearbyItem[] Nearby);
