using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>A door of a building: its solid, which side it is on, and its hinge for later opening.</summary>
public readonly record struct DoorPlan(SolidBox Solid, bool Front);
