/*
 * Holds the fixed wording that ApiError carries, either as its message or as a value in its detail
 * map. Clients also get the numeric error code, so a text can be reworded without changing which
 * error is reported.
 */
namespace Islefall.AccountService.Api;

/// <summary>Texts of the error answers; none of them echoes input.</summary>
internal static class ErrorTexts
{
    public const string InvalidParameters = "Invalid parameters";
    public const string MalformedBody = "The body must be a JSON object of the documented shape";
    public const string Required = "Required";
    /// <summary>
    /// The numbers in the rule texts are typed by hand and not built from AccountRules, so change
    /// both together. Raising MaxPasswordLength to 256 alone would leave PasswordRule still
    /// promising 128.
    /// </summary>
    public const string UserNameRule = "3 to 32 letters, digits, '_', '-' or '.'";
    public const string PasswordRule = "6 to 128 characters without control characters";
    public const string DisplayNameRule = "1 to 40 characters without control characters";
    public const string RecordKeyRule = "Keys are 1 to 64 ASCII letters, digits, '_', '-', '.' or ':'";
    public const string RecordValueRule = "Values are text of at most 4096 characters";
    public const string InvalidUserName = "Invalid user name";
    public const string InvalidPassword = "Invalid password";
    public const string AccountNotFound = "Account not found";
    public const string AccountBanned = "Account banned";
    public const string InvalidUsernameOrPassword = "Invalid user name or password";
    public const string UserNameNotAvailable = "User name not available";
    public const string NameNotAvailable = "Name not available";
    /// <summary>
    /// The text names no duration; LoginAsync passes the remaining wait separately, and it reaches
    /// the client as Retry-After.
    /// </summary>
    public const string AccountLocked = "Too many failed logins; the account is locked for a while";
    public const string TooManyRequests = "Too many requests; slow down";
    public const string NotAuthenticated = "A valid session token is required";
    public const string Forbidden = "The session does not belong to this account";
    /// <summary>
    /// CheckRecords uses this both as the message and as the detail for the records field.
    /// </summary>
    public const string TooManyRecords = "Too many records";
    public const string RequestTooLarge = "Request too large";
    public const string ServiceBusy = "Service busy; try again later";
    public const string InternalError = "Internal error";
    public const string RouteNotFound = "No such route";
    public const string MethodNotAllowed = "Method not allowed on this route";
    public const string HeadersTooLarge = "Request headers too large";
    public const string BadRequest = "Malformed request";
}
