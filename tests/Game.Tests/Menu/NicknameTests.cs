/*
 * Checks how the menu's name field, glider switch and wallet text work with the stored profile.
 * Tests that need stored values write them to Host.Settings before building the MenuFixture,
 * because the panel takes up the profile as it opens. After that they act through the panel, its
 * widgets or scripted keys, and read the result from the widgets, the settings or both. Time
 * advances only when a test steps the host, so nothing here waits on a real clock.
 */
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Platform.Input;

namespace Islefall.Game.Tests.Menu;

public sealed class NicknameTests
{
    [Fact]
    public void The_first_start_proposes_a_name_keeps_it_and_lets_the_play_buttons_work()
    {
        using var game = new TestGame();
        var menu = new MenuFixture(game);
        // The test stores no name itself, so a value under this key was written while the menu
        // opened. The "en" prefix is that of the English name library in TestGame, whose lines run
        // from en0 to en2999.
        var stored = game.Host.Settings.GetString(ProfileKeys.PlayerName);
        Assert.StartsWith("en", stored);
        Assert.Equal(stored, menu.Field.Text);
        Assert.True(menu.Panel.enterName);
    }

    [Fact]
    public void A_stored_name_is_shown_as_it_is()
    {
        using var game = new TestGame();
        game.Host.Settings.SetString(ProfileKeys.PlayerName, "Marlowe");
        var menu = new MenuFixture(game);
        Assert.Equal("Marlowe", menu.Field.Text);
        Assert.True(menu.Panel.enterName);
    }

    /// <summary>
    /// The longest accepted name is ten characters: ElevenChars has eleven and is refused,
    /// TenCharsOK has exactly ten and is saved. A leading space counts as a space and is not
    /// trimmed away.
    /// </summary>
    [Theory]
    [InlineData("Has Space", "No spaces", false)]
    [InlineData(" lead", "No spaces", false)]
    [InlineData("", "Please enter a name", false)]
    [InlineData("ElevenChars", "Too long", false)]
    [InlineData("TenCharsOK", "Saved", true)]
    [InlineData("Wren", "Saved", true)]
    public void Confirming_a_name_checks_length_then_spaces_then_emptiness(string typed, string tip, bool accepted)
    {
        using var game = new TestGame();
        game.Host.Settings.SetString(ProfileKeys.PlayerName, "Before");
        var menu = new MenuFixture(game);
        // Text set by code is not cut to the field's character limit, so the eleven-character name
        // reaches ConfirmName whole.
        menu.Field.Text = typed;
        menu.Panel.ConfirmName();
        Assert.Equal(tip, menu.TipText);
        // A refused name leaves the stored one as it was.
        Assert.Equal(accepted ? typed : "Before", game.Host.Settings.GetString(ProfileKeys.PlayerName));
    }

    [Fact]
    public void A_tip_clears_itself_two_seconds_later_counted_from_the_first_tip()
    {
        using var game = new TestGame();
        var menu = new MenuFixture(game);
        menu.Panel.SetTip(LocalizationKeys.NameTipSuccess);
        game.Host.Step(60); // one second
        menu.Panel.SetTip(LocalizationKeys.NameTipWrong);
        Assert.Equal("No spaces", menu.TipText);
        game.Host.RunUntil(() => menu.TipText == "", 200);
        // The first tip's clearing also clears the second, a second after it appeared.
        Assert.InRange(game.Host.Time.Time, 1.95, 2.1);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_glider_switch_starts_from_the_profile_and_writes_it_back(int stored, bool on)
    {
        using var game = new TestGame();
        game.Host.Settings.SetInt(ProfileKeys.UseGlider, stored);
        var menu = new MenuFixture(game);
        game.Host.Step();
        Assert.Equal(on, menu.Toggle.IsOn);
        menu.Toggle.Flip();
        Assert.Equal(on ? 0 : 1, game.Host.Settings.GetInt(ProfileKeys.UseGlider));
    }

    [Fact]
    public void The_wallet_shows_with_separators_when_the_panel_opens()
    {
        using var game = new TestGame();
        game.Host.Settings.SetFloat(ProfileKeys.Money, 12500f);
        var menu = new MenuFixture(game);
        // No frame is stepped first: the text is already formatted when the fixture returns.
        Assert.Equal("12,500", menu.Money.Text);
    }

    [Fact]
    public void Typing_into_the_field_honours_the_limit_backspace_and_enter()
    {
        using var game = new TestGame();
        game.Host.Settings.SetString(ProfileKeys.PlayerName, "Ab");
        var menu = new MenuFixture(game);
        game.Host.Step();
        menu.Field.Focus();
        var script = game.Host.Script!;
        script.Type("cdefghijklmnop");
        game.Host.Step();
        // The stored "Ab" leaves room for eight more characters, so of the fourteen typed only c
        // to j are taken.
        Assert.Equal("Abcdefghij", menu.Field.Text);
        script.TapKey(Key.Backspace);
        game.Host.Step();
        Assert.Equal("Abcdefghi", menu.Field.Text);
        script.TapKey(Key.Enter);
        game.Host.Step();
        Assert.False(menu.Field.IsFocused);
    }
}
