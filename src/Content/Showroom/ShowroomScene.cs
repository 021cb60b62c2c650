/*
 * Lays out groups of models in rows along z and views them with one touring camera. Build is the
 * entry: it makes the stage and the camera, then passes the camera's ShowroomTour to each group
 * method, which places its models and adds the stops that look at them. Stops are visited in the
 * order they are added, so the order of calls in Build is the order of the tour. Once built, the
 * scene moves through components: ShowroomActor plays clips by name, ParameterScript sets
 * controller parameters on a timetable, and Spinner, HandGrip and LookAtCamera add their own
 * motion.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Showroom;

/// <summary>
/// A place to look at the models and clips: the 20 characters cycling through the clips, bots and a
/// character driven through their real controllers, the weapons and gear, the vehicles and the air craft,
/// with a camera touring from group to group.
/// </summary>
[SceneBuilder(SceneName)]
public static class ShowroomScene
{
    public const string SceneName = "Showroom";

    /// <summary>Spacing of the character row and where it starts.</summary>
    public const float CharacterSpacing = 1.4f;
    /// <summary>
    /// Centres the row on zero: 20 figures have 19 gaps, 19 × 1.4 = 26.6, so it runs from -13.3 to
    /// 13.3. Change it together with the spacing or the number of characters.
    /// </summary>
    public const float FirstCharacterX = -13.3f;

    private static readonly Color Grass = new(112, 160, 90);
    private static readonly Color Paving = new(186, 180, 168);

    /// <summary>
    /// An act without an upper clip plays the Empty state on the arms layer. Body clips need a
    /// state in ShowroomAnimator's base layer, and upper clips must be listed in its UpperClips.
    /// </summary>
    private static readonly ShowroomAct[] Acts =
    {
        new(ClipNames.Idle, ClipNames.RifleAim, WeaponModels.AssaultRifle),
        new(ClipNames.Walk, ClipNames.RifleHold, WeaponModels.Smg),
        new(ClipNames.Run),
        new(ClipNames.Idle, ClipNames.HandgunAim, WeaponModels.Handgun),
        new(ClipNames.CrouchWalk, ClipNames.RifleAim, WeaponModels.MarksmanRifle),
        new(ClipNames.Idle, ClipNames.ShotgunFiring, WeaponModels.Shotgun),
        new(ClipNames.Sprint),
        new(ClipNames.Idle, ClipNames.SniperAim, WeaponModels.SniperRifle),
        new(ClipNames.Jump),
        new(ClipNames.Idle, ClipNames.RocketAim, WeaponModels.RocketLauncher),
        new(ClipNames.Idle, ClipNames.MeleeSwing, WeaponModels.Axe),
        new(ClipNames.Walk, ClipNames.RifleReload, WeaponModels.AssaultRifle),
        new(ClipNames.StrafeLeft, ClipNames.RifleAim, WeaponModels.Smg),
        new(ClipNames.Vault),
        new(ClipNames.KickDoor),
        new(ClipNames.SlideToCover),
        new(ClipNames.AtWall, ClipNames.RifleHold, WeaponModels.AssaultRifle),
        new(ClipNames.JumpUp),
        new(ClipNames.Die),
        new(ClipNames.GetUpFaceDown),
        new(ClipNames.PickJerry),
        new(ClipNames.Salute),
        new(ClipNames.Dance),
        new(ClipNames.Fueling),
        new(ClipNames.CheckWatch),
        new(ClipNames.HandsOnHips),
        new(ClipNames.RunBack),
        new(ClipNames.Idle, ClipNames.Punch),
    };

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        Stage(host);
        // Has to come before the groups, which add their stops to this tour. They add 4, 1, 1, 2
        // and 2, ten in all; at 3.75 nominal seconds a leg the tour repeats after 37.5.
        var tour = Camera(host);
        Characters(host, tour);
        Drivers(host, tour);
        Gear(host, tour);
        Vehicles(host, tour);
        Air(host, tour);
    }

    private static void Stage(GameHost host)
    {
        var settings = host.Rendering.Settings;
        settings.FogStart = 80f;
        settings.FogEnd = 300f;
        settings.Ambient = new Color(128, 134, 150);
        var sun = host.CreateObject(Island.IslandObjectNames.Sun);
        sun.Transform.Rotation = MathEx.Euler(48f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        var ground = host.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = Shapes.Cached("Showroom/Ground", m =>
        {
            m.Box(new Vector3(0f, -0.05f, 20f), new Vector3(200f, 0.1f, 200f), Grass);
            // The grass has its top at y = 0, while each paving slab reaches from -0.005 to 0.015,
            // so the paving shows above the grass with no faces in the same plane to flicker.
            m.Box(new Vector3(0f, 0.005f, 0f), new Vector3(30f, 0.02f, 4f), Paving);
            m.Box(new Vector3(7f, 0.005f, 12f), new Vector3(24f, 0.02f, 5f), Paving);
            m.Box(new Vector3(1f, 0.005f, 26f), new Vector3(30f, 0.02f, 9f), Paving.Shade(0.9f));
        });
    }

    private static ShowroomTour Camera(GameHost host)
    {
        var cam = host.CreateObject(Island.IslandObjectNames.MainCamera);
        cam.Tag = Platform.Rendering.Camera.MainCameraTag;
        // The longer name is needed because plain Camera means this method inside the class.
        var camera = cam.AddComponent<Platform.Rendering.Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 400f;
        cam.AddComponent<AudioListener>();
        return cam.AddComponent<ShowroomTour>();
    }

    private static void Characters(GameHost host, ShowroomTour tour)
    {
        for (var i = 0; i < CharacterLooks.Players.Count; i++)
        {
            var look = CharacterLooks.Players[i];
            var figure = CharacterModels.Build(host, look, $"{i:00} {look.Name}");
            figure.Transform.Position = new Vector3(FirstCharacterX + CharacterSpacing * i, 0f, 0f);
            // Three-quarter view: a gun held toward the camera would hide its length.
            figure.Transform.Rotation = MathEx.Euler(0f, 125f, 0f);
            figure.AddComponent<Animator>().Controller = ShowroomAnimator.Controller;
            var actor = figure.AddComponent<ShowroomActor>();
            actor.Acts = Acts;
            // 3 and the 28 acts share no factor, so 20 figures start on 20 different acts: figure
            // 9 at 27, figure 10 at 30 % 28 = 2.
            actor.Index = i * 3 % Acts.Length;
            // Evaluates as (i % 5) * 0.45, from 0 to 1.8 seconds. That stays below the default 2.5
            // seconds an act lasts, so no figure drops its first act at once.
            actor.Offset = i % 5 * 0.45f;
            // The helmet level changes with each figure and the armour level with every second
            // one, 0 meaning none: figure 5 gets helmet 1 and armour 2. The pairs repeat after
            // eight figures.
            Wear(host, figure, look, helmet: i % 4, armour: i / 2 % 4);
        }
        // One stop for every five figures, aimed at the middle one: k = 1 looks at figure 7, at x
        // = -13.3 + 1.4 × 7 = -3.5. Four stops cover 20 figures, so a longer row needs more.
        for (var k = 0; k < 4; k++)
        {
            var x = FirstCharacterX + CharacterSpacing * (5 * k + 2);
            tour.Stops.Add((new Vector3(x + 1.2f, 1.7f, -5.6f), new Vector3(x, 0.95f, 0f)));
        }
    }

    /// <summary>
    /// Hangs gear on the figure's attachment points. A piece is skipped silently when its level is
    /// 0, when the look's own headwear or top rules it out, or when the model has no such point.
    /// </summary>
    private static void Wear(GameHost host, SceneObject figure, CharacterLook look, int helmet, int armour)
    {
        // "None or Bandana" is a single pattern, so the level and the attachment point are checked
        // for both values.
        if (helmet > 0 && look.Headwear is Headwear.None or Headwear.Bandana && figure.Transform.FindDescendant(CharacterModels.HelmetPoint) is { } head)
            GearModels.WornHelmet(host.CreateObject(GearModels.HelmetName(helmet), head), helmet);
        if (armour > 0 && look.Top != TopStyle.Tank && figure.Transform.FindDescendant(CharacterModels.ArmourPoint) is { } chest)
            GearModels.WornArmour(host.CreateObject(GearModels.ArmourName(armour), chest), armour, look.Bulk);
    }

    /// <summary>Bots and one character played by their real controllers, driven by parameter timetables.</summary>
    private static void Drivers(GameHost host, ShowroomTour tour)
    {
        // Offline bots come first, and a bot's place in this list picks its weapon type from the
        // array below, so change the two together. Six types allow at most six bots; a seventh
        // would index past the end.
        var bots = CharacterLooks.OfflineBots.Select(l => (l, BotAnimators.Offline)).Concat(CharacterLooks.OnlineBots.Select(l => (l, BotAnimators.Online))).ToList();
        var types = new[] { 5, 1, 3, 2, 4, 0 };
        for (var i = 0; i < bots.Count; i++)
        {
            var (look, controller) = bots[i];
            var bot = ModelTemplates.Person(host.CreateObject(look.Name), look, controller);
            bot.Transform.Position = new Vector3(-4.5f + 1.5f * i, 0f, 12f);
            bot.Transform.Rotation = MathEx.Euler(0f, 150f, 0f);
            // Declared inside the loop, so each bot's timetable captures its own value.
            var type = types[i];
            // Takes the first weapon of this type in All; First throws when there is none, which
            // stops the scene build.
            var weapon = WeaponModels.All.First(w => w.WeaponType == type);
            var hand = bot.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint);
            WeaponModels.Build(host, weapon, hand);
            var script = bot.AddComponent<ParameterScript>();
            script.Cycle = 8f;
            // Parameters keep their values from one cycle to the next, so this step takes Speed
            // back to 0 from the 2 set at 6 seconds.
            script.Steps.Add((0f, a => { a.SetInteger(A.WeaponType, type); a.SetFloat(A.Speed, 0f); }));
            for (var s = 0; s < 4; s++) script.Steps.Add((0.5f + 0.7f * s, a => a.SetTrigger(A.SgsReload)));
            script.Steps.Add((3.5f, a => a.SetTrigger(A.ReloadWeapon)));
            script.Steps.Add((6f, a => a.SetFloat(A.Speed, 2f)));
        }
        tour.Stops.Add((new Vector3(-0.5f, 1.8f, 5.8f), new Vector3(-0.5f, 0.95f, 12f)));

        var player = ModelTemplates.Person(host.CreateObject("DrivenPlayer"), CharacterLooks.Players[0], PlayerAnimator.Controller);
        player.Transform.Position = new Vector3(5f, 0f, 12f);
        player.Transform.Rotation = MathEx.Euler(0f, 200f, 0f);
        player.AddComponent<LookAtCamera>();
        var rifle = WeaponModels.Build(host, WeaponModels.AssaultRifle, player.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint));
        _ = rifle;
        var drive = player.AddComponent<ParameterScript>();
        // Step times must rise and stay below Cycle: ParameterScript walks the list once and
        // returns to its start when the clock reaches Cycle, dropping steps it has not reached.
        drive.Cycle = 12f;
        drive.Steps.Add((0f, a => { a.SetBool(A.Grounded, true); a.SetInteger(A.WeaponType, 5); a.SetBool(A.UsingRifle, true); a.SetFloat(A.Speed, 0f); a.SetBool(A.Crouch, false); }));
        drive.Steps.Add((1f, a => a.SetBool(A.Aiming, true)));
        drive.Steps.Add((1.5f, a => a.SetTrigger(A.ShootWeapon)));
        drive.Steps.Add((2f, a => a.SetTrigger(A.ShootWeapon)));
        drive.Steps.Add((2.5f, a => { a.SetBool(A.Aiming, false); a.SetTrigger(A.ReloadWeapon); }));
        drive.Steps.Add((5f, a => a.SetFloat(A.Speed, 0.5f)));
        drive.Steps.Add((7f, a => a.SetFloat(A.Speed, 1f)));
        drive.Steps.Add((8.5f, a => { a.SetFloat(A.Speed, 0f); a.SetBool(A.Crouch, true); }));
        drive.Steps.Add((10.5f, a => a.SetBool(A.Crouch, false)));
    }

    private static void Gear(GameHost host, ShowroomTour tour)
    {
        var x = 10f;
        foreach (var w in WeaponModels.All)
        {
            var stand = Pedestal(host, new Vector3(x, 0f, 12f), 0.9f);
            // Parented to the pedestal's top, so the model floats at 0.9 + 0.2 = 1.1 above the
            // ground and turns with the spinner.
            var model = WeaponModels.Build(host, w, stand.Transform);
            model.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            model.Transform.LocalRotation = MathEx.Euler(0f, 90f, 0f);
            stand.AddComponent<Spinner>().DegreesPerSecond = 25f;
            x += 1f;
        }
        x = 10f;
        for (var level = 1; level <= GearModels.MaxLevel; level++)
        {
            Place(GearModels.GroundArmour(host.CreateObject(GearModels.ArmourName(level)), level), new Vector3(x, 0f, 10.8f));
            Place(GearModels.GroundHelmet(host.CreateObject(GearModels.HelmetName(level)), level), new Vector3(x + 0.6f, 0f, 10.8f));
            x += 1.3f;
        }
        // x is not reset here, so the scopes continue the row after the last armour and helmet.
        foreach (var zoom in GearModels.ScopeZooms)
        {
            Place(GearModels.Scope(host.CreateObject(GearModels.ScopeName(zoom)), zoom), new Vector3(x, 0f, 10.8f)).Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
            x += 0.5f;
        }
        Place(PropModels.MedKit(host.CreateObject(PropModels.MedKitName)), new Vector3(10f, 0f, 9.8f));
        Place(PropModels.AmmoBox(host.CreateObject(PropModels.AmmoBoxName)), new Vector3(10.8f, 0f, 9.8f));
        Place(PropModels.FuelCan(host.CreateObject(PropModels.FuelCanName)), new Vector3(11.6f, 0f, 9.8f));
        Place(PropModels.LootBox(host.CreateObject(PropModels.BoxName)), new Vector3(12.8f, 0f, 9.8f));
        Place(PropModels.Bomb(host.CreateObject(PropModels.BombName)), new Vector3(18.6f, 0f, 13f));
        var crate = Place(PropModels.AirDrop(host.CreateObject(PropModels.AirDropName)), new Vector3(17.2f, 0f, 14f));
        // Relies on the child order PropModels.AirDrop builds: if its first two children change
        // places, the wrong part is hidden.
        crate.Transform.GetChild(0).SceneObject.SetActive(false); // landed: canopy off, flare on
        crate.Transform.GetChild(1).SceneObject.SetActive(true);
        tour.Stops.Add((new Vector3(13.6f, 2.7f, 5.2f), new Vector3(13.6f, 0.6f, 11.2f)));
    }

    private static SceneObject Place(SceneObject o, Vector3 position)
    {
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// Makes two unparented objects: a stand with the mesh, and an empty object at its top, which
    /// is returned. The caller spins the returned one, so the stand keeps still.
    /// </summary>
    private static SceneObject Pedestal(GameHost host, Vector3 position, float height)
    {
        var o = host.CreateObject("Pedestal");
        o.Transform.Position = position;
        var stand = host.CreateObject("Stand");
        stand.Transform.Position = position;
        // The height is part of the cache key, so pedestals of different heights do not share a
        // mesh.
        stand.AddComponent<MeshRenderer>().Mesh = Shapes.Cached($"Showroom/Pedestal/{height}", m =>
            m.Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(0.4f, height, 0.4f), new Color(90, 92, 100), new Color(150, 152, 160), new Color(60, 60, 60)));
        o.Transform.Position = position + new Vector3(0f, height, 0f);
        return o;
    }

    private static void Vehicles(GameHost host, ShowroomTour tour)
    {
        var car = Place(VehicleModels.Car(host.CreateObject(VehicleModels.CarName)), new Vector3(-10f, 0f, 26f));
        car.Transform.Rotation = MathEx.Euler(0f, 150f, 0f);
        var doors = car.AddComponent<ParameterScript>();
        doors.Cycle = 5f;
        doors.Steps.Add((0f, a => { a.SetBool(A.Move, true); a.SetBool(A.Open, true); }));
        doors.Steps.Add((2.5f, a => a.SetBool(A.Open, false)));
        var low = Place(VehicleModels.Car(host.CreateObject(VehicleModels.LowCarName), low: true), new Vector3(-4f, 0f, 26f));
        low.Transform.Rotation = MathEx.Euler(0f, 210f, 0f);
        Rider(host, low.Transform.Find(VehicleModels.Seat)!, CharacterLooks.Players[5], ClipNames.Drive);
        low.GetComponent<Animator>()!.SetBool(A.Move, true);

        var bike = Place(VehicleModels.Bike(host.CreateObject(VehicleModels.BikeName)), new Vector3(1f, 0f, 26f));
        bike.Transform.Rotation = MathEx.Euler(0f, 120f, 0f);
        var bikeAnimator = bike.GetComponent<Animator>()!;
        bikeAnimator.SetBool(A.Move, true);
        bikeAnimator.SetFloat(A.Speed, 1f);
        var biker = Rider(host, bike.Transform.Find(VehicleModels.SittingPoint)!, CharacterLooks.Players[4], ClipNames.RideBike);
        var bar = bike.Transform.Find(VehicleModels.Handlebar)!;
        // HandGrip goes on the rider because it drives the Animator of its own object. It reads
        // the handlebar points on each IK pass, so the hands follow the bar.
        var grip = biker.AddComponent<HandGrip>();
        grip.Left = bar.Find(VehicleModels.LeftHandPos);
        grip.Right = bar.Find(VehicleModels.RightHandPos);

        var horse = Place(HorseModel.Build(host.CreateObject(HorseModel.Name)), new Vector3(6f, 0f, 26f));
        horse.Transform.Rotation = MathEx.Euler(0f, 110f, 0f);
        var saddle = horse.Transform.Descendants().First(t => t.SceneObject.Name == HorseModel.BackBone);
        var rider = Rider(host, saddle, CharacterLooks.Players[17], ClipNames.RideHorse);
        rider.Transform.LocalPosition = new Vector3(0f, -0.25f, 0.05f);
        var gait = horse.AddComponent<ParameterScript>();
        gait.Cycle = 9f;
        // Undoes the previous cycle: the horse has Speed 0 until 2 seconds, Speed 1 from then on,
        // and Running as well from 5 to 9.
        gait.Steps.Add((0f, a => { a.SetFloat(A.Speed, 0f); a.SetBool(A.Running, false); }));
        gait.Steps.Add((2f, a => a.SetFloat(A.Speed, 1f)));
        gait.Steps.Add((5f, a => a.SetBool(A.Running, true)));

        var tank = Place(VehicleModels.Tank(host.CreateObject(VehicleModels.TankName)), new Vector3(13f, 0f, 27f));
        tank.Transform.Rotation = MathEx.Euler(0f, 200f, 0f);
        tank.Transform.Find(VehicleModels.Turret)!.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 20f;

        tour.Stops.Add((new Vector3(-7f, 3.4f, 16.5f), new Vector3(-7f, 0.8f, 26f)));
        tour.Stops.Add((new Vector3(7.5f, 3.6f, 16.5f), new Vector3(7.5f, 1f, 26.5f)));
    }

    /// <summary>A figure sitting on a point of a vehicle, holding one clip.</summary>
    private static SceneObject Rider(GameHost host, Transform point, CharacterLook look, string clip)
    {
        var figure = CharacterModels.Build(host, look, look.Name, point);
        figure.Transform.LocalPosition = Vector3.Zero;
        figure.Transform.LocalRotation = Quaternion.Identity;
        figure.AddComponent<Animator>().Controller = ShowroomAnimator.Controller;
        // With a single act, Index stays at (0 + 1) % 1 = 0, so the same clip is requested again
        // every 2.5 seconds. Having no upper clip, it leaves the arms to the body clip.
        figure.AddComponent<ShowroomActor>().Acts = new[] { new ShowroomAct(clip) };
        return figure;
    }

    private static void Air(GameHost host, ShowroomTour tour)
    {
        // Each pass makes one parachutist and one glider pilot. They use parachute materials 0, 3
        // and 6, glider materials 1, 4 and 7, and looks 6 to 8 and 12 to 14, so those lists must
        // be long enough.
        for (var i = 0; i < 3; i++)
        {
            var chute = Place(AirModels.Parachute(host.CreateObject(AirModels.ParachuteName), AirModels.ParachuteMaterials[i * 3]), new Vector3(-11f + 4.5f * i, 3f, 42f));
            chute.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
            var person = Rider(host, chute.Transform, CharacterLooks.Players[6 + i], ClipNames.Parachute);
            // Replaces the zero offset Rider has just set, so it must follow that call.
            person.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
            var glider = Place(AirModels.Glider(host.CreateObject(AirModels.GliderName), AirModels.GliderMaterials[i * 3 + 1]), new Vector3(3f + 6f * i, 2.5f, 42f));
            glider.Transform.Rotation = MathEx.Euler(0f, 160f, 0f);
            var pilot = Rider(host, glider.Transform, CharacterLooks.Players[12 + i], ClipNames.Glider);
            pilot.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.2f);
            var hands = pilot.AddComponent<HandGrip>();
            hands.Left = glider.Transform.Find(AirModels.LeftHandPos);
            hands.Right = glider.Transform.Find(AirModels.RightHandPos);
        }
        var drop = Place(PropModels.AirDrop(host.CreateObject(PropModels.AirDropName)), new Vector3(17f, 3f, 44f));
        _ = drop;
        var plane = Place(AirModels.Plane(host.CreateObject(AirModels.PlaneName)), new Vector3(0f, 7f, 64f));
        plane.Transform.Rotation = MathEx.Euler(0f, 120f, 0f);
        // The first stop takes in the parachutes and gliders at z = 42, the second the plane
        // behind them at z = 64.
        tour.Stops.Add((new Vector3(1f, 8.5f, 25f), new Vector3(2f, 4f, 42f)));
        tour.Stops.Add((new Vector3(-22f, 11f, 44f), new Vector3(0f, 9f, 64f)));
    }
}
