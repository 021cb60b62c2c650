/*
 * Builds vehicles ready to use on top of a CharacterFixture, which supplies the host and the
 * character. Car and Bike take the same path: Chassis makes an inactive object with collider and
 * body, Wheels hangs the wheels on it, Tune sets the vehicle component's values, and only then is
 * the object activated. Horse keeps the same order but uses a mover in place of body and wheels.
 * Seat then puts the character in a car, and BotReceiver records what a vehicle does to a bot.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Tests.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Vehicles;

/// <summary>
/// The character fixture's flat ground and character, a vehicle registry, and vehicles built in code: a car
/// and a motorbike on ray-cast wheels, a horse on a capsule. Explosions are counted.
/// </summary>
internal sealed class VehicleFixture : IDisposable
{
    /// <summary>
    /// Drag and acceleration reach the bike too, through Chassis and Tune; only the mass is the
    /// car's own.
    /// </summary>
    public const float CarMass = 1200f, CarDrag = 0.8f, CarAcceleration = 20f;

    public VehicleFixture(int seed = 1)
    {
        Inner = new CharacterFixture(seed, walls: false);
        Host.CreateObject("Registry").AddComponent<TransportationManager>();
        // The callback runs when a copy is made from the template, so Explosions counts the
        // effects spawned by the vehicles that share it.
        Explosion = new Template("Boom", _ => Explosions++);
    }

    public CharacterFixture Inner { get; }

    public GameHost Host => Inner.Host;

    public CharacterControl Character => Inner.Character;

    /// <summary>
    /// Looked up in the host on each read; the constructor has already added the manager, which is
    /// why null is ruled out here.
    /// </summary>
    public TransportationManager Registry => Host.Instances.Get<TransportationManager>()!;

    public Template Explosion { get; }

    public int Explosions { get; private set; }

    public CarControll Car(Vector3 at, float yaw = 0f)
    {
        // The box is 1.2 high and centred at 1.2, so it spans 0.6 to 1.8 above the origin and
        // leaves the space beneath to the wheels.
        var o = Chassis("CarBody", at, yaw, CarMass, new Vector3(1.8f, 1.2f, 4f), new Vector3(0f, 1.2f, 0f));
        // The sit point lies on the left at x -1.5, beyond the body's half width of 0.9. The other
        // three names share one spot on the right.
        foreach (var name in new[] { VehicleNames.SitPoint, VehicleNames.Seat, VehicleNames.CarCamPoint, VehicleNames.FuelPoint })
            Host.CreateObject(name, o.Transform).Transform.LocalPosition = name == VehicleNames.SitPoint ? new Vector3(-1.5f, 0f, 0f) : new Vector3(1.4f, 0f, -1.3f);
        o.Tag = GameTags.CarDoor;
        Wheels(o, new[] { new Vector3(-0.85f, 0.67f, 1.35f), new Vector3(0.85f, 0.67f, 1.35f), new Vector3(-0.85f, 0.67f, -1.35f), new Vector3(0.85f, 0.67f, -1.35f) }, 0.45f, 35000f, 4500f);
        var car = o.AddComponent<CarControll>();
        Tune(car, 600f);
        o.SetActive(true);
        return car;
    }

    public BikeControl Bike(Vector3 at)
    {
        var o = Chassis("BikeBody", at, 0f, 200f, new Vector3(0.4f, 0.7f, 1.9f), new Vector3(0f, 0.8f, 0f));
        // Two wheels in line give no sideways support, so pitch and roll are frozen to keep the
        // bike upright while yaw stays free for steering.
        o.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        o.Tag = GameTags.Bike;
        Host.CreateObject(VehicleNames.SitPoint, o.Transform).Transform.LocalPosition = new Vector3(-0.8f, 0f, 0f);
        Host.CreateObject(VehicleNames.SittingPoint, o.Transform).Transform.LocalPosition = new Vector3(0f, 0.05f, -0.3f);
        Wheels(o, new[] { new Vector3(0f, 0.51f, 0.8f), new Vector3(0f, 0.51f, -0.65f) }, 0.34f, 12000f, 1200f);
        var bike = o.AddComponent<BikeControl>();
        Tune(bike, 300f);
        o.SetActive(true);
        return bike;
    }

    /// <summary>
    /// The horse does not go through Chassis or Tune, so it gets no rigid body, hit points or
    /// explosion effect from this fixture.
    /// </summary>
    public HorseControl Horse(Vector3 at)
    {
        var o = Host.CreateObject("HorseBody");
        o.SetActive(false);
        o.Tag = GameTags.Horse;
        o.Transform.Position = at;
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = 0.45f;
        mover.Height = 1.9f;
        // Half the height of 1.9, which puts the bottom of the capsule at the object's origin.
        mover.Center = new Vector3(0f, 0.95f, 0f);
        var horse = o.AddComponent<HorseControl>();
        var root = Host.CreateObject("horseRoot", o.Transform);
        horse.horseRoot = root.Transform;
        horse.backBone = Host.CreateObject("backBone", root.Transform).Transform;
        horse.backBone.LocalPosition = new Vector3(0f, 1.3f, 0f);
        horse.horseSaddle = horse.backBone;
        Host.CreateObject(VehicleNames.HorseMountPoint, o.Transform).Transform.LocalPosition = new Vector3(-1.1f, 0f, 0f);
        o.SetActive(true);
        return horse;
    }

    /// <summary>
    /// Returns the object still inactive. The caller must activate it after adding the wheels,
    /// named points and vehicle component, so that the vehicle comes to life complete.
    /// </summary>
    private SceneObject Chassis(string name, Vector3 at, float yaw, float mass, Vector3 size, Vector3 centre)
    {
        var o = Host.CreateObject(name);
        o.SetActive(false);
        o.Transform.SetPositionAndRotation(at, MathEx.Euler(0f, yaw, 0f));
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Drag = CarDrag;
        body.AngularDrag = 2f;
        o.AddComponent<AudioSource>();
        o.AddComponent<NetVehicleView>();
        return o;
    }

    /// <summary>
    /// Spring and damper apply to each wheel, not to the vehicle: four car wheels at 35000 add up
    /// to 140000, two bike wheels at 12000 to 24000.
    /// </summary>
    private void Wheels(SceneObject o, Vector3[] mounts, float radius, float spring, float damper)
    {
        foreach (var m in mounts)
        {
            var w = Host.CreateObject("WheelMount", o.Transform);
            w.Transform.LocalPosition = m;
            var wheel = w.AddComponent<Wheel>();
            wheel.Radius = radius;
            wheel.Spring = spring;
            wheel.Damper = damper;
        }
    }

    private void Tune(TransportationBase v, float hp)
    {
        // Only the maximum is written; the current hit points are left to the vehicle.
        v.HPMax = hp;
        v.moveSpeed = CarAcceleration;
        v.explosionFX = Explosion;
    }

    /// <summary>Seats the character as a driver with the door shut, as the entry routine leaves it.</summary>
    public void Seat(CarControll car)
    {
        // The character's references are in place before GetInCar runs, and the driving flag and
        // door follow it. Bike riders do not come through here; their test sets the bike fields
        // and calls GetOnBike itself.
        Character.currCar = car.SceneObject;
        Character.curCarControl = car;
        car.GetInCar(Character);
        Character.driving = true;
        car.SetDoorStatus(false);
    }

    public void Dispose() => Inner.Dispose();
}

/// <summary>Records the messages a vehicle sends a bot.</summary>
internal sealed class BotReceiver : Component
{
    public List<float> Damage { get; } = new();

    public List<DamagePackage> Packages { get; } = new();

    public SceneObject? HurtTarget { get; private set; }

    /// <summary>
    /// Leaves HurtTarget untouched, so a null there after a recorded hit means that no attacker was
    /// named.
    /// </summary>
    public void TakeDamage(float damage) => Damage.Add(damage);

    public void TakeDamage(float damage, SceneObject? attacker)
    {
        HurtTarget = attacker;
        Damage.Add(damage);
    }

    public void OnHit(DamagePackage package) => Packages.Add(package);
}
