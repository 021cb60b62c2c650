namespace Islefall.Platform.Rendering;

/// <summary>Ambient light, fog and sky of the world being drawn.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(110, 118, 135);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(196, 214, 230);

    /// <summary>Fog starts here (world units from the camera) and is complete at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 150f;

    public float FogEnd { get; set; } = 900f;

    public Color SkyTop { get; set; } = new(88, 146, 214);

    public Color SkyHorizon { get; set; } = new(200, 222, 240);

    public ShadowMode Shadows { get; set; } = ShadowMode.Soft;

    /// <summary>The player's field of view setting as a factor on every perspective camera's angle.</summary>
    public float FieldOfViewScale { get; set; } = 1f;

    /// <summary>Scales every camera's far plane and per-layer cull distances.</summary>
    public float DrawDistanceScale { get; set; } = 1f;

    /// <summary>Scales the ranges of level-of-detail levels: below 1 the coarse meshes come in nearer.</summary>
    public float LodDistanceScale { get; set; } = 1f;

    /// <summary>Fraction of the instances of each instanced batch (vegetation) that is drawn, 0..1.</summary>
    public float VegetationDensity { get; set; } = 1f;

    /// <summary>
    /// Size the world is drawn at before it is stretched to the window (0 by 0: the window's own size). The
    /// interface is always drawn at the window's size.
    /// </summary>
    public int RenderWidth { get; set; }

    public int RenderHeight { get; set; }

    /// <summary>Name of the quality level applied last, for the overlay.</summary>
    public string QualityName { get; private set; } = "custom";

    /// <summary>Switches on what <paramref name="level"/> draws.</summary>
    public void Apply(QualityLevel level)
    {
        Shadows = level.Shadows;
        DrawDistanceScale = level.DrawDistanceScale;
        LodDistanceScale = level.LodDistanceScale;
        VegetationDensity = level.VegetationDensity;
        QualityName = level.Name;
    }
}
