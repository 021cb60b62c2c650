using Islefall.Platform.Core;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Puts graphics options into effect at once, without a restart: what the quality level draws, the render
/// size, the frame cap, the field of view and, when asked, the window mode.
/// </summary>
public static class GraphicsApplier
{
    /// <summary>Applies <paramref name="options"/> to <paramref name="host"/>; the window is resized only when its size or mode differs.</summary>
    public static void Apply(GameHost host, GraphicsOptions options)
    {
        options = options.Normalised();
        var world = host.Rendering;
        var settings = world.Settings;
        var level = QualityLevels.At(options.Quality);
        settings.Apply(level);
        // Without instancing the shadow pass is too dear for the device: it is the first thing to go.
        if (!world.Capabilities.SupportsInstancing) settings.Shadows = ShadowMode.None;
        settings.FieldOfViewScale = options.FieldOfView / GraphicsOptions.PlainFieldOfView;
        host.App.TargetFrameRate = options.FrameCap;
        ApplyWindow(host, options);
        var (w, h) = level.DesignResolution ? DesignResolution.Reduced(host.App.ScreenWidth, host.App.ScreenHeight) : (0, 0);
        if (w > 0) w = DesignResolution.Nudge(w);
        settings.RenderWidth = w;
        settings.RenderHeight = h;
        world.AppliedOptions = options;
    }

    /// <summary>Loads the saved options and applies them (the first drawn frame of a windowed run).</summary>
    public static GraphicsOptions ApplySaved(GameHost host)
    {
        var options = GraphicsOptions.Load(host.Settings, host.Rendering.Capabilities);
        Apply(host, options);
        host.Frame.OverlayVisible = options.Overlay;
        return options;
    }

    private static void ApplyWindow(GameHost host, GraphicsOptions options)
    {
        var previous = host.Rendering.AppliedOptions;
        var sizeChanged = options.Width > 0 && (options.Width != host.App.ScreenWidth || options.Height != host.App.ScreenHeight);
        var modeChanged = options.FullScreen != (previous?.FullScreen ?? false);
        if (!sizeChanged && !modeChanged) return;
        var width = options.Width > 0 ? options.Width : host.App.ScreenWidth;
        var height = options.Height > 0 ? options.Height : host.App.ScreenHeight;
        host.App.SetResolution(width, height, options.FullScreen);
    }
}
