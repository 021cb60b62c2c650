/*
 * Holds one shared WeaponConfig per weapon and finds it by name. Static fields initialise from top
 * to bottom, so the configs must stand above All, and All above ByName. A new weapon must also
 * join All, since Find and Firearms work from that list.
 */
namespace Islefall.Game.Weapons;

/// <summary>Every weapon the island offers, by name.</summary>
public static class WeaponCatalog
{
    public const string AxeName = "Axe";
    public const string HandgunName = "Handgun";
    public const string ShotgunName = Character.CharacterNames.ShotGun;
    public const string SmgName = "SMG";
    public const string AssaultRifleName = "AssaultRifle";
    public const string MarksmanRifleName = "MarksmanRifle";
    public const string SniperRifleName = "SniperRifle";
    public const string RocketLauncherName = "RocketLauncher";

    /// <summary>
    /// A ClipSize of 0 keeps the axe out of Firearms.
    /// </summary>
    public static readonly WeaponConfig Axe = new(AxeName, WeaponInfo.MeleeType, WeaponKind.Melee, 35, 0.6f, 0, 0f);
    public static readonly WeaponConfig Handgun = new(HandgunName, WeaponInfo.HandgunType, WeaponKind.Handgun, 25, 0.3f, 7, 0.8f);
    public static readonly WeaponConfig Shotgun = new(ShotgunName, 1, WeaponKind.Shotgun, 80, 0.9f, 5, 2.5f);
    /// <summary>
    /// The kind, not the type number, makes it fire while held: SemiAutomatic is false for
    /// Automatic. 0.08 seconds between shots is 12.5 a second.
    /// </summary>
    public static readonly WeaponConfig Smg = new(SmgName, 6, WeaponKind.Automatic, 18, 0.08f, 30, 0.4f);
    public static readonly WeaponConfig AssaultRifle = new(AssaultRifleName, WeaponInfo.ScopedRifleType, WeaponKind.Automatic, 30, 0.1f, 30, 0.6f);
    /// <summary>
    /// Shares its type with the assault rifle, so both take a scope, but its kind makes it
    /// semi-automatic.
    /// </summary>
    public static readonly WeaponConfig MarksmanRifle = new(MarksmanRifleName, WeaponInfo.ScopedRifleType, WeaponKind.Marksman, 55, 0.35f, 10, 1.2f);
    public static readonly WeaponConfig SniperRifle = new(SniperRifleName, WeaponInfo.SniperType, WeaponKind.Sniper, 120, 1.5f, 5, 3f);
    public static readonly WeaponConfig RocketLauncher = new(RocketLauncherName, WeaponInfo.RocketType, WeaponKind.Rocket, 150, 2f, 1, 4f, FiresRocket: true);

    public static readonly IReadOnlyList<WeaponConfig> All = new[] { Axe, Handgun, Shotgun, Smg, AssaultRifle, MarksmanRifle, SniperRifle, RocketLauncher };

    /// <summary>
    /// Names must be unique, as ToDictionary throws on a duplicate; lookups are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, WeaponConfig> ByName = All.ToDictionary(w => w.Name);

    /// <summary>The weapon of that name, or null.</summary>
    public static WeaponConfig? Find(string? name) => name != null && ByName.TryGetValue(name, out var w) ? w : null;

    /// <summary>The firearms: every weapon with a magazine.</summary>
    public static IEnumerable<WeaponConfig> Firearms => All.Where(w => w.ClipSize > 0);
}
