/*
 * Drives the HUD through scripted keys and pointer moves on a headless host and checks pointer
 * capture, button clicks and game input. Most tests load a small match scene with a light, the HUD
 * and a match controller; one loads the HUD alone to see escape without a pause panel. Input is
 * queued on the host's script and takes effect when the host steps, so the assertions follow a
 * step. Direct calls into the HUD are made while the host is current.
 */
using Islefall.Content.Hud;
using Islefall.Game;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Playable;

/// <summary>The match HUD as a desktop player meets it: a captured pointer, keys on the buttons, clicks kept off the game.</summary>
public class DesktopHudTests
{
    /// <summary>
    /// Builds the smallest match the HUD tests need. Passing false for capture makes pointer
    /// capture unavailable, for tests that only inspect buttons. The caller disposes the host.
    /// </summary>
    private static GameHost MatchHost(bool capture = true)
    {
        var host = HeadlessBackend.CreateHost(seed: 2);
        host.Ui.CaptureAvailable = capture;
        // Empty scenes stand in under these names, so a request to load either one finds it
        // registered.
        host.Scenes.Register(SceneNames.Begin, _ => { });
        host.Scenes.Register(SceneNames.Loading, _ => { });
        host.Scenes.Register(SceneNames.MainOffline, ctx =>
        {
            ctx.Host.CreateObject("Sun").AddComponent<Light>();
            HudBuilder.Build(ctx.Host);
            var match = ctx.Host.CreateObject("OfflineMatchController").AddComponent<OfflineMatchController>();
            match.playerConvas = ctx.Host.CreateObject("PlayerConvas");
        });
        host.Scenes.Load(SceneNames.MainOffline);
        // The steps let the loaded scene start up before tests fetch its components.
        host.Step(2);
        return host;
    }

    private static GamingUI Hud(GameHost host) => host.Instances.Get<GamingUI>()!;

    /// <summary>
    /// Throws with the missing name, so a renamed object gives a readable failure and not a null
    /// reference.
    /// </summary>
    private static SceneObject Named(GameHost host, string name) => host.FindObject(o => o.Name == name) ?? throw new InvalidOperationException($"No '{name}'.");

    [Fact]
    public void The_pointer_is_captured_while_playing_and_released_by_escape_the_pause_panel_the_map_and_the_results()
    {
        using var host = MatchHost();
        var match = host.Instances.Get<OfflineMatchController>()!;
        Assert.True(host.App.PointerLocked, "playing");

        // Escape: released in the very frame it goes down, and the match pauses.
        host.Script!.TapKey(Key.Escape);
        host.Step();
        Assert.False(host.App.PointerLocked, "escape");
        // The pause is checked one frame after the release, and the pointer must stay free while
        // control passes from the escape key to the panel.
        host.Step();
        Assert.True(match.isPause);
        Assert.False(host.App.PointerLocked, "pause panel");
        host.Script.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(match.isPause);
        Assert.True(host.App.PointerLocked, "resumed");

        host.Script.TapKey(Key.M);
        host.Step(2);
        Assert.True(Hud(host).bigMap!.ActiveSelf);
        Assert.False(host.App.PointerLocked, "full map");
        host.Script.TapKey(Key.M);
        host.Step(2);
        Assert.False(Hud(host).bigMap!.ActiveSelf);
        Assert.True(host.App.PointerLocked, "map closed");

        // The results are raised by a direct call, not by playing a match to its end, hence the
        // need to make the host current for it.
        using (host.MakeCurrent()) Hud(host).SetDeathpanel();
        host.Step(2);
        Assert.False(host.App.PointerLocked, "results");
    }

    [Fact]
    public void Without_a_panel_escape_keeps_the_pointer_free_until_a_click_on_the_game_which_fires_nothing()
    {
        var host = HeadlessBackend.CreateHost(seed: 2);
        using var _ = host;
        host.Ui.CaptureAvailable = true;
        // With no match controller in the scene, escape has no match to pause, which leaves only
        // the pointer's own behaviour to test.
        host.Scenes.Register("Plain", ctx => HudBuilder.Build(ctx.Host));
        host.Scenes.Load("Plain");
        host.Step(2);
        Assert.True(host.App.PointerLocked);
        host.Script!.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(host.App.PointerLocked);
        // The pointer is free: a click on the game (no element under it) captures again and is not a shot.
        host.Script.MovePointer(new System.Numerics.Vector2(640, 300));
        // Confirms that the chosen spot has no UI element under it; otherwise the click would test
        // a button and not the game.
        Assert.Null(host.Ui.HitTest(new System.Numerics.Vector2(640, 300)));
        host.Script.HoldKey(Key.MouseLeft);
        host.Step();
        Assert.True(host.App.PointerLocked);
        Assert.False(host.Input.Held(InputButtons.Fire));
        // The button must come up and a frame must pass before the second press, because Pressed
        // reports a new press and not a button still held.
        host.Script.ReleaseKey(Key.MouseLeft);
        host.Step();
        host.Script.HoldKey(Key.MouseLeft);
        host.Step();
        Assert.True(host.Input.Pressed(InputButtons.Fire), "the next click shoots");
    }

