/*
 * Checks that button captions, the kill feed and the winner headline follow the language stored in
 * the profile. The helper starts a host with that language and a HUD-only scene, and the test
 * compares the visible text after markup is stripped.
 */
using Islefall.Content.Hud;
using Islefall.Game.Account;
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Hud;

public class HudLanguageTests
{
    /// <summary>
    /// Language and player name are stored before the scene loads, so the HUD is built with them in
    /// place. The caller receives the host as well and must dispose it.
    /// </summary>
    private static (GameHost Host, GamingUI Hud) Hud(string language)
    {
        var host = HeadlessBackend.CreateHost();
        ContentCatalog.RegisterAll(host);
        host.Settings.SetString(ProfileKeys.LanguageType, language);
        host.Settings.SetString(ProfileKeys.PlayerName, "Rowan");
        host.Scenes.Register("HudOnly", ctx =>
        {
            GameManagers.Ensure(ctx.Host);
            HudBuilder.Build(ctx.Host);
        });
        host.Scenes.Load("HudOnly");
        host.Step();
        return (host, host.Instances.Get<GamingUI>()!);
    }

    private static string Caption(GameHost host, string element)
        => host.FindObject(o => o.Name == element)!.GetComponentInChildren<HudCaption>(includeInactive: true)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The expected feed places the "you" mark after the first name, and word order and brackets
    /// vary by language.
    /// </summary>
    [Theory]
    [InlineData(LanguageNames.English, "Jump [Space]", "Kestrel (You) eliminated Marlow ")]
    [InlineData(LanguageNames.Chinese, "跳跃 [Space]", "Kestrel（你）淘汰了 Marlow ")]
    [InlineData(LanguageNames.Russian, "Прыжок [Space]", "Kestrel (Вы) устранил Marlow ")]
    public void Captions_the_kill_feed_and_the_headline_read_in_the_interface_language(string language, string jump, string feed)
    {
        var (host, hud) = Hud(language);
        using var _ = host;
        Assert.Equal(jump, Caption(host, "JumpButton"));
        using (host.MakeCurrent())
        {
            hud.SetKillReport("Kestrel", "Marlow", 1);
            hud.EndPlayerName(GamingUI.WinnerName);
        }
        Assert.Equal(feed, RichText.Strip(hud.killReport!.Text));
        var winner = Localization.Translate(host, LocalizationKeys.Winner);
        // If translation merely gave back the key, the headline could match it and the next check
        // would prove nothing.
        Assert.NotEqual(LocalizationKeys.Winner, winner);
        Assert.Equal(winner, RichText.Strip(hud.playerNameText!.Text));
    }
}
