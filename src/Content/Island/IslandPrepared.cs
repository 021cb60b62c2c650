using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>What a match scene's preparation hands to its builder: the island and its meshes.</summary>
public sealed record IslandPrepared(IslandData Data, IslandVisuals Visuals);
