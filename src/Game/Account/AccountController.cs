using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Account;

/// <summary>
/// The game's one gateway to the account service for user data: creates a new account's records, pushes the
/// wallet and the ownership lists, loads the account's data after a login and after every push, and copies
/// what it loads into the local profile. Every request returns at once; its answer arrives on the main thread,
/// and the loading indicator shows while any request runs.
/// </summary>
public sealed partial class AccountController : Component
{
    /// <summary>Seconds between attempts to push local changes the account has not received.</summary>
    public const float RetrySeconds = 5f;

    /// <summary>Seconds a notice stays on screen.</summary>
    public const float NoticeSeconds = 4f;

    /// <summary>Raised after the account's data has been loaded and applied.</summary>
    public event Action? OnGetDataSuccessEvent;

    /// <summary>The login panel; hidden after a data load.</summary>
    public SceneObject? LoginObj;

    /// <summary>The loading indicator, shown while a request runs.</summary>
    public SceneObject? LoadingObj;

    /// <summary>Where failures the player must know of are told (unreachable service, unsynced purchase).</summary>
    public SceneObject? noticeObj;
    public UiText? noticeText;

    public string ParachuteIds = ProfileKeys.DefaultOwnedParachutes;
    public string GliderIds = ProfileKeys.DefaultOwnedParachutes;
    public string CharacterIds = ProfileKeys.DefaultOwnedCharacters;
    public string[] HadParachuteIndex = Array.Empty<string>();
    public string[] HadGliderIndex = Array.Empty<string>();
    public string[] HadCharacterIndex = Array.Empty<string>();

    /// <summary>The pairs of the update being built; refilled per request.</summary>
    public Dictionary<string, string> DataDic = new(StringComparer.Ordinal);

    /// <summary>The game's title identifier at the account service (a build setting).</summary>
    public string titleId = DefaultTitleId;

    public const string DefaultTitleId = "1F5A";

    private int _requestsInFlight;

    public static AccountController? Instance => Instances.Get<AccountController>();

    /// <summary>The account service of this game, or null when it has none.</summary>
    public IAccountService? Service => Host.Instances.Get<IAccountService>();

    /// <summary>True once a login has succeeded.</summary>
    public bool IsLoggedIn => Service?.IsLoggedIn == true;

