/*
 * Carries a refusal from the place that decides it to the HTTP answer. Checks and operations build
 * one with Of or Field and return it inside an Outcome, and ErrorResults then writes code, message
 * and details as JSON. The status is worked out from the code on each read, so a new ErrorCode
 * needs its own arm in StatusOf or it is answered as 500. RetryAfter becomes a header in whole
 * seconds, rounded up and at least 1: 61.5 seconds is sent as 62.
 */
using Islefall.AccountService.Contracts;

namespace Islefall.AccountService.Api;

/// <summary>An error answer: its code, HTTP status, text, detail map and, for limits, when to retry.</summary>
internal sealed record ApiError(ErrorCode Code, string Message, IReadOnlyDictionary<string, string> Details, TimeSpan? RetryAfter = null)
{
    /// <summary>
    /// One empty map shared by the errors Of builds, so it must never be filled. It also lets
    /// clients receive an empty detail map rather than null.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoDetails = new Dictionary<string, string>();

    /// <summary>An error with no detail map.</summary>
    public static ApiError Of(ErrorCode code, string message, TimeSpan? retryAfter = null) => new(code, message, NoDetails, retryAfter);

    /// <summary>An error naming one field.</summary>
    public static ApiError Field(ErrorCode code, string message, string field, string detail) =>
        new(code, message, new Dictionary<string, string> { [field] = detail });

    /// <summary>The HTTP status that fits the code.</summary>
    public int Status => StatusOf(Code);

    /// <summary>The HTTP status of each code.</summary>
    public static int StatusOf(ErrorCode code) => code switch
    {
        ErrorCode.InvalidParameters or ErrorCode.InvalidUsername or ErrorCode.InvalidPassword => StatusCodes.Status400BadRequest,
        ErrorCode.AccountNotFound => StatusCodes.Status404NotFound,
        ErrorCode.AccountBanned or ErrorCode.Forbidden => StatusCodes.Status403Forbidden,
        ErrorCode.InvalidUsernameOrPassword or ErrorCode.NotAuthenticated => StatusCodes.Status401Unauthorized,
        ErrorCode.UsernameNotAvailable or ErrorCode.NameNotAvailable => StatusCodes.Status409Conflict,
        ErrorCode.TooManyRequests => StatusCodes.Status429TooManyRequests,
        ErrorCode.AccountLocked => StatusCodes.Status423Locked,
        ErrorCode.ServiceBusy => StatusCodes.Status503ServiceUnavailable,
        ErrorCode.RequestTooLarge => StatusCodes.Status413PayloadTooLarge,
        ErrorCode.RouteNotFound => StatusCodes.Status404NotFound,
        ErrorCode.MethodNotAllowed => StatusCodes.Status405MethodNotAllowed,
        ErrorCode.HeadersTooLarge => StatusCodes.Status431RequestHeaderFieldsTooLarge,
        ErrorCode.BadRequest => StatusCodes.Status400BadRequest,
        _ => StatusCodes.Status500InternalServerError,
    };
}
