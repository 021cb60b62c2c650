/*
 * Checks match results at three depths: the MatchResult formulas alone, the end panels run on a
 * character in a loaded match, and the headline composed by EndPlayerName. Match prepares the
 * middle group by loading the offline scene, adding the missing result texts, landing the
 * character and setting the kill and alive counts. Those tests then follow the same figures
 * through the HUD texts, the controller's fields, the recorded statistics and, for a victory, the
 * saved profile.
 */
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Game.Services;
using Islefall.Game.Tests.Match;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Hud;

[Collection(HudFixture.Collection)]
public class ResultsTests
{
    /// <summary>
    /// The total is (100 - alive) * weight + kills, and the reward is half of it rounded down. With
    /// 37 alive and 2 kills that is 63 + 2 = 65 and a reward of 32; weight 3 at 50 alive gives 150
    /// + 5 = 155 and 77. Only the place score is weighted.
    /// </summary>
    [Theory]
    // alive, weight, kills -> total, reward, money, place, place score, kill score
    [InlineData(37f, 1, 2, 65, "+32", 32, "37", "+63", "+2")]
    [InlineData(1f, 1, 9, 108, "+54", 54, "1", "+99", "+9")]
    [InlineData(100f, 1, 0, 0, "+0", 0, "100", "+0", "+0")]
    [InlineData(50f, 3, 5, 155, "+77", 77, "50", "+150", "+5")]
    [InlineData(-2f, 1, 1, 103, "+51", 51, "-2", "+102", "+1")]
    public void Offline_formula(float alive, int weight, int kills, int total, string reward, int money, string place, string placeScore, string killScore)
    {
        var r = MatchResult.Offline(alive, weight, kills);
        Assert.Equal(total, r.Total);
        Assert.Equal(reward, r.Reward);
        Assert.Equal(money, r.Money);
        Assert.Equal(place, r.Place);
        Assert.Equal(placeScore, r.PlaceScore);
        Assert.Equal(killScore, r.KillScore);
        Assert.Equal(kills.ToString(), r.Kills);
        // Winning covers any alive count of 1 or less, but first place needs exactly 1, so the row
        // with -2 wins without being first.
        Assert.Equal(alive <= 1f, r.Won);
        Assert.Equal(alive == 1f, r.First);
    }

    /// <summary>
    /// Online a kill counts double and the whole total is paid out, not half: rank 12 with 3 kills
    /// gives 88 + 6 = 94 for both total and money.
    /// </summary>
    [Theory]
    // rank, kills -> total, kill score, reward
    [InlineData(12, 3, 94, "+6", "+94")]
    [InlineData(1, 4, 107, "+8", "+107")]
    [InlineData(100, 0, 0, "+0", "+0")]
    public void Online_formula(int rank, int kills, int total, string killScore, string reward)
    {
        var r = MatchResult.Online(rank, 1, kills);
        Assert.Equal(total, r.Total);
        Assert.Equal(total, r.Money);
        Assert.Equal(killScore, r.KillScore);
        Assert.Equal(reward, r.Reward);
        Assert.Equal("+" + (100 - rank), r.PlaceScore);
        Assert.Equal(rank == 1, r.Won);
    }

    /// <summary>
    /// Returns a landed match and its playing character, ready for an end panel to be run. The
    /// caller owns the fixture and has to dispose it. The default health gives a living character;
    /// 0 gives a dead one, which changes how EndPanel settles the rank.
    /// </summary>
    private static (MatchFixture, CharacterControl) Match(float alive, byte kills, float health = 100f)
    {
        var f = new MatchFixture();
        // Set before the scene loads, and read back by the tests with a cast to
        // RecordingNativeHost.
        f.Host.Instances.Set<INativeHost>(new RecordingNativeHost());
        using var _ = f.Host.MakeCurrent();
        f.Host.Scenes.Load(SceneNames.MainOffline);
        f.Host.Step();
        using var __ = f.Host.MakeCurrent();
        // The results texts the fixture's HUD lacks.
        var hud = f.Hud;
        UiText Text(string name) => new SceneObject(name, hud.deathPanel!.Transform).AddComponent<UiText>();
        (hud.playerNameText, hud.dapaiming, hud.xiaopaiming, hud.paimingdefen) = (Text("name"), Text("big"), Text("small"), Text("placeScore"));
        (hud.jishashu, hud.jishadefen, hud.zongdefen, hud.jiangli) = (Text("kills"), Text("killScore"), Text("total"), Text("reward"));
        // Landing comes before the lines below because they use the playing character.
        f.Land(health);
        var character = f.Controller.playingCharacter!;
        character.KillCount = kills;
        // Place and victory are derived from this count. At 1 the controller's own victory check
        // fires as soon as the host is stepped, so a test for a death needs a higher number.
        f.Controller.AliveCount = alive;
        return (f, character);
    }

