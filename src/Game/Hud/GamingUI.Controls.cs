using Islefall.Game.Match;
using Islefall.Game.Services;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    /// <summary>The automatic-fire switch changed: the playing character follows it.</summary>
    public void AutoFire()
    {
        var character = MatchGlance.PlayingCharacter;
        if (character == null || !SceneObject.Exists(character) || autoFire == null) return;
        character.autoFire = autoFire.IsOn;
    }

    /// <summary>Flips the sun's shadows between none and hard.</summary>
    public void LightSwitch()
    {
        if (MainLight == null) return;
        MainLight.Shadows = MainLight.Shadows == ShadowMode.None ? ShadowMode.Hard : ShadowMode.None;
        ShowShadowState();
    }

    /// <summary>The lamp on the shadows button is lit while the sun casts shadows.</summary>
    public void ShowShadowState()
    {
        if (shadowsLamp == null) return;
        shadowsLamp.Color = MainLight is { Shadows: not ShadowMode.None } ? ShadowsOnColor : ShadowsOffColor;
    }

    public static readonly Color ShadowsOnColor = new(96, 220, 110), ShadowsOffColor = new(70, 74, 84);

    public void ReportBattleModeButton() => HostReports.Report(HostReports.BattleModeButton);

    /// <summary>Bound to the sensitivity control; the setting is applied elsewhere.</summary>
    public void LingMinChange() { }

    /// <summary>Bound to the volume control; the setting is applied elsewhere.</summary>
    public void VolumeChange() { }
}
