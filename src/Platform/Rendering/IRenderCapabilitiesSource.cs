namespace Islefall.Platform.Rendering;

/// <summary>Implemented by renderers that can say what their device supports.</summary>
public interface IRenderCapabilitiesSource
{
    RenderCapabilities Capabilities { get; }
}
