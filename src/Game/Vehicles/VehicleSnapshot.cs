namespace Islefall.Game.Vehicles;

/// <summary>What the state dump shows of the vehicle this peer's own character drives or rides.</summary>
/// <param name="Kind">"Car", "bike" or "horse".</param>
/// <param name="Name">The vehicle's registry name.</param>
/// <param name="Speed">Ground speed, units per second.</param>
/// <param name="DriveValue">The smoothed throttle times the full acceleration (the horse's forward input).</param>
/// <param name="HP">Hit points; a horse has none and shows −1.</param>
/// <param name="HPMax">Full hit points (−1 for a horse).</param>
/// <param name="Position">Where the vehicle stands.</param>
public sealed record VehicleSnapshot(string Kind, string Name, float Speed, float DriveValue, float HP, float HPMax, float[] Position);
