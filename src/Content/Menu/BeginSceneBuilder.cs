using System.Numerics;
using Islefall.Content.Sounds;
using Islefall.Game;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.UI;
using static Islefall.Content.Menu.MenuWidgets;

namespace Islefall.Content.Menu;

/// <summary>The main menu over the island backdrop: play buttons, the player's name and falling device, quit.</summary>
[SceneBuilder(SceneNames.Begin)]
internal static class BeginSceneBuilder
{
    /// <summary>Longest name the field takes.</summary>
    public const int NameCharacterLimit = 14;

    private static readonly Vector2 Top = new(0.5f, 0f);

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        host.Ui.ClickSound = InterfaceSounds.Click;
        Backdrop.Build(host);
        var canvas = UiFactory.Canvas(host, "MenuCanvas");
        canvas.SceneObject.AddComponent<QuitOnEscapeOrBack>();
        var root = canvas.Transform;

        // The controller's object wakes once the panels it refers to exist.
        var menuObject = host.CreateObject("MainMenu");
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MainMenuController>();

        var side = UiFactory.Image(root, "SidePanel", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(420, 600), Panel, cornerRadius: 16);
        side.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        menu.mainPanel = side.SceneObject;
        var panel = side.Transform;
        var title = UiFactory.Text(panel, "Title", "ISLEFALL", Top, new Vector2(0, 70), new Vector2(380, 90), 72, new Color(246, 232, 196));
        title.Bold = true;
        Localize(UiFactory.Text(panel, "Subtitle", "", Top, new Vector2(0, 158), new Vector2(380, 30), 22, Soft), LocalizationKeys.SceneLabels.Subtitle);

        // Offline is the desktop's default, so its button comes first.
        var offline = UiFactory.Button(panel, "PlayOfflineButton", "", Top, new Vector2(0, 230), new Vector2(340, 64), Accent, menu.multiplePlayer);
        Localize(LabelOf(offline), LocalizationKeys.SceneLabels.PlayOffline);
        var online = UiFactory.Button(panel, "PlayOnlineButton", "", Top, new Vector2(0, 310), new Vector2(340, 64), Secondary, menu.StartMatch);
        Localize(LabelOf(online), LocalizationKeys.SceneLabels.PlayOnline);
        var quit = UiFactory.Button(panel, "QuitButton", "", Top, new Vector2(0, 390), new Vector2(340, 64), Muted);
        quit.SceneObject.AddComponent<QuitButton>();
        Localize(LabelOf(quit), LocalizationKeys.SceneLabels.Quit);

        UiFactory.Text(panel, "Languages", "English · 中文 · 日本語 · Русский · Tiếng Việt", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(400, 30), 18, new Color(180, 190, 204));
        UiFactory.Text(root, "Version", "Islefall 0.1 — offline preview", new Vector2(1f, 1f), new Vector2(-20, -16), new Vector2(500, 30), 16, new Color(230, 236, 244), TextAlign.Right);

        Graphics.MenuGraphics.Build(root);
        NicknamePanel(host, root);
        // Built last, so the notice draws over everything else.
        menu.disconnectPanel = DisconnectPanel(root);
        menuObject.SetActive(true);
    }

    private static void NicknamePanel(GameHost host, Transform root)
    {
        var back = UiFactory.Image(root, "NicknamePanel", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(460, 330), Panel, cornerRadius: 16);
        back.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        var p = back.Transform;
        var left = new Vector2(0f, 0f);
        var heading = UiFactory.Text(p, "Heading", "", left, new Vector2(24, 24), new Vector2(412, 34), 26, Color.White, TextAlign.Left);
        heading.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Localize(heading, LocalizationKeys.SceneLabels.NicknameTitle);

        var field = UiInputField.Create(p, "NameInput", left, new Vector2(24, 72), new Vector2(270, 54), Field);
        field.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        field.CharacterLimit = NameCharacterLimit;

        var tip = UiFactory.Text(p, "Tip", "", left, new Vector2(24, 138), new Vector2(412, 30), 20, new Color(255, 214, 120), TextAlign.Left);
        tip.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        var tipLabel = tip.SceneObject.AddComponent<Localization>();

        var toggle = UiToggle.Create(p, "GliderToggle", "", left, new Vector2(24, 190), 36, Field, Accent);
        toggle.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Localize(toggle.Label!, LocalizationKeys.SceneLabels.UseGlider);

        var walletLabel = UiFactory.Text(p, "WalletLabel", "", left, new Vector2(24, 260), new Vector2(160, 40), 24, Soft, TextAlign.Left);
        walletLabel.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Localize(walletLabel, LocalizationKeys.SceneLabels.Wallet);
        var money = UiFactory.Text(p, "Money", "0", left, new Vector2(190, 260), new Vector2(246, 40), 28, new Color(255, 222, 120), TextAlign.Right);
        money.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        money.Bold = true;

        var o = host.CreateObject("Nickname", p);
        var nickname = Configured<ChangeNicknamePanel>(o, n =>
        {
            n.nameInput = field;
            n.tip = tipLabel;
            n.gliderToggle = toggle;
            n.money = money;
        });
        var confirm = UiFactory.Button(p, "ConfirmButton", "", left, new Vector2(306, 72), new Vector2(130, 54), Accent, nickname.ConfirmName, fontSize: 22);
        confirm.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Localize(LabelOf(confirm), LocalizationKeys.SceneLabels.Confirm);
        field.EndEdit += _ => { if (host.Input.KeyPressed(Key.Enter)) nickname.ConfirmName(); };
    }

    private static SceneObject DisconnectPanel(Transform root)
    {
        var shade = UiFactory.Image(root, "DisconnectPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 150));
        shade.SceneObject.GetComponent<UiRect>()!.Fill();
        var box = UiFactory.Image(shade.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 220), new Color(24, 30, 42, 240), cornerRadius: 16);
        var notice = UiFactory.Text(box.Transform, "Notice", "", Top, new Vector2(0, 70), new Vector2(500, 60), 26, Color.White);
        notice.Wrap = true;
        Localize(notice, LocalizationKeys.SceneLabels.DisconnectNotice);
        var closer = shade.SceneObject.AddComponent<PanelCloser>();
        var close = UiFactory.Button(box.Transform, "CloseButton", "", Top, new Vector2(0, 160), new Vector2(200, 54), Muted, closer.ClosePanel, fontSize: 22);
        Localize(LabelOf(close), LocalizationKeys.SceneLabels.Close);
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
