using Islefall.Platform.Storage;

namespace Islefall.Game.Hud;

/// <summary>
/// The desktop's control settings kept in the settings file: whether the touch-style buttons are shown, and
/// whether the aim button toggles the aim view (as a touch button does) or aims while held.
/// </summary>
public static class DesktopControls
{
    public const string ShowTouchButtonsKey = "ShowTouchButtons";
    public const string AimToggleKey = "AimToggle";

    /// <summary>The touch buttons are hidden unless the setting asks for them.</summary>
    public static bool ShowTouchButtons(SettingsStore store) => store.GetInt(ShowTouchButtonsKey) != 0;

    /// <summary>Hold to aim unless the setting asks for a toggle.</summary>
    public static bool AimToggle(SettingsStore store) => store.GetInt(AimToggleKey) != 0;
}
