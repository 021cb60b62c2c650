using Islefall.Platform.Rendering;

namespace Islefall.Game.Graphics;

/// <summary>The graphics panel's translation keys.</summary>
public static class GraphicsLabels
{
    public const string Title = "GraphicsTitle";
    public const string Quality = "GraphicsQuality";
    public const string Window = "GraphicsWindow";
    public const string Resolution = "GraphicsResolution";
    public const string FrameCap = "GraphicsFrameCap";
    public const string FieldOfView = "GraphicsFieldOfView";
    public const string Overlay = "GraphicsOverlay";
    public const string Measure = "GraphicsMeasure";
    public const string Close = "GraphicsClose";
    public const string FullScreen = "GraphicsFullScreen";
    public const string Windowed = "GraphicsWindowed";
    public const string Unlimited = "GraphicsUnlimited";
    public const string On = "GraphicsOn";
    public const string Off = "GraphicsOff";

    /// <summary>The key of a quality level's name: "Graphics" and the level's own name, as "GraphicsLowest".</summary>
    public static string QualityName(int level) => "Graphics" + QualityLevels.At(level).Name;

    /// <summary>Every key above and every level's name.</summary>
    public static IReadOnlyList<string> All { get; } = new[] { Title, Quality, Window, Resolution, FrameCap, FieldOfView, Overlay, Measure, Close, FullScreen, Windowed, Unlimited, On, Off }
        .Concat(Enumerable.Range(0, QualityLevels.All.Count).Select(QualityName)).ToArray();
}
