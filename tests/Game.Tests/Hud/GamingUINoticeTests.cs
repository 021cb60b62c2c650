/*
 * Checks the texts and marks that the HUD shows for a limited time: the kill feed, event notices,
 * the head shot notice and hit directions. Each test triggers a notice on a fresh HudFixture,
 * advances the clock to just before or after the expected end, and looks at which objects are
 * active. A text sits under a backdrop that must appear and vanish with it.
 */
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Hud;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these tests never overlap with
/// the other HUD tests that carry the attribute.
/// </summary>
[Collection(HudFixture.Collection)]
public class GamingUINoticeTests
{
    /// <summary>
    /// These have to be constants, because attribute arguments below are built from them at compile
    /// time.
    /// </summary>
    private const string K = LocalizationKeys.KillReport;
    private const string U = LocalizationKeys.KillReportYouStr;

    // Without language tables a key reads as itself, which makes each piece visible in the line.
    [Theory]
    [InlineData(0, "<color=#FFEC8B>Ann</color><color=Red>" + K + "</color><color=#FFEC8B> Bo </color>")]
    [InlineData(1, "<color=#FFEC8B>Ann" + U + "</color><color=Red>" + K + "</color><color=#FFEC8B> Bo </color>")]
    [InlineData(2, "<color=#FFEC8B>Ann</color><color=Red>" + K + "</color><color=#FFEC8B> Bo" + U + " </color>")]
    public void Kill_feed_line_by_kill_type(int killType, string line)
    {
        // Type 1 adds the "you" text to the first name and type 2 to the second, before its
        // trailing space. Type 0 adds it to neither.
        using var f = new HudFixture();
        f.Do(() => f.Hud.SetKillReport("Ann", "Bo", killType));
        Assert.Equal(line, f.Hud.killReport!.Text);
        Assert.True(f.Hud.killReport.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_kill_type_keeps_the_previous_line_but_shows_the_feed_again()
    {
        using var f = new HudFixture();
        f.Do(() => f.Hud.SetKillReport("Ann", "Bo", 0));
        var line = f.Hud.killReport!.Text;
        f.Do(() => f.Hud.SetKillReport("Cy", "Di", 7));
        Assert.Equal(line, f.Hud.killReport.Text);
        // The clock passes two seconds after the reports, when the hide both empties the text and
        // switches off its parent.
        f.Seconds(2.1f);
        Assert.Equal("", f.Hud.killReport.Text);
        Assert.False(f.Hud.killReport.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_report_replaces_the_first_and_goes_with_the_first_reports_hide()
    {
        using var f = new HudFixture();
        var feed = f.Hud.killReport!.Transform.Parent!.SceneObject;
        f.Do(() => f.Hud.SetKillReport("Ann", "Bo", 0));
        f.Seconds(1.5f);
        f.Do(() => f.Hud.SetKillReport("Cy", "Di", 0));
        Assert.Contains("Cy", f.Hud.killReport.Text);
        // The first report's hide is due at 2 s and the second report does not postpone it. At 1.5
        // + 0.4 = 1.9 s the feed still shows; at 2.1 s it is gone.
        f.Seconds(0.4f);
        Assert.True(feed.ActiveSelf);
        f.Seconds(0.2f); // 0.5 s after the second line appeared
        Assert.False(feed.ActiveSelf);
        Assert.Equal("", f.Hud.killReport.Text);
    }

    [Theory]
    [InlineData(nameof(GamingUI.SetPoisonTextOn), "poisonText", 5f)]
    [InlineData(nameof(GamingUI.SetParadropTextOn), "paradropText", 5f)]
    [InlineData(nameof(GamingUI.SetBombTextOn), "bombText", 10f)]
    public void Event_notices_hide_with_their_backdrop_after_their_time(string show, string element, float seconds)
    {
        using var f = new HudFixture();
        // Single also demands that the element's name is unique in the whole HUD tree, and fails
        // if it is missing.
        var text = f.Hud.Transform.Descendants().Single(t => t.SceneObject.Name == element).SceneObject;
        var back = text.Transform.Parent!.SceneObject;
        f.Do(() => f.Hud.SceneObject.SendMessage(show));
        Assert.True(text.ActiveSelf && back.ActiveSelf);
        // The end is bracketed from both sides: a 5 second notice must still show at 4.9 s and be
        // gone at 5.1 s.
        f.Seconds(seconds - 0.1f);
        Assert.True(text.ActiveSelf && back.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(text.ActiveSelf || back.ActiveSelf);
    }

    [Fact]
    public void A_head_shot_while_the_notice_shows_changes_nothing()
    {
        using var f = new HudFixture();
        var shot = f.Hud.headShot!.SceneObject;
        f.Do(f.Hud.SetHeadShotText);
        f.Seconds(1.5f);
        f.Do(f.Hud.SetHeadShotText);
        f.Seconds(0.6f); // 2.1 s after the first: gone, and no second hide is waiting
        Assert.False(shot.ActiveSelf);
        Assert.False(shot.Transform.Parent!.SceneObject.ActiveSelf);
        // A hide left over from the second call would cut short a later notice, so nothing may
        // remain scheduled.
        Assert.False(f.Hud.IsScheduled(nameof(GamingUI.SetHeadShotTextDown)));
    }

    [Theory]
    [InlineData(nameof(GamingUI.SetUpHurtOn), "upHurt")]
    [InlineData(nameof(GamingUI.SetDownHurtOn), "downHurt")]
    [InlineData(nameof(GamingUI.SetLeftHurtOn), "leftHurt")]
    [InlineData(nameof(GamingUI.SetRightHurtOn), "rightHurt")]
    public void Hit_marks_stay_half_a_second(string show, string element)
    {
        using var f = new HudFixture();
        var mark = f.Hud.Transform.Descendants().Single(t => t.SceneObject.Name == element).SceneObject;
        f.Do(() => f.Hud.SceneObject.SendMessage(show));
        // The checks at 0.4 s and 0.6 s enclose the half second from both sides.
        f.Seconds(0.4f);
        Assert.True(mark.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(mark.ActiveSelf);
    }
}
