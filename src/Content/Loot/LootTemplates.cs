/*
 * Registers a build function for each weapon, gear, ammo and med kit pickup and for the loot box,
 * keyed by resource path. LootTables looks templates up by these same paths and skips missing
 * ones, so Register has to run before its tables are expanded. Weapons and the box are stored
 * directly, while other props go through Add, which dresses the bare model as a ground item.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Loot;

/// <summary>The ground-item templates ("GameProps/Weapons/…", "GameProps/Props/…") and the loot box.</summary>
public static class LootTemplates
{
    /// <summary>Places inside a loot box where its items appear, around its centre.</summary>
    public const int BoxPlaces = 8;

    /// <summary>Distance of the box's item places from its centre.</summary>
    public const float BoxPlaceRadius = 0.9f;

    /// <summary>
    /// The index is appended, giving children Pos0 to Pos7.
    /// </summary>
    public const string BoxPlaceName = "Pos";

    public static void Register(ResourceStore store)
    {
        foreach (var w in WeaponModels.All)
            store.AddTemplate(LootPaths.Weapons + w.Name, new Template(w.Name, o => GroundItems.Weapon(o, w)));
        for (var level = 1; level <= GearModels.MaxLevel; level++)
        {
            // A for loop has one variable shared by its lambdas; without this copy, a factory run
            // after the loop would see MaxLevel + 1.
            var l = level;
            Add(store, GearModels.ArmourName(l), o => GearModels.GroundArmour(o, l));
            Add(store, GearModels.HelmetName(l), o => GearModels.GroundHelmet(o, l));
        }
        foreach (var zoom in GearModels.ScopeZooms)
            Add(store, GearModels.ScopeName(zoom), o => GearModels.Scope(o, zoom));
        Add(store, PropModels.MedKitName, o => PropModels.MedKit(o));
        foreach (var ammo in new[] { GroundItems.RifleAmmo, GroundItems.PistolAmmo, GroundItems.Shells, GroundItems.SniperAmmo, GroundItems.Rockets })
            Add(store, ammo, o => PropModels.AmmoBox(o));
        store.AddTemplate(LootPaths.Props + PropModels.BoxName, new Template(PropModels.BoxName, o => LootBox(o)));
    }

    private static void Add(ResourceStore store, string name, Func<SceneObject, SceneObject> model)
    {
        // Looked up once at registration and captured, so the entry supplies both the template's
        // path and the dressing of its objects.
        var item = GroundItems.Find(LootPaths.Props + name);
        store.AddTemplate(item.Path, new Template(name, o => GroundItems.Dress(model(o), item)));
    }

    /// <summary>The box with its item places in a ring and a trigger a player walks into.</summary>
    public static SceneObject LootBox(SceneObject o)
    {
        PropModels.LootBox(o);
        var box = o.AddComponent<Box>();
        var places = new SceneObject[BoxPlaces];
        for (var i = 0; i < BoxPlaces; i++)
        {
            // Steps of 45 degrees from +Z towards +X: place 0 is at (0, 0, 0.9), place 2 at (0.9,
            // 0, 0).
            var angle = i * MathF.Tau / BoxPlaces;
            places[i] = Shapes.Point(o, BoxPlaceName + i, new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * BoxPlaceRadius);
        }
        box.Pos = places;
        o.Layer = GameLayers.Pickup;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.4f, 1.2f, 1.2f);
        // Half the height of 1.2, so the trigger's bottom sits at the box's origin.
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        return o;
    }
}
