using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>The fixed inputs of the island: one seed and the few numbers that shape it.</summary>
public sealed record IslandSettings
{
    /// <summary>The island every match is played on.</summary>
    public static readonly IslandSettings Default = new();

    public int Seed { get; init; } = 7351;

    /// <summary>Middle of the island on the ground plane (x, z): where the full-screen map camera looks.</summary>
    public Vector2 Center { get; init; } = new(-2306f, 2872f);

    /// <summary>Half the side of the square the terrain covers.</summary>
    public float HalfExtent { get; init; } = 3200f;

    public float CellSize { get; init; } = 10f;

    /// <summary>Mean distance from the middle to the shore.</summary>
    public float CoastRadius { get; init; } = 2250f;

    public float SeaLevel { get; init; }

    public float PlaneAltitude { get; init; } = 420f;

    public int TownCount { get; init; } = 4;

    public int VillageCount { get; init; } = 8;

    /// <summary>Terrain cells per rendered chunk side.</summary>
    public int ChunkCells { get; init; } = 32;
}