    [Fact]
    public void Offline_death_fills_the_panel_pays_the_controller_reports_the_total_and_stops_the_character()
    {
        // With 37 alive and 2 kills the expected figures are 63 + 2 = 65 in total and 32 paid.
        var (f, c) = Match(37f, 2);
        using var _ = f;
        c.killerName = "Kestrel";
        f.Host.Settings.SetString(ProfileKeys.PlayerName, "Rowan");
        using (f.Host.MakeCurrent()) c.EndPanelOffline();
        var hud = f.Hud;
        Assert.Equal("Rowan(You) kill by Kestrel", MatchFixture.Plain(hud.playerNameText));
        Assert.Equal("# 37", hud.dapaiming!.Text);
        Assert.Equal("37", hud.xiaopaiming!.Text);
        Assert.Equal("+63", hud.paimingdefen!.Text);
        Assert.Equal("2", hud.jishashu!.Text);
        Assert.Equal("+2", hud.jishadefen!.Text);
        Assert.Equal("65", hud.zongdefen!.Text);
        Assert.Equal("+32", hud.jiangli!.Text);
        Assert.Equal(32f, f.Controller.getMoney);
        Assert.Equal(2f, f.Controller.killSource);
        Assert.False(f.Controller.isFirst);
        // There must be exactly one report, and both of its numbers are the total.
        Assert.Equal(new[] { (65, 65) }, ((RecordingNativeHost)f.Host.Instances.Get<INativeHost>()!).Statistics);
        // The offline end switches the character component off, whereas EndPanel leaves it on.
        Assert.False(c.Enabled);
        // With 37 alive this is no win, so the killer's name must survive; a victory replaces it
        // with WinnerName.
        Assert.Equal("Kestrel", c.killerName);
    }

    [Fact]
    public void Offline_victory_through_the_controller_shows_winner_and_banks_into_the_profile()
    {
        var (f, c) = Match(1f, 9);
        using var _ = f;
        // A non-zero starting balance shows that banking adds to the profile and does not
        // overwrite it.
        f.Host.Settings.SetFloat(ProfileKeys.Money, 100f);
        // The controller's victory check runs every frame while it holds: the accounting runs again and again.
        f.Host.Step(60 * 3);
        Assert.True(f.Hud.deathPanel!.ActiveSelf);
        Assert.Equal(GamingUI.WinnerName, c.killerName);
        Assert.Equal(GamingUI.WinnerName, MatchFixture.Plain(f.Hud.playerNameText)); // no table: the key reads as itself
        Assert.Equal("108", f.Hud.zongdefen!.Text);
        Assert.Equal("+54", f.Hud.jiangli!.Text);
        // Still 54 after 180 frames of repeated accounting, so the amount has to be assigned and
        // never accumulated.
        Assert.Equal(54f, f.Controller.getMoney);
        Assert.True(f.Controller.isFirst);
        var stats = ((RecordingNativeHost)f.Host.Instances.Get<INativeHost>()!).Statistics;
        Assert.NotEmpty(stats);
        // The number of reports is left open because the check repeats, but each must carry the
        // same total.
        Assert.All(stats, s => Assert.Equal((108, 108), s));

        // The result reaches the profile through this call; until then it sits in the controller's
        // fields.
        using (f.Host.MakeCurrent()) f.Controller.CollectAndReturnToMenu();
        f.Host.Step();
        // The balance goes from 100 to 154. The three counters below had no earlier value here, so
        // they equal this match's 54, 1 and 9.
        Assert.Equal(154f, f.Host.Settings.GetFloat(ProfileKeys.Money));
        Assert.Equal(54f, f.Host.Settings.GetFloat(ProfileKeys.AllSource));
        Assert.Equal(1f, f.Host.Settings.GetFloat(ProfileKeys.FirstCount));
        Assert.Equal(9f, f.Host.Settings.GetFloat(ProfileKeys.KillSource));
    }

