using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>Something drawn in an interface: a coloured element that may catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer, so clicks do not fall through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}
