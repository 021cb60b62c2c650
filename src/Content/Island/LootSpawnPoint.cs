using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>On a loot spawner place: what it spawns and the building it stands in (-1 in the open).</summary>
public sealed class LootSpawnPoint : Component
{
    public LootKind Kind { get; set; }

    public int BuildingId { get; set; } = -1;
}
