using System.Numerics;

namespace Islefall.Platform.Navigation;

/// <summary>How a walkable grid is baked.</summary>
public sealed record NavGridSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 2f;

    /// <summary>Ground steeper than this (degrees) is not walkable.</summary>
    public float MaxSlopeDegrees { get; init; } = 40f;

    /// <summary>Ground below this height is water and not walkable.</summary>
    public float WaterLevel { get; init; } = float.NegativeInfinity;

    /// <summary>Obstacles are widened by this much so agents keep clear of them.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles whose bottom is more than this above the ground are passed under.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Obstacles lower than this above the ground are walked over.</summary>
    public float StepHeight { get; init; } = 0.4f;
}
