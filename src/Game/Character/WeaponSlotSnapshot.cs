using Islefall.Game.Weapons;

namespace Islefall.Game.Character;

/// <summary>One weapon slot in the state dump.</summary>
public sealed record WeaponSlotSnapshot(int Slot, string Name, int WeaponType, int Magazine, int Reserve);
