namespace Islefall.Game.Services;

/// <summary>
/// The game's gateway to the account service: log in, register, read and write an account's string records
/// and set the display name. Every call returns at once; exactly one of its two callbacks runs later on the
/// game's main thread, when the game drains its main-thread queue between frames.
/// </summary>
public interface IAccountService
{
    /// <summary>The game's title identifier, given once at start.</summary>
    string TitleId { get; set; }

    /// <summary>True once a login has succeeded (set before its success callback runs).</summary>
    bool IsLoggedIn { get; }

    /// <summary>The logged-in account's id, or null.</summary>
    string? AccountId { get; }

    /// <summary>Forgets the session on this side; the service has no log-out and lets it expire.</summary>
    void LogOut();

    /// <summary>Logs in; success passes the account id.</summary>
    void Login(string userName, string password, Action<string> onAccountId, Action<AccountError> onError);

    /// <summary>
    /// Registers an account. <paramref name="requireBothUsernameAndEmail"/> must be false: the service
    /// takes no e-mail address, and true fails with <see cref="AccountErrorCodes.InvalidParameters"/>.
    /// </summary>
    void Register(string userName, string password, string displayName, bool requireBothUsernameAndEmail,
        Action onDone, Action<AccountError> onError);

    /// <summary>
    /// Writes records of the logged-in account; keys not named keep their values. Records are always
    /// readable by every logged-in player, so <paramref name="isPublic"/> false is not honoured.
    /// </summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> values, bool isPublic, Action onDone, Action<AccountError> onError);

    /// <summary>Reads all records of an account (any account: records are public to logged-in players).</summary>
    void GetUserData(string accountId, Action<IReadOnlyDictionary<string, string>> onData, Action<AccountError> onError);

    /// <summary>Sets the logged-in account's display name; success passes the name as stored.</summary>
    void UpdateDisplayName(string displayName, Action<string> onDone, Action<AccountError> onError);
}
