using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Hud;

/// <summary>
/// On the HUD: keeps the touch-style buttons (fire, aim, reload, heal, crouch, jump, auto run, auto fire)
/// hidden on a desktop, where their keys do the work, unless the settings ask for them; and shows the help
/// panel with the key hints while F1 is toggled on.
/// </summary>
public sealed class TouchButtons : Component
{
    /// <summary>The key that shows and hides the help panel.</summary>
    public const Key HelpKey = Key.F1;

    /// <summary>The buttons the setting shows.</summary>
    public List<SceneObject> Buttons { get; } = new();

    /// <summary>The panel listing the controls and their keys.</summary>
    public SceneObject? HelpPanel { get; set; }

    protected override void Start()
    {
        if (HelpPanel != null && HelpPanel.ActiveSelf) HelpPanel.SetActive(false);
        Apply();
    }

    protected override void Update()
    {
        if (HelpPanel != null && Host.Input.KeyPressed(HelpKey)) HelpPanel.SetActive(!HelpPanel.ActiveSelf);
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var shown = DesktopControls.ShowTouchButtons(Host.Settings);
        foreach (var b in Buttons)
            if (SceneObject.Exists(b) && b.ActiveSelf != shown) b.SetActive(shown);
    }
}
