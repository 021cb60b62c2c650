/*
 * Checks the loading screen: which waiting scene LoadMain picks, when it starts the load, and how
 * the bar and its texts follow. Build puts a LoadMain with its widgets into a TestGame and
 * registers two empty waiting scenes. The tests then step the host until operation is set, which
 * tells that a scene was picked, and read its SceneName or run on to the switch. Where a room
 * service is wanted, a FakeLinkManager goes into host.Instances before Build, and its counters
 * show what LoadMain asked of it.
 */
using System.Numerics;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Menu;

public sealed class LoadMainTests
{
    /// <summary>
    /// Host steps in one game second; the limits below are written as seconds times this.
    /// </summary>
    private const int Frames = 60;

    private sealed class Loading
    {
        public required LoadMain Main { get; init; }
        public required UiSlider Bar { get; init; }
        public required UiText Text { get; init; }
        public required UiText Number { get; init; }
    }

    /// <summary>
    /// LoadMain goes live inside this call, so whatever it should find in host.Instances must be
    /// set beforehand.
    /// </summary>
    private static Loading Build(TestGame game, string mode)
    {
        var host = game.Host;
        GameManagers.Ensure(host);
        // The scenes have no content, but the load goes by name and needs them registered.
        host.Scenes.Register(SceneNames.Wait, _ => { });
        host.Scenes.Register(SceneNames.WaitOffline, _ => { });
        var canvas = UiFactory.Canvas(host, "Canvas");
        var bar = UiSlider.Create(canvas.Transform, "Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 20), Color.Grey, Color.White);
        var text = UiFactory.Text(canvas.Transform, "Text", "", Vector2.Zero, Vector2.Zero, new Vector2(400, 30), 20, Color.White);
        var number = UiFactory.Text(canvas.Transform, "Number", "", Vector2.Zero, Vector2.Zero, new Vector2(400, 30), 20, Color.White);
        var o = host.CreateObject("LoadMain");
        // Kept inactive while LoadMain is added and wired, so that it wakes with its bar, texts
        // and mode in place.
        o.SetActive(false);
        var main = o.AddComponent<LoadMain>();
        main.loadSlider = bar;
        main.loadText = text;
        main.loadNumText = number;
        main.ToGetSetingMode(mode);
        o.SetActive(true);
        return new Loading { Main = main, Bar = bar, Text = text, Number = number };
    }

    [Fact]
    public void The_bar_reaches_100_percent_and_releases_a_load_that_holds_at_0_9()
    {
        using var game = new TestGame();
        var l = Build(game, "");
        var host = game.Host;
        Assert.True(host.RunUntil(() => l.Main.operation != null, 2 * Frames));
        var op = l.Main.operation!;
        var percents = new List<string>();
        var texts = new List<string>();
        var sawHeld = false;
        // Runs once a frame. It returns before taking a sample once the waiting scene is active,
        // so the lists hold only frames of the loading screen.
        var ok = host.RunUntil(() =>
        {
            if (host.Scenes.Active.Name == SceneNames.WaitOffline) return true;
            // A load that may not activate yet stops at HeldProgress; at least one frame must show
            // it waiting there.
            sawHeld |= op.Progress == LoadMain.HeldProgress && !op.AllowActivation;
            Assert.True(op.Progress <= LoadMain.HeldProgress);
            percents.Add(l.Number.Text);
            texts.Add(l.Text.Text);
            return false;
        }, 20 * Frames);
        Assert.True(ok, "the waiting scene never activated");
        Assert.True(sawHeld);
        // The scene switches on the frame after the bar first shows 100 %, not before.
        Assert.Equal(percents.Count - 1, percents.IndexOf("[ 100% ]"));
        Assert.Equal(LoadMain.LoadingSuccessText, l.Text.Text);
        // "LOADING SUCCESS" only with the full bar, never on the way (it once showed at 39 % and 91 %).
        for (var i = 0; i < percents.Count; i++)
            Assert.True(percents[i] == "[ 100% ]" || texts[i] != LoadMain.LoadingSuccessText, $"success shown at {percents[i]}");
        Assert.True(op.IsDone);
    }

    /// <summary>
    /// None registers no connection at all, Present registers one, and Solo registers one with
    /// soloMode already on.
    /// </summary>
    public enum LinkKind { None, Present, Solo }

    public enum Joins { Never, AtThreeSeconds }

    /// <summary>Mode text, connection, whether a room is joined → the scene loaded and how long after the scene opened.</summary>
    [Theory]
    [InlineData("", LinkKind.None, Joins.Never, SceneNames.WaitOffline, 1.0, 0, 0)]
    [InlineData("single", LinkKind.Present, Joins.AtThreeSeconds, SceneNames.WaitOffline, 1.0, 0, 0)]
    [InlineData("Multiple", LinkKind.Present, Joins.AtThreeSeconds, SceneNames.WaitOffline, 1.0, 0, 0)]
    [InlineData("multiple", LinkKind.None, Joins.Never, SceneNames.WaitOffline, 11.0, 0, 0)]
    [InlineData("multiple", LinkKind.Solo, Joins.AtThreeSeconds, SceneNames.WaitOffline, 1.0, 0, 1)]
    [InlineData("multiple", LinkKind.Present, Joins.AtThreeSeconds, SceneNames.Wait, 3.0, 1, 0)]
    [InlineData("multiple", LinkKind.Present, Joins.Never, SceneNames.WaitOffline, 11.0, 1, 1)]
    public void The_mode_decision_picks_the_waiting_scene(string mode, LinkKind kind, Joins joins, string expected, double seconds, int connects, int disconnects)
    {
        using var game = new TestGame();
        var host = game.Host;
        // Only the exact text "multiple" leads to a search: "Multiple" takes the offline scene
        // after one second. A search without a room gives up ten seconds later, at 11.0, and does
        // so even when there is no connection to ask.
        var link = kind == LinkKind.None ? null : new FakeLinkManager { soloMode = kind == LinkKind.Solo };
        if (link != null) host.Instances.Set<ILinkManager>(link);
        var l = Build(game, mode);
        var joined = false;
        Assert.True(host.RunUntil(() =>
        {
            // The flag lets the room be joined once, though this runs each frame. In the rows that
            // expect 1.0 the load has started before three seconds, so no room is joined there.
            if (!joined && joins == Joins.AtThreeSeconds && host.Time.Time >= 3.0) { joined = true; link?.JoinRoom(); }
            return l.Main.operation != null;
        }, 15 * Frames));
        // No frame is stepped before Build returns, so the host's clock also tells the time since
        // the loading screen opened. The window allows about 3 frames early and 6 late.
        Assert.InRange(host.Time.Time, seconds - 0.05, seconds + 0.1);
        Assert.Equal(expected, l.Main.operation!.SceneName);
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == expected, 20 * Frames));
        if (link == null) return;
        Assert.Equal(connects, link.Connects);
        Assert.Equal(disconnects, link.Disconnects);
        // The loading controller is gone with its scene and no longer listens for a room.
        Assert.Equal(0, link.Subscribers);
    }

    [Fact]
    public void The_loading_scene_reports_the_option_screen_and_the_menu_panel_the_menu_screen()
    {
        using var game = new TestGame();
        var native = new FakeNativeHost();
        // Must come before Build: the first report is checked without a single step after it.
        game.Host.Instances.Set<Services.INativeHost>(native);
        Build(game, "");
        Assert.Equal(new[] { Services.HostReports.OptionScreen }, native.Reports);
        // Building the menu is enough to make the second report, so the fixture itself is thrown
        // away.
        _ = new MenuFixture(game);
        Assert.Equal(new[] { Services.HostReports.OptionScreen, Services.HostReports.MenuScreen }, native.Reports);
    }

    [Fact]
    public void A_room_joined_after_the_time_out_does_not_start_a_second_load()
    {
        using var game = new TestGame();
        var link = new FakeLinkManager();
        game.Host.Instances.Set<ILinkManager>(link);
        var l = Build(game, LoadMain.MultipleMode);
        // Nobody joins, so the load starts only when the search gives up at about 11 seconds; 15
        // leaves room for that.
        Assert.True(game.Host.RunUntil(() => l.Main.operation != null, 15 * Frames));
        link.JoinRoom();
        // The name still being the offline scene shows that the late join did not put a load of
        // SceneNames.Wait in its place.
        Assert.Equal(SceneNames.WaitOffline, l.Main.operation!.SceneName);
    }

    [Fact]
    public void While_searching_the_text_cycles_through_zero_to_three_dots()
    {
        using var game = new TestGame();
        game.Host.Instances.Set<ILinkManager>(new FakeLinkManager());
        var l = Build(game, LoadMain.MultipleMode);
        Assert.True(game.Host.RunUntil(() => l.Main.searchRoomStr.Length > 0, 2 * Frames));
        Assert.Equal("Searching", l.Main.searchRoomStr);
        var seen = new List<string>();
        // Four seconds of frames, of which only the changes of text are kept.
        for (var i = 0; i < 4 * Frames; i++)
        {
            game.Host.Step();
            if (seen.Count == 0 || seen[^1] != l.Text.Text) seen.Add(l.Text.Text);
        }
        // Distinct and the sorting remove repeats and order, so this checks which texts appear and
        // not their sequence. In ordinal order a shorter text comes before the longer one it
        // begins.
        Assert.Equal(new[] { "Searching", "Searching.", "Searching..", "Searching..." }, seen.Distinct().Order(StringComparer.Ordinal));
        Assert.All(seen, s => Assert.True(s.Length <= "Searching...".Length));
    }
}
