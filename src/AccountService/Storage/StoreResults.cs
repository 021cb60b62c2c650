using Islefall.AccountService.Security;

namespace Islefall.AccountService.Storage;

/// <summary>What a login needs to know about an account.</summary>
internal sealed record AccountCredentials(string AccountId, PasswordHashRecord Password, bool Banned, DateTimeOffset LockedUntil);

/// <summary>A new account as the store writes it.</summary>
internal sealed record NewAccount(string UserName, string DisplayName, PasswordHashRecord Password, DateTimeOffset CreatedAt);

/// <summary>Outcome of creating an account.</summary>
internal enum CreateAccountStatus { Created, UserNameTaken, DisplayNameTaken }

/// <summary>Outcome of creating an account, with the id when it was created.</summary>
internal readonly record struct CreateAccountResult(CreateAccountStatus Status, string? AccountId);

/// <summary>Outcome of a display-name change.</summary>
internal enum DisplayNameStatus { Updated, NameTaken, AccountNotFound }

/// <summary>Outcome of a records update.</summary>
internal enum RecordsUpdateStatus { Updated, TooManyRecords, AccountNotFound }

/// <summary>State after a failed login was counted: when the account became locked by it, the time the lock ends.</summary>
internal readonly record struct FailedLoginResult(int ConsecutiveFailures, DateTimeOffset? LockedUntil);
