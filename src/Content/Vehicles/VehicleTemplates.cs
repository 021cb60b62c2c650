/*
 * Assembles the vehicles' scene objects and registers them, with their world pieces, as templates
 * under one folder. Each Build method first creates the model, then moves its meshes to the visual
 * layer and adds collision, sound, network views and the control component, looking up model parts
 * by name along the way. Cars and the bike share the helpers Body, Wheels, Engine and Tune, fed
 * from one VehicleTuning record; the horse moves by a CharacterMover and takes only its capsule
 * size from there.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Net;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Vehicles;

/// <summary>
/// The driveable vehicles and their world pieces as "GameProps/Vehicles/…" templates: the high and the low
/// car, the motorbike and the horse (models from "Models/Vehicles/" with bodies, wheels, logic and sounds),
/// the explosion with its wreck, a kickable door, a glass pane and a fuel can.
/// </summary>
[ResourceModule]
public static class VehicleTemplates
{
    /// <summary>
    /// Register and Paths both join this prefix to the names below, so a new template needs its
    /// name added in both places.
    /// </summary>
    public const string Folder = "GameProps/Vehicles/";
    public const string Car = Models.VehicleModels.CarName, LowCar = Models.VehicleModels.LowCarName, Bike = Models.VehicleModels.BikeName, Horse = "Horse";
    public const string Explosion = "Explosion", Door = "Door", GlassPane = "GlassPane", BrokenGlass = "BrokenGlass", Jerrycan = "Jerrycan";

    /// <summary>
    /// The layer of the vehicles' visible parts. The island's map camera leaves it out: a car seen from the
    /// map's height is a speck, and every town's vehicles would cost the map a hundred draws.
    /// </summary>
    public const int VisualLayer = GameLayers.VehicleVisual;

    /// <summary>The explosion every vehicle leaves (shared: it holds no state of its own).</summary>
    public static readonly Template ExplosionTemplate = new(Explosion, VehicleWorldPieces.Explosion);

    /// <summary>
    /// A single instance, which Register also puts in the store, so code can use it directly
    /// without looking up the path.
    /// </summary>
    public static readonly Template BrokenGlassTemplate = new(BrokenGlass, VehicleWorldPieces.BrokenGlass);

    public static void Register(ResourceStore store)
    {
        store.AddTemplate(Folder + Car, new Template(Car, o => BuildCar(o, low: false)));
        store.AddTemplate(Folder + LowCar, new Template(LowCar, o => BuildCar(o, low: true)));
        store.AddTemplate(Folder + Bike, new Template(Bike, BuildBike));
        store.AddTemplate(Folder + Horse, new Template(Horse, BuildHorse));
        store.AddTemplate(Folder + Explosion, ExplosionTemplate);
        store.AddTemplate(Folder + BrokenGlass, BrokenGlassTemplate);
        store.AddTemplate(Folder + Door, new Template(Door, VehicleWorldPieces.Door));
        store.AddTemplate(Folder + GlassPane, new Template(GlassPane, VehicleWorldPieces.GlassPane));
        store.AddTemplate(Folder + Jerrycan, new Template(Jerrycan, VehicleWorldPieces.Jerrycan));
    }

    /// <summary>Every template path this module registers.</summary>
    public static IReadOnlyList<string> Paths { get; } = new[] { Car, LowCar, Bike, Horse, Explosion, BrokenGlass, Door, GlassPane, Jerrycan }.Select(n => Folder + n).ToArray();

    /// <summary>
    /// The low flag picks the model and the tuning together, so the collider fits the shape: the
    /// high car's box spans 0.375 to 1.825 in height, the low car's 0.35 to 1.15.
    /// </summary>
    public static SceneObject BuildCar(SceneObject o, bool low)
    {
        // The model has to come first: OnVisualLayer walks its parts and Wheels finds the wheel
        // meshes by name.
        VehicleModels.Car(o, low);
        OnVisualLayer(o);
        o.Tag = GameTags.CarDoor;
        var t = low ? VehicleTuning.LowCar : VehicleTuning.Car;
        var box = o.AddComponent<BoxCollider>();
        box.Size = t.BodySize;
        box.Center = t.BodyCenter;
        o.AddComponent<CarCollision>();
        Body(o, t);
        // Places are matched to CarWheels by index, front pair first and the same side order in
        // both pairs, because Wheels links wheel i to the rear wheel at i + 2.
        Wheels(o, t, VehicleModels.CarWheels, new[] { new Vector3(-0.85f, 0f, 1.35f), new Vector3(0.85f, 0f, 1.35f), new Vector3(-0.85f, 0f, -1.35f), new Vector3(0.85f, 0f, -1.35f) }, front: 2);
        Engine(o);
        o.AddComponent<NetView>();
        o.AddComponent<NetVehicleView>();
        var car = o.AddComponent<CarControll>();
        car.lowCar = low;
        Tune(car, t);
        car.carEngineStart = VehicleSounds.CarEngineStart;
        car.carEngineStop = VehicleSounds.CarEngineStop;
        car.carAcceleHigh = VehicleSounds.CarAcceleHigh;
        car.carOpenDoor = VehicleSounds.CarDoorOpen;
        car.carCloseDoor = VehicleSounds.CarDoorClose;
        return o;
    }

    /// <summary>
    /// Follows the same steps as the car, with two wheels, and then connects the handlebar, fork,
    /// chain and brake cable to parts of the model found by name.
    /// </summary>
    public static void BuildBike(SceneObject o)
    {
        VehicleModels.Bike(o);
        OnVisualLayer(o);
        o.Tag = GameTags.Bike;
        var t = VehicleTuning.Bike;
        var box = o.AddComponent<BoxCollider>();
        box.Size = t.BodySize;
        box.Center = t.BodyCenter;
        // The body is kept here, unlike in BuildCar, because its rotation is restricted next.
        var body = Body(o, t);
        // Two wheels in a line do not stand by themselves: the body only turns about the vertical.
        body.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        Wheels(o, t, new[] { VehicleModels.FrontWheel, VehicleModels.RearWheel }, new[] { new Vector3(0f, 0f, 0.8f), new Vector3(0f, 0f, -0.65f) }, front: 1);
        Engine(o);
        o.AddComponent<NetView>();
        o.AddComponent<NetVehicleView>();
        var bike = o.AddComponent<BikeControl>();
        Tune(bike, t);
        bike.bikeEngineStart = VehicleSounds.BikeEngineStart;
        bike.bikeEngineLoop = VehicleSounds.BikeEngineLoop;
        // The hand positions are children of the handlebar and are searched for under it; without
        // a handlebar both stay null.
        var bar = o.Transform.Find(VehicleModels.Handlebar);
        bike.LeftHandPos = bar?.Find(VehicleModels.LeftHandPos);
        bike.RighthandPos = bar?.Find(VehicleModels.RightHandPos);
        var fork = o.AddComponent<FrontWing>();
        fork.frontWheel = o.Transform.Find(VehicleModels.FrontWheel);
        fork.FrontFork = bar;
        var chain = o.AddComponent<Chain>();
        chain.rearWheel = o.Transform.Find(VehicleModels.RearWheel);
        chain.chain = o.Transform.Find(VehicleModels.ChainName);
        // The brake cable from the left grip down to the front wheel's hub.
        var cable = o.AddComponent<CableRenderer>();
        cable.cable = o.AddComponent<LineRenderer>();
        cable.cable.Width = 0.025f;
        cable.cable.Material = new Material(new Color(20, 20, 22)) { Unlit = true };
        // Both ends reuse references set above, so the cable has to be wired after the hand
        // positions and the fork.
        cable.cableStart = bike.LeftHandPos;
        cable.cableEnd = fork.frontWheel;
    }

    /// <summary>
    /// Gives the horse a capsule mover instead of a RigidBody, wheels and Tune, so none of the
    /// tuning records' values reach it.
    /// </summary>
    public static void BuildHorse(SceneObject o)
    {
        HorseModel.Build(o);
        OnVisualLayer(o);
        o.Tag = GameTags.Horse;
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = VehicleTuning.HorseRadius;
        mover.Height = VehicleTuning.HorseHeight;
        // Half the height, 0.95, puts the capsule's foot at the object's origin.
        mover.Center = new Vector3(0f, VehicleTuning.HorseHeight * 0.5f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 60f;
        o.AddComponent<NetView>();
        var horse = o.AddComponent<HorseControl>();
        o.AddComponent<NetHorseView>();
        // ToDictionary throws on a duplicate key, so no two descendants of the horse may share a
        // name. The match is case-sensitive, and a bone that is not found leaves its field null.
        var bones = o.Transform.Descendants().ToDictionary(d => d.SceneObject.Name, d => d, StringComparer.Ordinal);
        horse.backBone = bones.GetValueOrDefault(HorseModel.BackBone);
        horse.horseSaddle = bones.GetValueOrDefault(HorseModel.HorseSaddle);
        horse.horseRoot = bones.GetValueOrDefault(HorseModel.HorseRoot);
        horse.camPoint = o.Transform.Find(MouseOrbitImproved.HorseCamPointName);
        // Each horse gets its own arrays here, as the properties return a fresh copy on each read.
        horse.walkSounds = VehicleSounds.HoofWalk;
        horse.gallopSounds = VehicleSounds.HoofGallop;
    }

    /// <summary>Puts the model's parts (not the root, which carries the body) on <see cref="VisualLayer"/>.</summary>
    public static void OnVisualLayer(SceneObject o)
    {
        // Only parts with a MeshRenderer move; empty pivots keep their layer, and so does anything
        // added after this call.
        foreach (var t in o.Transform.Descendants())
            if (t.SceneObject.GetComponent<MeshRenderer>() != null) t.SceneObject.Layer = VisualLayer;
    }

    /// <summary>
    /// Adds the physics body with the record's mass and damping, and returns it so that the caller
    /// can restrict it further.
    /// </summary>
    private static RigidBody Body(SceneObject o, VehicleTuning t)
    {
        var body = o.AddComponent<RigidBody>();
        body.Mass = t.Mass;
        body.Drag = t.Drag;
        body.AngularDrag = t.AngularDrag;
        return body;
    }

    /// <summary>A ray-cast wheel on a mount above each visible wheel, which follows it.</summary>
    private static void Wheels(SceneObject o, VehicleTuning t, IReadOnlyList<string> meshes, IReadOnlyList<Vector3> places, int front)
    {
        // Runs over the meshes, so places needs at least as many entries. The count should also
        // equal the record's WheelCount, by which MountHeight divides the weight: for the car 0.45
        // + 0.3 − 1200 × 9.81 / 4 / 35000, about 0.67.
        for (var i = 0; i < meshes.Count; i++)
        {
            // The mount hangs on the root under the mesh's name plus a suffix, which keeps the two
            // apart when a child is looked up by name.
            var mount = o.Host.CreateObject(meshes[i] + VehicleTuning.MountSuffix, o.Transform);
            mount.Transform.LocalPosition = places[i] + new Vector3(0f, t.MountHeight, 0f);
            var wheel = mount.AddComponent<Wheel>();
            wheel.Radius = t.WheelRadius;
            wheel.SuspensionDistance = t.Suspension;
            wheel.Spring = t.Spring;
            wheel.Damper = t.Damper;
            var align = mount.AddComponent<WheelAlignment>();
            align.m_WheelCollider = wheel;
            align.m_WheelMesh = o.Transform.Find(meshes[i]);
            align.isFrontWheel = i < front;
            // Pairs a front wheel with the one behind it: with front at 2, wheels 0 and 1 get 2
            // and 3; on the bike, wheel 0 gets 1. Rear wheels are given no partner.
            if (align.isFrontWheel && i + front < meshes.Count) align.rearWheel = o.Transform.Find(meshes[i + front]);
        }
    }

    /// <summary>
    /// Fully spatial, with twice the horse's maximum distance: 120 against 60.
    /// </summary>
    private static void Engine(SceneObject o)
    {
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 120f;
    }

    /// <summary>
    /// Takes the common base type, so cars and the bike get health, speed, floor distance and the
    /// shared explosion from one place.
    /// </summary>
    private static void Tune(TransportationBase v, VehicleTuning t)
    {
        v.HPMax = t.HPMax;
        v.moveSpeed = t.MoveSpeed;
        v.disToFloor = t.DisToFloor;
        v.explosionFX = ExplosionTemplate;
    }
}
