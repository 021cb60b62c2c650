namespace Islefall.Platform.Rendering;

/// <summary>
/// The size the world is drawn at on screens larger than the 1280x720 design: the design height (or width)
/// kept, the other side following the screen's aspect ratio.
/// </summary>
public static class DesignResolution
{
    public const int Width = 1280;
    public const int Height = 720;
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// The reduced size for a <paramref name="screenWidth"/> x <paramref name="screenHeight"/> screen, or (0, 0)
    /// when the screen is not wider in pixels than the design.
    /// </summary>
    public static (int Width, int Height) Reduced(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (0, 0);
        var r = (float)screenWidth / screenHeight;
        int w = Width, h = Height;
        if (r > Aspect) { w = (int)MathF.Floor(r * Height); h = Height; }
        else if (r < Aspect) { w = Width; h = (int)MathF.Floor(Width / r); }
        return (float)w / screenWidth < 1f ? (w, h) : (0, 0);
    }

    /// <summary>The width nudged by one (even up, odd down), as the resolution routine does before it applies a size.</summary>
    public static int Nudge(int width) => width % 2 == 0 ? width + 1 : width - 1;
}
