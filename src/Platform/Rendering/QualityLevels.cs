namespace Islefall.Platform.Rendering;

/// <summary>The graphics quality levels, from the cheapest to the richest.</summary>
public static class QualityLevels
{
    public const int Lowest = 0;
    public const int Low = 1;
    public const int Medium = 2;
    public const int High = 3;
    public const int Highest = 4;

    /// <summary>The level a fresh install starts at.</summary>
    public const int Default = Medium;

    /// <summary>The level a software rasteriser starts at.</summary>
    public const int SoftwareDefault = Lowest;

    public static IReadOnlyList<QualityLevel> All { get; } =
    [
        new("Lowest", ShadowMode.None, 0.45f, 0.5f, 0.3f, DesignResolution: true),
        new("Low", ShadowMode.None, 0.65f, 0.7f, 0.55f, DesignResolution: true),
        new("Medium", ShadowMode.Hard, 0.85f, 0.85f, 0.8f, DesignResolution: true),
        new("High", ShadowMode.Soft, 1f, 1f, 1f, DesignResolution: false),
        new("Highest", ShadowMode.Soft, 1.4f, 1.6f, 1f, DesignResolution: false),
    ];

    /// <summary>The level at <paramref name="index"/>, clamped into the table.</summary>
    public static QualityLevel At(int index) => All[Math.Clamp(index, 0, All.Count - 1)];
}
