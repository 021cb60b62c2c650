/*
 * Numbers a bot's weapon poses from 0 to 25 without gaps. These are not the type numbers of
 * WeaponInfo: 3 is RPG_Shoot here but the handgun there. Values are explicit, so reordering the
 * lines changes none.
 */
namespace Islefall.Game.Weapons;

/// <summary>The animation poses of a bot's weapon.</summary>
public enum WeaponType
{
    MiniGun_Idle = 0,
    MiniGun = 1,
    RPG_Idle = 2,
    RPG_Shoot = 3,
    HandGun_Shoot = 4,
    HandGun_Idle = 5,
    HandGun_Reload = 6,
    Auto_Idle = 7,
    Auto_SingleShot = 8,
    Auto_FullAuto_Shoot = 9,
    Auto_Reload = 10,
    Auto_Idle_0 = 11,
    Auto_SingleShot_0 = 12,
    Auto_FullAuto_Shoot_0 = 13,
    Auto_Reload_0 = 14,
    Shotgun_Idle = 15,
    Shotgun_Shoot = 16,
    Shotgun_Reload = 17,
    Rifle_Idle = 18,
    Rifle_Shoot_Reload = 19,
    Rifle_Shoot_Reload_0 = 20,
    Rifle_Idle_0 = 21,
    SubMachineGun_Reload = 22,
    SubMachineGun_FullAuto_Shoot = 23,
    SubMachineGun_SingleShot = 24,
    SubMachineGun_Idle = 25,
}
