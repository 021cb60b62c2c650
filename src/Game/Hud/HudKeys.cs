using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Hud;

/// <summary>
/// The keys of the HUD's controller buttons: "Map" toggles the full-screen map, "Back" pauses and resumes.
/// They do what clicking the on-screen buttons does, and only while a match runs and the results are not up.
/// </summary>
public sealed class HudKeys : Component
{
    protected override void Update()
    {
        var match = OfflineMatchController.Instance;
        var hud = GamingUI.Instance;
        if (match == null || hud == null || hud.deathPanel is { ActiveSelf: true }) return;
        if (Host.Input.Pressed(InputButtons.Back))
        {
            if (match.isPause) match.ResumeMatch();
            else match.PauseMatch();
        }
        else if (Host.Input.Pressed(InputButtons.Map) && !match.isPause && !match.isWait)
        {
            match.ToggleBigMap();
        }
    }
}
