/*
 * Tests how raw window events become button states, text edits and pointer axes. Host builds a
 * game host over a FakeWindowBackend and steps it once so that the scene exists. A test then
 * queues events on the window, which the game sees only when the next Step polls them, and reads
 * the result from host.Input or a text field. Where the Step calls stand therefore decides which
 * events share a frame, and moving one changes what is tested.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Platform.Tests.Input;

public class InputEventTests
{
    /// <summary>
    /// The scene callback has run by the time this returns, which the text field tests rely on when
    /// they use the field it assigned. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameHost Host, FakeWindowBackend Window) Host(Action<GameHost>? scene = null)
    {
        var host = FakeWindowBackend.CreateHost(out var window);
        host.Scenes.Register("Test", ctx => scene?.Invoke(ctx.Host));
        host.Scenes.Load("Test");
        host.Step();
        return (host, window);
    }

    [Fact]
    public void A_tap_that_starts_and_ends_between_two_frames_is_pressed_held_for_one_frame_and_then_released()
    {
        var (host, window) = Host();
        using var _ = host;
        window.KeyDown(Key.Space);
        window.KeyUp(Key.Space);
        // By this poll the key is already up and missing from the held set, so the press can be
        // learned only from the event list.
        host.Step();
        Assert.True(host.Input.KeyPressed(Key.Space));
        Assert.True(host.Input.Pressed(InputButtons.Jump));
        Assert.True(host.Input.Held(InputButtons.Jump));
        // The release is put off to this frame, so code that looks only at Held still sees the tap
        // once.
        host.Step();
        Assert.True(host.Input.Released(InputButtons.Jump));
        Assert.False(host.Input.Held(InputButtons.Jump));
        Assert.False(host.Input.Pressed(InputButtons.Jump));
    }

    [Fact]
    public void A_release_and_a_new_press_between_frames_is_a_new_press()
    {
        var (host, window) = Host();
        using var _ = host;
        window.KeyDown(Key.R);
        host.Step();
        // The key is still down in this second frame, so the button is held but no longer newly
        // pressed.
        host.Step();
        Assert.False(host.Input.Pressed(InputButtons.Reload));
        window.KeyUp(Key.R);
        window.KeyDown(Key.R);
        // R is in the held set at both this poll and the last, so comparing the two sets would
        // miss the new press.
        host.Step();
        Assert.True(host.Input.Pressed(InputButtons.Reload));
        Assert.True(host.Input.Held(InputButtons.Reload));
    }

    /// <summary>Twelve quick taps, several between each pair of frames: every one reaches a text field.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void Every_quick_backspace_tap_deletes_one_character(int tapsPerFrame)
    {
        UiInputField? field = null;
        var (host, window) = Host(h => field = UiInputField.Create(h.CreateObject("Canvas").AddComponent<UiCanvas>().Transform, "Field", Vector2.Zero, Vector2.Zero, new Vector2(300, 40), Color.White));
        using var _ = host;
        field!.Text = "abcdefghijklmnop";
        field.Focus();
        host.Step();
        // Twelve taps on 16 characters leave "abcd" however they are grouped. With 3 taps a frame,
        // the host steps after taps 3, 6, 9 and 12.
        for (var i = 0; i < 12; i++)
        {
            window.KeyDown(Key.Backspace);
            window.KeyUp(Key.Backspace);
            if ((i + 1) % tapsPerFrame == 0) host.Step();
        }
        host.Step();
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void A_text_field_takes_typed_characters_key_repeat_select_all_and_paste()
    {
        UiInputField? field = null;
        var (host, window) = Host(h => field = UiInputField.Create(h.CreateObject("Canvas").AddComponent<UiCanvas>().Transform, "Field", Vector2.Zero, Vector2.Zero, new Vector2(300, 40), Color.White));
        using var _ = host;
        field!.CharacterLimit = 12;
        field.Focus();
        window.Char("hello");
        host.Step();
        Assert.Equal("hello", field.Text);

        // Held Backspace: one press, then the system's repeats, several in one frame.
        window.KeyDown(Key.Backspace);
        host.Step();
        window.KeyRepeat(Key.Backspace);
        window.KeyRepeat(Key.Backspace);
        host.Step();
        window.KeyUp(Key.Backspace);
        host.Step();
        // One press and two repeats remove three of the five letters; the release removes none.
        Assert.Equal("he", field.Text);

        // Ctrl+A selects everything; the paste replaces it and keeps to the limit.
        window.KeyDown(Key.LeftControl);
        window.KeyDown(Key.A);
        host.Step();
        Assert.True(field.AllSelected);
        window.KeyUp(Key.A);
        window.Paste("islander-of-the-north");
        host.Step();
        window.KeyUp(Key.LeftControl);
        host.Step();
        // The first 12 characters of the pasted text, the limit set above.
        Assert.Equal("islander-of-", field.Text);
        Assert.False(field.AllSelected);

        // Selected text goes with one Backspace; Left cancels a selection without deleting.
        window.KeyDown(Key.LeftControl);
        window.KeyDown(Key.A);
        window.KeyUp(Key.A);
        window.KeyUp(Key.LeftControl);
        // Control is up again before Left arrives, all within one frame. The field has to apply
        // modifiers in event order, because the keys held at the poll no longer show the chord.
        window.KeyDown(Key.Left);
        window.KeyUp(Key.Left);
        host.Step();
        Assert.False(field.AllSelected);
        Assert.Equal("islander-of-", field.Text);
        // The caret was at the end, 12, and Left moves it one place instead of jumping to the
        // start.
        Assert.Equal(11, field.CaretPosition);
        window.KeyDown(Key.LeftControl);
        window.KeyDown(Key.A);
        window.KeyUp(Key.A);
        window.KeyUp(Key.LeftControl);
        window.KeyDown(Key.Backspace);
        window.KeyUp(Key.Backspace);
        host.Step();
        Assert.Equal("", field.Text);
    }

    [Theory]
    [InlineData(1f, false, 20f, 10f)]
    [InlineData(2f, false, 20f, 10f)]
    [InlineData(0.5f, true, 20f, 10f)]
    public void Mouse_sensitivity_and_invert_y_from_the_settings_scale_the_pointer_axes(float sensitivity, bool invert, float dx, float dy)
    {
        var (host, window) = Host();
        using var _ = host;
        host.Settings.SetFloat(PointerSettings.SensitivityKey, sensitivity);
        host.Settings.SetInt(PointerSettings.InvertYKey, invert ? 1 : 0);
        // Storing the settings does not change the input by itself; ApplyTo carries them over, and
        // must run before the frame that reads the motion.
        PointerSettings.ApplyTo(host.Settings, host.Input);
        window.MoveBy(new Vector2(dx, dy));
        host.Step();
        // Untouched default bindings supply the base scale, so the test holds if that scale
        // changes. With sensitivity 0.5 and inversion, a motion of (20, 10) counts as (10, -5)
        // before the base scale.
        var plain = InputBindings.CreateDefault();
        var expectedX = dx * plain.Axes[InputAxes.TouchHorizontal].Scale * sensitivity;
        var expectedY = dy * plain.Axes[InputAxes.TouchVertical].Scale * sensitivity * (invert ? -1f : 1f);
        Assert.Equal(expectedX, host.Input.Axis(InputAxes.TouchHorizontal), 4);
        Assert.Equal(expectedY, host.Input.Axis(InputAxes.TouchVertical), 4);
        // Guards the direction separately, since the products above would also match a base scale
        // of the wrong sign: a positive dy gives a negative axis unless inverted.
        Assert.True(MathF.Sign(host.Input.Axis(InputAxes.TouchVertical)) == (invert ? 1 : -1));
    }

    /// <summary>
    /// NaN has no nearest bound, so it falls back to the default, while numbers outside the range
    /// go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, PointerSettings.DefaultSensitivity)]
    [InlineData(1000f, PointerSettings.MaxSensitivity)]
    [InlineData(-3f, PointerSettings.MinSensitivity)]
    public void A_sensitivity_out_of_bounds_in_the_file_is_kept_in_bounds(float stored, float used)
    {
        var (host, _) = Host();
        using var h = host;
        // The raw value goes into the store unchecked; the bounds are applied when PointerSettings
        // reads it.
        host.Settings.SetFloat(PointerSettings.SensitivityKey, stored);
        Assert.Equal(used, PointerSettings.Sensitivity(host.Settings));
    }
}
