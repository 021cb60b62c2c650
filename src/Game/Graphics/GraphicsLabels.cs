namespace Islefall.Game.Graphics;

/// <summary>The graphics panel's texts.</summary>
public static class GraphicsLabels
{
    public const string Title = "Graphics";
    public const string Quality = "Quality";
    public const string Window = "Window";
    public const string Resolution = "Resolution";
    public const string FrameCap = "Frame cap";
    public const string FieldOfView = "Field of view";
    public const string Overlay = "Frame overlay (F3)";
    public const string Measure = "Measure device";
    public const string Close = "Close";
    public const string FullScreen = "Full screen";
    public const string Windowed = "Windowed";
    public const string Unlimited = "Unlimited";
    public const string On = "On";
    public const string Off = "Off";
}
