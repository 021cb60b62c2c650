/*
 * Turns one table of legacy items into ground pickups. Register stores a template per row of All
 * under the path that Path makes from its name, and the template's callback runs Build to add the
 * model, trigger box and WeaponData. ModelsById is derived from the same table, and
 * LegacyTemplates reads it to fill the player's hand, so a weapon's id links what lies on the
 * ground to what is held.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Content.Loot;
using Islefall.Content.Models;
using Islefall.Game.Legacy;
using Islefall.Game.Loot;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Legacy;

/// <summary>
/// The legacy pickups under "LegacyProps/": guns by legacy id (1 and 4 single shot, 2, 3 and 7 automatic,
/// 5 and 6 scoped, 8 the rocket launcher), the melee weapon, medical kits, armour and heart protection.
/// The pickup ray sees them on the pickups' layer.
/// </summary>
public static class LegacyPickups
{
    public const string Folder = "LegacyProps/";
    public const float BoxSize = 0.8f;

    /// <summary>
    /// Names serve as path keys: the classic scene asks for "Rifle", "Medical" and "Armour1" by
    /// string, so a renamed row must be renamed there too.
    /// </summary>
    public static readonly IReadOnlyList<LegacyPickup> All = new LegacyPickup[]
    {
        new("Pistol", LegacyNames.WeaponTag, WeaponModels.Handgun, 1, 25f, 12, 0.3f, 36),
        new("Smg", LegacyNames.WeaponTag, WeaponModels.Smg, 2, 14f, 30, 0.09f, 90),
        new("Rifle", LegacyNames.WeaponTag, WeaponModels.AssaultRifle, 3, 20f, 30, 0.12f, 90),
        new("Shotgun", LegacyNames.WeaponTag, WeaponModels.Shotgun, 4, 60f, 5, 0.9f, 20),
        new("Marksman", LegacyNames.WeaponTag, WeaponModels.MarksmanRifle, 5, 55f, 10, 0.6f, 30),
        new("Sniper", LegacyNames.WeaponTag, WeaponModels.SniperRifle, 6, 90f, 5, 1.2f, 15),
        new("Carbine", LegacyNames.WeaponTag, WeaponModels.AssaultRifle, 7, 24f, 20, 0.15f, 60),
        new("Rocket", LegacyNames.WeaponTag, WeaponModels.RocketLauncher, PlayerMoveControlOffline.RocketId, 200f, 1, 3f, 4),
        new("Axe", LegacyNames.MeleeWeaponTag, WeaponModels.Axe, 0, 50f, 0, 0.8f, 0),
        new("Medical", LegacyNames.MedicalTag, null, 0, 0f, 0, 0f, 0),
        new("Armour1", LegacyNames.ArmourTag, null, 0, 0f, 0, 0f, 0, 1),
        new("Armour3", LegacyNames.ArmourTag, null, 0, 0f, 0, 0f, 0, 3),
        new("Heart1", LegacyNames.HeartTag, null, 0, 0f, 0, 0f, 0, 1),
        new("Heart3", LegacyNames.HeartTag, null, 0, 0f, 0, 0f, 0, 3),
    };

    /// <summary>The hand model of each legacy weapon id; the melee weapon at its animator number.</summary>
    public static readonly WeaponModel?[] ModelsById = BuildModels();

    /// <summary>
    /// Runs from the initialiser of ModelsById. Static fields initialise in textual order, so All
    /// must stay declared above ModelsById or it would still be null here.
    /// </summary>
    private static WeaponModel?[] BuildModels()
    {
        var models = new WeaponModel?[PlayerMoveControlOffline.MeleeType + 1];
        // Rifle and Carbine share a model but fill slots 3 and 7. The axe has id 0 and goes to the
        // MeleeType slot instead; a repeated id would overwrite the earlier row's model.
        foreach (var p in All.Where(p => p.Model != null))
            models[p.Tag == LegacyNames.MeleeWeaponTag ? PlayerMoveControlOffline.MeleeType : p.Id] = p.Model;
        return models;
    }

    public static string Path(string name) => Folder + name;

    public static void Register(ResourceStore store)
    {
        foreach (var p in All) store.AddTemplate(Path(p.Name), new Template(p.Name, o => Build(o, p)));
    }

    /// <summary>The item's model on a box the pickup ray meets, with its data.</summary>
    public static SceneObject Build(SceneObject o, LegacyPickup p)
    {
        o.Layer = GameLayers.Pickup;
        o.Tag = p.Tag;
        // The model is a child so that the offset and quarter roll given to a gun leave the root,
        // and the box on it, upright.
        var model = o.Host.CreateObject(p.Name + "Model", o.Transform);
        model.Layer = o.Layer;
        if (p.Model != null)
        {
            WeaponModels.Build(model, p.Model);
            model.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.2f);
            model.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        }
        else if (p.Tag == LegacyNames.MedicalTag) PropModels.MedKit(model);
        else if (p.Tag == LegacyNames.ArmourTag) GearModels.GroundArmour(model, p.Level);
        else GearModels.GroundHelmet(model, p.Level);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(BoxSize);
        // Raised by half its size, the box spans 0 to 0.8 above the item's origin instead of
        // sinking half below it.
        box.Center = new Vector3(0f, BoxSize * 0.5f, 0f);
        var data = o.AddComponent<WeaponData>();
        data.weaponName = p.Name;
        data.weaponID = p.Id;
        data.weaponDamage = p.Damage;
        data.useBullet = p.Magazine;
        data.fireTime = p.FireTime;
        data.bulletCount = p.Reserve;
        data.weaponLevel = p.Level;
        // IconIndex gives -1 for an unknown icon, which would wrap to 255 as a byte; the clamp
        // falls back to entry 0.
        data.spriteIndex = (byte)Math.Max(0, GroundItems.IconIndex(Icon(p)));
        return o;
    }

    /// <summary>
    /// Weapons look up their icon by model name, not pickup name, so Rifle and Carbine both show
    /// "AssaultRifle". Find throws if the model has no ground item.
    /// </summary>
    private static string Icon(LegacyPickup p) => p.Model != null
        ? GroundItems.Find(LootPaths.Weapons + p.Model.Name).Icon
        : p.Tag switch
        {
            LegacyNames.MedicalTag => "MedKit",
            LegacyNames.ArmourTag => "Armour" + p.Level,
            _ => "Helmet" + p.Level,
        };
}
