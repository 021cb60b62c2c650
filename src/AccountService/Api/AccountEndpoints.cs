/*
 * Connects the routes to AccountOperations and turns each outcome into a JSON answer. A handler
 * runs its steps in order and stops at the first error: the bearer token where a session is
 * needed, then the body where there is one, then the operation. Each step reports through an
 * Outcome, whose Error must be tested before Value is used. The PUT handlers pass on both the
 * session's account id and the requested one, so comparing them is a matter for the operations.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Islefall.AccountService.Accounts;
using Islefall.AccountService.Contracts;

namespace Islefall.AccountService.Api;

/// <summary>The HTTP routes: each reads its JSON body, hands it to <see cref="AccountOperations"/> and writes the answer.</summary>
internal static class AccountEndpoints
{
    /// <summary>Rate-limit policy of logins.</summary>
    public const string LoginPolicy = "login";

    /// <summary>Rate-limit policy of registrations.</summary>
    public const string RegisterPolicy = "register";

    private const string AuthorizationHeader = "Authorization";
    private const string HealthyStatus = "ok";

    public static void Map(IEndpointRouteBuilder app)
    {
        // Touches neither the store nor a session, so it tells only that the process answers
        // requests.
        app.MapGet(Routes.Health, () => Results.Json(new HealthResponse(HealthyStatus), ContractJson.Default.HealthResponse));
        // This attaches just the policy's name; a policy must be registered with the rate limiter
        // under the same name or requests to the route fail. Registration and login have their own
        // because both lead to password hashing.
        app.MapPost(Routes.Register, RegisterAsync).RequireRateLimiting(RegisterPolicy);
        app.MapPost(Routes.Login, LoginAsync).RequireRateLimiting(LoginPolicy);
        app.MapGet(Routes.Records, GetRecordsAsync);
        app.MapPut(Routes.Records, PutRecordsAsync);
        app.MapPut(Routes.DisplayName, PutDisplayNameAsync);
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, AccountOperations accounts)
    {
        var body = await ReadAsync(context, ContractJson.Default.RegisterRequest);
        // ReadAsync gives either an error or a non-null value, so Value can be used without a null
        // check once this test is past.
        if (body.Error != null)
            return ErrorResults.From(context, body.Error);
        return Answer(context, await accounts.RegisterAsync(body.Value!, context.RequestAborted), ContractJson.Default.RegisterResponse);
    }

    private static async Task<IResult> LoginAsync(HttpContext context, AccountOperations accounts)
    {
        var body = await ReadAsync(context, ContractJson.Default.LoginRequest);
        if (body.Error != null)
            return ErrorResults.From(context, body.Error);
        // The address is the key that failed logins are counted under: the plain address for IPv4,
        // the /64 for IPv6, so two clients in one /64 share a count. An aborted request can cancel
        // the login only until the password has proved right; the closing writes ignore it.
        return Answer(context, await accounts.LoginAsync(body.Value!, ClientAddress.Of(context), context.RequestAborted), ContractJson.Default.LoginResponse);
    }

    private static async Task<IResult> GetRecordsAsync(HttpContext context, string accountId, AccountOperations accounts)
    {
        var caller = await accounts.AuthenticateAsync(BearerToken(context), context.RequestAborted);
        if (caller.Error != null)
            return ErrorResults.From(context, caller.Error);
        return Answer(context, await accounts.GetRecordsAsync(accountId, context.RequestAborted), ContractJson.Default.RecordsMessage);
    }

    private static async Task<IResult> PutRecordsAsync(HttpContext context, string accountId, AccountOperations accounts)
    {
        // The token comes before the body, so a caller without a session gets 401 even when the
        // body is malformed, and that body is never parsed.
        var caller = await accounts.AuthenticateAsync(BearerToken(context), context.RequestAborted);
        if (caller.Error != null)
            return ErrorResults.From(context, caller.Error);
        var body = await ReadAsync(context, ContractJson.Default.RecordsMessage);
        if (body.Error != null)
            return ErrorResults.From(context, body.Error);
        var outcome = await accounts.UpdateRecordsAsync(caller.Value!, accountId, body.Value!, context.RequestAborted);
        return Answer(context, outcome, ContractJson.Default.RecordsMessage);
    }

    private static async Task<IResult> PutDisplayNameAsync(HttpContext context, string accountId, AccountOperations accounts)
    {
        var caller = await accounts.AuthenticateAsync(BearerToken(context), context.RequestAborted);
        if (caller.Error != null)
            return ErrorResults.From(context, caller.Error);
        var body = await ReadAsync(context, ContractJson.Default.DisplayNameMessage);
        if (body.Error != null)
            return ErrorResults.From(context, body.Error);
        var outcome = await accounts.SetDisplayNameAsync(caller.Value!, accountId, body.Value!, context.RequestAborted);
        return Answer(context, outcome, ContractJson.Default.DisplayNameMessage);
    }

    /// <summary>
    /// Success is answered with status 200, while an error takes its status and any Retry-After
    /// header from ErrorResults.
    /// </summary>
    private static IResult Answer<T>(HttpContext context, Outcome<T> outcome, JsonTypeInfo<T> type) =>
        outcome.Error != null ? ErrorResults.From(context, outcome.Error) : Results.Json(outcome.Value, type);

    /// <summary>
    /// Malformed JSON, a content type that is not JSON and the literal null all fall through to the
    /// same 400 naming the body. Other exceptions, such as that of a cancelled read, pass to the
    /// caller.
    /// </summary>
    private static async Task<Outcome<T>> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            var value = await context.Request.ReadFromJsonAsync(type, context.RequestAborted);
            if (value != null)
                return value;
        }
        catch (JsonException) { }
        catch (InvalidOperationException) { } // not a JSON content type
        return ApiError.Field(ErrorCode.InvalidParameters, ErrorTexts.InvalidParameters, DetailKeys.Body, ErrorTexts.MalformedBody);
    }

    /// <summary>
    /// A missing header reads as an empty string, fails the prefix test and gives null. The scheme
    /// matches in any case and needs a space after it; what follows is trimmed. AuthenticateAsync
    /// answers null and empty tokens alike with 401.
    /// </summary>
    private static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers[AuthorizationHeader].ToString();
        var prefix = Routes.BearerScheme + " ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : null;
    }
}
