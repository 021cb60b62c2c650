/*
 * Drives two forms that share one request slot: a button handler checks its input, sets the
 * in-flight flag, calls the account service, and the reply comes back through Answer to a success
 * or failure handler. The IsGuests setting decides which form a registration reads, so it must be
 * set before OnRegisterBtnDown runs. A guest sign-up chains the steps: generated credentials go
 * into the login fields, are registered, and are then logged in from those same fields. UserId and
 * UserPassword carry the credentials between these steps and refill the fields.
 */
using System.Security.Cryptography;
using Islefall.Game.Languages;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Account;

/// <summary>
/// The login panel: log in, register, or register a guest account in one tap. Checks the input locally,
/// shows every error of the service as a translated message, remembers the last successful credentials (the
/// password in the protected credential store) and hands a successful login over to <see cref="AccountController"/>.
/// </summary>
public sealed class DetailedInformation : Component
{
    public const string NicknamePrefix = "Player";

    /// <summary>Length of a generated guest user name and password.</summary>
    public const int GuestLength = 6;

    public SceneObject? LoginObj;
    public SceneObject? RegisterObj;
    public UiInputField? LoginUserId;
    public UiInputField? LoginPassword;
    public UiInputField? RegisterUserId;
    public UiInputField? RegisterPassword;
    public UiInputField? RegisterPasswordConfirm;
    public UiText? LoginTipText;
    public UiText? RegisterTipText;
    public UiToggle? ShowPasswordToggle;

    /// <summary>
    /// Alphabet for guest credentials: 10 digits, 26 lowercase and 26 uppercase letters, 62
    /// characters in all.
    /// </summary>
    public string RandCode = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public string GuestsUserId = "";
    public string GuestsUserPassword = "";
    /// <summary>
    /// Loaded from the profile on enable, then overwritten by each registration that is submitted
    /// and each login that succeeds.
    /// </summary>
    public string UserId = "";
    public string UserPassword = "";
    public string Nickname = "";
    public string[] InitDataKey1 = AccountRecords.InitKeys;
    public string[] InitUserDataValue1 = AccountRecords.InitValues;

    /// <summary>Language of the messages: the interface language, so every language has them.</summary>
    public string CurLanguage = "";

    /// <summary>
    /// Set just before a service call and cleared only in Answer; while it is set, the login,
    /// register and guest handlers return without doing anything.
    /// </summary>
    private bool _requestInFlight;

    private IAccountService? Service => Host.Instances.Get<IAccountService>();

    /// <summary>True while a login or registration has not answered.</summary>
    public bool RequestInFlight => _requestInFlight;

    protected override void Start()
    {
        if (ShowPasswordToggle != null) ShowPasswordToggle.ValueChanged += OnShowPasswordToggle;
    }

    protected override void OnEnable()
    {
        CurLanguage = Localization.CurrentLanguage(Host);
        UserId = Host.Settings.GetString(ProfileKeys.UserId);
        UserPassword = ProfileCredentials.LoadPassword(Host);
        if (LoginUserId != null) LoginUserId.Text = UserId;
        if (LoginPassword != null) LoginPassword.Text = UserPassword;
        var shown = Host.Settings.GetInt(ProfileKeys.ShowPassword) != 0;
        // Set without notifying, because OnShowPasswordToggle would write the setting back and
        // refill the password field.
        ShowPasswordToggle?.SetIsOnWithoutNotify(shown);
        SetMasked(LoginPassword, !shown);
        HideTip(LoginTipText);
        HideTip(RegisterTipText);
    }

    public void OnShowPasswordToggle(bool isOn)
    {
        SetMasked(LoginPassword, !isOn);
        Host.Settings.SetInt(ProfileKeys.ShowPassword, isOn ? 1 : 0);
        if (LoginPassword == null) return;
        // The field ends up holding UserPassword, the last loaded or submitted password, whatever
        // was typed in it before.
        LoginPassword.Text = "";
        LoginPassword.Text = UserPassword;
    }

    public void OpenRegister()
    {
        // Zero makes OnRegisterBtnDown read and check the registration form; a value left at 1 by
        // an earlier guest attempt would make it take the login fields instead.
        Host.Settings.SetInt(ProfileKeys.IsGuests, 0);
        SetMasked(LoginPassword, true);
        RegisterObj?.SetActive(true);
        LoginObj?.SetActive(false);
        HideTip(RegisterTipText);
    }

    public void CancelRegister()
    {
        LoginObj?.SetActive(true);
        RegisterObj?.SetActive(false);
    }

    public void OnLoginBackBtnDown() => SceneObject.SetActive(false);

    public void OnLoginBtnDown()
    {
        if (_requestInFlight) return;
        var userName = LoginUserId?.Text ?? "";
        var password = LoginPassword?.Text ?? "";
        if (AccountMessages.CheckLogin(userName, password) is { } problem) { ShowTip(LoginTipText, problem); return; }
        if (Service is not { } service) { ShowTip(LoginTipText, AccountMessages.Unreachable); return; }
        _requestInFlight = true;
        // Hidden only once the local checks have passed, so a rejected input leaves the form and
        // its tip visible; OnLoginFailure brings it back.
        LoginObj?.SetActive(false);
        AccountController.Instance?.ShowLoading(true);
        // The lambdas capture the submitted strings, so the credentials saved on success are those
        // the service accepted, even if the fields change meanwhile.
        service.Login(userName, password, id => Answer(() => OnLoginSuccess(userName, password, id)), e => Answer(() => OnLoginFailure(e)));
    }