    [Fact]
    public void A_click_on_a_panel_never_reaches_the_game_and_the_shadows_button_shows_its_state()
    {
        using var host = MatchHost();
        var hud = Hud(host);
        host.Script!.TapKey(Key.Escape);
        host.Step(3);
        Assert.True(hud.pausePanel!.ActiveSelf);
        var lamp = hud.shadowsLamp!;
        // The shadow mode and lamp colour are saved before the click, since the test asks for a
        // change whichever state the light starts in.
        var before = hud.MainLight!.Shadows;
        var lampBefore = lamp.Color;
        host.Script.MovePointer(Named(host, "ShadowsButton").GetComponent<UiRect>()!.ScreenRect.Center);
        host.Step();
        // Gathers any sign of firing over the whole click: the press frame, the frame after it and
        // the release. A leak in just one of these frames would be missed by a single check at the
        // end.
        var fired = false;
        host.Script.HoldKey(Key.MouseLeft);
        host.Step();
        fired |= host.Input.Held(InputButtons.Fire) || host.Input.Pressed(InputButtons.Fire) || host.Input.Held(InputButtons.TankFire);
        host.Step();
        fired |= host.Input.Held(InputButtons.Fire);
        host.Script.ReleaseKey(Key.MouseLeft);
        host.Step();
        fired |= host.Input.Released(InputButtons.Fire);
        Assert.False(fired);
        // Proves that the click did reach the button, so the absence of fire is not simply a click
        // that went nowhere.
        Assert.NotEqual(before, hud.MainLight.Shadows);
        Assert.NotEqual(lampBefore, lamp.Color);
        // Ties the lamp to the light's actual mode: None must show the off colour and any other
        // mode the on colour.
        Assert.Equal(hud.MainLight.Shadows == ShadowMode.None ? GamingUI.ShadowsOffColor : GamingUI.ShadowsOnColor, lamp.Color);
    }

    /// <summary>
    /// The lint: a button whose caption shows a key does what that key does, either holding the key's named
    /// input or clicking on it; and the key actually clicks it.
    /// </summary>
    [Fact]
    public void Every_button_that_shows_a_key_is_bound_to_that_keys_input()
    {
        using var host = MatchHost(capture: false);
        // Captions without an input name show no key and are left out.
        var captions = host.FindObjects(o => o.GetComponent<HudCaption>() is { InputButton: not null }).ToList();
        Assert.NotEmpty(captions);
        var checkedButtons = 0;
        foreach (var o in captions)
        {
            var caption = o.GetComponent<HudCaption>()!;
            var button = o.GetComponentInParent<UiButton>();
            // A caption that is not inside a button is only a hint, so there is no binding to
            // compare and it does not add to the count.
            if (button == null) continue;
            checkedButtons++;
            // Either route satisfies the rule: the button holds the same named input as its
            // caption, or that input is its click shortcut.
            Assert.True(button.InputButton == caption.InputButton || button.Shortcut == caption.InputButton,
                $"{button.SceneObject.Name} shows [{HudCaption.KeyName(host, caption.InputButton!)}] but holds {button.InputButton ?? "nothing"} and clicks on {button.Shortcut ?? "nothing"}.");
            Assert.True(host.Input.Bindings.Buttons.ContainsKey(caption.InputButton!), $"{caption.InputButton} has no key");
            // The text must carry the key's current name in brackets, such as [Space], so a
            // caption that was never filled in fails.
            Assert.Contains("[" + HudCaption.KeyName(host, caption.InputButton!) + "]", o.GetComponent<UiText>()!.Text);
        }
        // Guards against a hollow pass: if captions lost their buttons, the loop would skip them
        // all and find no mismatch.
        Assert.True(checkedButtons >= 10, $"only {checkedButtons} key buttons found");
    }

    [Fact]
    public void Space_leaves_the_plane_as_the_jump_button_shows()
    {
        using var host = MatchHost();
        var match = host.Instances.Get<OfflineMatchController>()!;
        // Shows the leave button directly, without waiting for the plane to reach the point where
        // the match would offer it.
        using (host.MakeCurrent()) Hud(host).SetLeaveButtonOn();
        host.Step();
        // Establishes that showing the button does not itself make the player leave, so the later
        // change comes from the key.
        Assert.False(match.isLeave);
        Assert.Contains("[Space]", Named(host, "LeaveButton").Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!.Text);
        host.Script!.TapKey(Key.Space);
        host.Step(2);
        Assert.True(match.isLeave);
        // The lookup has to find the button even when it is inactive, otherwise Named would throw
        // here.
        Assert.False(Named(host, "LeaveButton").ActiveSelf);
    }
}
