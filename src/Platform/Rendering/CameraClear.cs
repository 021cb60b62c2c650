using System.Numerics;

namespace Islefall.Platform.Rendering;

public enum CameraClear
{
    /// <summary>The sky gradient of the render settings.</summary>
    Sky,
    SolidColor,
    DepthOnly,
    Nothing,
}
