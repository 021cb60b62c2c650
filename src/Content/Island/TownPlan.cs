using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>A town or village: a flattened pad with a street grid and buildings.</summary>
public sealed class TownPlan
{
    public required int Id { get; init; }

    public required string Name { get; init; }

    public required Vector2 Center { get; init; }

    public required float Radius { get; init; }

    /// <summary>Height of the pad the town stands on.</summary>
    public required float Height { get; init; }

    /// <summary>Turn of the street grid, in degrees.</summary>
    public required float GridYaw { get; init; }

    public required float GridSpacing { get; init; }

    public required bool IsTown { get; init; }

    public List<BuildingPlan> Buildings { get; } = new();

    public Vector3 Center3 => new(Center.X, Height, Center.Y);
}
