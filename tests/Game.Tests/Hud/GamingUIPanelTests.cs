/*
 * Checks the HUD's panels and buttons: what shows at creation, which element each pair of show and
 * hide methods acts on, and what else a switch brings about, such as swapping maps, reporting to
 * the native host, changing the scope image or the sun's shadows. Each test works on a fresh
 * HudFixture and makes its HUD calls through Do. The pairs are called by name from a table, while
 * the special cases call the methods directly.
 */
using Islefall.Game.Hud;
using Islefall.Game.Services;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Hud;

/// <summary>
/// Shares its collection with the notice tests, so xUnit runs the two classes one after the other.
/// </summary>
[Collection(HudFixture.Collection)]
public class GamingUIPanelTests
{
    /// <summary>Each pair with the element it must act on.</summary>
    public static TheoryData<string, string, string> Pairs => new()
    {
        { nameof(GamingUI.SetLeaveButtonOn), nameof(GamingUI.SetLeaveButtonOff), "leave" },
        { nameof(GamingUI.SetplayerPanelOn), nameof(GamingUI.SetplayerPanelOff), "playerPanel" },
        { nameof(GamingUI.SetGliderPanelOn), nameof(GamingUI.SetGliderPanelOff), "gliderPanel" },
        { nameof(GamingUI.SetDrivePanelOn), nameof(GamingUI.SetDrivePanelOff), "drivePanel" },
        { nameof(GamingUI.SetDriveButtonOn), nameof(GamingUI.SetDriveButtonOff), "drive" },
        { nameof(GamingUI.SetPickButtonOn), nameof(GamingUI.SetPickButtonOff), "pick" },
        { nameof(GamingUI.SetAimOn), nameof(GamingUI.SetAimOff), "aim" },
        { nameof(GamingUI.SetLookAroundOn), nameof(GamingUI.SetLookAroundOff), "lookAround" },
        { nameof(GamingUI.SetMedicalColdImageOn), nameof(GamingUI.SetMedicalColdImageOff), "medicalCold" },
        { nameof(GamingUI.SetTankFireColdOn), nameof(GamingUI.SetTankFireColdOff), "tankCold" },
        { nameof(GamingUI.SetTankFireButtonOn), nameof(GamingUI.SetTankFireButtonOff), "tankFire" },
        { nameof(GamingUI.SetFireColdOn), nameof(GamingUI.SetFireColdOff), "fireCold" },
        { nameof(GamingUI.SetDangerOn), nameof(GamingUI.SetDangerOff), "dangerous" },
        { nameof(GamingUI.SetPosionOn), nameof(GamingUI.SetPosionOff), "inPosion" },
        { nameof(GamingUI.SetBigMapOn), nameof(GamingUI.SetBigMapOff), "bigMap" },
        { nameof(GamingUI.SetPausePanelOn), nameof(GamingUI.SetPausePanelOff), "pausePanel" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_pair_starts_hidden_and_shows_and_hides_its_own_element(string on, string off, string element)
    {
        using var f = new HudFixture();
        // The element is looked up by its object's name in the tree and not through a field of the
        // HUD. A method wired to the wrong object is therefore caught even if the field's name
        // looks right.
        var target = f.Hud.Transform.Descendants().Single(t => t.SceneObject.Name == element).SceneObject;
        Assert.False(target.ActiveSelf);
        // The state of all other elements is recorded before the first call and compared after the
        // hide, so the pair must leave the rest of the HUD as it found it.
        var others = f.Hud.Transform.Descendants().Where(t => t.SceneObject != target).ToDictionary(t => t, t => t.SceneObject.ActiveSelf);
        f.Do(() => f.Hud.SceneObject.SendMessage(on));
        Assert.True(target.ActiveSelf);
        f.Do(() => f.Hud.SceneObject.SendMessage(off));
        Assert.False(target.ActiveSelf);
        // Nothing else moved, except the corner map that the big map stands in for.
        var changed = others.Where(p => p.Key.SceneObject.ActiveSelf != p.Value && p.Key.SceneObject.Name != "miniMap").Select(p => p.Key.SceneObject.Name);
        // The query runs only here, after both calls. A failure lists the names of the elements
        // that changed.
        Assert.Empty(changed);
    }

    [Fact]
    public void At_creation_the_waiting_texts_show_and_the_feed_is_empty_and_hidden()
    {
        using var f = new HudFixture();
        Assert.True(f.Hud.waitTime!.SceneObject.ActiveSelf);
        Assert.True(f.Hud.waitTimeCount!.SceneObject.ActiveSelf);
        Assert.Equal("", f.Hud.killReport!.Text);
        Assert.False(f.Hud.killReport.Transform.Parent!.SceneObject.ActiveSelf);
        // Creating the HUD also registers it with the host, where other code can look it up by
        // type.
        Assert.Same(f.Hud, f.Host.Instances.Get<GamingUI>());
        f.Do(f.Hud.SetWaitTimeOff);
        Assert.False(f.Hud.waitTime.SceneObject.ActiveSelf);
        Assert.False(f.Hud.waitTimeCount.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_big_map_takes_the_corner_maps_place_and_gives_it_back()
    {
        using var f = new HudFixture();
        f.Do(f.Hud.SetBigMapOn);
        Assert.True(f.Hud.bigMap!.ActiveSelf);
        Assert.False(f.Hud.miniMap!.ActiveSelf);
        // Closing the big map must bring the corner map back as well, or the player would be left
        // without either.
        f.Do(f.Hud.SetBigMapOff);
        Assert.False(f.Hud.bigMap.ActiveSelf);
        Assert.True(f.Hud.miniMap.ActiveSelf);
    }

    [Fact]
    public void Pause_and_results_panels_report_to_the_native_host_only_when_they_change()
    {
        using var f = new HudFixture();
        f.Do(() =>
        {
            f.Hud.SetPausePanelOn();
            // The second call finds the panel already open and must not report again. The same
            // holds for the results panel, so four calls give two reports.
            f.Hud.SetPausePanelOn();
            f.Hud.SetDeathpanel();
            f.Hud.SetDeathpanel();
        });
        Assert.Equal(new[] { HostReports.PauseButton, HostReports.MissionCompleteScreen }, f.NativeHost.Reports);
        f.Do(() =>
        {
            f.Hud.SetPausePanelOff();
            f.Hud.SetPausePanelOn();
        });
        // Reports add up over the fixture's life. Closing and reopening adds one pause report to
        // the first, which makes two, and closing adds none.
        Assert.Equal(2, f.NativeHost.Reports.Count(r => r == HostReports.PauseButton));
    }

    [Fact]
    public void Showing_the_scope_overlay_again_keeps_its_image()
    {
        using var f = new HudFixture();
        var image = f.Hud.aimPanel!.GetComponent<UiImage>()!;
        f.Do(() => f.Hud.SetAimPanelOn(1));
        Assert.Same(f.Hud.aimPanelImg[1], image.Texture);
        // The overlay is already visible, so the new index is ignored and image 1 stays. The image
        // is chosen only when the panel goes from hidden to shown, which is why it is switched off
        // before index 2 is asked for again.
        f.Do(() => f.Hud.SetAimPanelOn(2));
        Assert.Same(f.Hud.aimPanelImg[1], image.Texture);
        f.Do(() =>
        {
            f.Hud.SetAimPanelOff();
            f.Hud.SetAimPanelOn(2);
        });
        Assert.Same(f.Hud.aimPanelImg[2], image.Texture);
        Assert.True(f.Hud.aimPanel.ActiveSelf);
    }

    [Fact]
    public void Shadows_switch_between_none_and_hard()
    {
        using var f = new HudFixture();
        var sun = f.Host.CreateObject("Sun").AddComponent<Light>();
        f.Hud.MainLight = sun;
        // The light starts with soft shadows, and the switch never returns to them here: three
        // presses give none, hard, none. Soft counts as on, so the first press turns shadows off.
        Assert.Equal(ShadowMode.Soft, sun.Shadows);
        f.Do(f.Hud.LightSwitch);
        Assert.Equal(ShadowMode.None, sun.Shadows);
        f.Do(f.Hud.LightSwitch);
        Assert.Equal(ShadowMode.Hard, sun.Shadows);
        f.Do(f.Hud.LightSwitch);
        Assert.Equal(ShadowMode.None, sun.Shadows);
    }
}
