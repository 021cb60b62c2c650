namespace Islefall.Game.Vehicles;

/// <summary>The state dump's "vehicle" section: the one this peer's own character drives, and every vehicle's copy here.</summary>
public sealed record VehicleSection(VehicleSnapshot? Driving, IReadOnlyList<VehicleCopySnapshot> Vehicles);
