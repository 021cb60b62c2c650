namespace Islefall.AccountService.Contracts;

/// <summary>Numeric error codes carried in every error body of the account service.</summary>
public enum ErrorCode
{
    /// <summary>A field is missing or malformed; the details name it ("Username", "Password", ...).</summary>
    InvalidParameters = 1000,

    /// <summary>No account has that user name or id.</summary>
    AccountNotFound = 1001,

    /// <summary>The account is banned.</summary>
    AccountBanned = 1002,

    /// <summary>The password does not match the user name.</summary>
    InvalidUsernameOrPassword = 1003,

    /// <summary>The user name breaks the naming rules (registration).</summary>
    InvalidUsername = 1007,

    /// <summary>The password breaks the password rules (registration).</summary>
    InvalidPassword = 1008,

    /// <summary>Another account already has that user name.</summary>
    UsernameNotAvailable = 1009,

    /// <summary>Another account already has that display name.</summary>
    NameNotAvailable = 1058,

    /// <summary>Too many requests from one address; retry after the time the Retry-After header gives.</summary>
    TooManyRequests = 1100,

    /// <summary>Too many failed logins: the account is locked for a while (Retry-After gives how long).</summary>
    AccountLocked = 1101,

    /// <summary>No valid session token was presented.</summary>
    NotAuthenticated = 1102,

    /// <summary>The session belongs to another account than the one addressed.</summary>
    Forbidden = 1103,

    /// <summary>The service failed internally; nothing about the cause is disclosed.</summary>
    InternalError = 1104,

    /// <summary>The service is overloaded (password hashing queue full); try again later.</summary>
    ServiceBusy = 1105,

    /// <summary>The request is too large or has too many records.</summary>
    RequestTooLarge = 1106,

    /// <summary>No route of the service has that path.</summary>
    RouteNotFound = 1107,

    /// <summary>The route exists but not for that HTTP method.</summary>
    MethodNotAllowed = 1108,

    /// <summary>The request's headers are too many or too large.</summary>
    HeadersTooLarge = 1109,

    /// <summary>The web host refused the request as malformed before it reached a route.</summary>
    BadRequest = 1110,
}