    /// <summary>True while any request of this controller runs.</summary>
    public bool IsBusy => _requestsInFlight > 0;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        if (Service is { } service) service.TitleId = titleId;
        var s = Host.Settings;
        ParachuteIds = s.GetString(ProfileKeys.ParachuteID, ProfileKeys.DefaultOwnedParachutes);
        GliderIds = s.GetString(ProfileKeys.GliderID, ProfileKeys.DefaultOwnedParachutes);
        CharacterIds = s.GetString(ProfileKeys.CharacterID, ProfileKeys.DefaultOwnedCharacters);
    }

    protected override void Start()
    {
        // Back in the menu after a match: the wallet may have changed while logged in, or an earlier push failed.
        if (!IsLoggedIn) return;
        if (HasPendingChanges || Host.Instances.Get<AccountSession>() is { } session && session.Differs(Host.Settings))
            MarkChanged();
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>Sets the account's display name; the name as stored becomes the profile's "Nickname".</summary>
    public void UpdatePlayerNickname(string Nickname)
    {
        if (!Begin()) return;
        Service!.UpdateDisplayName(Nickname, stored => Answer(() =>
        {
            Host.Log.Info("Update Name Success");
            Host.Settings.SetString(ProfileKeys.Nickname, stored);
        }), OnFailure);
    }

    /// <summary>Writes a new account's data (right after its registration).</summary>
    public void InitPlayerData(string[] Key, string[] Value)
    {
        if (!Fill(Key, Value) || !Begin()) return;
        Service!.UpdateUserData(new Dictionary<string, string>(DataDic), true, () => Answer(() => Host.Log.Info("Update Data Success")), OnFailure);
    }

    /// <summary>Writes records of the account, then reloads its data.</summary>
    public void UpdatePlayerData(string[] Key, string[] Value)
    {
        if (!Fill(Key, Value) || !Begin()) return;
        Service!.UpdateUserData(new Dictionary<string, string>(DataDic), true, () => Answer(() =>
        {
            Host.Log.Info("Update Data Success");
            GetUserData(Host.Settings.GetString(ProfileKeys.BackendId));
        }), OnFailure);
    }

    /// <summary>Loads all records of account <paramref name="id"/> and applies them to the profile.</summary>
    public void GetUserData(string id)
    {
        if (!Begin()) return;
        Service!.GetUserData(id, records => Answer(() =>
        {
            Host.Log.Info("Get Data");
            OnGetUserDataSuccess(records);
        }), OnFailure);
    }

    /// <summary>A login succeeded: local changes this account has not received go first, then its data is loaded.</summary>
    public void OnLoggedIn(string accountId)
    {
        Host.Instances.Set(new AccountSession(accountId));
        if (Host.Settings.GetString(ProfileKeys.AccountPending) == accountId) Push();
        else
        {
            // Changes kept for another account are not this one's to receive.
            Host.Settings.SetString(ProfileKeys.AccountPending, "");
            GetUserData(accountId);
        }
    }

    /// <summary>
    /// A local log-out (the service has none): the session and the remembered user name and password are
    /// forgotten; the local profile stays, and changes the account has not received stay marked for it, so
    /// they go out at its next login.
    /// </summary>
    public void LogOut()
    {
        if (Service is not { IsLoggedIn: true } service) return;
        CancelScheduled(nameof(RetryPush));
        service.LogOut();
        Host.Instances.Set<AccountSession>(null);
        ProfileCredentials.ForgetPassword(Host);
        Host.Settings.SetString(ProfileKeys.UserId, "");
        Host.Settings.SetInt(ProfileKeys.IsGuests, 0);
        Host.Log.Info("Logged out; the local profile stays.");
        ShowNotice(AccountMessages.LoggedOut);
    }

    /// <summary>Logs a failed request and tells the player when the service could not be reached; the profile stays as it was.</summary>
    public void OnUpdateFail(AccountError error)
    {
        Host.Log.Warn($"Account request failed: {error.Code} {error.Message}");
        if (AccountMessages.ServiceProblem(error.Code) is { } key) ShowNotice(key);
    }

    private void OnFailure(AccountError error) => Answer(() => OnUpdateFail(error));

    private bool Fill(string[] keys, string[] values)
    {
        DataDic.Clear();
        if (keys.Length != values.Length) { Host.Log.Error("Account update: keys and values differ in number."); return false; }
        for (var i = 0; i < keys.Length; i++) DataDic[keys[i]] = values[i];
        return true;
    }

    // Counts a request and shows the indicator; without a service the request fails at once, as an unreachable one would.
    private bool Begin()
    {
        if (Service == null)
        {
            OnUpdateFail(new AccountError(AccountErrorCodes.ConnectionFailed, "No account service is configured"));
            return false;
        }
        _requestsInFlight++;
        ShowLoading(true);
        return true;
    }

    // Every answer passes here on the main thread; one that arrives after the menu closed is dropped.
    private void Answer(Action handle)
    {
        if (IsDestroyed) return;
        _requestsInFlight = Math.Max(0, _requestsInFlight - 1);
        if (_requestsInFlight == 0) ShowLoading(false);
        handle();
    }

    /// <summary>Shows or hides the loading indicator.</summary>
    public void ShowLoading(bool shown)
    {
        if (LoadingObj != null && LoadingObj.ActiveSelf != shown) LoadingObj.SetActive(shown);
    }

    /// <summary>Shows the translation of <paramref name="key"/> as a notice for a few seconds.</summary>
    public void ShowNotice(string key)
    {
        if (noticeText != null) noticeText.Text = Languages.Localization.Translate(Host, key);
        noticeObj?.SetActive(true);
        CancelScheduled(nameof(HideNotice));
        Schedule(nameof(HideNotice), NoticeSeconds);
    }

    public void HideNotice() => noticeObj?.SetActive(false);
}
