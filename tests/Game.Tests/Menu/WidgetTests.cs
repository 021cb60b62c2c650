/*
 * Exercises the input field, toggle and slider on a bare canvas, without any menu around them.
 * Input is scripted through Host.Script and takes effect when the host is stepped, so tests queue
 * a key or pointer move, step, and then assert. Properties set from code act at once and need no
 * frame. Event handlers collect into lists, which lets a test check how often an event fired as
 * well as with what value.
 */
using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Menu;

/// <summary>The input field, toggle and slider the menus are built from.</summary>
public sealed class WidgetTests
{
    /// <summary>
    /// Builds a centred 300 by 50 field and steps one frame before handing it over. A limit of zero
    /// means no limit, as the tests that type without passing one rely on.
    /// </summary>
    private static UiInputField Field(TestGame game, int limit = 0)
    {
        var canvas = UiFactory.Canvas(game.Host, "Canvas");
        var field = UiInputField.Create(canvas.Transform, "Field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), Color.Grey);
        field.CharacterLimit = limit;
        game.Host.Step();
        return field;
    }

    [Fact]
    public void The_caret_moves_and_edits_happen_where_it_stands()
    {
        using var game = new TestGame();
        var field = Field(game);
        field.Text = "abd";
        // Focusing puts the caret at the end, position 3. Left moves it to 2, so the typed c lands
        // between b and d and the caret ends up at 3 again.
        field.Focus();
        var script = game.Host.Script!;
        script.TapKey(Key.Left);
        game.Host.Step();
        script.Type("c");
        game.Host.Step();
        Assert.Equal("abcd", field.Text);
        Assert.Equal(3, field.CaretPosition);
        script.TapKey(Key.Home);
        game.Host.Step();
        script.TapKey(Key.Delete);
        game.Host.Step();
        Assert.Equal("bcd", field.Text);
        script.TapKey(Key.Backspace); // nothing before the caret
        game.Host.Step();
        Assert.Equal("bcd", field.Text);
        script.TapKey(Key.End);
        game.Host.Step();
        // Only the e is inserted; the backspace character in typed text does not delete anything,
        // unlike the Backspace key.
        script.Type("\u0008\te"); // control characters are not text
        game.Host.Step();
        Assert.Equal("bcde", field.Text);
    }

    [Fact]
    public void Passwords_show_masked_and_the_placeholder_shows_only_while_empty_and_unfocused()
    {
        using var game = new TestGame();
        var field = Field(game);
        field.Placeholder = "Password";
        field.Refresh();
        Assert.Equal("Password", field.TextComponent!.Text);
        field.ContentType = InputContentType.Password;
        field.Text = "hunter2";
        // One mask character stands for each character of the password, seven for "hunter2".
        Assert.Equal(new string(UiInputField.MaskCharacter, 7), field.TextComponent.Text);
        Assert.DoesNotContain("hunter2", field.DisplayText);
        field.Focus();
        // Focus adds the caret bar to the shown text, here at the end, while the password stays
        // masked.
        Assert.Equal(new string(UiInputField.MaskCharacter, 7) + "|", field.DisplayText);
        Assert.NotNull(field.GetComponent<UiImage>()!.Outline);
    }

    [Fact]
    public void Typing_stops_at_the_limit_but_text_set_by_code_is_kept_whole()
    {
        using var game = new TestGame();
        var field = Field(game, limit: 4);
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        field.Focus();
        game.Host.Script!.Type("abcdef");
        game.Host.Step();
        Assert.Equal("abcd", field.Text);
        // The typed run is reported once with the final text, not once per character.
        Assert.Equal(new[] { "abcd" }, changes);
        field.Text = "longer than four";
        Assert.Equal("longer than four", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_click_on_the_field_starts_one()
    {
        using var game = new TestGame();
        var field = Field(game);
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        var script = game.Host.Script!;
        // The middle of the screen, inside the field, which spans 490 to 790 across and 335 to 385
        // down.
        script.MovePointer(new Vector2(640, 360));
        script.TapKey(Key.MouseLeft);
        game.Host.Step(2);
        Assert.True(field.IsFocused);
        script.MovePointer(new Vector2(20, 20));
        script.TapKey(Key.MouseLeft);
        game.Host.Step(2);
        Assert.False(field.IsFocused);
        // The click that began the edit raised no EndEdit; the one entry comes from the press
        // outside.
        Assert.Single(ended);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_its_check_mark_follows()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas(game.Host, "Canvas");
        var toggle = UiToggle.Create(canvas.Transform, "Toggle", "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, 40, Color.Grey, Color.White);
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;
        game.Host.Step();
        // The click goes through the button on the toggle's own object, the same path a pointer
        // click would end in.
        toggle.GetComponent<UiButton>()!.Click();
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        // Updates the check mark but raises no event, which is why the final list holds only the
        // first change.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.Checkmark.Enabled);
        toggle.Interactable = false;
        // Flip respects Interactable, so this call changes neither the state nor the event list.
        toggle.Flip();
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true }, values);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_a_display_only_one_does_not()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas(game.Host, "Canvas");
        var slider = UiSlider.Create(canvas.Transform, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20), Color.Grey, Color.White);
        game.Host.Step();
        var script = game.Host.Script!;
        script.MovePointer(new Vector2(540, 360)); // a quarter of the way along (the bar spans 440..840)
        script.HoldKey(Key.MouseLeft);
        game.Host.Step(2);
        Assert.Equal(0.25f, slider.Value, 2);
        Assert.Equal(slider.Value, slider.FillImage!.FillAmount);
        script.MovePointer(new Vector2(2000, 360)); // past the end while still held
        game.Host.Step();
        // The value is clamped to the end of the bar, and the drag goes on although the pointer
        // has left it.
        Assert.Equal(1f, slider.Value);
        script.ReleaseKey(Key.MouseLeft);
        game.Host.Step();
        slider.Interactable = false;
        // The left end of the bar would give 0 on a slider that takes input, so a value still at 1
        // shows the press was ignored.
        script.MovePointer(new Vector2(440, 360));
        script.HoldKey(Key.MouseLeft);
        game.Host.Step(2);
        Assert.Equal(1f, slider.Value);
        // Code may still set the value of a display-only slider. NaN would pass through an
        // ordinary clamp, so the setter has to turn it into 0 explicitly.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }
}
