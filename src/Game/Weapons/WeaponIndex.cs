namespace Islefall.Game.Weapons;

/// <summary>The animator's weapon numbers of a bot's weapon; 0, 2 and 9 have no weapon.</summary>
public enum WeaponIndex
{
    Shotgun = 1,
    HandGun = 3,
    Auto = 4,
    SubMachineGun = 5,
    Auto0 = 6,
    Rifle = 7,
    Rifle0 = 8,
    MiniGun = 10,
    RPG = 11,
}
