using Islefall.AccountService.Security;

namespace Islefall.AccountService.Storage;

/// <summary>What a login needs to know about an account.</summary>
internal sealed record AccountCredentials(string AccountId, PasswordHashRecord Password, bool Banned, DateTimeOffset LockedUntil);

/// <summary>A new account as the store writes it.</summary>
internal sealed record NewAccount(string UserName, string DisplayName, PasswordHashRecord Password, DateTimeOffset CreatedAt);

/// <summary>A session as the store keeps it: the hash of its token, never the token, and when it ends.</summary>
internal sealed record NewSession(string TokenHash, DateTimeOffset ExpiresAt);

/// <summary>Outcome of creating an account.</summary>
internal enum CreateAccountStatus { Created, UserNameTaken, DisplayNameTaken }

/// <summary>Outcome of creating an account, with the id when it was created.</summary>
internal readonly record struct CreateAccountResult(CreateAccountStatus Status, string? AccountId);

/// <summary>Outcome of a display-name change.</summary>
internal enum DisplayNameStatus { Updated, NameTaken, AccountNotFound }

/// <summary>Outcome of a records update.</summary>
internal enum RecordsUpdateStatus { Updated, TooManyRecords, AccountNotFound }

/// <summary>Failed-login counters of an account or of an (account, address) pair; <paramref name="LockedUntil"/> in Unix milliseconds.</summary>
internal readonly record struct LoginCounters(int Failures, int Lockouts, long LockedUntil, bool Known);

/// <summary>Thresholds and lock schedules of logins: per (account, address) pair and per account.</summary>
internal sealed record LoginLimits(int AddressThreshold, Func<int, TimeSpan> AddressLockFor, int AccountThreshold,
    Func<int, TimeSpan> AccountLockFor, Func<int, TimeSpan> KnownAddressDelay);

/// <summary>Whether a login may check its password.</summary>
internal enum LoginGate
{
    /// <summary>Counted as a failure until released; check the password (after the wait, when there is one).</summary>
    Open,

    /// <summary>This address is locked out of this account.</summary>
    AddressLocked,

    /// <summary>The account is locked to addresses that have not logged in to it before.</summary>
    AccountLocked,
}

/// <summary>A login's gate and its time: how long to wait before checking when open, how long the lock lasts otherwise.</summary>
internal readonly record struct LoginReservation(LoginGate Gate, TimeSpan Wait);
