/*
 * Drives the offline match controller through MatchFixture and checks the waiting countdown and
 * its scene switch, the alive counter and its reports, victory, pausing, and what the results
 * buttons store. A typical test opens a scene, calls Land if the match should be running, sets
 * fields of the controller, steps the host and reads the HUD, the controller or the native host's
 * reports. Durations are written as frame counts at 60 frames to a second. Loading runs on another
 * thread in real time, so the countdown tests wait for it separately before they rely on frames.
 */
using Islefall.Game.Account;
using Islefall.Game.Match;
using Islefall.Game.Services;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Match;

public class OfflineMatchControllerTests
{
    /// <summary>
    /// Seconds are padded to two digits but minutes are not: 75 is one minute and 15 seconds, so
    /// "1:15", while 600 gives "10:00".
    /// </summary>
    [Theory]
    [InlineData(39f, "0:39")]
    [InlineData(75f, "1:15")]
    [InlineData(0f, "0:00")]
    [InlineData(20f, "0:20")]
    [InlineData(600f, "10:00")]
    public void Countdown_text_is_minutes_then_two_digit_seconds(float seconds, string text)
        => Assert.Equal(text, OfflineMatchController.settimefarmat(seconds));

    [Fact]
    public void The_waiting_countdown_ticks_each_second_and_switches_once_the_load_holds_at_0_9()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.WaitOffline);
        Assert.True(f.Controller.isWait);
        Assert.InRange(f.Controller.waitSeconds, 20f, 39f);
        Assert.Contains(HostReports.OptionScreen, f.NativeHost.Reports);
        // The island prepares on another thread: let it reach the held-back point before the clock matters.
        Assert.True(SpinWait.SpinUntil(() => f.Controller.operation is { Progress: 0.9f }, TimeSpan.FromSeconds(20)));
        // The starting value varies between 20 and 39, so a known one replaces it. After 31 frames
        // in all no full second has passed and the text still says 3; after 66 frames one has, and
        // it says 2.
        f.Controller.waitSeconds = 3f;
        f.Host.Step(30);
        Assert.Equal("0:03", MatchFixture.Plain(f.Hud.waitTimeCount));
        f.Host.Step(35);
        Assert.Equal("0:02", MatchFixture.Plain(f.Hud.waitTimeCount));
        Assert.Equal(SceneNames.WaitOffline, f.Host.Scenes.Active.Name);
        // Ticks at one, two and three seconds take the counter from 3 to 0, so four more seconds
        // of frames are ample for the switch.
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.Name == SceneNames.MainOffline, 60 * 4));
        // The counter was below 1 (at 0) when the switch came.
        Assert.InRange(f.Host.Time.Time, 3f, 3.5f);
        // The new scene's controller needs a frame of its own, and from here on the fixture
        // returns that controller instead of the waiting one.
        f.Host.Step();
        Assert.False(f.Controller.isWait);
        Assert.Contains(HostReports.GameScreen, f.NativeHost.Reports);
    }

    [Fact]
    public void A_slow_load_shows_loading_below_zero_and_switches_when_ready()
    {
        using var f = new MatchFixture();
        // The gate must be closed before Open, because opening the waiting scene already starts
        // the load.
        f.LoadGate.Reset();
        f.Open(SceneNames.WaitOffline);
        f.Controller.waitSeconds = 1f;
        // Three seconds take the counter from 1 to below zero, and with the load held back the
        // waiting scene must stay active.
        f.Host.Step(60 * 3);
        Assert.Equal(OfflineMatchController.LoadingText, MatchFixture.Plain(f.Hud.waitTimeCount));
        Assert.True(f.Controller.waitSeconds < 0f);
        Assert.Equal(SceneNames.WaitOffline, f.Host.Scenes.Active.Name);
        f.LoadGate.Set();
        Assert.True(SpinWait.SpinUntil(() => f.Controller.operation is { Progress: 0.9f }, TimeSpan.FromSeconds(20)));
        // The countdown has long run out, so the switch may take no more than three frames once
        // the load is ready.
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.Active.Name == SceneNames.MainOffline, 3));
    }

    [Fact]
    public void Before_landing_nothing_lowers_the_alive_counter()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        // Ninety seconds is about three times the longest gap between reports, so a report timer
        // running before the landing would show up.
        f.Host.Step(60 * 90);
        Assert.Equal(100f, f.Controller.AliveCount);
        Assert.Equal("100", MatchFixture.Plain(f.Hud.aliveText));
        Assert.False(f.Zone.ActiveSelf);
    }

    [Fact]
    public void Invented_reports_wait_for_more_contestants_than_bots_and_stop_at_nine()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land();
        var c = f.Controller;
        // Objects created outside a frame need the host to be current, and only for this block.
        using (f.Host.MakeCurrent())
            for (var i = 0; i < 12; i++) c.enemyList.Add(f.Host.CreateObject($"bot{i}"));
        c.AliveCount = 12f;
        f.Host.Step(60 * 40);
        Assert.Equal(12f, c.AliveCount);
        // The list is shortened by hand and the report lowers the counter, so the two stay equal
        // at 11.
        c.enemyList.RemoveAt(0);
        c.ReportBotDeath("Ann", "Bo", 0);
        Assert.Equal(11f, c.AliveCount);
        f.Host.Step(60 * 40);
        Assert.Equal(11f, c.AliveCount); // 11 alive, 11 bots: still no report
        // With no bots listed, the only remaining limit is nine: the counter goes from 11 to 10 to
        // 9, each within 30 seconds, and then stays there.
        c.enemyList.Clear();
        Assert.True(f.Host.RunUntil(() => c.AliveCount == 10f, 60 * 30));
        Assert.True(f.Host.RunUntil(() => c.AliveCount == 9f, 60 * 30));
        f.Host.Step(60 * 90);
        Assert.Equal(9f, c.AliveCount);
    }

    [Fact]
    public void Reports_come_every_10_to_29_seconds_after_landing()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land();
        var times = new List<float>();
        var lines = new List<string>();
        var last = f.Controller.AliveCount;
        // In 200 seconds, gaps of at most about 30 seconds leave room for six reports, which is
        // the least number demanded below.
        for (var frame = 0; frame < 60 * 200; frame++)
        {
            f.Host.Step();
            if (f.Controller.AliveCount == last) continue;
            last = f.Controller.AliveCount;
            times.Add(f.Host.Time.Time);
            lines.Add(MatchFixture.Plain(f.Hud.killReport));
        }
        Assert.True(times.Count >= 6);
        // Only the gaps between reports are measured, not the wait for the first one, and the
        // upper bound leaves about a second over the longest wait of 29.
        foreach (var (a, b) in times.Zip(times.Skip(1))) Assert.InRange(b - a, 10f, 30.1f);
        Assert.All(lines, line => Assert.NotEqual("", line));
        // Each report takes exactly one off the counter, so seven reports would leave "93".
        Assert.Equal((100 - times.Count).ToString(System.Globalization.CultureInfo.InvariantCulture), MatchFixture.Plain(f.Hud.aliveText));
    }

    [Theory]
    [InlineData(100f, 1f, true)]   // one left and the player alive: victory
    [InlineData(0f, 1f, false)]    // a dead player gets the death path, not victory
    [InlineData(100f, 2f, false)]
    public void Victory_needs_exactly_one_left_and_the_player_alive(float health, float alive, bool panel)
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land(health);
        f.Controller.AliveCount = alive;
        // The three seconds also give a wrong victory time to appear in the cases that expect
        // none.
        f.Host.Step(60 * 3);
        Assert.Equal(panel, f.Hud.deathPanel!.ActiveSelf);
        Assert.Equal(panel, f.NativeHost.Reports.Contains(HostReports.MissionCompleteScreen));
    }

    [Fact]
    public void Two_bots_falling_in_one_frame_at_two_left_still_leave_the_player_the_victory()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land();
        f.Controller.AliveCount = 2f;
        f.Controller.ReportBotDeath("a", "b", 1);
        // The first death takes the counter from 2 to 1 and the second must leave it there, since
        // at 0 the condition of exactly one left could no longer be met.
        f.Controller.ReportBotDeath("c", "d", 1);
        Assert.Equal(1f, f.Controller.AliveCount);
        f.Host.Step(60 * 3);
        Assert.True(f.Hud.deathPanel!.ActiveSelf);
        Assert.Contains(HostReports.MissionCompleteScreen, f.NativeHost.Reports);
    }

    [Fact]
    public void The_debug_key_can_skip_past_one_so_no_victory_follows()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        f.Land();
        f.Controller.AliveCount = 3f;
        f.Host.Script!.TapKey(Key.K);
        f.Host.Step(60 * 3);
        // One press takes five off, from 3 to −2, so the counter is never exactly 1 when the
        // victory check looks at it.
        Assert.Equal(-2f, f.Controller.AliveCount);
        Assert.False(f.Hud.deathPanel!.ActiveSelf);
    }

    [Fact]
    public void Pause_stops_time_and_mutes_resume_restores()
    {
        using var f = new MatchFixture();
        f.Open(SceneNames.MainOffline);
        var c = f.Controller;
        var raised = 0;
        c.pauseEvent += () => raised++;
        // The pause and resume calls come from the test and not from within a frame, so the host
        // has to be made current for them.
        using var current = f.Host.MakeCurrent();
        c.PauseMatch();
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(c.isPause);
        Assert.Equal(1, raised);
        Assert.False(c.mainAudio!.Enabled);
        Assert.True(f.Hud.pausePanel!.ActiveSelf);
        Assert.Contains(HostReports.PauseButton, f.NativeHost.Reports);
        c.ResumeMatch();
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(c.mainAudio.Enabled);
        Assert.False(f.Hud.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(OfflineMatchController.CollectAndReturnToMenu), true, SceneNames.Begin)]
    [InlineData(nameof(OfflineMatchController.CollectAndPlayAgain), true, SceneNames.Loading)]
    [InlineData(nameof(OfflineMatchController.QuitToMenu), false, SceneNames.Begin)]
    public void Results_buttons_bank_the_match_and_quit_banks_nothing(string button, bool banks, string scene)
    {
        using var f = new MatchFixture();
        // The stored values start above zero so that adding can be told from overwriting: 1000 +
        // 350 = 1350 for the money, and 2 + 1 = 3 for the first places because isFirst is set.
        f.Host.Settings.SetFloat(ProfileKeys.Money, 1000f);
        f.Host.Settings.SetFloat(ProfileKeys.FirstCount, 2f);
        f.Open(SceneNames.MainOffline);
        var c = f.Controller;
        c.getMoney = 350f;
        c.killSource = 4f;
        c.isFirst = true;
        // The handler is called by its name, as the test data holds only strings, so these methods
        // must stay callable by name without arguments.
        c.SceneObject.SendMessage(button);
        // The scene switch asked for by the button is complete only after a frame has run.
        f.Host.Step();
        var s = f.Host.Settings;
        Assert.Equal(banks ? 1350f : 1000f, s.GetFloat(ProfileKeys.Money));
        Assert.Equal(banks ? 350f : 0f, s.GetFloat(ProfileKeys.AllSource));
        Assert.Equal(banks ? 3f : 2f, s.GetFloat(ProfileKeys.FirstCount));
        Assert.Equal(banks ? 4f : 0f, s.GetFloat(ProfileKeys.KillSource));
        Assert.Equal(scene, f.Host.Scenes.Active.Name);
    }
}
