using Islefall.Game.Services;

namespace Islefall.Game.Account;

/// <summary>
/// The translation keys of the login panel's messages: local checks, and the account service's error codes
/// for a login and for a registration.
/// </summary>
public static class AccountMessages
{
    public const string UsernameEmpty = "LoginUsernameEmpty";
    public const string UsernameInvalid = "LoginUsernameInvalid";
    public const string PasswordEmpty = "LoginPasswordEmpty";
    public const string PasswordInvalid = "LoginPasswordInvalid";
    public const string PasswordError = "LoginPasswordError";
    public const string UsernameDisabled = "LoginUsernameDisabled";
    public const string UsernameMissing = "LoginUsernameMissing";
    public const string RoleNameExists = "LoginRoleNameExists";
    public const string UnknownError = "LoginUnknownError";

    public const string RegisterUsernameShort = "RegisterUsernameShort";
    public const string RegisterPasswordShort = "RegisterPasswordShort";
    public const string RegisterPasswordMismatch = "RegisterPasswordMismatch";
    public const string RegisterUsernameExists = "RegisterUsernameExists";

    public const string TimedOut = "AccountTimedOut";
    public const string Unreachable = "AccountUnreachable";
    public const string TooManyRequests = "AccountTooManyRequests";
    public const string Locked = "AccountLocked";
    public const string Busy = "AccountBusy";
    public const string ServerError = "AccountServerError";
    public const string BadAnswer = "AccountBadAnswer";
    public const string NotSynced = "AccountNotSynced";
    public const string RegisterSuccess = "RegisterSuccess";
    public const string LoggedOut = "AccountLoggedOut";
    public const string LogOutButton = "AccountLogOut";

    /// <summary>Every key above, for the lint that each language has them.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        UsernameEmpty, UsernameInvalid, PasswordEmpty, PasswordInvalid, PasswordError, UsernameDisabled, UsernameMissing,
        RoleNameExists, UnknownError, RegisterUsernameShort, RegisterPasswordShort, RegisterPasswordMismatch,
        RegisterUsernameExists, TimedOut, Unreachable, TooManyRequests, Locked, Busy, ServerError, BadAnswer, NotSynced,
        RegisterSuccess, LoggedOut,
    };

    /// <summary>Shortest user name a login takes.</summary>
    public const int LoginUsernameMin = 3;

    /// <summary>Shortest user name a registration takes.</summary>
    public const int RegisterUsernameMin = 6;

    /// <summary>Shortest password.</summary>
    public const int PasswordMin = 6;

    /// <summary>The first local check a login form fails, or null when it may be sent.</summary>
    public static string? CheckLogin(string userName, string password)
    {
        if (userName.Length == 0) return UsernameEmpty;
        if (userName.Length < LoginUsernameMin) return UsernameInvalid;
        if (password.Length == 0) return PasswordEmpty;
        if (password.Length < PasswordMin) return PasswordInvalid;
        return null;
    }

    /// <summary>The first local check a registration form fails, or null when it may be sent.</summary>
    public static string? CheckRegistration(string userName, string password, string confirmation)
    {
        if (userName.Length < RegisterUsernameMin) return RegisterUsernameShort;
        if (password.Length < PasswordMin) return RegisterPasswordShort;
        if (confirmation != password) return RegisterPasswordMismatch;
        return null;
    }

    /// <summary>The message of a failed login.</summary>
    public static string ForLogin(AccountError error)
    {
        if (error.Code == AccountErrorCodes.InvalidParameters && error.Names(AccountErrorCodes.PasswordField)) return PasswordInvalid;
        if (error.Code == AccountErrorCodes.InvalidParameters && error.Names(AccountErrorCodes.UsernameField)) return UsernameInvalid;
        return error.Code switch
        {
            AccountErrorCodes.InvalidUsernameOrPassword => PasswordError,
            AccountErrorCodes.AccountBanned => UsernameDisabled,
            AccountErrorCodes.AccountNotFound => UsernameMissing,
            AccountErrorCodes.NameNotAvailable => RoleNameExists,
            _ => ServiceProblem(error.Code) ?? UnknownError,
        };
    }

    /// <summary>The message of a failed registration; null for an error that shows nothing.</summary>
    public static string? ForRegistration(AccountError error)
    {
        if (error.Code == AccountErrorCodes.InvalidParameters && error.Names(AccountErrorCodes.UsernameField)) return UsernameInvalid;
        if (error.Code == AccountErrorCodes.InvalidParameters && error.Names(AccountErrorCodes.PasswordField)) return PasswordInvalid;
        return error.Code switch
        {
            AccountErrorCodes.InvalidUsername => UsernameInvalid,
            AccountErrorCodes.InvalidPassword => PasswordInvalid,
            AccountErrorCodes.UsernameNotAvailable => RegisterUsernameExists,
            AccountErrorCodes.NameNotAvailable => RoleNameExists,
            _ => ServiceProblem(error.Code),
        };
    }

    /// <summary>The message for a failure of the service itself (not of the player's input), or null.</summary>
    public static string? ServiceProblem(int code) => code switch
    {
        AccountErrorCodes.TimedOut => TimedOut,
        AccountErrorCodes.ConnectionFailed => Unreachable,
        AccountErrorCodes.TooManyRequests => TooManyRequests,
        AccountErrorCodes.AccountLocked => Locked,
        AccountErrorCodes.ServiceBusy => Busy,
        AccountErrorCodes.InternalError => ServerError,
        AccountErrorCodes.BadResponse => BadAnswer,
        _ => null,
    };
}
