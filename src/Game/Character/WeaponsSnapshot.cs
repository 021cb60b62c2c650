namespace Islefall.Game.Character;

/// <summary>What the state dump shows of the local character's arms and gear.</summary>
public sealed record WeaponsSnapshot(
    WeaponSlotSnapshot[] Slots,
    int CurrentSlot,
    string InHand,
    bool Reloading,
    bool Scoped,
    int ShotsFired,
    float Armour,
    int ArmourLevel,
    float Helmet,
    int HelmetLevel,
    int MedicalKits,
    int Kills);
