using System.Numerics;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.UI;

/// <summary>A rectangle, optionally rounded, textured and partly filled (bars, cool-down dials).</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? Texture { get; set; }

    public FillMethod Fill { get; set; }

    /// <summary>0 to 1: how much of the element is drawn.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    public Color? Outline { get; set; }

    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Shows a camera's picture (the map) instead of a colour or texture.</summary>
    public RenderTexture? Source { get; set; }

    /// <summary>Draws an ellipse inside the rectangle.</summary>
    public bool Ellipse { get; set; }
}
