using System.Globalization;
using Islefall.AccountService.Contracts;

namespace Islefall.AccountService.Api;

/// <summary>Writes error answers in the one JSON shape every error has.</summary>
internal static class ErrorResults
{
    private const string RetryAfterHeader = "Retry-After";

    /// <summary>The answer of <paramref name="error"/>, with Retry-After when it says when to retry.</summary>
    public static IResult From(HttpContext context, ApiError error)
    {
        SetRetryAfter(context, error.RetryAfter);
        return Results.Json(Body(error), ContractJson.Default.ErrorResponse, statusCode: error.Status);
    }

    /// <summary>Writes <paramref name="error"/> straight to the response (middleware outside the endpoints).</summary>
    public static async Task WriteAsync(HttpContext context, ApiError error, CancellationToken cancellation, int? status = null)
    {
        SetRetryAfter(context, error.RetryAfter);
        context.Response.StatusCode = status ?? error.Status;
        await context.Response.WriteAsJsonAsync(Body(error), ContractJson.Default.ErrorResponse, contentType: null, cancellation);
    }

    private static ErrorResponse Body(ApiError error) => new((int)error.Code, error.Message, error.Details);

    private static void SetRetryAfter(HttpContext context, TimeSpan? retryAfter)
    {
        if (retryAfter is { } wait)
            context.Response.Headers[RetryAfterHeader] = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
    }
}
