namespace Islefall.Platform.Rendering;

/// <summary>
/// What one graphics quality level draws. Lower levels trade distance and detail for frames, so a machine
/// without a GPU (software rasteriser) still plays.
/// </summary>
/// <param name="Name">Shown in the settings and the overlay.</param>
/// <param name="Shadows">The sun's shadows.</param>
/// <param name="DrawDistanceScale">Scales the far plane and the per-layer cull distances.</param>
/// <param name="LodDistanceScale">Scales level-of-detail ranges.</param>
/// <param name="VegetationDensity">Fraction of plant instances drawn.</param>
/// <param name="DesignResolution">The world is drawn at the 1280x720 design size on larger screens.</param>
public sealed record QualityLevel(string Name, ShadowMode Shadows, float DrawDistanceScale, float LodDistanceScale, float VegetationDensity, bool DesignResolution);
