using System.Collections;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Graphics;

/// <summary>
/// The first scene's set-up: the frame cap, the shadow fall-back on weak devices and the render size of large
/// screens, then the menu. The player's graphics settings are applied here, so the rules below are their
/// defaults; the render size is lowered for the world only and the window keeps the mode the player chose.
/// </summary>
public sealed class ScreenResolutionController : Component
{
    /// <summary>Seconds between the resolution change and the menu.</summary>
    public const float MenuDelay = 0.5f;

    /// <summary>Target frame rate of the first frame.</summary>
    public const int StartFrameRate = 30;

    /// <summary>Forced render size when set in the scene; otherwise computed from the screen.</summary>
    public int scaleWidth;

    public int scaleHeight;

    protected override void Start()
    {
        Host.App.TargetFrameRate = StartFrameRate;
        var options = GraphicsApplier.ApplySaved(Host);
        if (!Host.Rendering.Capabilities.SupportsInstancing) Host.Rendering.Settings.Shadows = ShadowMode.None;
        // Logging stays on in every build: the log file is how a player's problem gets diagnosed.
        StartRoutine(ResolutionRoutine(QualityLevels.At(options.Quality).DesignResolution));
    }

    private IEnumerator ResolutionRoutine(bool designResolution)
    {
        if (scaleWidth == 0 && scaleHeight == 0 && designResolution)
            (scaleWidth, scaleHeight) = DesignResolution.Reduced(Host.App.ScreenWidth, Host.App.ScreenHeight);
        if (scaleWidth > 0 && scaleHeight > 0)
        {
            scaleWidth = DesignResolution.Nudge(scaleWidth);
            Host.Rendering.Settings.RenderWidth = scaleWidth;
            Host.Rendering.Settings.RenderHeight = scaleHeight;
            Host.Log.Info($"Rendering the world at {scaleWidth}x{scaleHeight} on a {Host.App.ScreenWidth}x{Host.App.ScreenHeight} screen.");
        }
        yield return Wait.Seconds(MenuDelay);
        Host.Scenes.Load(SceneNames.Begin);
    }
}
