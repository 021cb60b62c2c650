namespace Islefall.Game.Weapons;

/// <summary>How a weapon fights: the class decides the sound, the pose family and the per-frame rules.</summary>
public enum WeaponKind
{
    Melee,
    Handgun,
    Shotgun,
    Automatic,
    Marksman,
    Sniper,
    Rocket,
}
