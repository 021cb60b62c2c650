/*
 * Builds cars, a motorbike and a tank on an object the caller supplies and returns that object. A
 * method hangs named parts on it for what must move by itself, such as doors, wheels, handlebar
 * and turret, and adds empty points for places such as the seat and camera. The public names are
 * the contract: code that finds a part by name depends on its string. Cars and the bike end with
 * an animator, while the tank gets none here. Meshes are shared through Shapes.Cached, so whatever
 * changes a mesh must be in its key.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Game.Loot;
using Islefall.Platform.Animation;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>
/// Ground vehicles: a high car and a low car with opening doors and wheels, a motorbike, a tank. Each carries
/// the named points the riding code looks up.
/// </summary>
public static class VehicleModels
{
    public const string CarName = "Car";
    public const string LowCarName = "LowCar";
    public const string BikeName = "Bike";
    public const string TankName = "Tank";
    /// <summary>
    /// A spot beside the vehicle, turned to face it; Car, Bike and Tank all place one on the -x
    /// side.
    /// </summary>
    public const string SitPoint = "sitPoint";
    public const string Seat = "seat";
    public const string CarCamPoint = "carCamPoint";
    public const string FuelPoint = "fuelPoint";
    public const string SittingPoint = "sittingPoint";
    public const string LeftHandPos = "LeftHandPos";
    public const string RightHandPos = "RighthandPos";
    /// <summary>Door hinges (the animator swings them) and wheel pivots.</summary>
    public const string DoorLeft = "DoorLeft";
    public const string DoorRight = "DoorRight";
    public const string Body = "Body";
    /// <summary>
    /// Front before rear and left before right; Car places its wheels by these indexes.
    /// </summary>
    public static readonly IReadOnlyList<string> CarWheels = new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
    public const string FrontWheel = "FrontWheel";
    public const string RearWheel = "RearWheel";
    public const string Handlebar = "Handlebar";
    /// <summary>The motorbike's drive chain, which follows the rear suspension.</summary>
    public const string ChainName = "Chain";
    /// <summary>
    /// Nested rather than side by side: the barrel hangs on the turret and the muzzle on the
    /// barrel, so turning the turret carries both.
    /// </summary>
    public const string Turret = "Turret";
    public const string Barrel = "Barrel";
    public const string Muzzle = "Muzzle";

    private static readonly Color Tyre = new(30, 30, 32);
    private static readonly Color Hub = new(170, 170, 176);
    private static readonly Color Glass = new(90, 140, 170, 220);

    /// <summary>A car; <paramref name="low"/> gives the low sports car (its driver climbs down into the seat).</summary>
    public static SceneObject Car(SceneObject o, bool low = false, Color? paint = null)
    {
        var color = paint ?? (low ? new Color(220, 50, 40) : new Color(60, 110, 70));
        // Kind and colour fix the dimensions and shades captured by the body and door meshes, so
        // the two make a sufficient key; the default low car gives "LowCar/220.50.40".
        var key = $"{(low ? LowCarName : CarName)}/{color.R}.{color.G}.{color.B}";
        // The lower body spans floor to floor + bodyHeight and the cabin goes on to cabinTop: 0.6,
        // 1.15 and 1.85 for the high car, 0.35, 0.7 and 1.15 for the low one.
        var bodyHeight = low ? 0.35f : 0.55f;
        var floor = low ? 0.35f : 0.6f;
        var cabinTop = low ? 1.15f : 1.85f;
        var body = Shapes.Part(o, Body, Shapes.Cached(key + "/Body", m =>
        {
            m.Box(new Vector3(0f, floor + bodyHeight * 0.5f, 0f), new Vector3(1.8f, bodyHeight, 4.2f), color);
            m.Box(new Vector3(0f, floor + bodyHeight + 0.02f, 1.5f), new Vector3(1.7f, 0.06f, 1.2f), color.Shade(0.9f));
            var cabinZ = low ? -0.3f : -0.2f;
            var cabinLen = low ? 1.8f : 2.4f;
            var cabinH = cabinTop - floor - bodyHeight;
            m.Box(new Vector3(0f, floor + bodyHeight + cabinH * 0.5f, cabinZ), new Vector3(1.6f, cabinH, cabinLen), color.Shade(0.92f));
            // Glass is centred 0.01 outside the cabin wall and is 0.02 thick, so its inner face
            // touches the wall and its outer face shows.
            m.Box(new Vector3(0f, floor + bodyHeight + cabinH * 0.55f, cabinZ + cabinLen * 0.5f + 0.01f), new Vector3(1.4f, cabinH * 0.7f, 0.02f), Glass);
            m.Box(new Vector3(0f, floor + bodyHeight + cabinH * 0.55f, cabinZ - cabinLen * 0.5f - 0.01f), new Vector3(1.4f, cabinH * 0.6f, 0.02f), Glass);
            m.Box(new Vector3(0f, floor + 0.2f, 2.11f), new Vector3(1.6f, 0.15f, 0.04f), new Color(40, 40, 40));
            foreach (var x in new[] { -0.65f, 0.65f })
            {
                m.Box(new Vector3(x, floor + bodyHeight - 0.1f, 2.1f), new Vector3(0.3f, 0.12f, 0.04f), new Color(250, 240, 200));
                m.Box(new Vector3(x, floor + bodyHeight - 0.1f, -2.1f), new Vector3(0.3f, 0.12f, 0.04f), new Color(200, 30, 30));
            }
            m.Box(new Vector3(0f, floor + 0.3f, 1.2f), new Vector3(1.6f, 0.5f, 0.5f), new Color(40, 40, 44)); // dashboard block
            m.Box(new Vector3(0f, floor + 0.25f, -0.9f), new Vector3(1.5f, 0.5f, 0.6f), new Color(60, 50, 44));
            if (!low) m.Box(new Vector3(0f, cabinTop + 0.05f, -0.2f), new Vector3(1.4f, 0.08f, 1.8f), new Color(50, 50, 50));
            else m.Box(new Vector3(0f, floor + bodyHeight + 0.1f, -2.05f), new Vector3(1.7f, 0.05f, 0.3f), new Color(30, 30, 30));
        }), Vector3.Zero);
        _ = body;
        // Doors hinge at their front edge: the animator turns the hinge, the panel hangs behind it.
        foreach (var (name, side) in new[] { (DoorLeft, -1f), (DoorRight, 1f) })
        {
            // The hinge is a child of the car, not of Body, at floor height; the panel runs 1.2
            // back from it, z 0.55 to -0.65.
            var hinge = Shapes.Point(o, name, new Vector3(side * 0.91f, floor, 0.55f));
            // The side is part of the key because the handle sits on the outer face, at side *
            // 0.04.
            Shapes.Part(hinge, "Panel", Shapes.Cached($"{key}/Door{side}", m =>
            {
                // Door height measured from the floor: 1.2, or 0.75 when low. The pane fills what
                // lies above bodyHeight, less 0.05: 0.6 or 0.35.
                var h = cabinTop - floor - 0.05f;
                m.Box(new Vector3(0f, bodyHeight * 0.5f, -0.6f), new Vector3(0.06f, bodyHeight, 1.2f), color.Shade(0.85f));
                m.Box(new Vector3(0f, bodyHeight + (h - bodyHeight) * 0.5f, -0.6f), new Vector3(0.04f, h - bodyHeight - 0.05f, 1.1f), Glass);
                m.Box(new Vector3(side * 0.04f, bodyHeight * 0.7f, -0.9f), new Vector3(0.03f, 0.04f, 0.15f), new Color(200, 200, 200));
            }), Vector3.Zero);
        }
        // Keyed by radius and not by paint, so cars of different colours share their wheels.
        var wheelMesh = Shapes.Cached($"Wheel/{(low ? 0.36f : 0.45f)}", m => m.Wheel(Vector3.Zero, low ? 0.36f : 0.45f, 0.3f, Tyre, Hub));
        // Equal to the wheel's radius, so the tyre touches y 0.
        var wy = low ? 0.36f : 0.45f;
        Shapes.Part(o, CarWheels[0], wheelMesh, new Vector3(-0.85f, wy, 1.35f));
        Shapes.Part(o, CarWheels[1], wheelMesh, new Vector3(0.85f, wy, 1.35f));
        Shapes.Part(o, CarWheels[2], wheelMesh, new Vector3(-0.85f, wy, -1.35f));
        Shapes.Part(o, CarWheels[3], wheelMesh, new Vector3(0.85f, wy, -1.35f));
        Shapes.Point(o, SitPoint, new Vector3(-1.45f, 0f, 0.1f), new Vector3(0f, 90f, 0f));
        // Left of centre; its height follows the floor: 0.25, or 0 in the low car.
        Shapes.Point(o, Seat, new Vector3(-0.4f, floor - 0.35f, -0.3f));
        Shapes.Point(o, CarCamPoint, new Vector3(0f, cabinTop + 1.6f, -6f), new Vector3(12f, 0f, 0f));
        // At the right rear, turned the opposite way from sitPoint so that it too faces the car.
        Shapes.Point(o, FuelPoint, new Vector3(1.35f, 0f, -1.3f), new Vector3(0f, -90f, 0f));
        o.AddComponent<Animator>().Controller = PropAnimators.Car;
        return o;
    }

    public static SceneObject Bike(SceneObject o)
    {
        var red = new Color(200, 40, 40);
        Shapes.Part(o, Body, Shapes.Cached("Bike/Body", m =>
        {
            m.Box(new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 0.3f, 0.8f), red);
            m.Box(new Vector3(0f, 0.9f, 0.15f), new Vector3(0.34f, 0.2f, 0.4f), red.Shade(1.1f));
            m.Box(new Vector3(0f, 0.85f, -0.35f), new Vector3(0.28f, 0.08f, 0.6f), new Color(30, 30, 30));
            m.Box(new Vector3(0f, 0.5f, -0.05f), new Vector3(0.25f, 0.25f, 0.35f), new Color(90, 90, 96));
            m.Tube(new Vector3(0.16f, 0.45f, -0.2f), new Vector3(0.18f, 0.5f, -0.8f), 0.05f, 0.05f, 6, new Color(180, 180, 186));
            m.Box(new Vector3(0f, 0.75f, -0.75f), new Vector3(0.25f, 0.08f, 0.4f), red.Shade(0.8f));
        }), Vector3.Zero);
        // Fork and hand points hang on this raked pivot and turn with it; the front wheel is a
        // child of the bike and doesn't.
        var front = Shapes.Point(o, Handlebar, new Vector3(0f, 1.05f, 0.55f), new Vector3(-20f, 0f, 0f));
        Shapes.Part(front, "Fork", Shapes.Cached("Bike/Fork", m =>
        {
            m.Box(new Vector3(0f, 0f, 0f), new Vector3(0.7f, 0.04f, 0.04f), new Color(50, 50, 50));
            m.Tube(new Vector3(-0.1f, 0f, 0f), new Vector3(-0.1f, -0.75f, 0f), 0.025f, 0.025f, 5, new Color(180, 180, 186));
            m.Tube(new Vector3(0.1f, 0f, 0f), new Vector3(0.1f, -0.75f, 0f), 0.025f, 0.025f, 5, new Color(180, 180, 186));
            m.Box(new Vector3(0f, 0.02f, 0.08f), new Vector3(0.18f, 0.14f, 0.06f), new Color(250, 240, 200));
        }), Vector3.Zero);
        // Both wheels use one mesh; their centres sit at its radius of 0.34, which puts the tyres
        // at y 0.
        var wheel = Shapes.Cached("Bike/Wheel", m => m.Wheel(Vector3.Zero, 0.34f, 0.14f, Tyre, Hub));
        Shapes.Part(o, FrontWheel, wheel, new Vector3(0f, 0.34f, 0.8f));
        Shapes.Part(o, RearWheel, wheel, new Vector3(0f, 0.34f, -0.65f));
        // The chain's pivot rides at twice the rear axle's height; the links hang below it at the axle line.
        var chain = Shapes.Point(o, ChainName, new Vector3(0f, 0.68f, -0.3f));
        Shapes.Part(chain, "Links", Shapes.Cached("Bike/Chain", m => m.Box(new Vector3(0.09f, 0f, 0f), new Vector3(0.03f, 0.06f, 0.75f), new Color(60, 60, 64))), new Vector3(0f, -0.51f, 0f));
        Shapes.Point(o, SitPoint, new Vector3(-0.8f, 0f, 0f), new Vector3(0f, 90f, 0f));
        Shapes.Point(o, SittingPoint, new Vector3(0f, 0.05f, -0.3f));
        // Just inside the ends of the bar, which reaches 0.35 either way; the 90 degree rolls of
        // the two hands mirror each other.
        Shapes.Point(front, LeftHandPos, new Vector3(-0.32f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Shapes.Point(front, RightHandPos, new Vector3(0.32f, 0f, 0f), new Vector3(0f, 0f, -90f));
        o.AddComponent<Animator>().Controller = PropAnimators.Bike;
        return o;
    }

    public static SceneObject Tank(SceneObject o)
    {
        var green = new Color(88, 100, 64);
        Shapes.Part(o, Body, Shapes.Cached("Tank/Hull", m =>
        {
            // The hull's top is 1.0 + 0.4 = 1.4, the height at which the turret is placed.
            m.Box(new Vector3(0f, 1.0f, 0f), new Vector3(3.2f, 0.8f, 6.2f), green);
            m.Box(new Vector3(0f, 1.45f, 2.6f), new Vector3(3.0f, 0.2f, 1.2f), new Vector3(-15f, 0f, 0f), green.Shade(0.9f));
            foreach (var x in new[] { -1.55f, 1.55f })
            {
                m.Box(new Vector3(x, 0.55f, 0f), new Vector3(0.7f, 0.9f, 6.6f), new Color(40, 40, 36));
                // Six wheels one unit apart, z -2.5 to 2.5; at 0.72 they are wider than the 0.7
                // track and so show on both faces.
                for (var i = 0; i < 6; i++)
                    m.Wheel(new Vector3(x, 0.45f, -2.5f + i), 0.35f, 0.72f, new Color(60, 60, 56), new Color(90, 90, 80));
            }
        }), Vector3.Zero);
        var turret = Shapes.Part(o, Turret, Shapes.Cached("Tank/Turret", m =>
        {
            m.Box(new Vector3(0f, 0.4f, -0.2f), new Vector3(2.2f, 0.8f, 2.8f), green.Shade(1.05f));
            m.Tube(new Vector3(0.5f, 0.8f, -0.6f), new Vector3(0.5f, 1.0f, -0.6f), 0.4f, 0.4f, 8, green.Shade(0.85f));
        }), new Vector3(0f, 1.4f, -0.3f));
        // The pivot lies on the turret's front face, -0.2 + 1.4 = 1.2, so the barrel tilts from
        // there.
        var barrel = Shapes.Part(turret, Barrel, Shapes.Cached("Tank/Barrel", m =>
        {
            m.Tube(Vector3.Zero, new Vector3(0f, 0f, 4f), 0.13f, 0.11f, 8, green.Shade(0.8f));
            m.Tube(new Vector3(0f, 0f, 3.7f), new Vector3(0f, 0f, 4.1f), 0.17f, 0.17f, 8, green.Shade(0.7f));
        }), new Vector3(0f, 0.45f, 1.2f));
        // 0.1 past the end of the barrel's thicker tip at 4.1, clear of the mesh.
        Shapes.Point(barrel, Muzzle, new Vector3(0f, 0f, 4.2f));
        // Clear of the tracks, whose outer faces are at 1.55 + 0.35 = 1.9.
        Shapes.Point(o, SitPoint, new Vector3(-2.2f, 0f, 0f), new Vector3(0f, 90f, 0f));
        return o;
    }
}
