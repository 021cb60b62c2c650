/*
 * Builds the settings, records, account and login panels of the start menu from fixed positions
 * and connects them to the components that run them. Each builder creates the widgets first, hands
 * them to its component, and returns the panel's root object switched off, so the caller decides
 * when it opens. The account panel embeds a records panel, which it has to switch on itself. In
 * the login panel the click handlers come last, because they are methods of a component that needs
 * the finished widgets.
 */
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using static Islefall.Content.Menu.MenuWidgets;

namespace Islefall.Content.Menu;

internal static partial class BeginSceneBuilder
{
    /// <summary>Each language's own name, shown on its button in every language.</summary>
    public static readonly IReadOnlyList<string> LanguageButtonTexts = new[] { "English", "中文", "日本語", "Русский", "Tiếng Việt" };

    private static readonly Color TipColor = new(255, 190, 110);

    /// <summary>
    /// Left half: two sliders and the language row; right half: the key bindings. Closing goes
    /// through the menu controller, while the reset button calls the bindings component directly.
    /// </summary>
    private static SceneObject SettingsPanel(GameHost host, Transform root, MainMenuController menu)
    {
        var panel = PanelAt(root, "SettingsPanel", new Vector2(40, 40), new Vector2(1200, 640));
        var p = panel.Transform;
        TextAt(p, "Title", MenuKeys.SettingsTitle, 24, 18, 460, 44, 30);
        ButtonAt(p, "CloseButton", LocalizationKeys.SceneLabels.Close, 1060, 20, 120, 40, Muted, menu.ToggleSettings, 20);
        Slider(host, p, "VolumeSlider", MenuKeys.Volume, SettingSlider.VolumeType, 80);
        Slider(host, p, "SensitivitySlider", MenuKeys.Sensitivity, SettingSlider.SensitivityType, 136);

        TextAt(p, "LanguageTitle", MenuKeys.LanguageTitle, 24, 196, 592, 32, 22, Soft);
        var o = host.CreateObject("LanguageChoice", p);
        var choice = o.AddComponent<LanguageChoice>();
        choice.buttons = new UiButton?[LanguageNames.All.Count];
        // Names are matched to languages by index, so LanguageButtonTexts needs an entry for each
        // language in LanguageNames.All, in the same order; a missing one throws here. Buttons are
        // 111 wide in steps of 119, so the fifth ends at 611, short of the key bindings at 640.
        for (var i = 0; i < LanguageNames.All.Count; i++)
        {
            // A local of the loop body, so each button's click handler keeps its own language;
            // capturing i instead would leave them all with its final value.
            var language = LanguageNames.All[i];
            var b = ButtonAt(p, "Language" + language, null, 24 + i * 119, 234, 111, 44, Muted, () => choice.Choose(language), 20);
            LabelOf(b).Text = LanguageButtonTexts[i];
            choice.buttons[i] = b;
        }

        // The key bindings fill the panel's right half: two columns of buttons, the status line and the reset below.
        TextAt(p, "KeysTitle", MenuKeys.KeyBindingsTitle, 640, 18, 300, 44, 26);
        var rows = KeyBindingsList.Rows.Count;
        var labels = new UiText?[rows];
        var keys = new UiText?[rows];
        var buttons = new UiButton?[rows];
        var perColumn = (rows + 1) / 2;
        for (var i = 0; i < rows; i++)
        {
            var x = 640 + i / perColumn * 274;
            var y = 80 + i % perColumn * 44;
            labels[i] = TextAt(p, "KeyLabel" + i, null, x, y, 178, 38, 18);
            // No click handler and no text are given here; the bindings component receives the
            // button and its label below. The same index in labels, keys and buttons means the
            // same row of KeyBindingsList.Rows.
            buttons[i] = ButtonAt(p, "KeyButton" + i, null, x + 180, y + 2, 84, 34, Field, null, 18);
            keys[i] = LabelOf(buttons[i]!);
            keys[i]!.Color = Accent;
        }
        var status = TextAt(p, "KeyStatus", null, 640, 526, 538, 48, 18, Soft);
        status.Wrap = true;
        var list = host.CreateObject("KeyBindings", p);
        // Switched off while its fields are filled, so the component cannot wake up with empty
        // arrays; switching it on comes after the last assignment.
        list.SetActive(false);
        var bindings = list.AddComponent<KeyBindingsList>();
        bindings.labels = labels;
        bindings.keys = keys;
        bindings.buttons = buttons;
        bindings.status = status;
        list.SetActive(true);
        ButtonAt(p, "ResetKeysButton", KeyBindingsList.ResetKey, 640, 580, 240, 44, Muted, bindings.ResetToDefaults, 20);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Lays out one labelled slider and ties it to the setting chosen by type. The slider is 20
    /// high and starts 10 below y, which centres it on the 40-high label.
    /// </summary>
    private static void Slider(GameHost host, Transform p, string name, string key, int type, float y)
    {
        TextAt(p, name + "Label", key, 24, y, 240, 40, 22);
        var slider = UiSlider.Create(p, name, Vector2.Zero, new Vector2(276, y + 10), new Vector2(340, 20), Field, Accent);
        // With the pivot at zero, the position given above refers to the slider's corner and lines
        // up with the label's coordinates.
        slider.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Configured<SettingSlider>(host.CreateObject(name + "Setting", p), s =>
        {
            s.slider = slider;
            s.sliderType = type;
        });
    }

    /// <summary>The records: wallet, matches won, kills, money earned. Also shown inside the account panel.</summary>
    private static SceneObject RecordsPanel(GameHost host, Transform root, string name, Action? close, Vector2? at = null)
    {
        var panel = PanelAt(root, name, at ?? new Vector2(780, 40), new Vector2(460, 250), new Color(14, 20, 30, 220));
        var p = panel.Transform;
        TextAt(p, "Title", MenuKeys.RecordsTitle, 24, 16, 300, 40, 26);
        if (close != null) ButtonAt(p, "CloseButton", LocalizationKeys.SceneLabels.Close, 330, 18, 110, 38, Muted, close, 18);
        // The order is tied to the assignments below: values[0] is money, values[1] wins,
        // values[2] kills and values[3] earned. Moving a row here means moving its assignment too.
        var rows = new[] { MenuKeys.RecordMoney, MenuKeys.RecordWins, MenuKeys.RecordKills, MenuKeys.RecordEarned };
        var values = new UiText[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            TextAt(p, "Label" + i, rows[i], 24, 70 + i * 42, 260, 38, 20, Soft);
            values[i] = TextAt(p, "Value" + i, null, 290, 70 + i * 42, 146, 38, 22, Gold, TextAlign.Right);
        }
        var manager = Configured<SourcePanelManager>(host.CreateObject("Source", p), s =>
        {
            s.money = values[0];
            s.firstCount = values[1];
            s.killSource = values[2];
            s.allSource = values[3];
        });
        // The totals are read when the panel opens.
        panel.SceneObject.SetActive(false);
        _ = manager;
        return panel.SceneObject;
    }

    /// <summary>
    /// The name is created empty and handed to a component keyed by ProfileKeys.UserId. The records
    /// block takes y = 160 to 410, which leaves the log-out button at 420 clear of it.
    /// </summary>
    private static SceneObject UserInfoPanel(GameHost host, Transform root, MainMenuController menu)
    {
        var panel = PanelAt(root, "UserInfoPanel", new Vector2(780, 40), new Vector2(460, 480), new Color(14, 20, 30, 220));
        var p = panel.Transform;
        TextAt(p, "Title", MenuKeys.AccountTitle, 24, 16, 300, 40, 26);
        ButtonAt(p, "CloseButton", LocalizationKeys.SceneLabels.Close, 330, 18, 110, 38, Muted, menu.closeUserInfoPanel, 18);
        TextAt(p, "LoggedInAs", MenuKeys.LoggedInAs, 24, 70, 412, 34, 20, Soft);
        var name = TextAt(p, "UserName", null, 24, 106, 412, 40, 28, Gold);
        name.Bold = true;
        Configured<UserDetailshow>(host.CreateObject("UserName", p), u =>
        {
            u.NameText = name;
            u.source = ProfileKeys.UserId;
        });
        var records = RecordsPanel(host, p, "Records", null, new Vector2(0, 160));
        // RecordsPanel returns its panel switched off; without this it would stay hidden when the
        // account panel opens. From here on it shows and hides with its parent.
        records.SetActive(true);
        ButtonAt(p, "LogOutButton", AccountMessages.LogOutButton, 24, 420, 220, 44, Muted, menu.LogOut, 20);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// A dimmed full-screen layer holds a box with two forms of the same size in the same place,
    /// login and register, of which login is the one showing at first.
    /// </summary>
    private static SceneObject LoginPanel(GameHost host, Transform root, AccountController account)
    {
        var shade = UiFactory.Image(root, "LoginPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 120));
        // The image is created with no size; Fill stretches it over its parent.
        shade.SceneObject.GetComponent<UiRect>()!.Fill();
        var box = PanelAt(shade.Transform, "Box", new Vector2(370, 90), new Vector2(540, 540), new Color(20, 26, 38, 245));
        var b = box.Transform;

        var login = UiFactory.Element(b, "LoginForm", Vector2.Zero, Vector2.Zero, new Vector2(540, 540), Vector2.Zero);
        var l = login.Transform;
        TextAt(l, "Title", MenuKeys.LoginTitle, 28, 22, 360, 44, 30);
        TextAt(l, "UserLabel", MenuKeys.UserName, 28, 80, 484, 30, 20, Soft);
        var loginUser = FieldAt(l, "LoginUserId", 28, 112, 484, 52);
        TextAt(l, "PasswordLabel", MenuKeys.Password, 28, 176, 484, 30, 20, Soft);
        var loginPassword = FieldAt(l, "LoginPassword", 28, 208, 484, 52, InputContentType.Password);
        var toggle = UiToggle.Create(l, "ShowPasswordToggle", "", Vector2.Zero, new Vector2(28, 274), 30, Field, Accent, 20);
        toggle.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        Localize(toggle.Label!, MenuKeys.ShowPassword);
        var loginTip = TextAt(l, "LoginTipText", null, 28, 316, 484, 56, 19, TipColor, TextAlign.Center);
        loginTip.Wrap = true;
        // The buttons of both forms get null handlers for now, since the component that owns the
        // handlers is created only after both forms exist.
        var loginButton = ButtonAt(l, "LoginButton", MenuKeys.LoginButton, 28, 380, 484, 58, Accent, null, 24);
        var registerButton = ButtonAt(l, "RegisterButton", MenuKeys.RegisterButton, 28, 452, 236, 54, Secondary, null, 20);
        var guestButton = ButtonAt(l, "GuestButton", MenuKeys.GuestButton, 276, 452, 236, 54, Muted, null, 20);

        var register = UiFactory.Element(b, "RegisterForm", Vector2.Zero, Vector2.Zero, new Vector2(540, 540), Vector2.Zero);
        var r = register.Transform;
        TextAt(r, "Title", MenuKeys.RegisterTitle, 28, 22, 484, 44, 30);
        TextAt(r, "UserLabel", MenuKeys.UserName, 28, 76, 484, 30, 20, Soft);
        var registerUser = FieldAt(r, "RegisterUserId", 28, 106, 484, 50);
        TextAt(r, "PasswordLabel", MenuKeys.Password, 28, 164, 484, 30, 20, Soft);
        var registerPassword = FieldAt(r, "RegisterPassword", 28, 194, 484, 50, InputContentType.Password);
        TextAt(r, "ConfirmLabel", MenuKeys.ConfirmPassword, 28, 252, 484, 30, 20, Soft);
        var registerConfirm = FieldAt(r, "RegisterPasswordConfirm", 28, 282, 484, 50, InputContentType.Password);
        var registerTip = TextAt(r, "RegisterTipText", null, 28, 340, 484, 56, 19, TipColor, TextAlign.Center);
        registerTip.Wrap = true;
        var send = ButtonAt(r, "RegisterSendButton", MenuKeys.RegisterSend, 28, 404, 484, 58, Accent, null, 24);
        var back = ButtonAt(r, "BackButton", MenuKeys.Back, 28, 472, 484, 48, Muted, null, 20);
        // Both forms cover the same area, so the register form has to start hidden or it would lie
        // over the login form.
        register.SceneObject.SetActive(false);

        var panel = Configured<DetailedInformation>(shade.SceneObject, d =>
        {
            d.LoginObj = login.SceneObject;
            d.RegisterObj = register.SceneObject;
            d.LoginUserId = loginUser;
            d.LoginPassword = loginPassword;
            d.RegisterUserId = registerUser;
            d.RegisterPassword = registerPassword;
            d.RegisterPasswordConfirm = registerConfirm;
            d.LoginTipText = loginTip;
            d.RegisterTipText = registerTip;
            d.ShowPasswordToggle = toggle;
        });
        // Belongs to the box and not to a form, so it stays visible whichever form is showing.
        var close = ButtonAt(b, "CloseButton", LocalizationKeys.SceneLabels.Close, 400, 24, 112, 40, Muted, panel.OnLoginBackBtnDown, 18);
        loginButton.Clicked += panel.OnLoginBtnDown;
        registerButton.Clicked += panel.OpenRegister;
        guestButton.Clicked += panel.RegisterGuest;
        send.Clicked += panel.OnRegisterBtnDown;
        back.Clicked += panel.CancelRegister;
        // Ending the edit is not enough to log in; the Enter check keeps leaving the field in
        // another way, such as clicking elsewhere, from submitting the form.
        loginPassword.EndEdit += _ => { if (host.Input.KeyPressed(Platform.Input.Key.Enter)) panel.OnLoginBtnDown(); };
        _ = close;
        _ = account;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
