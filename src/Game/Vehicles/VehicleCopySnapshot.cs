namespace Islefall.Game.Vehicles;

/// <summary>What the state dump shows of one vehicle on this peer's copy.</summary>
/// <param name="Kind">"Car", "bike" or "horse".</param>
/// <param name="Name">The registry name, the same on every peer.</param>
/// <param name="Position">Where this copy stands.</param>
/// <param name="HP">Hit points (−1 for a horse).</param>
/// <param name="Driven">Someone drives or rides it.</param>
/// <param name="Driver">The driver's object name, or null.</param>
/// <param name="Mine">This peer decides for it (its owner; always offline).</param>
/// <param name="SeatHolder">The view id of the seat's holder in a room, 0 when free.</param>
public sealed record VehicleCopySnapshot(string Kind, string Name, float[] Position, float HP, bool Driven, string? Driver, bool Mine, int SeatHolder);
