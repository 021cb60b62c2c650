/*
 * Builds the HUD in a headless host with the player panel on and follows the visibility of the
 * touch buttons and the help panel through one session. The steps depend on each other: the
 * buttons are found while hidden, then the setting shows them, then the help key opens the panel
 * and a second tap closes it.
 */
using Islefall.Content.Hud;
using Islefall.Game.Hud;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Playable;

/// <summary>On a desktop the touch buttons stay hidden unless asked for; F1 shows the keys.</summary>
public sealed class TouchButtonsTests
{
    [Fact]
    public void The_touch_buttons_are_hidden_by_default_shown_by_the_setting_and_f1_shows_every_key()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var ui = HudBuilder.Build(host);
        ui.SetplayerPanelOn();
        host.Step(2);
        // Must find inactive objects too, and throws with the missing name instead of returning
        // null.
        SceneObject Named(string name) => host.FindObject(o => o.Name == name) ?? throw new InvalidOperationException(name);
        var buttons = HudBuilder.TouchButtonNames.Select(Named).ToList();
        Assert.Equal(HudBuilder.TouchButtonNames.Length, buttons.Count);
        Assert.All(buttons, b => Assert.False(b.ActiveInHierarchy, b.Name));
        // Buttons that are no touch controls stay.
        Assert.True(Named("LookAround").Transform.Parent != null);

        // Changed while the HUD is already running, so the buttons have to react within one frame
        // without a rebuild.
        host.Settings.SetInt(DesktopControls.ShowTouchButtonsKey, 1);
        host.Step();
        Assert.All(buttons, b => Assert.True(b.ActiveInHierarchy, b.Name));

        var help = Named(HudBuilder.HelpPanelName);
        Assert.False(help.ActiveInHierarchy);
        host.Script!.TapKey(TouchButtons.HelpKey);
        host.Step(2);
        Assert.True(help.ActiveInHierarchy);
        var lines = help.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        foreach (var input in new[] { InputButtons.Fire, InputButtons.Aim, InputButtons.Jump, InputButtons.Map, InputButtons.Pick, InputButtons.Medical })
        {
            // The expected text comes from the host's own key name for the input, so a changed
            // binding does not break the test as long as the help lines follow it.
            var key = HudCaption.KeyName(host, input);
            Assert.Contains(lines, l => l.EndsWith("[" + key + "]", StringComparison.Ordinal));
        }
        host.Script.TapKey(TouchButtons.HelpKey);
        host.Step(2);
        Assert.False(help.ActiveInHierarchy);
    }
}
