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
}
