using Islefall.Game.Hud;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Hud;

/// <summary>Keeps the short-lived marks of the preview alive and breathes the crosshair, so a still shows them.</summary>
internal sealed class HudPreviewDriver : Component
{
    private float _next;

    protected override void Update()
    {
        var ui = GetComponent<GamingUI>();
        if (ui == null) return;
        ui.SpreadArms(6f + 5f * MathF.Sin(Time.Time * 3f));
        // A hit mark hides itself after half a second; showing it again whenever it is hidden keeps it up.
        if (ui.leftHurt is { SceneObject.ActiveSelf: false }) ui.SetLeftHurtOn();
        if (Time.Time < _next) return;
        _next = Time.Time + 0.4f;
        ui.SetSoundDirShow(GamingUI.SoundRight);
        ui.SetSoundDirShow(GamingUI.SoundUp);
    }
}
