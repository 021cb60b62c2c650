using System.Globalization;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>
/// The main menu: the two play buttons with their name check, the wallet format, and the notice after a lost
/// connection. Shops, the coin shop, records and the character preview belong to the full menu.
/// </summary>
public sealed class MainMenuController : Component
{
    private const string MoneyFormat = "#,###";
    private const string Zero = "0";

    public SceneObject? mainPanel;
    public SceneObject? disconnectPanel;

    public static MainMenuController? Instance => Instances.Get<MainMenuController>();

    protected override void Awake()
    {
        Host.Instances.Set(this);
        if (Host.Settings.GetInt(ProfileKeys.IsDisconnect) == 1) disconnectPanel?.SetActive(true);
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>The online play button (online when the build plays online).</summary>
    public void StartMatch()
    {
        SetSoloMode(false);
        CheckNameAndPlay();
    }

    /// <summary>The offline play button: the match is played against bots.</summary>
    public void multiplePlayer()
    {
        SetSoloMode(true);
        CheckNameAndPlay();
    }

    /// <summary>A wallet as shown everywhere: thousands separators and no decimals (12500 → "12,500"); nothing shows "0".</summary>
    public static string GetMoneyStr(float MoneyValue)
    {
        if (MoneyValue == 0f) return Zero;
        // "#,###" writes nothing for a value that rounds to zero, which would show an empty wallet.
        var text = MoneyValue.ToString(MoneyFormat, CultureInfo.InvariantCulture);
        return text.Length == 0 || text == "-" ? Zero : text;
    }

    private void SetSoloMode(bool solo)
    {
        var link = Host.Instances.Get<ILinkManager>();
        if (link != null) link.soloMode = solo;
    }

    private void CheckNameAndPlay()
    {
        var panel = Host.Instances.Get<ChangeNicknamePanel>();
        if (panel == null) return;
        if (panel.enterName) Host.Scenes.Load(SceneNames.Loading);
        else panel.SetTip(LocalizationKeys.PleaseEnter);
    }
}
