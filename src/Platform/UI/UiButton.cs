using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// A clickable element. It tints its image when hovered or pressed, raises <see cref="Clicked"/> on release
/// over it, and can hold a named input button while pressed, so on-screen buttons work with the mouse.
/// </summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;

    public Color Normal { get; set; } = Color.White;

    public Color Hover { get; set; } = new(230, 236, 255);

    public Color Pressed { get; set; } = new(190, 198, 220);

    public Color Disabled { get; set; } = new(140, 140, 140, 200);

    /// <summary>The named input button this holds while pressed, or null.</summary>
    public string? InputButton { get; set; }

    /// <summary>
    /// A named input whose press clicks this button, as a click in its middle would: only while it is shown and
    /// nothing covers it, so the key of a button under an open panel does nothing.
    /// </summary>
    public string? Shortcut { get; set; }

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    /// <summary>Raises <see cref="Clicked"/> as a pointer release would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
    }

    internal Color CurrentTint => !Interactable ? Disabled : IsPressed ? Pressed : IsHovered ? Hover : Normal;
}
