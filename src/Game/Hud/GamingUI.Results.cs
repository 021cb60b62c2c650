using Islefall.Game.Account;
using Islefall.Game.Languages;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    /// <summary>Headline argument of a won match.</summary>
    public const string WinnerName = Legacy.LegacyNames.Winner;

    /// <summary>Headline argument of a death with no one to blame.</summary>
    public const string OtherName = Character.CharacterControl.OtherSource;

    private const string GoldOpen = "<color=#ECB72AFF>";
    private const string GreenOpen = "<color=#00B72AFF>";
    private const string RedOpen = "<color=#FF0000FF>";

    public void DaPaiMing(string text) => WriteText(dapaiming, "# " + text);
    public void XiaoPaiMing(string text) => WriteText(xiaopaiming, text);
    public void PaiMingDeFen(string text) => WriteText(paimingdefen, text);
    public void JiShaShu(string text) => WriteText(jishashu, text);
    public void JiShaDeFen(string text) => WriteText(jishadefen, text);
    public void ZongDeFen(string text) => WriteText(zongdefen, text);
    public void JiangLi(string text) => WriteText(jiangli, text);

    /// <summary>The results headline: the win, a death by other causes, or who killed the player.</summary>
    public void EndPlayerName(string? text)
    {
        if (playerNameText == null) return;
        playerNameText.Text = text switch
        {
            WinnerName => GoldOpen + HudText(LocalizationKeys.Winner) + ColorClose,
            OtherName => GreenOpen + HudText(LocalizationKeys.DieOther) + ColorClose,
            _ => GetKillTextString(Host.Settings.GetString(ProfileKeys.PlayerName, ""), text ?? ""),
        };
    }

    /// <summary>"Name (You) kill by killer", in Chinese when the profile's language is Chinese.</summary>
    public string GetKillTextString(string playerName, string killerName)
    {
        var language = Host.Settings.GetString(ProfileKeys.LanguageType, ProfileKeys.DefaultLanguage);
        if (language == LanguageNames.Chinese)
            return GoldOpen + playerName + "(你)" + ColorClose + RedOpen + "被" + ColorClose + GreenOpen + killerName + ColorClose + RedOpen + "杀死" + ColorClose;
        return GoldOpen + playerName + "(You)" + ColorClose + RedOpen + " kill by " + ColorClose + GreenOpen + killerName + ColorClose;
    }

    /// <summary>Headline words come from the localization on the HUD's own object.</summary>
    private string HudText(string key)
    {
        var localization = GetComponent<Localization>();
        return localization != null ? localization.GetText(key) : Localization.Translate(Host, key);
    }
}
