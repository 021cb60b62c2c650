using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>A loot spawner place; <see cref="BuildingId"/> is -1 in the open.</summary>
public readonly record struct LootPoint(Vector3 Position, LootKind Kind, int BuildingId);