    [Fact]
    public void Online_death_keeps_the_place_taken_at_death()
    {
        // Health 0 makes the character dead, so EndPanel must keep the rank set below and not take
        // a new one from the 40 still alive.
        var (f, c) = Match(40f, 3, health: 0f);
        using var _ = f;
        c.rank = 12;
        using (f.Host.MakeCurrent()) c.EndPanel();
        Assert.Equal(12, c.rank);
        // Rank 12 gives 88 + 6 = 94; a rank taken from the alive count would give 60 + 6 = 66.
        Assert.Equal("94", f.Hud.zongdefen!.Text);
        Assert.Equal("+6", f.Hud.jishadefen!.Text);
        Assert.Equal("+94", f.Hud.jiangli!.Text);
        Assert.Equal("# 12", f.Hud.dapaiming!.Text);
        Assert.Equal(94f, f.Controller.getMoney);
        // The online panel leaves the character component running, unlike the offline one.
        Assert.True(c.Enabled);
    }

    [Fact]
    public void A_living_player_whose_alive_count_reads_zero_is_first_and_wins()
    {
        // Health stays at its default, so the character is alive and its rank is worked out
        // afresh. An alive count of 0 must come out as rank 1, not 0.
        var (f, c) = Match(0f, 1);
        using var _ = f;
        using (f.Host.MakeCurrent()) c.EndPanel();
        Assert.Equal(1, c.rank);
        Assert.Equal(GamingUI.WinnerName, c.killerName);
        Assert.True(f.Controller.isFirst);
        Assert.Equal("# 1", f.Hud.dapaiming!.Text);
    }

    /// <summary>
    /// WinnerName and OtherName each replace the whole headline with one coloured localization key.
    /// Any other name builds coloured spans for player, verb and killer. Of the languages listed,
    /// Chinese has its own wording and the rest share the English one. A null killer leaves the
    /// last span empty.
    /// </summary>
    [Theory]
    [InlineData(GamingUI.WinnerName, LanguageNames.English, "<color=#ECB72AFF>" + LocalizationKeys.Winner + "</color>")]
    [InlineData(GamingUI.OtherName, LanguageNames.English, "<color=#00B72AFF>" + LocalizationKeys.DieOther + "</color>")]
    [InlineData("Kestrel", LanguageNames.Chinese, "<color=#ECB72AFF>Rowan(你)</color><color=#FF0000FF>被</color><color=#00B72AFF>Kestrel</color><color=#FF0000FF>杀死</color>")]
    [InlineData("Kestrel", LanguageNames.English, "<color=#ECB72AFF>Rowan(You)</color><color=#FF0000FF> kill by </color><color=#00B72AFF>Kestrel</color>")]
    [InlineData("Kestrel", LanguageNames.Japanese, "<color=#ECB72AFF>Rowan(You)</color><color=#FF0000FF> kill by </color><color=#00B72AFF>Kestrel</color>")]
    [InlineData("Kestrel", LanguageNames.Russian, "<color=#ECB72AFF>Rowan(You)</color><color=#FF0000FF> kill by </color><color=#00B72AFF>Kestrel</color>")]
    [InlineData(null, LanguageNames.Vietnamese, "<color=#ECB72AFF>Rowan(You)</color><color=#FF0000FF> kill by </color><color=#00B72AFF></color>")]
    public void Results_headline(string? name, string language, string headline)
    {
        using var f = new HudFixture();
        // The player's name and the language come from the settings, so both are stored before the
        // headline is composed.
        f.Host.Settings.SetString(ProfileKeys.PlayerName, "Rowan");
        f.Host.Settings.SetString(ProfileKeys.LanguageType, language);
        f.Do(() => f.Hud.EndPlayerName(name));
        Assert.Equal(headline, f.Hud.playerNameText!.Text);
    }
}
