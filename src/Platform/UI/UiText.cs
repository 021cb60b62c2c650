using System.Numerics;

namespace Islefall.Platform.UI;

/// <summary>Text with optional <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c> tags.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Size in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Draws a soft dark shadow for reading over the world.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Breaks lines at the element's width.</summary>
    public bool Wrap { get; set; }
}
