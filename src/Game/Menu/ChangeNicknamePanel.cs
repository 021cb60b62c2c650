using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>
/// The player's in-match name with its confirm button, and the parachute/glider switch. Proposes a random
/// name on the very first start and tells the play buttons whether a name is set.
/// </summary>
public sealed class ChangeNicknamePanel : Component
{
    /// <summary>Seconds a tip stays before it is cleared.</summary>
    public const float TipSeconds = 2f;

    public UiToggle? gliderToggle;
    public UiText? money;
    public UiInputField? nameInput;
    public Localization? tip;

    /// <summary>A non-empty name has been set; the play buttons require it.</summary>
    public bool enterName;

    public SceneObject? parachute;
    public SceneObject? glider;

    public static ChangeNicknamePanel? Instance => Instances.Get<ChangeNicknamePanel>();

    protected override void Awake()
    {
        Host.Instances.Set(this);
        var name = Host.Settings.GetString(ProfileKeys.PlayerName);
        if (name.Length == 0)
        {
            name = Host.Instances.Get<NameLibrarySystem>()?.GetNameBySystemLanguage() ?? "";
            Host.Settings.SetString(ProfileKeys.PlayerName, name);
        }
        if (nameInput != null) nameInput.Text = name;
        if (name.Length > 0) enterName = true;
    }

    protected override void OnEnable()
    {
        if (money != null) money.Text = MainMenuController.GetMoneyStr(Host.Settings.GetFloat(ProfileKeys.Money));
        Init();
        var link = Host.Instances.Get<ILinkManager>();
        if (link != null) link.soloMode = false;
        Host.Instances.Get<INativeHost>()?.Report(HostReports.MenuScreen);
    }

    protected override void Start()
    {
        if (gliderToggle == null) return;
        gliderToggle.ValueChanged += OnGliderToggle;
        gliderToggle.SetIsOnWithoutNotify(Host.Settings.GetInt(ProfileKeys.UseGlider) == 1);
        OnGliderToggle(gliderToggle.IsOn);
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>Checks the typed name and keeps it when it is fit to show in a match.</summary>
    public void ConfirmName()
    {
        var name = nameInput?.Text ?? "";
        var limit = nameInput?.CharacterLimit ?? 0;
        if (limit > 0 && name.Length > limit) SetTip(LocalizationKeys.NameTipTooLong);
        else if (name.Contains(' ')) SetTip(LocalizationKeys.NameTipWrong);
        else if (name.Length == 0) SetTip(LocalizationKeys.NameTipPleaseEnter);
        else
        {
            Host.Settings.SetString(ProfileKeys.PlayerName, name);
            enterName = true;
            SetTip(LocalizationKeys.NameTipSuccess);
        }
    }

    /// <summary>The falling device for the jump: glider when on, parachute when off.</summary>
    public void OnGliderToggle(bool isOn) => Host.Settings.SetInt(ProfileKeys.UseGlider, isOn ? 1 : 0);

    /// <summary>Shows the translation of <paramref name="tipKey"/>; each tip clears itself two seconds later.</summary>
    public void SetTip(string tipKey)
    {
        tip?.SetText(tipKey);
        Schedule(nameof(CleanText), TipSeconds);
    }

    public void CleanText() => tip?.SetText("");

    /// <summary>Hides the parachute and glider previews.</summary>
    public void Init()
    {
        if (parachute != null && parachute.ActiveSelf) parachute.SetActive(false);
        if (glider != null && glider.ActiveSelf) glider.SetActive(false);
    }
}
