/*
 * Builds the in-match HUD in a headless host and checks its wiring, captions, input and layout.
 * MatchHost registers a small offline scene with the HUD and a match controller, and each test
 * then reads the HUD through the host's instance registry. Input tests move a scripted pointer or
 * tap keys and step frames, since a press takes effect when a frame runs. Direct HUD calls are
 * wrapped in MakeCurrent because they come from the test and not from a step.
 */
using System.Collections;
using System.Reflection;
using Islefall.Content.Hud;
using Islefall.Game;
using Islefall.Game.Account;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Hud;

public class HudBuilderTests
{
    /// <summary>A host whose offline main scene holds the built HUD and a controller, over a sun.</summary>
    private static GameHost MatchHost()
    {
        // The begin and loading scenes are registered empty so that a scene change out of the
        // match has somewhere to land; the collect button ends in the begin scene.
        var host = HeadlessBackend.CreateHost(seed: 2);
        host.Scenes.Register(SceneNames.Begin, _ => { });
        host.Scenes.Register(SceneNames.Loading, _ => { });
        host.Scenes.Register(SceneNames.MainOffline, ctx =>
        {
            ctx.Host.CreateObject("Sun").AddComponent<Light>();
            HudBuilder.Build(ctx.Host);
            // The controller is added after the HUD has been built, and its canvas object is
            // supplied by hand because this scene has no other source for it.
            var match = ctx.Host.CreateObject("OfflineMatchController").AddComponent<OfflineMatchController>();
            match.playerConvas = ctx.Host.CreateObject("PlayerConvas");
        });
        host.Scenes.Load(SceneNames.MainOffline);
        host.Step(2);
        return host;
    }

    private static GamingUI Hud(GameHost host) => host.Instances.Get<GamingUI>()!;

    /// <summary>
    /// Throws with the missing name, which tells more than a null reference later in the test.
    /// </summary>
    private static SceneObject Named(GameHost host, string name) => host.FindObject(o => o.Name == name) ?? throw new InvalidOperationException($"No '{name}'.");

    /// <summary>A mouse click in the middle of an element, as a player makes it.</summary>
    private static void Click(GameHost host, SceneObject element)
    {
        host.Step(); // lays out what the last frame showed
        host.Script!.MovePointer(element.GetComponent<UiRect>()!.ScreenRect.Center);
        // Press and release are given a frame each, so the UI sees the button go down and then up.
        // Doing both before one step could hide the press.
        host.Script.HoldKey(Key.MouseLeft);
        host.Step();
        host.Script.ReleaseKey(Key.MouseLeft);
        host.Step();
    }

    /// <summary>
    /// Reflection walks the public instance fields, so a field added to the HUD later is checked
    /// without touching this test. Value types are skipped because they cannot be null. An array
    /// must also be non-empty and free of null elements; it is reported with a [] suffix to tell it
    /// from a field that is null itself.
    /// </summary>
    [Fact]
    public void Every_field_of_the_hud_is_assigned_before_it_wakes()
    {
        using var host = MatchHost();
        var hud = Hud(host);
        var missing = new List<string>();
        foreach (var field in typeof(GamingUI).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(hud);
            if (field.FieldType.IsValueType) continue;
            if (value == null) { missing.Add(field.Name); continue; }
            if (value is IList list && field.FieldType.IsArray && (list.Count == 0 || list.Cast<object?>().Any(e => e == null))) missing.Add(field.Name + "[]");
        }
        Assert.Empty(missing);
        // The HUD needs one weapon picture for each icon name, since icons are chosen by their
        // index in that table.
        Assert.Equal(HudIcons.Names.Count, hud.Weapons.Length);
        Assert.Equal(4, hud.aimPanelImg.Length);
        Assert.Equal(3, hud.curWeapons.Length);
        // The HUD woke after its fields were set: the elements it hides at creation are hidden.
        Assert.False(hud.deathPanel!.ActiveSelf);
        Assert.False(hud.pausePanel!.ActiveSelf);
        Assert.False(hud.aimPanel!.ActiveSelf);
        Assert.False(hud.playerPanel!.ActiveSelf);
        Assert.True(hud.miniMap!.ActiveSelf);
    }

    /// <summary>
    /// The expected text pairs the action with its bound key. The leave and jump buttons share both
    /// caption and key.
    /// </summary>
    [Theory]
    [InlineData("JumpButton", "Jump [Space]")]
    [InlineData("FireButton", "Fire [LMB]")]
    [InlineData("AimButton", "Aim [RMB]")]
    [InlineData("ReloadButton", "Reload [R]")]
    [InlineData("HealButton", "Heal [H]")]
    [InlineData("PauseButton", "Pause [Esc]")]
    [InlineData("MapButton", "Map [M]")]
    [InlineData("LeaveButton", "Jump [Space]")]
    [InlineData("PickButton", "Pick up [F]")]
    [InlineData("GallopButton", "Gallop [Shift]")]
    public void Buttons_show_their_key(string button, string caption)
    {
        using var host = MatchHost();
        // Inactive children are searched as well, because parts of the HUD start hidden and their
        // captions must still be right.
        var label = Named(host, button).GetComponentInChildren<HudCaption>(includeInactive: true)!.GetComponent<UiText>()!;
        Assert.Equal(caption, label.Text);
    }

