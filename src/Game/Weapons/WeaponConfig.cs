namespace Islefall.Game.Weapons;

/// <summary>
/// One weapon's fixed values. The character's <see cref="WeaponInfo"/> entries are filled from these; the
/// ammunition counts are runtime state and live in the entry.
/// </summary>
/// <param name="Name">The weapon's name, also its model's and its ground template's.</param>
/// <param name="WeaponType">The behaviour number (0 melee, 2 sniper, 3 handgun, 4 rocket, 5 takes a scope).</param>
/// <param name="Kind">Sound and pose family.</param>
/// <param name="Damage">Hit points per hit.</param>
/// <param name="FireRate">Seconds between shots.</param>
/// <param name="ClipSize">Magazine capacity; 0 for the melee weapon.</param>
/// <param name="KickBack">Camera kick per shot.</param>
/// <param name="FiresRocket">Each shot launches a rocket from the muzzle.</param>
public sealed record WeaponConfig(string Name, int WeaponType, WeaponKind Kind, int Damage, float FireRate, int ClipSize, float KickBack, bool FiresRocket = false)
{
    /// <summary>Copies the fixed values into <paramref name="info"/>; magazine and reserve are left alone.</summary>
    public void ApplyTo(WeaponInfo info)
    {
        info.weaponName = Name;
        info.weaponType = WeaponType;
        info.Damage = Damage;
        info.fireRate = FireRate;
        info.clipSize = ClipSize;
        info.weaponKickBack = KickBack;
        info.semiAutomatic = SemiAutomatic;
    }

    /// <summary>One round per pull of the trigger: every firearm but the automatic ones.</summary>
    public bool SemiAutomatic => Kind is not (WeaponKind.Automatic or WeaponKind.Melee);
}
