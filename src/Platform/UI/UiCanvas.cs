using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// The root of an interface drawn over the cameras. Layouts are authored for a 1280x720 reference screen;
/// the canvas scales them to the window so that the reference area always fits.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit, set at each layout.</summary>
    public float Scale { get; internal set; } = 1f;

    internal override void EngineEnable() => Host.Ui.Add(this);

    internal override void EngineDisable() => Host.Ui.Remove(this);
}
