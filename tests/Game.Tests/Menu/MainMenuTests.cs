/*
 * Checks the main menu: wallet figures as text, the two play buttons, the notice after a lost
 * connection, and quitting with Escape. For the play tests RegisterScenes adds a loading scene
 * that records its name, and Press chooses the button. The tests step the host before they look at
 * that list, because the scene is loaded on a step and not during the press.
 */
using Islefall.Game.Account;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Tests.Menu;

public sealed class MainMenuTests
{
    /// <summary>
    /// Money is rounded to a whole number before it is grouped: 1000.6 becomes 1,001 and 0.4
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1000f, "1,000")]
    [InlineData(12500f, "12,500")]
    [InlineData(999f, "999")]
    [InlineData(1234567f, "1,234,567")]
    [InlineData(1000.6f, "1,001")]
    [InlineData(0.4f, "0")]
    [InlineData(-1500f, "-1,500")]
    public void Wallets_show_thousands_separators_and_no_decimals(float money, string expected)
        => Assert.Equal(expected, MainMenuController.GetMoneyStr(money));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_without_a_name_asks_for_one_and_stays_in_the_menu(bool offlineButton)
    {
        using var game = new TestGame();
        var loaded = RegisterScenes(game.Host);
        var menu = new MenuFixture(game);
        // Cleared after the menu is built, so the press finds no name; the next test leaves it as
        // built and gets through.
        menu.Panel.enterName = false;
        Press(menu.Menu, offlineButton);
        // Three frames give a load that was wrongly started time to reach the list.
        game.Host.Step(3);
        Assert.Equal("Enter your name first", menu.TipText);
        Assert.Empty(loaded);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_with_a_name_opens_the_loading_scene_and_sets_solo_mode(bool offlineButton, bool solo)
    {
        using var game = new TestGame();
        var loaded = RegisterScenes(game.Host);
        var link = new FakeLinkManager();
        game.Host.Instances.Set<ILinkManager>(link);
        var menu = new MenuFixture(game);
        Press(menu.Menu, offlineButton);
        // Checked before any step: the press itself sets the mode, so the loading scene finds it
        // ready.
        Assert.Equal(solo, link.soloMode);
        game.Host.Step();
        Assert.Equal(new[] { SceneNames.Loading }, loaded);
    }

    [Fact]
    public void The_menu_shows_the_disconnect_notice_after_a_lost_connection()
    {
        using var game = new TestGame();
        game.Host.Settings.SetInt(ProfileKeys.IsDisconnect, 1);
        var notice = game.Host.CreateObject("Notice");
        notice.SetActive(false);
        var o = game.Host.CreateObject("Menu");
        // Inactive until its panel is set, because the notice is shown on activation, with no step
        // in between.
        o.SetActive(false);
        o.AddComponent<MainMenuController>().disconnectPanel = notice;
        o.SetActive(true);
        Assert.True(notice.ActiveSelf);
        notice.AddComponent<PanelCloser>().ClosePanel();
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Escape_quits()
    {
        using var game = new TestGame();
        game.Host.CreateObject("Quit").AddComponent<QuitOnEscapeOrBack>();
        game.Host.Step(2);
        Assert.False(game.Host.QuitRequested);
        game.Host.Script!.TapKey(Key.Escape);
        game.Host.Step();
        Assert.True(game.Host.QuitRequested);
    }

    private static void Press(MainMenuController menu, bool offlineButton)
    {
        // Despite its name, multiplePlayer is the offline button and turns solo mode on;
        // StartMatch turns it off.
        if (offlineButton) menu.multiplePlayer();
        else menu.StartMatch();
    }

    /// <summary>
    /// The list is filled by the scene's build callback, so it goes on growing after the return and
    /// holds scenes really loaded.
    /// </summary>
    private static List<string> RegisterScenes(GameHost host)
    {
        var loaded = new List<string>();
        host.Scenes.Register(SceneNames.Loading, ctx => loaded.Add(ctx.Scene.Name));
        return loaded;
    }
}
