using Islefall.Game.Character;

namespace Islefall.Game.Vehicles;

/// <summary>The names the vehicles share with the character, the scenes and the shooters.</summary>
public static class VehicleNames
{
    /// <summary>Registry prefixes: the object name is the prefix followed by the decimal view id.</summary>
    public const string CarPrefix = "Car", BikePrefix = "bike", HorsePrefix = "horse", GliderPrefix = "glider";
    /// <summary>Named child points of a car.</summary>
    public const string SitPoint = "sitPoint", Seat = "seat", CarCamPoint = "carCamPoint", FuelPoint = "fuelPoint";

    /// <summary>Named child points of a motorbike (besides <see cref="SitPoint"/>).</summary>
    public const string SittingPoint = "sittingPoint";

    /// <summary>Named child point beside a horse.</summary>
    public const string HorseMountPoint = "horseMountPoint";

    /// <summary>Animator parameters of cars and motorbikes.</summary>
    public const string Move = "Move", Open = "Open", Speed = "Speed";

    /// <summary>Animator parameters of the horse.</summary>
    public const string Strafe = "Strafe", Running = "Running";

    /// <summary>Animator parameters and triggers of the character used by mounting and fuelling.</summary>
    public const string Fueling = "Fueling", PickJerry = "PickJerry", StopAll = "StopAll", SgsReload = "SGSReload";

    /// <summary>Animator parameters of a door.</summary>
    public const string BreakDoorForward = "breakDoorForward", BreakDoorBackward = "breakDoorBackward", ClosedDoor = "closedDoor";
    /// <summary>Killer name of crashes and explosions.</summary>
    public const string OtherSource = CharacterControl.OtherSource;
}
