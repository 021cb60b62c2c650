using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Hosting;
using Islefall.AccountService.Security;
using Islefall.AccountService.Storage;
using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Accounts;

/// <summary>
/// The service's rules, free of HTTP: registration, login with lockout, sessions, records and display names.
/// Logs name accounts by id only; passwords, tokens and their hashes never reach a log.
/// </summary>
internal sealed partial class AccountOperations
{
    private readonly AccountStore _store;
    private readonly PasswordHasher _hasher;
    private readonly AccountServiceOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly LoginLimits _limits;

    private static readonly TimeSpan MaxKnownAddressDelay = TimeSpan.FromSeconds(30);

    public AccountOperations(AccountStore store, PasswordHasher hasher, AccountServiceOptions options, ILogger<AccountOperations> log)
    {
        _store = store;
        _hasher = hasher;
        _options = options;
        _time = options.TimeProvider;
        _log = log;
        _limits = LimitsOf(options);
    }

    /// <summary>Creates an account and answers its id.</summary>
    public async Task<Outcome<RegisterResponse>> RegisterAsync(RegisterRequest request, CancellationToken cancellation)
    {
        // Names are kept in NFKC, and the rules judge that form (it may be longer than what was typed).
        request = request with { UserName = NameText.Normalize(request.UserName), DisplayName = NameText.Normalize(request.DisplayName) };
        if (CheckRegistration(request) is { } invalid)
            return invalid;
        var userName = request.UserName!;
        var displayName = string.IsNullOrEmpty(request.DisplayName) ? userName : request.DisplayName;
        // Cheap refusals first, so a taken name costs no hashing; the store's constraints settle races.
        if (await _store.UserNameExistsAsync(userName, cancellation))
            return ApiError.Of(ErrorCode.UsernameNotAvailable, ErrorTexts.UserNameNotAvailable);
        if (await _store.DisplayNameExistsAsync(displayName, cancellation))
            return ApiError.Of(ErrorCode.NameNotAvailable, ErrorTexts.NameNotAvailable);
        var hash = await _hasher.HashAsync(request.Password!);
        var created = await _store.CreateAccountAsync(new NewAccount(userName, displayName, hash, _time.GetUtcNow()), cancellation);
        switch (created.Status)
        {
            case CreateAccountStatus.UserNameTaken:
                return ApiError.Of(ErrorCode.UsernameNotAvailable, ErrorTexts.UserNameNotAvailable);
            case CreateAccountStatus.DisplayNameTaken:
                return ApiError.Of(ErrorCode.NameNotAvailable, ErrorTexts.NameNotAvailable);
        }
        LogRegistered(created.AccountId!);
        return new RegisterResponse(created.AccountId!);
    }

    /// <summary>Checks credentials from <paramref name="address"/> and opens a session.</summary>
    public async Task<Outcome<LoginResponse>> LoginAsync(LoginRequest request, string address, CancellationToken cancellation)
    {
        if (CheckLogin(request) is { } invalid)
            return invalid;
        var password = request.Password!;
        var account = await _store.FindCredentialsAsync(request.UserName!, cancellation);
        if (account == null)
        {
            await _hasher.VerifyUnknownAsync(password);
            return ApiError.Of(ErrorCode.AccountNotFound, ErrorTexts.AccountNotFound);
        }
        using var admission = _hasher.TryAdmit() ?? throw new ServiceBusyException();
        var reservation = await _store.ReserveLoginAsync(account.AccountId, address, _limits, _time.GetUtcNow(), cancellation);
        if (reservation.Gate != LoginGate.Open)
        {
            LogLockedAttempt(account.AccountId, reservation.Gate);
            return ApiError.Of(ErrorCode.AccountLocked, ErrorTexts.AccountLocked, reservation.Wait);
        }
        if (reservation.Wait > TimeSpan.Zero)
            await Task.Delay(reservation.Wait, _time, cancellation);
        if (!await _hasher.VerifyAsync(admission, password, account.Password))
        {
            LogFailed(account.AccountId);
            return ApiError.Of(ErrorCode.InvalidUsernameOrPassword, ErrorTexts.InvalidUsernameOrPassword);
        }
        // One commit for all the login writes from here on: each commit is a turn at the database's writer
        // lock, and logins finishing their hashes together would otherwise queue record writes behind four each.
        // A right password releases its reservation even when the caller has gone (CancellationToken.None).
        var now = _time.GetUtcNow();
        if (account.Banned)
        {
            await CompleteLoginAsync(account, address, now, null, null);
            return ApiError.Of(ErrorCode.AccountBanned, ErrorTexts.AccountBanned);
        }
        var upgrade = account.Password.Iterations != _hasher.Iterations ? await UpgradeAsync(password) : null;
        var token = SessionTokens.NewToken();
        await CompleteLoginAsync(account, address, now, upgrade, new NewSession(SessionTokens.HashOf(token), now + _options.SessionLifetime));
        LogLoggedIn(account.AccountId);
        return new LoginResponse(account.AccountId, token);
    }

    // The owner is in: the account's stale pairs from elsewhere go now rather than at the next sweep.
    private Task CompleteLoginAsync(AccountCredentials account, string address, DateTimeOffset now, PasswordHashRecord? upgrade, NewSession? session) =>
        _store.CompleteLoginAsync(account.AccountId, address, now, _options.LoginFailureRetention, _options.KnownAddressRetention,
            upgrade, session, CancellationToken.None);

    // A hash at the current count; with the hashing queue full the old hash stays until a later login, and
    // the right password is not turned into a counted failure.
    private async Task<PasswordHashRecord?> UpgradeAsync(string password)
    {
        try
        {
            return await _hasher.HashAsync(password);
        }
        catch (ServiceBusyException)
        {
            return null;
        }
    }

    /// <summary>The account a bearer token belongs to, or a 401 answer.</summary>
    public async Task<Outcome<string>> AuthenticateAsync(string? token, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            return ApiError.Of(ErrorCode.NotAuthenticated, ErrorTexts.NotAuthenticated);
        var accountId = await _store.FindSessionAccountAsync(SessionTokens.HashOf(token), _time.GetUtcNow(), cancellation);
        return accountId == null ? ApiError.Of(ErrorCode.NotAuthenticated, ErrorTexts.NotAuthenticated) : accountId;
    }

    /// <summary><paramref name="first"/> doubled per earlier lock, capped at <paramref name="max"/>.</summary>
    public static TimeSpan Doubled(TimeSpan first, int earlierLocks, TimeSpan max)
    {
        var ticks = first.Ticks * Math.Pow(2, Math.Min(earlierLocks, 30));
        return ticks >= max.Ticks ? max : TimeSpan.FromTicks((long)ticks);
    }

    private static LoginLimits LimitsOf(AccountServiceOptions options) => new(
        options.LockoutThreshold,
        earlier => Doubled(options.LockoutDuration, earlier, options.MaxLockoutDuration),
        options.AccountLockoutThreshold,
        earlier => Doubled(options.AccountLockoutDuration, earlier, options.MaxLockoutDuration),
        // The account's lock count includes the current lock, so the first lock waits the base delay.
        locks => Doubled(options.KnownAddressDelay, Math.Max(0, locks - 1), MaxKnownAddressDelay));

    [LoggerMessage(Level = LogLevel.Information, Message = "Registered account {AccountId}")]
    private partial void LogRegistered(string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} logged in")]
    private partial void LogLoggedIn(string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Failed login for account {AccountId}")]
    private partial void LogFailed(string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Login attempt on account {AccountId} refused: {Gate}")]
    private partial void LogLockedAttempt(string accountId, LoginGate gate);
}
