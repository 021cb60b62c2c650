using Islefall.Game;
using System.Numerics;
using Islefall.Content.Hud;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Loot;

/// <summary>
/// Every ground item: the model dressed with its <see cref="WeaponData"/> and a trigger volume on the pickup
/// layer, so walking over it puts it on the pick list.
/// </summary>
public static class GroundItems
{
    /// <summary>Reach of an item's trigger around its centre.</summary>
    public const float TriggerRadius = 1.1f;

    /// <summary>Ammunition boxes by the weapon types they feed.</summary>
    public const string RifleAmmo = "AmmoBox", PistolAmmo = "PistolAmmo", Shells = "Shells", SniperAmmo = "SniperAmmo", Rockets = "Rockets";

    /// <summary>Icons of the weapons in the HUD's table.</summary>
    private static readonly Dictionary<string, string> WeaponIcons = new()
    {
        [WeaponModels.Axe.Name] = "Axe",
        [WeaponModels.Handgun.Name] = "Pistol",
        [WeaponModels.Shotgun.Name] = "Shotgun",
        [WeaponModels.Smg.Name] = "SubmachineGun",
        [WeaponModels.AssaultRifle.Name] = "AssaultRifle",
        [WeaponModels.MarksmanRifle.Name] = "Carbine",
        [WeaponModels.SniperRifle.Name] = "SniperRifle",
        [WeaponModels.RocketLauncher.Name] = "Launcher",
    };

    /// <summary>Reserve magazines a weapon lies with: the handgun's are small, so it carries three.</summary>
    public static int ReserveMagazines(WeaponModel w) => w == WeaponModels.Handgun ? 3 : 2;

    /// <summary>
    /// The weapon items: the id is the weapon's type, so melee is 0 and a handgun 3; a firearm lies with a full
    /// magazine and spare ones.
    /// </summary>
    public static IEnumerable<GroundItem> Weapons() => WeaponModels.All.Select(w =>
    {
        var clip = WeaponCatalog.Find(w.Name)?.ClipSize ?? 0;
        return new GroundItem(LootPaths.Weapons + w.Name, w.Name, Id: (byte)w.WeaponType, Icon: WeaponIcons[w.Name], Magazine: clip, Reserve: clip * ReserveMagazines(w));
    });

    /// <summary>Armour, helmets, scopes, medical kits and ammunition.</summary>
    public static IEnumerable<GroundItem> Props()
    {
        for (var level = 1; level <= GearModels.MaxLevel; level++)
        {
            var points = CharacterControl.GearCapacity[level - 1];
            yield return new GroundItem(LootPaths.Props + GearModels.ArmourName(level), WeaponData.ArmourName, (sbyte)level, points, Icon: "Armour" + level);
            yield return new GroundItem(LootPaths.Props + GearModels.HelmetName(level), WeaponData.HeartName, (sbyte)level, points, Icon: "Helmet" + level);
        }
        string[] scopeIcons = { "RedDot", "Scope4", "Scope6", "Scope8" };
        for (var level = 0; level < GearModels.ScopeZooms.Count; level++)
            yield return new GroundItem(LootPaths.Props + GearModels.ScopeName(GearModels.ScopeZooms[level]), WeaponData.AimPointName, (sbyte)level, Icon: scopeIcons[level]);
        yield return new GroundItem(LootPaths.Props + PropModels.MedKitName, WeaponData.MedicalName, Icon: "MedKit");
        // A box feeds its type and a second one (the level); with no second type both are the same, so a box
        // never matches a melee weapon in hand.
        yield return Ammo(RifleAmmo, WeaponModels.AssaultRifle.WeaponType, WeaponModels.Smg.WeaponType, "RifleAmmo", 60);
        yield return Ammo(PistolAmmo, WeaponModels.Handgun.WeaponType, WeaponModels.Handgun.WeaponType, "PistolAmmo", 30);
        yield return Ammo(Shells, WeaponModels.Shotgun.WeaponType, WeaponModels.Shotgun.WeaponType, "Shells", 10);
        yield return Ammo(SniperAmmo, WeaponModels.SniperRifle.WeaponType, WeaponModels.SniperRifle.WeaponType, "SniperAmmo", 10);
        yield return Ammo(Rockets, WeaponModels.RocketLauncher.WeaponType, WeaponModels.RocketLauncher.WeaponType, "Rocket", 2);
    }

    private static GroundItem Ammo(string name, int type, int second, string icon, int rounds) =>
        new(LootPaths.Props + name, WeaponData.BulletBoxName, (sbyte)second, Id: (byte)type, Icon: icon, Reserve: rounds);

    public static IEnumerable<GroundItem> All() => Weapons().Concat(Props());

    /// <summary>Gives <paramref name="o"/> the item's data and its trigger.</summary>
    public static SceneObject Dress(SceneObject o, GroundItem item)
    {
        o.Layer = GameLayers.Pickup;
        var data = o.AddComponent<WeaponData>();
        data.weaponName = item.Kind;
        data.weaponLevel = item.Level;
        data.propHP = item.Points;
        data.weaponID = item.Id;
        data.spriteIndex = (byte)Math.Max(0, IconIndex(item.Icon));
        data.useBullet = item.Magazine;
        data.bulletCount = item.Reserve;
        data.isBulletBox = item.BulletBox;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.IsTrigger = true;
        return o;
    }

    /// <summary>Where <paramref name="icon"/> stands in the HUD's icon table; −1 when it has none.</summary>
    public static int IconIndex(string icon)
    {
        for (var i = 0; i < HudIcons.Names.Count; i++)
            if (HudIcons.Names[i] == icon) return i;
        return -1;
    }

    /// <summary>A weapon lying on its side just above the ground.</summary>
    public static SceneObject Weapon(SceneObject o, WeaponModel weapon)
    {
        var model = o.Host.CreateObject(weapon.Name, o.Transform);
        model.Layer = o.Layer;
        WeaponModels.Build(model, weapon);
        model.Transform.LocalPosition = new Vector3(0f, 0.06f, -0.2f);
        model.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        return Dress(o, Find(LootPaths.Weapons + weapon.Name));
    }

    private static readonly Lazy<Dictionary<string, GroundItem>> ByPath = new(() => All().ToDictionary(i => i.Path, StringComparer.Ordinal));

    /// <summary>The item at a template path; every registered ground item has one.</summary>
    public static GroundItem Find(string path) => ByPath.Value[path];
}
