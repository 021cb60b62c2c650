namespace Islefall.Game.Services;

/// <summary>The codes an <see cref="AccountError"/> carries: those of the service, then those the client raises itself.</summary>
public static class AccountErrorCodes
{
    /// <summary>A field is missing or malformed; the details name it.</summary>
    public const int InvalidParameters = 1000;

    /// <summary>No account has that user name or id.</summary>
    public const int AccountNotFound = 1001;

    /// <summary>The account is banned.</summary>
    public const int AccountBanned = 1002;

    /// <summary>Wrong password.</summary>
    public const int InvalidUsernameOrPassword = 1003;

    /// <summary>The user name breaks the naming rules.</summary>
    public const int InvalidUsername = 1007;

    /// <summary>The password breaks the password rules.</summary>
    public const int InvalidPassword = 1008;

    /// <summary>The user name is taken.</summary>
    public const int UsernameNotAvailable = 1009;

    /// <summary>The display name is taken.</summary>
    public const int NameNotAvailable = 1058;

    /// <summary>Too many requests from this address.</summary>
    public const int TooManyRequests = 1100;

    /// <summary>Too many failed logins; the account is locked for a while.</summary>
    public const int AccountLocked = 1101;

    /// <summary>No valid session: log in first.</summary>
    public const int NotAuthenticated = 1102;

    /// <summary>The session may not change that account.</summary>
    public const int Forbidden = 1103;

    /// <summary>The service failed internally.</summary>
    public const int InternalError = 1104;

    /// <summary>The service is overloaded.</summary>
    public const int ServiceBusy = 1105;

    /// <summary>The request was too large.</summary>
    public const int RequestTooLarge = 1106;

    /// <summary>No route of the service has that path.</summary>
    public const int RouteNotFound = 1107;

    /// <summary>The route does not take that HTTP method.</summary>
    public const int MethodNotAllowed = 1108;

    /// <summary>The request's headers were too many or too large.</summary>
    public const int HeadersTooLarge = 1109;

    /// <summary>The web host refused the request as malformed.</summary>
    public const int BadRequest = 1110;

    /// <summary>The service did not answer in time (raised by the client).</summary>
    public const int TimedOut = 1200;

    /// <summary>The service could not be reached (raised by the client).</summary>
    public const int ConnectionFailed = 1201;

    /// <summary>The service answered something the client cannot read (raised by the client).</summary>
    public const int BadResponse = 1202;

    /// <summary>Detail key naming the user name.</summary>
    public const string UsernameField = "Username";

    /// <summary>Detail key naming the password.</summary>
    public const string PasswordField = "Password";
}
