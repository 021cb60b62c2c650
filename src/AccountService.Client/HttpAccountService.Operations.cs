/*
 * Turns each account call into one HTTP request and hands the outcome back through callbacks.
 * Arguments and login state are checked on the calling thread, then Start sends the request in the
 * background and the answer returns through Post. Login stores the session whose account id builds
 * the routes of later writes and whose token authorizes them, so it must succeed before
 * UpdateUserData or UpdateDisplayName. Refusals decided locally go through Post too, so callers
 * receive them the same way as answers from the service.
 */
using System.Net.Http.Json;
using Islefall.AccountService.Contracts;
using Islefall.Game.Services;

namespace Islefall.AccountService.Client;

public sealed partial class HttpAccountService
{
    private const string EmailField = "Email";
    private const string EmailNotSupported = "The account service takes no e-mail address";
    private const string NotLoggedIn = "Not logged in";

    /// <inheritdoc />
    public void Login(string userName, string password, Action<string> onAccountId, Action<AccountError> onError)
    {
        ArgumentNullException.ThrowIfNull(onAccountId);
        ArgumentNullException.ThrowIfNull(onError);
        var body = JsonContent.Create(new LoginRequest(userName, password), ContractJson.Default.LoginRequest);
        Start(() => new HttpRequestMessage(HttpMethod.Post, Relative(Routes.Login)) { Content = body }, ContractJson.Default.LoginResponse,
            login =>
            {
                // Stored before the callback runs, so code in onAccountId already sees IsLoggedIn
                // as true and can make calls that need the session.
                Volatile.Write(ref _session, new Session(login.AccountId, login.SessionToken));
                onAccountId(login.AccountId);
            },
            onError, withSession: false);
    }

    /// <inheritdoc />
    public void Register(string userName, string password, string displayName, bool requireBothUsernameAndEmail,
        Action onDone, Action<AccountError> onError)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentNullException.ThrowIfNull(onError);
        // Refused without sending anything: RegisterRequest has no field for an e-mail address, so
        // the demand could not be met. The detail map names the field, as it does for errors from
        // the service.
        if (requireBothUsernameAndEmail)
        {
            var error = new AccountError(AccountErrorCodes.InvalidParameters, EmailNotSupported,
                new Dictionary<string, string> { [EmailField] = EmailNotSupported });
            Post(() => onError(error));
            return;
        }
        var body = JsonContent.Create(new RegisterRequest(userName, password, displayName), ContractJson.Default.RegisterRequest);
        Start(() => new HttpRequestMessage(HttpMethod.Post, Relative(Routes.Register)) { Content = body }, ContractJson.Default.RegisterResponse,
            _ => onDone(), onError, withSession: false);
    }

    /// <inheritdoc />
    public void UpdateUserData(IReadOnlyDictionary<string, string> values, bool isPublic, Action onDone, Action<AccountError> onError)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentNullException.ThrowIfNull(onError);
        // Read once into a local, so a LogOut after this check cannot leave the route without an
        // account id.
        if (AccountId is not { } accountId)
        {
            Post(() => onError(new AccountError(AccountErrorCodes.NotAuthenticated, NotLoggedIn)));
            return;
        }
        // Copied now: the caller may refill its map (the game reuses one) before the request goes out.
        var records = values.ToDictionary(v => v.Key, v => (string?)v.Value, StringComparer.Ordinal);
        var body = JsonContent.Create(new RecordsMessage(records), ContractJson.Default.RecordsMessage);
        // The service answers with all records of the account; only the success matters here, so
        // they are dropped.
        Start(() => new HttpRequestMessage(HttpMethod.Put, Relative(Routes.RecordsOf(accountId))) { Content = body },
            ContractJson.Default.RecordsMessage, _ => onDone(), onError, withSession: true);
    }

    /// <inheritdoc />
    public void GetUserData(string accountId, Action<IReadOnlyDictionary<string, string>> onData, Action<AccountError> onError)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        ArgumentNullException.ThrowIfNull(onData);
        ArgumentNullException.ThrowIfNull(onError);
        // No login check here: without a session the request goes out with no Authorization header
        // and the service decides.
        Start(() => new HttpRequestMessage(HttpMethod.Get, Relative(Routes.RecordsOf(accountId))), ContractJson.Default.RecordsMessage,
            records => onData(ToRecords(records)), onError, withSession: true);
    }

    /// <inheritdoc />
    public void UpdateDisplayName(string displayName, Action<string> onDone, Action<AccountError> onError)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentNullException.ThrowIfNull(onError);
        if (AccountId is not { } accountId)
        {
            Post(() => onError(new AccountError(AccountErrorCodes.NotAuthenticated, NotLoggedIn)));
            return;
        }
        var body = JsonContent.Create(new DisplayNameMessage(displayName), ContractJson.Default.DisplayNameMessage);
        // The service may have normalized the name, so the callback gets the answered form and
        // falls back to the name sent only if the answer has none.
        Start(() => new HttpRequestMessage(HttpMethod.Put, Relative(Routes.DisplayNameOf(accountId))) { Content = body },
            ContractJson.Default.DisplayNameMessage, answer => onDone(answer.DisplayName ?? displayName), onError, withSession: true);
    }

    /// <summary>
    /// A leading slash would make the route replace the base address's own path. Trimmed, /v1/login
    /// under a base path of /api/ becomes /api/v1/login.
    /// </summary>
    private static Uri Relative(string route) => new(route.TrimStart('/'), UriKind.Relative);

    /// <summary>
    /// A missing map gives an empty result, and entries with a null value are left out, so callers
    /// never see null: a = "1", b = null yields just a.
    /// </summary>
    private static IReadOnlyDictionary<string, string> ToRecords(RecordsMessage message)
    {
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in message.Records ?? new Dictionary<string, string?>())
        {
            if (value != null)
                records[key] = value;
        }
        return records;
    }
}
