/*
 * Pushes fixed values through GamingUI's own setters, so a preview shows a HUD in use with no
 * match running.
 */
using Islefall.Game.Hud;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Hud;

/// <summary>Sample values that a match would show.</summary>
internal static class HudSamples
{
    public static void Fill(GamingUI ui)
    {
        // The host stays current for the whole method; the using ends that on return, even after
        // an exception.
        using var _ = ui.Host.MakeCurrent();
        ui.SetWaitTimeOff();
        ui.SetplayerPanelOn();
        ui.SetAimOn();
        ui.SetAliveText("57");
        ui.SetKillText("3");
        ui.SetPingText(87);
        ui.SetKillReport("Kestrel", "Marlow", 1);
        ui.SetPoisonTextOn();
        ui.SetParadropTextOn();
        ui.SetWeapon01Image(0);
        ui.SetWeapon02Image(5);
        ui.SetWeapon03Image(9);
        ui.curWeapons[0].SetCur();
        ui.SetBulletText01("24/90");
        ui.SetBulletText02("4/15");
        ui.SetAimLevelText(0, 1, true);
        ui.SetAimLevelText(1, 3, true);
        // The null-forgiving marks here and on pickButton mean the HUD must already be built when
        // Fill is called.
        ui.armourImage!.Texture = ui.Weapons[20];
        ui.SetArHpText("75", 100f);
        ui.SetHeartHPText("0", 80f);
        ui.SetMedicalText("2");
        ui.SetMedicalColdImageOn();
        ui.SetMedicalCold(0.35f);
        ui.SetLookAroundOn();
        ui.SetPickButtonOn();
        // The icon is looked up on the button's first child, so that child must stay first;
        // without an image there, the icon is skipped.
        var pickIcon = ui.pickButton!.Transform.GetChild(0).SceneObject.GetComponent<UiImage>();
        if (pickIcon != null) pickIcon.Texture = ui.Weapons[25];
        if (ui.playerHpSlider != null) ui.playerHpSlider.FillAmount = 0.68f;
    }
}