    public void OnRegisterBtnDown()
    {
        if (_requestInFlight) return;
        string userName, password;
        if (Host.Settings.GetInt(ProfileKeys.IsGuests) == 0)
        {
            userName = RegisterUserId?.Text ?? "";
            password = RegisterPassword?.Text ?? "";
            if (AccountMessages.CheckRegistration(userName, password, RegisterPasswordConfirm?.Text ?? "") is { } problem)
            {
                ShowTip(RegisterTipText, problem);
                return;
            }
        }
        else
        {
            // Guest credentials were put in the login fields by RegisterGuest and skip
            // CheckRegistration, as there is no confirmation to compare.
            userName = LoginUserId?.Text ?? "";
            password = LoginPassword?.Text ?? "";
        }
        Nickname = NicknamePrefix + userName;
        // Kept before the request goes out, because OnRegisterSuccess fills the login form from
        // these two.
        UserId = userName;
        UserPassword = password;
        Host.Settings.SetString(ProfileKeys.Nickname, Nickname);
        if (Service is not { } service) { ShowTip(CurrentTip, AccountMessages.Unreachable); return; }
        _requestInFlight = true;
        AccountController.Instance?.ShowLoading(true);
        // Read now and passed along, so opening the registration form before the answer, which
        // resets the setting, does not change whether the login follows by itself.
        var guest = Host.Settings.GetInt(ProfileKeys.IsGuests) != 0;
        service.Register(userName, password, Nickname, false, () => Answer(() => OnRegisterSuccess(guest)), e => Answer(() => OnRegisterFailure(e)));
    }

    /// <summary>Generates guest credentials and registers them; the new account is logged in at once.</summary>
    public void RegisterGuest()
    {
        if (_requestInFlight) return;
        Host.Settings.SetInt(ProfileKeys.IsGuests, 1);
        SetMasked(LoginPassword, false);
        GuestsUserId = "";
        GuestsUserPassword = "";
        // Drawn from the system's secure source: the guest's password is the account's only protection.
        for (var i = 0; i < GuestLength; i++)
        {
            // GetInt32 excludes its upper bound, so the index runs from 0 to 61. Six characters
            // just meet RegisterUsernameMin and PasswordMin, both 6, and so pass CheckLogin in the
            // login that follows.
            GuestsUserId += RandCode[RandomNumberGenerator.GetInt32(RandCode.Length)];
            GuestsUserPassword += RandCode[RandomNumberGenerator.GetInt32(RandCode.Length)];
        }
        if (LoginUserId != null) LoginUserId.Text = GuestsUserId;
        if (LoginPassword != null) LoginPassword.Text = GuestsUserPassword;
        // Must come after the fields are filled, since the guest branch reads the credentials back
        // from them.
        OnRegisterBtnDown();
    }

    private void OnLoginSuccess(string userName, string password, string accountId)
    {
        Host.Settings.SetString(ProfileKeys.UserId, userName);
        ProfileCredentials.SavePassword(Host, password);
        UserId = userName;
        UserPassword = password;
        Host.Settings.SetString(ProfileKeys.BackendId, accountId);
        Host.Log.Info("Login succeeded.");
        // The loading indicator is left on here: the controller starts a push or a data load at
        // once and hides it when its last request has answered.
        if (AccountController.Instance is { } controller) controller.OnLoggedIn(accountId);
        else SceneObject.SetActive(false);
    }

    private void OnLoginFailure(AccountError error)
    {
        Host.Log.Warn($"Login failed: {error.Code} {error.Message}");
        // The indicator goes with the request, or the menu would stay covered after a failed login.
        AccountController.Instance?.ShowLoading(false);
        LoginObj?.SetActive(true);
        ShowTip(LoginTipText, AccountMessages.ForLogin(error));
    }

    private void OnRegisterSuccess(bool guest)
    {
        // A new account gets its first data at its first login (writing needs a session, which only a login gives).
        AccountController.Instance?.ShowLoading(false);
        RegisterObj?.SetActive(false);
        LoginObj?.SetActive(true);
        if (LoginUserId != null) LoginUserId.Text = UserId;
        if (LoginPassword != null) LoginPassword.Text = UserPassword;
        // This can start a new request because Answer has already cleared the in-flight flag, and
        // it reads the fields filled just above.
        if (guest) OnLoginBtnDown();
        else ShowTip(LoginTipText, AccountMessages.RegisterSuccess);
    }

    private void OnRegisterFailure(AccountError error)
    {
        Host.Log.Warn("注册失败:" + error.Message);
        AccountController.Instance?.ShowLoading(false);
        // A code without a registration message, such as AccountNotFound, is only logged, and the
        // open form stays as it is.
        if (AccountMessages.ForRegistration(error) is not { } key) return;
        ShowTip(CurrentTip, key);
    }

    // A guest registration runs from the login form, so its messages go there.
    private UiText? CurrentTip => RegisterObj is { ActiveSelf: true } ? RegisterTipText : LoginTipText;

    /// <summary>
    /// The flag is cleared before the handler runs, so a handler may send the next request, as a
    /// guest registration does with its login. An answer arriving after the panel is destroyed is
    /// dropped, so nothing is saved from it.
    /// </summary>
    private void Answer(Action handle)
    {
        if (IsDestroyed) return;
        _requestInFlight = false;
        handle();
    }

    private void ShowTip(UiText? line, string key)
    {
        if (line == null) return;
        line.SceneObject.SetActive(true);
        line.Text = Localization.Translate(Host, key);
    }

    private static void HideTip(UiText? line) => line?.SceneObject.SetActive(false);

    private static void SetMasked(UiInputField? field, bool masked)
    {
        if (field == null) return;
        field.ContentType = masked ? InputContentType.Password : InputContentType.Standard;
        field.Refresh();
    }
}
