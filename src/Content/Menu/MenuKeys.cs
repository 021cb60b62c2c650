/*
 * Holds the lookup keys that the menu builders pass to Localize, TextAt and ButtonAt, grouped by
 * the panel that uses them. The strings are keys and not display text, and a constant's name may
 * differ from its value, as Use and "ShopUse" do. Changing a value means changing the matching
 * entry in the translations too.
 */
namespace Islefall.Content.Menu;

/// <summary>Translation keys of the menu's own labels (the panels' titles, buttons and rows).</summary>
internal static class MenuKeys
{
    /// <summary>
    /// Labels of the main panel's button grid. Its classic-mode button takes its key from
    /// LegacyNames instead.
    /// </summary>
    public const string Parachutes = "MenuParachutes";
    public const string Gliders = "MenuGliders";
    public const string Characters = "MenuCharacters";
    public const string CoinShop = "MenuCoinShop";
    public const string Records = "MenuRecords";
    public const string Account = "MenuAccount";
    public const string Settings = "MenuSettings";

    /// <summary>
    /// Headings inside the shop panels, kept apart from the button keys above so that a button and
    /// the panel it opens can be worded differently.
    /// </summary>
    public const string ParachuteShopTitle = "ParachuteShopTitle";
    public const string GliderShopTitle = "GliderShopTitle";
    public const string RoleShopTitle = "RoleShopTitle";
    /// <summary>
    /// Use and Buy label the two overlaid texts on the falling-device shops' button; the character
    /// shop starts its button with Use.
    /// </summary>
    public const string Use = "ShopUse";
    public const string Buy = "ShopBuy";
    public const string Back = "Back";

    public const string CoinShopTitle = "CoinShopTitle";
    public const string FreeCoins = "FreeCoins";
    /// <summary>
    /// The explanatory paragraph in the coin shop. Its text wraps in a box 552 wide and 90 high, so
    /// long translations need checking there.
    /// </summary>
    public const string CoinShopNote = "CoinShopNote";

    public const string RecordsTitle = "RecordsTitle";
    public const string RecordMoney = "RecordMoney";
    public const string RecordWins = "RecordWins";
    public const string RecordKills = "RecordKills";
    public const string RecordEarned = "RecordEarned";

    public const string SettingsTitle = "SettingsTitle";
    public const string Volume = "SettingVolume";
    public const string Sensitivity = "SettingSensitivity";
    public const string LanguageTitle = "SettingLanguage";
    public const string KeyBindingsTitle = "SettingKeys";

    public const string LoginTitle = "LoginTitle";
    public const string UserName = "LoginUserName";
    public const string Password = "LoginPassword";
    public const string ShowPassword = "LoginShowPassword";
    public const string LoginButton = "LoginButton";
    public const string RegisterButton = "LoginRegister";
    public const string GuestButton = "LoginGuest";
    public const string RegisterTitle = "RegisterTitle";
    public const string ConfirmPassword = "RegisterConfirmPassword";
    public const string RegisterSend = "RegisterSend";

    public const string AccountTitle = "AccountTitle";
    public const string LoggedInAs = "AccountLoggedInAs";
}
