namespace Islefall.Platform.Rendering;

/// <summary>What the drawing device can do, as the backend found it at start.</summary>
/// <param name="SupportsInstancing">Many copies of one mesh in one draw call.</param>
/// <param name="SoftwareRasterizer">The pixels are drawn by the CPU (no GPU): the cheap levels are the only playable ones.</param>
/// <param name="Device">The driver's own name for the device.</param>
public sealed record RenderCapabilities(bool SupportsInstancing, bool SoftwareRasterizer, string Device)
{
    /// <summary>What a backend that draws nothing reports.</summary>
    public static RenderCapabilities None { get; } = new(true, false, "none");
}
