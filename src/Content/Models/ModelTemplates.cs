/*
 * Fills the resource store with templates, pairing a path and a template name with a lambda that
 * builds the model on an object handed to it. Register adds the loot templates first, then props,
 * people, vehicles and aircraft. People are stored by their position in the look lists, whereas
 * the other models added here directly are stored by name. Person is the shared step for players
 * and bots: it builds the body and then attaches the animator.
 */
using Islefall.Content.Animation;
using Islefall.Content.Loot;
using Islefall.Game.AirDrops;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>
/// Registers the models as templates. Ground items use the folders the game loads from ("GameProps/Weapons/",
/// "GameProps/Props/", "GameProps/Paradrop/"); people, vehicles and the rest live under "Models/".
/// </summary>
[ResourceModule]
public static class ModelTemplates
{
    public const string Weapons = LootPaths.Weapons;
    public const string Props = LootPaths.Props;
    public const string Paradrop = AirDropPaths.Paradrop;
    /// <summary>
    /// Prefixes end in a slash because a name or index is appended directly, as in
    /// "Models/Characters/0".
    /// </summary>
    public const string Characters = "Models/Characters/";
    public const string OfflineBots = "Models/OfflineBots/";
    public const string OnlineBots = "Models/OnlineBots/";
    public const string Vehicles = "Models/Vehicles/";
    public const string Air = "Models/Air/";
    public const string Other = "Models/Props/";

    public static void Register(ResourceStore store)
    {
        LootTemplates.Register(store);
        store.AddTemplate(Props + PropModels.FuelCanName, new Template(PropModels.FuelCanName, o => PropModels.FuelCan(o)));
        // AirDrop gets no canopy material here, so the crate takes its default orange one.
        store.AddTemplate(Paradrop + PropModels.AirDropName, new Template(PropModels.AirDropName, o => PropModels.AirDrop(o)));
        store.AddTemplate(Other + PropModels.BombName, new Template(PropModels.BombName, o => PropModels.Bomb(o)));

        for (var i = 0; i < CharacterLooks.Players.Count; i++)
        {
            // Declared inside the loop so that each lambda keeps its own look; capturing i instead
            // would leave them all reading its final value.
            var look = CharacterLooks.Players[i];
            // The path uses the index and the template its look's name, so reordering the list
            // changes which person a path gives.
            store.AddTemplate(Characters + i, new Template(look.Name, o => Person(o, look, PlayerAnimator.Controller)));
        }
        for (var i = 0; i < CharacterLooks.OfflineBots.Count; i++)
        {
            var look = CharacterLooks.OfflineBots[i];
            store.AddTemplate(OfflineBots + i, new Template(look.Name, o => Person(o, look, BotAnimators.Offline)));
        }
        for (var i = 0; i < CharacterLooks.OnlineBots.Count; i++)
        {
            var look = CharacterLooks.OnlineBots[i];
            store.AddTemplate(OnlineBots + i, new Template(look.Name, o => Person(o, look, BotAnimators.Online)));
        }
        store.AddTemplate(Vehicles + VehicleModels.CarName, new Template(VehicleModels.CarName, o => VehicleModels.Car(o)));
        // The high car's builder with low set; paint stays null, so the low car's default red
        // applies.
        store.AddTemplate(Vehicles + VehicleModels.LowCarName, new Template(VehicleModels.LowCarName, o => VehicleModels.Car(o, low: true)));
        store.AddTemplate(Vehicles + VehicleModels.BikeName, new Template(VehicleModels.BikeName, o => VehicleModels.Bike(o)));
        store.AddTemplate(Vehicles + VehicleModels.TankName, new Template(VehicleModels.TankName, o => VehicleModels.Tank(o)));
        store.AddTemplate(Vehicles + HorseModel.Name, new Template(HorseModel.Name, o => HorseModel.Build(o)));
        store.AddTemplate(Air + AirModels.PlaneName, new Template(AirModels.PlaneName, o => AirModels.Plane(o)));
        store.AddTemplate(Air + AirModels.ParachuteName, new Template(AirModels.ParachuteName, o => AirModels.Parachute(o)));
        store.AddTemplate(Air + AirModels.GliderName, new Template(AirModels.GliderName, o => AirModels.Glider(o)));
    }

    /// <summary>A person of <paramref name="look"/> with an animator playing <paramref name="controller"/>.</summary>
    public static SceneObject Person(SceneObject o, CharacterLook look, AnimatorController controller)
    {
        CharacterModels.Build(o, look);
        o.AddComponent<Animator>().Controller = controller;
        return o;
    }
}