    [Fact]
    public void Holding_an_on_screen_button_holds_its_input()
    {
        using var host = MatchHost();
        // The player panel starts hidden, so it is switched on first. The step after it lays the
        // panel out and gives the fire button a usable screen rectangle.
        using (host.MakeCurrent()) Hud(host).SetplayerPanelOn();
        host.Step();
        var fire = Named(host, "FireButton");
        host.Script!.MovePointer(fire.GetComponent<UiRect>()!.ScreenRect.Center);
        host.Script.HoldKey(Key.MouseLeft);
        host.Step();
        // The input is read while the mouse is still down: it must last as long as the press and
        // end in the frame after release.
        Assert.True(host.Input.Held(InputButtons.Fire));
        host.Script.ReleaseKey(Key.MouseLeft);
        host.Step();
        Assert.False(host.Input.Held(InputButtons.Fire));
    }

    /// <summary>
    /// Walks one match through its buttons in order, and each stage relies on the one before: the
    /// game is resumed before the map is opened, and the map is closed before its key is tried. The
    /// final click pays the match's 30 into the profile and returns to the begin scene. The exact
    /// 30 holds because nothing was earned earlier.
    /// </summary>
    [Fact]
    public void Pause_resume_map_and_results_buttons_drive_the_match()
    {
        using var host = MatchHost();
        var match = host.Instances.Get<OfflineMatchController>()!;
        Click(host, Named(host, "PauseButton"));
        Assert.True(match.isPause);
        Assert.True(Hud(host).pausePanel!.ActiveSelf);
        Click(host, Named(host, "ResumeButton"));
        Assert.False(match.isPause, "resume");
        Assert.False(Hud(host).pausePanel!.ActiveSelf);

        Click(host, Named(host, "MapButton"));
        Assert.True(Hud(host).bigMap!.ActiveSelf);
        Click(host, Named(host, "CloseMap"));
        Assert.False(Hud(host).bigMap!.ActiveSelf, "close map");
        Assert.True(Hud(host).miniMap!.ActiveSelf);
        host.Script!.TapKey(Key.M);
        host.Step(2);
        Assert.True(Hud(host).bigMap!.ActiveSelf, "map key");

        match.getMoney = 30f;
        using (host.MakeCurrent()) Hud(host).SetDeathpanel();
        host.Step();
        Click(host, Named(host, "CollectButton"));
        Assert.Equal(30f, host.Settings.GetFloat(ProfileKeys.Money));
        Assert.Equal(SceneNames.Begin, host.Scenes.Active.Name);
    }

    /// <summary>
    /// The same key has to toggle the state: the first tap pauses and the second, seen while
    /// paused, resumes.
    /// </summary>
    [Fact]
    public void The_back_key_pauses_and_resumes()
    {
        using var host = MatchHost();
        var match = host.Instances.Get<OfflineMatchController>()!;
        host.Script!.TapKey(Key.Escape);
        host.Step(2);
        Assert.True(match.isPause);
        host.Script.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(match.isPause);
    }

    /// <summary>
    /// Switches on many mid-match elements at once, the most crowded state tested here, and then
    /// inspects the resulting draw list. A HUD element added to the match view should be switched
    /// on here too, or its position goes unchecked.
    /// </summary>
    [Fact]
    public void Everything_shown_mid_match_lies_on_the_screen_and_no_two_controls_overlap()
    {
        using var host = MatchHost();
        var hud = Hud(host);
        using (host.MakeCurrent())
        {
            hud.SetWaitTimeOff();
            hud.SetplayerPanelOn();
            hud.SetAimOn();
            hud.SetPickButtonOn();
            hud.SetLookAroundOn();
            hud.SetPoisonTextOn();
            hud.SetParadropTextOn();
            hud.SetBombTextOn();
            hud.SetKillReport("Ann", "Bo", 0);
        }
        host.Step();
        var screen = new RectF(0, 0, host.App.ScreenWidth, host.App.ScreenHeight);
        // Three elements are exempt by name from the bounds check. The others may pass the right
        // and bottom edges by half a pixel, which leaves room for rounding.
        var shown = host.Ui.DrawList.Where(i => i.Graphic.SceneObject.Name is not ("LeftBar" or "RightBar" or "InPoison")).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, i => Assert.True(
            i.Rect.X >= screen.X && i.Rect.Y >= screen.Y && i.Rect.Right <= screen.Right + 0.5f && i.Rect.Bottom <= screen.Bottom + 0.5f,
            $"{i.Graphic.SceneObject.Name} lies off the screen at {i.Rect}"));
        // Taking images that sit on the same object as a button leaves captions out, since a
        // caption lies over its own button by design.
        var buttons = host.Ui.DrawList.Where(i => i.Graphic is UiImage && i.Graphic.SceneObject.GetComponent<UiButton>() != null).ToList();
        foreach (var a in buttons)
        foreach (var b in buttons)
        {
            if (ReferenceEquals(a.Graphic, b.Graphic)) continue;
            // The comparisons are strict, so touching edges are allowed: a button ending at x =
            // 100 and one starting at x = 100 do not overlap.
            var overlap = a.Rect.X < b.Rect.Right && b.Rect.X < a.Rect.Right && a.Rect.Y < b.Rect.Bottom && b.Rect.Y < a.Rect.Bottom;
            Assert.False(overlap, $"{a.Graphic.SceneObject.Name} overlaps {b.Graphic.SceneObject.Name}");
        }
    }
}
