using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>One weapon model carried on a character; slots refer to entries of the character's list, never copies.</summary>
public sealed class WeaponInfo
{
    /// <summary>The weapon types with their own behaviour.</summary>
    public const int MeleeType = 0, SniperType = 2, HandgunType = 3, RocketType = 4, ScopedRifleType = 5;

    /// <summary>Matches the ground item and the ground template; empty for bare hands and empty slots.</summary>
    public string weaponName = "weapon name";

    /// <summary>Pose and behaviour class, also the animator's "WeaponType".</summary>
    public int weaponType;

    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.1f;

    /// <summary>Not used by the character.</summary>
    public AudioClip? shootClip;

    /// <summary>The weapon model on the character.</summary>
    public SceneObject? weaponTransform;

    /// <summary>Where projectiles start.</summary>
    public Transform? weaponMuzzlePoint;

    /// <summary>Camera kick per shot.</summary>
    public float weaponKickBack;

    /// <summary>Projectile created per shot, if any.</summary>
    public Template? bulletPrefab;

    public Transform? holsterPosition;
    public Transform? handPosition;

    /// <summary>The scope model on this weapon, if it takes one; active when a scope is fitted.</summary>
    public SceneObject? AimPoint;

    /// <summary>Fitted scope: 0 = 2×, 1 = 4×, 2 = 6×, 3 and above = 8×.</summary>
    public int AimPointLevel;

    public int Damage;

    /// <summary>Fires once per press of "Fire"; holding it does not fire again.</summary>
    public bool semiAutomatic;

    public int clipSize;
    public int totalAmmo;
    public int magazine;

    /// <summary>A sniper rifle, or a rifle with its scope model showing: the camera then sits on the eye.</summary>
    public bool Scoped => weaponType == SniperType || (weaponType == ScopedRifleType && AimPoint != null && AimPoint.ActiveInHierarchy);

    /// <summary>Bare hands or an empty slot.</summary>
    public bool IsEmpty => string.IsNullOrEmpty(weaponName);
}
