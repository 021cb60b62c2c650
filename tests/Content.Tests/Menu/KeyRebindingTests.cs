/*
 * Tests key rebinding at three levels. The menu tests open the settings on a headless host, click
 * rows with a scripted pointer, tap keys and then compare the row's text, the live bindings and
 * the stored file. The table tests call Rebind on default bindings without a host, to pin down
 * swaps and linked inputs. The last test rebinds before the match HUD is built and reads its
 * captions. Scripted input and clicks need a step before their effect is read.
 */
using System.Text.Json;
using Islefall.Content.Hud;
using Islefall.Game;
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;
using Islefall.Platform.UI;
using Slot = Islefall.Platform.Input.InputBindings.Slot;

namespace Islefall.Content.Tests.Menu;

/// <summary>Rebinding keys in the menu's settings: click a row, press a key; swaps, the file, reset, and the HUD after it.</summary>
public sealed class KeyRebindingTests : IDisposable
{
    /// <summary>
    /// Unique per test case, since xUnit makes a new instance for each, so stored bindings never
    /// leak between tests. Tests without a menu never create the folder, hence the check in
    /// Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "islefall-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private GameHost MenuHost()
    {
        // The language is fixed because the tests compare English text, such as the status line
        // after a swap.
        var host = new GameHost(new HostOptions { Seed = 1, DataDirectory = _dir, SystemLanguage = "en-US" }, new HeadlessBackend());
        // Keeps credentials in memory, and is set before the scene loads so that nothing in the
        // menu meets another store.
        host.Credentials = new MemoryCredentialStore();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(3);
        // The rows can be found only after the settings are open, because Find ignores objects
        // that are inactive in the hierarchy.
        Find<UiButton>(host, "SettingsButton").Click();
        host.Step();
        return host;
    }

    /// <summary>
    /// Throws with the object's name when it is missing, inactive or lacks the component, so a
    /// failure says what was not on screen.
    /// </summary>
    private static T Find<T>(GameHost host, string objectName) where T : class
        => host.FindObject(o => o.Name == objectName && o.ActiveInHierarchy)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {objectName}.");

    /// <summary>
    /// The position in Rows is also the number at the end of the row's object names, such as
    /// KeyButton3 for the fourth row.
    /// </summary>
    private static int Row(string button) => KeyBindingsList.Rows.Select((r, i) => (r, i)).First(x => x.r.Slot == Slot.Button(button)).i;

    /// <summary>Clicks a row's key button with the real pointer, as a player does.</summary>
    private static void ClickRow(GameHost host, int row)
    {
        // The pointer gets a frame of its own at the button's centre before the mouse button is
        // tapped.
        host.Script!.MovePointer(Find<UiRect>(host, "KeyButton" + row).ScreenRect.Center);
        host.Step();
        host.Script!.TapKey(Key.MouseLeft);
        host.Step(2);
    }

