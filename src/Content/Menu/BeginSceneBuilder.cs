/*
 * Assembles the main menu scene: backdrop, camera-mounted character stand, every panel, and the
 * two controllers that run them. Build creates MainMenuController and AccountController on
 * inactive objects, passes them to the panel builders for their click handlers, and stores the
 * returned panels in their fields. Only when all references are set does it activate both objects.
 * The panels are siblings under one canvas, so their creation order is also their drawing order.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Game.Legacy;
using Islefall.Game.Menu;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.UI;
using static Islefall.Content.Menu.MenuWidgets;

namespace Islefall.Content.Menu;

/// <summary>
/// The main menu over the island backdrop: play buttons, the shops, the coin shop, records, account and
/// settings, the player's name and falling device, and the character on its stand.
/// </summary>
[SceneBuilder(SceneNames.Begin)]
internal static partial class BeginSceneBuilder
{
    /// <summary>Longest name the field takes.</summary>
    public const int NameCharacterLimit = 14;

    /// <summary>
    /// The name under which Build looks up the camera that Backdrop.Build puts in the scene.
    /// </summary>
    public const string MainCameraName = Island.IslandObjectNames.MainCamera;

    /// <summary>Where the character stands in front of the camera (camera space: +z ahead).</summary>
    public static readonly Vector3 StandPosition = new(-0.15f, -1.5f, 6.5f);

    /// <summary>Where a parachute or glider preview hangs while its shop is open.</summary>
    public static readonly Vector3 AirPreviewPosition = new(3.0f, -2.0f, 10f);

    /// <summary>
    /// Anchor at the middle of the parent's top edge. Offsets from it grow downwards, so (0, 24) is
    /// 24 below the top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>
    /// The order matters: managers first, then the backdrop that supplies the camera, then the
    /// controllers, the panels, and last the activation of the controllers.
    /// </summary>
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        host.Ui.ClickSound = InterfaceSounds.Click;
        Backdrop.Build(host);
        // Must follow Backdrop.Build. If no object has this name, the build fails where the stand
        // or a preview is parented to the camera.
        var camera = host.FindObject(o => o.Name == MainCameraName)!;
        var canvas = UiFactory.Canvas(host, "MenuCanvas");
        canvas.SceneObject.AddComponent<QuitOnEscapeOrBack>();
        canvas.SceneObject.AddComponent<HostCallDispatcher>();
        var root = canvas.Transform;

        // The controllers' objects wake once the panels they refer to exist.
        var menuObject = host.CreateObject("MainMenu");
        // Panels need the controller for their click handlers and the controller needs the
        // finished panels. Configured cannot span that circle, so the object is held inactive by
        // hand until the end of Build.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MainMenuController>();
        var accountObject = host.CreateObject("AccountController");
        accountObject.SetActive(false);
        var account = accountObject.AddComponent<AccountController>();

        // Parented to the camera so that the character keeps its place in the view. The half turn
        // makes it face back towards the camera, since +z points away from it.
        var stand = host.CreateObject(Island.IslandObjectNames.PlayerPos, camera.Transform);
        stand.Transform.LocalPosition = StandPosition;
        stand.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        menu.playerPos = stand;
        // Loads one template per character look, in index order. OfType drops whatever is null or
        // not a Template, so the array has no gaps: if template 1 were missing, template 2 would
        // move to slot 1.
        menu.players = Enumerable.Range(0, CharacterLooks.Players.Count)
            .Select(i => host.Resources.Template(ModelTemplates.Characters + i)).OfType<Template>().ToArray();

        menu.mainPanel = MainPanel(host, root, menu);
        Graphics.MenuGraphics.Build(root);
        var nickname = NicknamePanel(host, root);
        // The nickname box is the one entry here; the side panel with the main buttons is held
        // separately in mainPanel.
        menu.homePanels = new SceneObject?[] { nickname };
        menu.parachutePanel = ParachuteShop(host, root, camera, menu);
        menu.gliderPanel = GliderShop(host, root, camera, menu);
        menu.rolePanel = RolePanel(host, root, menu);
        menu.getDiamondPanel = CoinShop(host, root, menu);
        menu.settingsPanel = SettingsPanel(host, root, menu);
        menu.sourcePanel = RecordsPanel(host, root, "RecordsPanel", menu.OnProfileButton);
        menu.userInfoPanel = UserInfoPanel(host, root, menu);
        menu.loginPanel = LoginPanel(host, root, account);
        // Both controllers refer to the same login panel object, so a change of its active state
        // by one is seen by the other.
        account.LoginObj = menu.loginPanel;
        (account.noticeObj, account.noticeText) = Notice(root);
        account.LoadingObj = LoadingShade(root);
        // Anchored to the bottom-right corner, so the negative offsets move the text inwards.
        UiFactory.Text(root, "Version", "Islefall 0.1", new Vector2(1f, 1f), new Vector2(-20, -16), new Vector2(300, 30), 16, new Color(230, 236, 244), TextAlign.Right);
        // Built last, so the notice draws over everything else.
        menu.disconnectPanel = DisconnectPanel(root);
        // From here on the controllers can run. The account controller wakes before the menu
        // controller; any field still unset at this point would be seen as null by their creation
        // handlers.
        accountObject.SetActive(true);
        menuObject.SetActive(true);
    }

    /// <summary>
    /// The main buttons: the two play buttons, then a grid of two columns ending with the classic mode, and
    /// Quit across the bottom.
    /// </summary>
    private static SceneObject MainPanel(GameHost host, Transform root, MainMenuController menu)
    {
        var side = PanelAt(root, "SidePanel", new Vector2(40, 40), new Vector2(420, 640));
        var p = side.Transform;
        var title = TextAt(p, "Title", null, 20, 20, 380, 84, 68, new Color(246, 232, 196), TextAlign.Center);
        title.Text = "ISLEFALL";
        title.Bold = true;
        var subtitle = TextAt(p, "Subtitle", LocalizationKeys.SceneLabels.Subtitle, 20, 104, 380, 52, 20, Soft, TextAlign.Center);
        subtitle.Wrap = true;

        // Offline is the desktop's default, so its button comes first.
        ButtonAt(p, "PlayOfflineButton", LocalizationKeys.SceneLabels.PlayOffline, 40, 168, 340, 60, Accent, menu.multiplePlayer, 26);
        ButtonAt(p, "PlayOnlineButton", LocalizationKeys.SceneLabels.PlayOnline, 40, 238, 340, 60, Secondary, menu.StartMatch, 26);
        // Entries fill the grid from left to right, then down. Methods that take a flag are
        // wrapped in a lambda to open with true; the rest match Action and are passed as they are.
        var grid = new (string Name, string Key, Action Click)[]
        {
            ("ParachuteButton", MenuKeys.Parachutes, () => menu.ShowParachuteShop(true)),
            ("GliderButton", MenuKeys.Gliders, menu.ToggleGliderShop),
            ("RoleButton", MenuKeys.Characters, () => menu.ShowRoleShop(true)),
            ("CoinButton", MenuKeys.CoinShop, menu.ToggleCoinShop),
            ("RecordsButton", MenuKeys.Records, menu.OnProfileButton),
            ("AccountButton", MenuKeys.Account, menu.OnAccountButton),
            ("SettingsButton", MenuKeys.Settings, menu.ToggleSettings),
            ("PlayClassicButton", LegacyNames.ClassicMenuKey, () => host.Scenes.Load(SceneNames.Classic)),
        };
        // The remainder picks the column and the integer division the row: i = 3 gives x = 40 +
        // 175 = 215 and y = 316 + 58 = 374. Columns are 165 wide with a gap of 10, so the right
        // one ends at 380, level with the wide buttons.
        for (var i = 0; i < grid.Length; i++)
            ButtonAt(p, grid[i].Name, grid[i].Key, 40 + i % 2 * 175, 316 + i / 2 * 58, 165, 48, Muted, grid[i].Click, 20);
        // Sits in the row after the grid: eight entries take four rows, so Quit is at 316 + 232 =
        // 548. A ninth entry would land on it unless the 4 grows too. The click is left to the
        // QuitButton component, so no handler is passed.
        var quit = ButtonAt(p, "QuitButton", LocalizationKeys.SceneLabels.Quit, 40, 316 + 4 * 58, 340, 48, new Color(120, 60, 60), null, 20);
        quit.SceneObject.AddComponent<QuitButton>();
        return side.SceneObject;
    }

    /// <summary>
    /// The name field, tip, glider switch and wallet that share the home view with the main
    /// buttons. The panel is returned active, unlike the shops, because it belongs to the opening
    /// view.
    /// </summary>
    private static SceneObject NicknamePanel(GameHost host, Transform root)
    {
        var back = PanelAt(root, "NicknamePanel", new Vector2(780, 300), new Vector2(460, 330));
        var p = back.Transform;
        TextAt(p, "Heading", LocalizationKeys.SceneLabels.NicknameTitle, 24, 24, 412, 34, 26);
        var field = FieldAt(p, "NameInput", 24, 72, 240, 54);
        field.CharacterLimit = NameCharacterLimit;
        var tip = TextAt(p, "Tip", null, 24, 138, 412, 30, 20, new Color(255, 214, 120));
        var tipLabel = tip.SceneObject.AddComponent<Localization>();

        var toggle = UiToggle.Create(p, "GliderToggle", "", Vector2.Zero, new Vector2(24, 190), 36, Field, Accent);
        toggle.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Localize(toggle.Label!, LocalizationKeys.SceneLabels.UseGlider);

        TextAt(p, "WalletLabel", LocalizationKeys.SceneLabels.Wallet, 24, 260, 180, 40, 24, Soft);
        var money = TextAt(p, "Money", null, 210, 260, 226, 40, 28, new Color(255, 222, 120), TextAlign.Right);
        money.Text = "0";
        money.Bold = true;

        // The component lives on an empty child, so Configured switches only that child off and on
        // while the visible panel stays untouched.
        var o = host.CreateObject("Nickname", p);
        var nickname = Configured<ChangeNicknamePanel>(o, n =>
        {
            n.nameInput = field;
            n.tip = tipLabel;
            n.gliderToggle = toggle;
            n.money = money;
        });
        // Created after the component because its handler is a method of it.
        ButtonAt(p, "ConfirmButton", LocalizationKeys.SceneLabels.Confirm, 276, 72, 160, 54, Accent, nickname.ConfirmName, 20);
        // Editing can also end without Enter, for example by clicking elsewhere. The key check
        // makes sure only Enter confirms the name; otherwise the player still has to press the
        // button.
        field.EndEdit += _ => { if (host.Input.KeyPressed(Key.Enter)) nickname.ConfirmName(); };
        return back.SceneObject;
    }

    /// <summary>
    /// Returns the box and its text separately, since the account controller keeps both: one to
    /// show or hide, the other for the message. The text starts empty and wraps inside a margin of
    /// 8.
    /// </summary>
    private static (SceneObject, UiText) Notice(Transform root)
    {
        var box = UiFactory.Image(root, "AccountNotice", Top, new Vector2(0, 24), new Vector2(640, 56), new Color(150, 50, 40, 235), cornerRadius: 12);
        var text = UiFactory.Text(box.Transform, "Text", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, 20, Color.White);
        text.SceneObject.GetComponent<UiRect>()!.Fill(8f);
        text.Wrap = true;
        box.SceneObject.SetActive(false);
        return (box.SceneObject, text);
    }

    /// <summary>The loading indicator: covers the menu, so nothing is clicked twice while a request runs.</summary>
    private static SceneObject LoadingShade(Transform root)
    {
        var shade = UiFactory.Image(root, "LoadingPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 140));
        shade.SceneObject.GetComponent<UiRect>()!.Fill();
        var box = UiFactory.Image(shade.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 90), new Color(24, 30, 42, 240), cornerRadius: 16);
        var text = UiFactory.Text(box.Transform, "Text", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, 26, Color.White);
        text.SceneObject.GetComponent<UiRect>()!.Fill(10f);
        Localize(text, LocalizationKeys.Loading);
        // Starts hidden; the account controller receives the shade as LoadingObj. The box is a
        // child of the shade, so both appear and vanish together.
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>
    /// A full-screen shade with the message box as its child. The whole group starts hidden and is
    /// handed to the menu controller.
    /// </summary>
    private static SceneObject DisconnectPanel(Transform root)
    {
        var shade = UiFactory.Image(root, "DisconnectPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 150));
        shade.SceneObject.GetComponent<UiRect>()!.Fill();
        var box = UiFactory.Image(shade.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 220), new Color(24, 30, 42, 240), cornerRadius: 16);
        var notice = UiFactory.Text(box.Transform, "Notice", "", Top, new Vector2(0, 70), new Vector2(500, 80), 26, Color.White);
        notice.Wrap = true;
        Localize(notice, LocalizationKeys.SceneLabels.DisconnectNotice);
        // Placed on the shade, not on the box, so that closing concerns the whole overlay. It must
        // exist before the button, which takes its ClosePanel method as handler.
        var closer = shade.SceneObject.AddComponent<PanelCloser>();
        var close = UiFactory.Button(box.Transform, "CloseButton", "", Top, new Vector2(0, 160), new Vector2(200, 54), Muted, closer.ClosePanel, fontSize: 22);
        Localize(LabelOf(close), LocalizationKeys.SceneLabels.Close);
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
