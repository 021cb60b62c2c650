/*
 * Plays through the menu headlessly: it picks Japanese in the settings, closes that panel, opens a
 * shop for the first time and compares two of the shop's texts with the Japanese table. The order
 * of the clicks is the point of the test, because the shop has to open after the language has
 * changed. The clicks go through one helper that also advances the host, so the next lookup sees
 * what the previous click caused.
 */
using Islefall.Game;
using Islefall.Game.Languages;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Menu;

/// <summary>A language chosen in the settings reaches the panels opened later, also their code-set texts.</summary>
public sealed class LanguageSwitchTests
{
    [Theory]
    [InlineData("ParachuteButton", "ParachuteShopPanel")]
    [InlineData("GliderButton", "GliderShopPanel")]
    public void A_shop_first_opened_after_the_language_changed_shows_its_rarity_and_status_in_that_language(string button, string panel)
    {
        using var host = HeadlessBackend.CreateHost();
        using var current = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(3);
        Click(host, "SettingsButton");
        Click(host, "Language" + LanguageNames.Japanese);
        // The close button is looked up below the settings panel, because a search by the bare
        // name could meet a button of the same name in another panel.
        host.FindObject(o => o.Name == "SettingsPanel")!.Transform.Find("CloseButton")!.SceneObject.GetComponent<UiButton>()!.Click();
        host.Step();
        Click(host, button);
        host.Step(2);
        var table = host.Instances.Get<GameLanguageController>()!.TableOf(LanguageNames.Japanese);
        var shop = host.FindObject(o => o.Name == panel && o.ActiveInHierarchy)!;
        var rarity = shop.Transform.Descendants().Select(t => t.SceneObject).First(o => o.Name == "Rarity").GetComponent<UiText>()!.Text;
        var status = shop.Transform.Descendants().Select(t => t.SceneObject).First(o => o.Name == "Status").GetComponent<UiText>()!.Text;
        Assert.Contains(rarity, new[] { table[LocalizationKeys.Common], table[LocalizationKeys.Rare], table[LocalizationKeys.Legendary] });
        // Which status shows depends on the profile and the item, so the test accepts any of the
        // listed texts and only pins the language.
        Assert.Contains(status, new[] { "", table[LocalizationKeys.Using], table[LocalizationKeys.AlreadyObtained], table[LocalizationKeys.LackOfMoney], table[LocalizationKeys.UseSuccess] });
    }

    /// <summary>
    /// Takes active objects only, so a click on a button whose panel is still closed fails here
    /// with a null reference. The step afterwards lets the click take effect.
    /// </summary>
    private static void Click(GameHost host, string name)
    {
        host.FindObject(o => o.Name == name && o.ActiveInHierarchy)!.GetComponent<UiButton>()!.Click();
        host.Step();
    }
}
