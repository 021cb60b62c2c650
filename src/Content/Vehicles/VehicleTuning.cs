using System.Numerics;

namespace Islefall.Content.Vehicles;

/// <summary>
/// One vehicle's template values. Mount height is where a wheel's suspension top sits so that, loaded by its
/// share of the weight, the wheel rests on the ground under its mesh.
/// </summary>
public sealed record VehicleTuning(
    float HPMax,
    float MoveSpeed,
    float DisToFloor,
    float Mass,
    float Drag,
    float AngularDrag,
    Vector3 BodySize,
    Vector3 BodyCenter,
    float WheelRadius,
    float Suspension,
    float Spring,
    float Damper,
    int WheelCount)
{
    public const string MountSuffix = "Mount";

    /// <summary>The horse's capsule.</summary>
    public const float HorseRadius = 0.45f, HorseHeight = 1.9f;

    /// <summary>At rest the spring holds the wheel's share of the weight.</summary>
    public float MountHeight => WheelRadius + Suspension - Mass * 9.81f / WheelCount / Spring;

    /// <summary>
    /// Top speed is about <see cref="MoveSpeed"/> / <see cref="Drag"/>: 25 m/s for the cars. The body reaches down
    /// to the sills, so a character's knee-high probe meets it also where the car stands on a street laid a little
    /// above the ground the character walks on.
    /// </summary>
    public static readonly VehicleTuning Car = new(600f, 20f, 1.2f, 1200f, 0.8f, 2f,
        new Vector3(1.8f, 1.45f, 4.2f), new Vector3(0f, 1.1f, 0f), 0.45f, 0.3f, 35000f, 4500f, 4);

    public static readonly VehicleTuning LowCar = Car with { BodySize = new Vector3(1.8f, 0.8f, 4.2f), BodyCenter = new Vector3(0f, 0.75f, 0f), WheelRadius = 0.36f, MoveSpeed = 24f };

    public static readonly VehicleTuning Bike = new(300f, 22f, 0.9f, 200f, 0.8f, 3f,
        new Vector3(0.4f, 0.7f, 1.9f), new Vector3(0f, 0.8f, 0.05f), 0.34f, 0.25f, 12000f, 1200f, 2);
}
