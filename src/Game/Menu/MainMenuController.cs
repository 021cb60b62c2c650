using System.Globalization;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>
/// The main menu: the play buttons with their name check, the panels (shops, coin shop, records, account,
/// settings), the character preview, the wallet format and the notice after a lost connection. The main
/// buttons and a shop are never shown together.
/// </summary>
public sealed class MainMenuController : Component
{
    private const string MoneyFormat = "#,###";
    private const string Zero = "0";

    public SceneObject? gliderPanel;
    public SceneObject? getDiamondPanel;
    public SceneObject? mainPanel;
    public SceneObject? sourcePanel;
    public SceneObject? userInfoPanel;
    public SceneObject? parachutePanel;
    public SceneObject? disconnectPanel;
    public SceneObject? loginPanel;

    /// <summary>The character selection and the settings, which take the main buttons' place as the shops do.</summary>
    public SceneObject? rolePanel;
    public SceneObject? settingsPanel;

    /// <summary>Panels shown beside the main buttons and hidden with them (the name panel).</summary>
    public SceneObject?[] homePanels = Array.Empty<SceneObject?>();

    /// <summary>The characters, by character index.</summary>
    public Template[] players = Array.Empty<Template>();

    /// <summary>Where the character preview stands.</summary>
    public SceneObject? playerPos;

    /// <summary>The current character preview.</summary>
    public SceneObject? player;

    public static MainMenuController? Instance => Instances.Get<MainMenuController>();

    private IEnumerable<SceneObject?> Overlays => new[] { gliderPanel, getDiamondPanel, parachutePanel, rolePanel, settingsPanel };

    protected override void Awake()
    {
        Host.Instances.Set(this);
        CreatePreview();
        if (Host.Settings.GetInt(ProfileKeys.IsDisconnect) == 1) disconnectPanel?.SetActive(true);
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    protected override void LateUpdate()
    {
        // A panel closed by its own button brings the main buttons back.
        var overlay = Overlays.Any(p => p is { ActiveSelf: true });
        SetShown(mainPanel, !overlay);
        foreach (var p in homePanels) SetShown(p, !overlay);
        if (overlay) return;
        if (player == null || !SceneObject.Exists(player)) CreatePreview();
        else if (!player.ActiveSelf) player.SetActive(true);
    }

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

    public void ToggleGliderShop()
    {
        if (gliderPanel is { ActiveSelf: true })
        {
            gliderPanel.SetActive(false);
            ShowHome();
        }
        else
        {
            CloseOverlays();
            SetShown(mainPanel, false);
            gliderPanel?.SetActive(true);
            HostReports.Report(HostReports.UpgradeScreen);
        }
    }

    public void ToggleCoinShop()
    {
        if (getDiamondPanel is { ActiveSelf: true })
        {
            getDiamondPanel.SetActive(false);
            ShowHome();
            return;
        }
        CloseOverlays();
        getDiamondPanel?.SetActive(true);
        SetShown(mainPanel, false);
        DestroyPreview();
        SetShown(sourcePanel, false);
    }

    public void ShowParachuteShop(bool Value)
    {
        if (Value) CloseOverlays();
        else { SetShown(gliderPanel, false); SetShown(mainPanel, true); }
        SetShown(parachutePanel, Value);
        if (!Value) ShowHome();
    }

    /// <summary>Opens or closes the character selection; the preview shows the character chosen there.</summary>
    public void ShowRoleShop(bool Value)
    {
        if (Value) CloseOverlays();
        SetShown(rolePanel, Value);
        if (!Value) ShowHome();
    }

    public void ToggleSettings()
    {
        var open = settingsPanel is not { ActiveSelf: true };
        if (open) CloseOverlays();
        SetShown(settingsPanel, open);
        if (!open) ShowHome();
    }

    /// <summary>Logged in: the account panel; otherwise the records panel opens or closes.</summary>
    public void OnProfileButton()
    {
        if (AccountController.Instance?.IsLoggedIn == true || Host.Instances.Get<IAccountService>()?.IsLoggedIn == true) SetShown(userInfoPanel, true);
        else SetShown(sourcePanel, sourcePanel is not { ActiveSelf: true });
    }

    /// <summary>The account button: the login panel, or the account panel once logged in.</summary>
    public void OnAccountButton()
    {
        if (Host.Instances.Get<IAccountService>()?.IsLoggedIn == true) SetShown(userInfoPanel, true);
        else SetShown(loginPanel, true);
    }

    public void ListOnlineUI() => HostReports.Report(HostReports.RankButton);

    public void closeUserInfoPanel() => SetShown(userInfoPanel, false);

    /// <summary>The account panel's log-out: the session goes, the panel closes, the menu stays on the local profile.</summary>
    public void LogOut()
    {
        AccountController.Instance?.LogOut();
        SetShown(userInfoPanel, false);
    }

    /// <summary>Shows character <paramref name="index"/> on the stand.</summary>
    public void PlayerChange(int index)
    {
        DestroyPreview();
        if (playerPos == null || index < 0 || index >= players.Length) return;
        player = Host.Instantiate(players[index], playerPos.Transform.Position, playerPos.Transform.Rotation, playerPos.Transform);
        player.Transform.LocalPosition = Vector3.Zero;
        player.Transform.LocalRotation = Quaternion.Identity;
        player.AddComponent<TurningStand>();
    }

    /// <summary>Shows or hides the character preview.</summary>
    public void SetPlayActiveStatus(bool Value)
    {
        if (player != null && SceneObject.Exists(player)) player.SetActive(Value);
    }

    /// <summary>A wallet as shown everywhere: thousands separators and no decimals (12500 → "12,500"); nothing shows "0".</summary>
    public static string GetMoneyStr(float MoneyValue)
    {
        if (MoneyValue == 0f) return Zero;
        // "#,###" writes nothing for a value that rounds to zero, which would show an empty wallet.
        var text = MoneyValue.ToString(MoneyFormat, CultureInfo.InvariantCulture);
        return text.Length == 0 || text == "-" ? Zero : text;
    }

    private void ShowHome()
    {
        SetShown(mainPanel, true);
        CreatePreview();
    }

    private void CloseOverlays()
    {
        foreach (var p in Overlays) SetShown(p, false);
    }

    private void CreatePreview() => PlayerChange(Host.Settings.GetInt(ProfileKeys.Skin));

    private void DestroyPreview()
    {
        if (player != null && SceneObject.Exists(player)) SceneObject.Destroy(player);
        player = null;
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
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
