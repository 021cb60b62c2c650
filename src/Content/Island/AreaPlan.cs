using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>One area of the island: its trigger volume, bot spawn points, bot path points and loot group.</summary>
public sealed class AreaPlan
{
    public required int Id { get; init; }

    public required string Name { get; init; }

    public required int TownId { get; init; }

    public required VolumeBox Trigger { get; init; }

    public List<Vector3> SpawnPoints { get; } = new();

    public List<Vector3> PathPoints { get; } = new();

    public List<LootPoint> Loot { get; } = new();
}