    private static string KeyText(GameHost host, int row) => Find<UiButton>(host, "KeyButton" + row).Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Reads the file itself rather than the host's bindings, to show that a change was really
    /// written. The converter lets keys be read by name.
    /// </summary>
    private InputBindings FileOnDisk() => JsonSerializer.Deserialize<InputBindings>(File.ReadAllText(Path.Combine(_dir, InputBindings.FileName)),
        new JsonSerializerOptions { Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } })!;

    [Fact]
    public void A_clicked_row_takes_the_next_key_applies_it_at_once_and_stores_it_and_the_click_itself_is_not_taken()
    {
        using var host = MenuHost();
        var jump = Row(InputButtons.Jump);
        Assert.Equal("Space", KeyText(host, jump));
        ClickRow(host, jump);
        Assert.Equal(jump, host.Instances.Get<KeyBindingsList>()!.listening);
        // The click that started the wait was itself a key, MouseLeft. Space still being bound
        // shows that the row did not take it.
        Assert.Equal(Key.Space, host.Input.Bindings.PrimaryKey(Slot.Button(InputButtons.Jump)));
        host.Script!.TapKey(Key.J);
        host.Step(2);
        Assert.Equal(-1, host.Instances.Get<KeyBindingsList>()!.listening);
        Assert.Equal("J", KeyText(host, jump));
        Assert.Equal(new[] { Key.J }, FileOnDisk().Buttons[InputButtons.Jump]);
        // Applied at once: J now drives the jump button, Space nothing.
        host.Script!.HoldKey(Key.J);
        host.Step();
        Assert.True(host.Input.Held(InputButtons.Jump));
        host.Script!.ReleaseKey(Key.J);
        host.Script!.HoldKey(Key.Space);
        host.Step();
        Assert.False(host.Input.Held(InputButtons.Jump));
        host.Script!.ReleaseKey(Key.Space);
        host.Step();
        // A fresh game with the same data folder reads the stored binding.
        using var again = new GameHost(new HostOptions { Seed = 1, DataDirectory = _dir }, new HeadlessBackend());
        // No scene is loaded and no frame is stepped, so the stored keys must be in place as soon
        // as the host is constructed.
        Assert.Equal(Key.J, again.Input.Bindings.PrimaryKey(Slot.Button(InputButtons.Jump)));
    }

    [Fact]
    public void A_key_another_row_uses_is_swapped_and_the_status_line_names_the_row_that_moved()
    {
        using var host = MenuHost();
        var jump = Row(InputButtons.Jump);
        var crouch = Row(InputButtons.Crouch);
        ClickRow(host, jump);
        host.Script!.TapKey(Key.C);
        host.Step(2);
        Assert.Equal("C", KeyText(host, jump));
        Assert.Equal("Space", KeyText(host, crouch));
        // The status names the row that lost its key, not the one clicked: Jump took C, so Crouch
        // received Jump's old Space.
        Assert.Equal("Crouch now uses Space", Find<UiText>(host, "KeyStatus").Text);
        var file = FileOnDisk();
        Assert.Equal(new[] { Key.C }, file.Buttons[InputButtons.Jump]);
        Assert.Equal(new[] { Key.Space }, file.Buttons[InputButtons.Crouch]);
        // Fire takes the right button: aim gets the left one, and the tank's gun follows fire.
        ClickRow(host, Row(InputButtons.Fire));
        host.Script!.TapKey(Key.MouseRight);
        host.Step(2);
        Assert.Equal(Key.MouseRight, host.Input.Bindings.PrimaryKey(Slot.Button(InputButtons.Fire)));
        Assert.Equal(Key.MouseRight, host.Input.Bindings.PrimaryKey(Slot.Button(InputButtons.TankFire)));
        Assert.Equal(Key.MouseLeft, host.Input.Bindings.PrimaryKey(Slot.Button(InputButtons.Aim)));
    }

    [Fact]
    public void Escape_cancels_the_wait_without_quitting_and_reset_puts_the_defaults_back_in_the_file()
    {
        using var host = MenuHost();
        var map = Row(InputButtons.Map);
        ClickRow(host, map);
        host.Script!.TapKey(Key.Escape);
        host.Step(2);
        // Escape also quits from the menu, so the wait must consume it; the end of this test shows
        // that it quits when no row is listening.
        Assert.False(host.QuitRequested);
        Assert.Equal(-1, host.Instances.Get<KeyBindingsList>()!.listening);
        Assert.Equal(Key.M, host.Input.Bindings.PrimaryKey(Slot.Button(InputButtons.Map)));
        ClickRow(host, map);
        // Gives the reset something to undo: the file must first hold Tab, or finding M there
        // afterwards would prove nothing.
        host.Script!.TapKey(Key.Tab);
        host.Step(2);
        Assert.Equal(Key.Tab, FileOnDisk().Buttons[InputButtons.Map][0]);
        Find<UiButton>(host, "ResetKeysButton").Click();
        host.Step();
        Assert.Equal("M", KeyText(host, map));
        Assert.Equal(new[] { Key.M }, FileOnDisk().Buttons[InputButtons.Map]);
        // Axis keys are stored in order, the primary first and the secondary after it, and the
        // reset must write both.
        Assert.Equal(new[] { Key.W, Key.Up }, FileOnDisk().Axes[InputAxes.Vertical].Positive);
        // The back row is shown but cannot be rebound: Escape is how a wait is left.
        var back = Row(InputButtons.Back);
        Assert.False(Find<UiButton>(host, "KeyButton" + back).Interactable);
        // Without a wait, Escape still quits from the menu.
        host.Script!.TapKey(Key.Escape);
        host.Step(2);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void A_new_interface_language_rewrites_the_rows_and_the_status_line()
    {
        using var host = MenuHost();
        using var current = host.MakeCurrent();
        Find<UiButton>(host, "Language" + LanguageNames.Russian).Click();
        host.Step(2);
        Assert.Equal(LanguageNames.Russian, Localization.CurrentLanguage(host));
        Assert.Equal("Клавиши", Find<UiText>(host, "KeysTitle").Text);
        var table = host.Instances.Get<GameLanguageController>()!.TableOf(LanguageNames.Russian);
        // Compared with the language table, so these texts may be reworded freely; the literal
        // title above proves that Russian is really displayed.
        Assert.Equal(table[KeyBindingsList.Rows[0].Label], Find<UiText>(host, "KeyLabel0").Text);
        Assert.Equal(table[KeyBindingsList.HintKey], Find<UiText>(host, "KeyStatus").Text);
    }

    [Theory]
    // slot rebound, key, then: the slot's keys, the swapped peer (or none) and its keys
    [InlineData("Jump", 0, Key.C, "C", "Crouch", "Space")]
    [InlineData("Jump", 0, Key.K, "K", null, null)]
    [InlineData("Jump", 0, Key.Space, "Space", null, null)]
    [InlineData("Vertical", 1, Key.S, "S,Up", "Vertical-", "W,Down")]
    [InlineData("Jump", 0, Key.Up, "Up", null, null)]
    [InlineData("Horizontal", -1, Key.Q, "Q,Left", null, null)]
    public void Rebind_table(string name, int direction, Key key, string keys, string? swapped, string? swappedKeys)
    {
        // Direction 0 is a button, 1 and -1 the sides of an axis. Giving S to Vertical's positive
        // side swaps only the primaries: W,Up becomes S,Up and the negative side becomes W,Down. A
        // free key, or the slot's own, returns null.
        var b = InputBindings.CreateDefault();
        var slot = new Slot(name, direction);
        var result = b.Rebind(slot, key, KeyBindingsList.Rebindable);
        Assert.Equal(keys, string.Join(",", b.KeysOf(slot)));
        if (swapped == null) { Assert.Null(result); }
        else
        {
            // A trailing minus in the table marks an axis's negative side: "Vertical-" loses its
            // last character and becomes the negative slot of Vertical.
            var expected = swapped.EndsWith('-') ? Slot.AxisNegative(swapped[..^1]) : Slot.Button(swapped);
            Assert.Equal(expected, result);
            Assert.Equal(swappedKeys, string.Join(",", b.KeysOf(expected)));
        }
        // No key is left on two of the rebindable rows' first places.
        var firsts = KeyBindingsList.Rebindable.Select(b.PrimaryKey).Where(k => k != Key.None).ToList();
        Assert.Equal(firsts.Count, firsts.Distinct().Count());
    }

    [Fact]
    public void Rebinding_a_secondary_key_takes_it_off_the_other_row_and_the_glider_steers_with_the_new_side_keys()
    {
        var b = InputBindings.CreateDefault();
        b.Rebind(Slot.Button(InputButtons.Jump), Key.Up, KeyBindingsList.Rebindable);
        // Up was only the second key of this axis side, so it is removed without a swap: Jump's
        // old key does not move here, and Rebind reports no peer.
        Assert.Equal(new[] { Key.W }, b.Axes[InputAxes.Vertical].Positive);
        b.Rebind(Slot.AxisNegative(InputAxes.Horizontal), Key.Q, KeyBindingsList.Rebindable);
        // The glider's axis is not rebound itself; it follows the walking axis, as Fast follows
        // Run below. It holds Q alone, while Horizontal also keeps Left.
        Assert.Equal(new[] { Key.Q }, b.Axes[InputAxes.GliderHorizontal].Negative);
        b.Rebind(Slot.Button(InputButtons.Run), Key.X, KeyBindingsList.Rebindable);
        Assert.Equal(new[] { Key.X }, b.Buttons[InputButtons.Fast]);
    }

    /// <summary>The HUD lint after a rebind: every key button of the match HUD shows the key now bound to its input.</summary>
    [Fact]
    public void After_a_rebind_the_match_hud_buttons_show_the_new_keys()
    {
        using var host = HeadlessBackend.CreateHost(seed: 2);
        var b = host.Input.Bindings;
        // Rebound before the scene loads, so the HUD is built with the new keys already in place.
        b.Rebind(Slot.Button(InputButtons.Jump), Key.J, KeyBindingsList.Rebindable);
        b.Rebind(Slot.Button(InputButtons.Reload), Key.T, KeyBindingsList.Rebindable);
        b.Rebind(Slot.Button(InputButtons.Pick), Key.G, KeyBindingsList.Rebindable);
        // Registers a scene that holds only the HUD under the match's name, which avoids loading
        // the island.
        host.Scenes.Register(SceneNames.MainOffline, ctx => HudBuilder.Build(ctx.Host));
        host.Scenes.Load(SceneNames.MainOffline);
        host.Step(2);
        var captions = host.FindObjects(o => o.GetComponent<HudCaption>() is { InputButton: not null }).ToList();
        var shown = new HashSet<string>();
        foreach (var o in captions)
        {
            var caption = o.GetComponent<HudCaption>()!;
            var text = o.GetComponent<UiText>()!.Text;
            var key = KeyBindingsList.KeyName(b.PrimaryKey(Slot.Button(caption.InputButton!)));
            // The caption's own lookup and the settings list must name the key alike, or the HUD
            // and the menu would disagree.
            Assert.Equal(HudCaption.KeyName(host, caption.InputButton!), key);
            Assert.EndsWith("[" + key + "]", text);
            shown.Add(caption.InputButton! + "=" + key);
        }
        // The loop would pass with no captions found, so these checks prove that all three rebound
        // inputs were among them.
        Assert.Contains("Jump=J", shown);
        Assert.Contains("Reload=T", shown);
        Assert.Contains("Pick=G", shown);
        Assert.DoesNotContain(captions, o => o.GetComponent<UiText>()!.Text.Contains("[Space]", StringComparison.Ordinal));
    }
}
