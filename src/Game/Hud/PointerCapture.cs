using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Hud;

/// <summary>
/// Wants the pointer captured while the match is being played, and released while the pause panel, the full
/// map or the results are up (the interface releases it at once on Escape). Also hands the mouse-look settings
/// to the input.
/// </summary>
public sealed class PointerCapture : Component
{
    protected override void Update()
    {
        PointerSettings.ApplyTo(Host.Settings, Host.Input);
        Host.Ui.CaptureWanted = Playing(GamingUI.Instance);
    }

    protected override void OnDisable() => Host.Ui.CaptureWanted = false;

    protected override void OnDestroy() => Host.Ui.CaptureWanted = false;

    /// <summary>The HUD is up and none of its panels that take the pointer is shown.</summary>
    public static bool Playing(GamingUI? hud)
    {
        if (hud == null || !hud.IsActiveAndEnabled) return false;
        return hud.pausePanel is not { ActiveInHierarchy: true }
            && hud.bigMap is not { ActiveInHierarchy: true }
            && hud.deathPanel is not { ActiveInHierarchy: true };
    }
}
