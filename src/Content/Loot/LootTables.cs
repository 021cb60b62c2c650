using Islefall.Content.Models;
using Islefall.Content.Vehicles;
using Islefall.Game.Loot;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Loot;

/// <summary>
/// The island's loot tables: a template listed more than once is drawn that much more often. Common
/// weapons and low-level gear dominate; the sniper rifle, the launcher and level-3 gear are rare.
/// </summary>
public static class LootTables
{
    /// <summary>Weapon templates with their share of the weapon spawners.</summary>
    public static readonly IReadOnlyList<(string Path, int Weight)> Weapons = new[]
    {
        (LootPaths.Weapons + WeaponModels.Handgun.Name, 4),
        (LootPaths.Weapons + WeaponModels.Smg.Name, 4),
        (LootPaths.Weapons + WeaponModels.AssaultRifle.Name, 4),
        (LootPaths.Weapons + WeaponModels.Shotgun.Name, 3),
        (LootPaths.Weapons + WeaponModels.MarksmanRifle.Name, 2),
        (LootPaths.Weapons + WeaponModels.Axe.Name, 2),
        (LootPaths.Weapons + WeaponModels.SniperRifle.Name, 1),
        (LootPaths.Weapons + WeaponModels.RocketLauncher.Name, 1),
    };

    /// <summary>Prop templates with their share of the prop spawners.</summary>
    public static readonly IReadOnlyList<(string Path, int Weight)> Props = new[]
    {
        (LootPaths.Props + GroundItems.RifleAmmo, 6),
        (LootPaths.Props + GroundItems.PistolAmmo, 3),
        (LootPaths.Props + GroundItems.Shells, 3),
        (LootPaths.Props + GroundItems.SniperAmmo, 1),
        (LootPaths.Props + GroundItems.Rockets, 1),
        (LootPaths.Props + PropModels.MedKitName, 5),
        (LootPaths.Props + GearModels.ArmourName(1), 4),
        (LootPaths.Props + GearModels.ArmourName(2), 2),
        (LootPaths.Props + GearModels.ArmourName(3), 1),
        (LootPaths.Props + GearModels.HelmetName(1), 4),
        (LootPaths.Props + GearModels.HelmetName(2), 2),
        (LootPaths.Props + GearModels.HelmetName(3), 1),
        (LootPaths.Props + GearModels.ScopeName(2), 3),
        (LootPaths.Props + GearModels.ScopeName(4), 2),
        (LootPaths.Props + GearModels.ScopeName(6), 1),
        (LootPaths.Props + GearModels.ScopeName(8), 1),
    };

    /// <summary>The vehicle a car spawner creates.</summary>
    public const string CarPath = VehicleTemplates.Folder + VehicleTemplates.Car;

    /// <summary>The table as a list of templates, each repeated by its weight; paths not registered are left out.</summary>
    public static List<Template> Expand(ResourceStore store, IEnumerable<(string Path, int Weight)> table)
    {
        var list = new List<Template>();
        foreach (var (path, weight) in table)
            if (store.Template(path) is { } t)
                for (var i = 0; i < weight; i++) list.Add(t);
        return list;
    }

    /// <summary>Armour pickups by level, for a character's dropped-armour list.</summary>
    public static Template[] ArmourByLevel(ResourceStore store) => ByLevel(store, GearModels.ArmourName);

    /// <summary>Helmet pickups by level.</summary>
    public static Template[] HelmetByLevel(ResourceStore store) => ByLevel(store, GearModels.HelmetName);

    private static Template[] ByLevel(ResourceStore store, Func<int, string> name) =>
        Enumerable.Range(1, GearModels.MaxLevel).Select(l => store.Template(LootPaths.Props + name(l))).OfType<Template>().ToArray();
}
