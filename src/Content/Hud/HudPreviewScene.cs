using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>
/// The HUD over the menu island with sample values, for checking the layout by eye: counters, feed, notices,
/// slots, items, crosshair and prompts as they look mid-match.
/// </summary>
[SceneBuilder(PreviewNames.Hud)]
internal static class HudPreviewScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        Backdrop.Build(host);
        var ui = HudBuilder.Build(host);
        HudSamples.Fill(ui);
        ui.SceneObject.AddComponent<HudPreviewDriver>();
    }
}

/// <summary>The results panel of a lost match (place 37, two kills) over the HUD.</summary>
[SceneBuilder(PreviewNames.Results)]
internal static class HudResultsPreviewScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        Backdrop.Build(host);
        var ui = HudBuilder.Build(host);
        HudSamples.Fill(ui);
        host.Settings.SetString(ProfileKeys.PlayerName, "Rowan");
        var result = MatchResult.Offline(37f, 1, 2);
        ui.EndPlayerName("Kestrel");
        ui.DaPaiMing(result.Place);
        ui.XiaoPaiMing(result.Place);
        ui.PaiMingDeFen(result.PlaceScore);
        ui.JiShaShu(result.Kills);
        ui.JiShaDeFen(result.KillScore);
        ui.ZongDeFen(result.Total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ui.JiangLi(result.Reward);
        ui.SetDeathpanel();
    }
}

/// <summary>The pause panel over the HUD.</summary>
[SceneBuilder(PreviewNames.Pause)]
internal static class HudPausePreviewScene
{
    public static void Build(SceneBuildContext ctx) => Over(ctx, ui => ui.SetPausePanelOn());

    /// <summary>The HUD with sample values over the island, then <paramref name="show"/>.</summary>
    internal static void Over(SceneBuildContext ctx, Action<GamingUI> show)
    {
        GameManagers.Ensure(ctx.Host);
        Backdrop.Build(ctx.Host);
        var ui = HudBuilder.Build(ctx.Host);
        HudSamples.Fill(ui);
        using var _ = ctx.Host.MakeCurrent();
        show(ui);
    }
}

/// <summary>The full-screen map over the HUD.</summary>
[SceneBuilder(PreviewNames.Map)]
internal static class HudMapPreviewScene
{
    public static void Build(SceneBuildContext ctx) => HudPausePreviewScene.Over(ctx, ui => ui.SetBigMapOn());
}

/// <summary>Names of the preview scenes.</summary>
internal static class PreviewNames
{
    public const string Hud = "HudPreview";
    public const string Results = "HudResultsPreview";
    public const string Pause = "HudPausePreview";
    public const string Map = "HudMapPreview";
}

/// <summary>Sample values that a match would show.</summary>
internal static class HudSamples
{
    public static void Fill(GamingUI ui)
    {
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
        ui.armourImage!.Texture = ui.Weapons[20];
        ui.SetArHpText("75", 100f);
        ui.SetHeartHPText("0", 80f);
        ui.SetMedicalText("2");
        ui.SetMedicalColdImageOn();
        ui.SetMedicalCold(0.35f);
        ui.SetLookAroundOn();
        ui.SetPickButtonOn();
        var pickIcon = ui.pickButton!.Transform.GetChild(0).SceneObject.GetComponent<UiImage>();
        if (pickIcon != null) pickIcon.Texture = ui.Weapons[25];
        if (ui.playerHpSlider != null) ui.playerHpSlider.FillAmount = 0.68f;
    }
}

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
