/*
 * Builds the animation controllers of five self-moving models, keying their clips in code. Each
 * public property reads a Lazy, so the first access runs the matching Create method and later ones
 * share that controller. A Create method declares its parameters, adds layers, states and
 * transitions, and calls Compile last, before the controller is handed out. The horse's clips all
 * come from HorseGait, which turns a few numbers into leg, back and head keys.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Animation;

/// <summary>
/// Controllers of the models that move by themselves: the shotgun's pump ("reload"), the plane's propellers,
/// the car ("Move", "Open"), the motorbike ("Move", "Speed") and the horse ("Speed", "Strafe", "Running";
/// its hooves call "Gallop").
/// </summary>
public static class PropAnimators
{
    /// <summary>
    /// Lazy keeps an exception thrown by its builder and throws it again on later reads, so a
    /// failed build is not retried.
    /// </summary>
    private static readonly Lazy<AnimatorController> PumpShared = new(CreatePump);
    private static readonly Lazy<AnimatorController> PlaneShared = new(CreatePlane);
    private static readonly Lazy<AnimatorController> CarShared = new(CreateCar);
    private static readonly Lazy<AnimatorController> BikeShared = new(CreateBike);
    private static readonly Lazy<AnimatorController> HorseShared = new(CreateHorse);

    public static AnimatorController ShotgunPump => PumpShared.Value;

    public static AnimatorController Plane => PlaneShared.Value;

    public static AnimatorController Car => CarShared.Value;

    public static AnimatorController Bike => BikeShared.Value;

    public static AnimatorController Horse => HorseShared.Value;

    /// <summary>How far a door swings open, degrees.</summary>
    private const float DoorAngle = 65f;

    private static AnimatorController CreatePump()
    {
        var c = new AnimatorController("ShotgunPump").AddTrigger(A.Reload);
        var layer = c.AddLayer("Base");
        var rest = layer.AddState("Rest", new AnimationClip("PumpRest", 1f, true).Move(WeaponModels.Pump, 0f, Vector3.Zero));
        // The slide reaches -0.09 on Z at 0.2 s and is home at 0.45 s. Starting and ending on
        // Rest's pose lets both transitions cut without a blend.
        var pump = layer.AddState("Reload", new AnimationClip("PumpCycle", 0.45f, false)
            .Move(WeaponModels.Pump, 0f, Vector3.Zero).Move(WeaponModels.Pump, 0.2f, new Vector3(0f, 0f, -0.09f)).Move(WeaponModels.Pump, 0.45f, Vector3.Zero));
        rest.AddTransition(pump, 0f).If(A.Reload);
        pump.Then(rest, 0f);
        c.Compile();
        return c;
    }

    private static AnimatorController CreatePlane()
    {
        var spin = new AnimationClip("Propellers", 0.12f, true);
        // Keys fall at 0, 0.04 and 0.08 s with 0, 120 and 240 degrees, one turn per 0.12 s loop.
        // Steps under 180 degrees keep the direction clear when rotations blend the short way.
        foreach (var p in new[] { AirModels.PropellerLeft, AirModels.PropellerRight })
            for (var i = 0; i < 3; i++) spin.Rotate(p, 0.04f * i, 0f, 0f, 120f * i);
        var c = new AnimatorController("Plane");
        c.AddLayer("Base").AddState("Flying", spin);
        c.Compile();
        return c;
    }

    private static AnimatorController CreateCar()
    {
        var c = new AnimatorController("Car").AddBool(A.Move).AddBool(A.Open);
        var engine = c.AddLayer("Engine");
        var parked = engine.AddState("Parked", new AnimationClip("CarParked", 1f, true).Move(VehicleModels.Body, 0f, Vector3.Zero));
        // The body peaks 0.008 up halfway through a 0.1 s loop, which makes ten small shakes a
        // second.
        var idle = engine.AddState("Running", new AnimationClip("CarEngine", 0.1f, true)
            .Move(VehicleModels.Body, 0f, Vector3.Zero).Move(VehicleModels.Body, 0.05f, new Vector3(0f, 0.008f, 0f)));
        parked.AddTransition(idle, 0.2f).If(A.Move);
        idle.AddTransition(parked, 0.3f).IfNot(A.Move);
        // The mask limits this layer to the two doors, so they open and close independently of the
        // engine layer's body movement.
        var doors = c.AddLayer("Doors", 1f, new BodyMask("Doors", new[] { VehicleModels.DoorLeft, VehicleModels.DoorRight }));
        // The right door gets the negated angles, so one pair of numbers swings both doors as
        // mirror images.
        AnimationClip Doors(string name, float from, float to, float length) => new AnimationClip(name, length, false)
            .Rotate(VehicleModels.DoorLeft, 0f, 0f, from, 0f).Rotate(VehicleModels.DoorLeft, length, 0f, to, 0f)
            .Rotate(VehicleModels.DoorRight, 0f, 0f, -from, 0f).Rotate(VehicleModels.DoorRight, length, 0f, -to, 0f);
        var shut = doors.AddState("Shut", Doors("DoorsShut", 0f, 0f, 1f));
        var opening = doors.AddState("Open", Doors("DoorsOpen", 0f, DoorAngle, 0.6f));
        var closing = doors.AddState("Close", Doors("DoorsClose", DoorAngle, 0f, 0.4f));
        shut.AddTransition(opening, 0f).If(A.Open);
        // Open has no timed exit, so the doors stay in that state while the flag is set. Close
        // starts at DoorAngle, where Open's clip ends.
        opening.AddTransition(closing, 0f).IfNot(A.Open);
        closing.AddTransition(opening, 0f).If(A.Open);
        closing.Then(shut, 0f);
        c.Compile();
        return c;
    }

    private static AnimatorController CreateBike()
    {
        var c = new AnimatorController("Bike").AddBool(A.Move).AddFloat(A.Speed);
        var layer = c.AddLayer("Base");
        var parked = layer.AddState("Parked", new AnimationClip("BikeParked", 1f, true)
            .Rotate(VehicleModels.FrontWheel, 0f, 0f).Rotate(VehicleModels.RearWheel, 0f, 0f).Move(VehicleModels.Body, 0f, Vector3.Zero));
        var spin = new AnimationClip("BikeWheels", 0.3f, true);
        foreach (var w in new[] { VehicleModels.FrontWheel, VehicleModels.RearWheel })
            for (var i = 0; i < 3; i++) spin.Rotate(w, 0.1f * i, 120f * i, 0f, 0f);
        // The bob shares a clip with the wheels, so the speed parameter set below scales both.
        spin.Move(VehicleModels.Body, 0f, Vector3.Zero).Move(VehicleModels.Body, 0.15f, new Vector3(0f, 0.006f, 0f));
        var riding = layer.AddState("Riding", spin);
        // The wheels turn with the throttle; a standing bike idles its engine only.
        riding.SpeedParameter = A.Speed;
        parked.AddTransition(riding, 0.2f).If(A.Move);
        riding.AddTransition(parked, 0.3f).IfNot(A.Move);
        c.Compile();
        return c;
    }

    private static AnimatorController CreateHorse()
    {
        var c = new AnimatorController("Horse").AddFloat(A.Speed).AddFloat(A.Strafe).AddBool(A.Running);
        var layer = c.AddLayer("Base");
        // Zero swing, bend and bob still write keys for the legs, back and head, which hold them
        // at rest while the neck dips 8 degrees and returns.
        var stand = HorseGait("HorseIdle", 3f, 0f, 0f, 0f, false);
        stand.Rotate(HorseModel.Neck, 0f, 0f).Rotate(HorseModel.Neck, 1.5f, 8f).Rotate(HorseModel.Neck, 3f, 0f);
        var walk = HorseGait("HorseWalk", 1.1f, 22f, 30f, 0.02f, true);
        // A negative swing reverses the upper legs but leaves the timing of the knee bend alone,
        // so the feet lift on the opposite sweep.
        var back = HorseGait("HorseBack", 1.3f, -18f, 25f, 0.02f, true);
        var turn = HorseGait("HorseTurn", 1.2f, 10f, 20f, 0.01f, true);
        var gallop = HorseGait("HorseGallop", 0.55f, 42f, 60f, 0.09f, true);
        // Points are (Strafe, Speed): walk sits at (0, 1), back at (0, -1), and one turn clip
        // serves both sides.
        var move = layer.AddState("Move", new BlendTree(A.Strafe, A.Speed)
            .Add(stand, 0f, 0f).Add(walk, 0f, 1f).Add(back, 0f, -1f).Add(turn, -1f, 0f).Add(turn, 1f, 0f));
        var run = layer.AddState("Gallop", gallop);
        // Both conditions must hold to start a gallop, while either of the two transitions below
        // ends it. At exactly 0.5 neither speed test passes, so speed alone changes nothing.
        move.AddTransition(run, 0.25f).If(A.Running).When(A.Speed, ConditionMode.Greater, 0.5f);
        run.AddTransition(move, 0.3f).IfNot(A.Running);
        run.AddTransition(move, 0.3f).When(A.Speed, ConditionMode.Less, 0.5f);
        c.Compile();
        return c;
    }

    /// <summary>A four-beat step: diagonal pairs of legs swing together; the back bobs and rocks with the stride.</summary>
    private static AnimationClip HorseGait(string name, float length, float swing, float bend, float bob, bool hooves)
    {
        var clip = new AnimationClip(name, length, true);
        var legs = HorseModel.Legs;
        for (var k = 0; k <= 3; k++)
        {
            // Quarter-stride keys; a 1.1 s walk gets 0, 0.275, 0.55 and 0.825 s. None is written
            // at the full length, where the loop returns to the first.
            var t = length * k / 4f;
            var phase = k * MathF.PI / 2f;
            for (var i = 0; i < 4; i++)
            {
                // FL with BR, FR with BL; front knees fold back, hind hocks forward.
                var pair = i is 0 or 3 ? 0f : MathF.PI;
                // For legs 0 and 3, s runs 1, 0, -1, 0 and lift 0, 1, 0, 0. A walk's swing of 22
                // thus gives upper angles -22, 0, 22, 0, with the 30 degree bend at the second
                // key. The other pair is half a stride later.
                var s = MathF.Cos(phase + pair);
                var lift = MathF.Max(0f, MathF.Sin(phase + pair));
                var front = i < 2;
                clip.Rotate(legs[i].Upper, t, -swing * s);
                clip.Rotate(legs[i].Lower, t, (front ? 1f : -1f) * bend * lift);
            }
            // Doubling the phase gives two bobs per stride, one for each diagonal pair: +bob at
            // even keys, -bob at odd ones.
            clip.Move(HorseModel.BackBone, t, new Vector3(0f, bob * MathF.Cos(2f * phase), 0f));
            clip.Rotate(HorseModel.BackBone, t, swing * 0.08f * MathF.Sin(2f * phase));
            clip.Rotate(HorseModel.Head, t, -swing * 0.2f * MathF.Cos(2f * phase));
        }
        if (hooves && swing != 0f)
        {
            // The events fall on the keys where the legs are at full swing and no knee is bent,
            // twice per stride.
            clip.AddEvent(0f, EventNames.Gallop);
            clip.AddEvent(length * 0.5f, EventNames.Gallop);
        }
        return clip;
    }
}
