/*
 * Answers with error JSON where the endpoints gave no answer of their own. InvokeAsync is the
 * first middleware the host adds, so it checks the header size before the rate limiter and the
 * endpoints run, and catches what they throw. WriteStatusAsync is a separate path: the status code
 * pages middleware, added just inside this one, calls it for error statuses that carry no body.
 * Both paths end in ErrorResults.WriteAsync.
 */
using Microsoft.AspNetCore.Diagnostics;
using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Security;
using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Hosting;

/// <summary>Turns failures outside the endpoints' own answers into the JSON error shape, disclosing nothing of the cause.</summary>
internal sealed partial class ErrorMiddleware
{
    private readonly RequestDelegate _next;
    private readonly ILogger<ErrorMiddleware> _log;

    public ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> log)
    {
        _next = next;
        _log = log;
    }

    /// <summary>
    /// The catch clauses are tried from top to bottom, so the particular failures must stay above
    /// the general one. Their HasStarted tests let an exception pass on to the server once the
    /// response has begun, when its status can no longer change. A cancellation that did not come
    /// with an aborted request is answered as an internal error.
    /// </summary>
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            if (HeadersTooLarge(context.Request.Headers))
            {
                await ErrorResults.WriteAsync(context, ApiError.Of(ErrorCode.HeadersTooLarge, ErrorTexts.HeadersTooLarge), context.RequestAborted);
                return;
            }
            await _next(context);
        }
        catch (ServiceBusyException) when (!context.Response.HasStarted)
        {
            LogBusy();
            await ErrorResults.WriteAsync(context, ApiError.Of(ErrorCode.ServiceBusy, ErrorTexts.ServiceBusy, TimeSpan.FromSeconds(1)), context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted && e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await ErrorResults.WriteAsync(context, ApiError.Of(ErrorCode.RequestTooLarge, ErrorTexts.RequestTooLarge), context.RequestAborted);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            // The exception goes to the log only; the client gets a fixed text.
            LogFailure(e, context.Request.Method, context.Request.Path);
            await ErrorResults.WriteAsync(context, ApiError.Of(ErrorCode.InternalError, ErrorTexts.InternalError), context.RequestAborted);
        }
    }

    /// <summary>Gives an empty error answer of the host (404, 405, and the like) the error JSON of its status.</summary>
    public static Task WriteStatusAsync(StatusCodeContext status)
    {
        var context = status.HttpContext;
        var error = context.Response.StatusCode switch
        {
            StatusCodes.Status404NotFound => ApiError.Of(ErrorCode.RouteNotFound, ErrorTexts.RouteNotFound),
            StatusCodes.Status405MethodNotAllowed => ApiError.Of(ErrorCode.MethodNotAllowed, ErrorTexts.MethodNotAllowed),
            StatusCodes.Status413PayloadTooLarge => ApiError.Of(ErrorCode.RequestTooLarge, ErrorTexts.RequestTooLarge),
            StatusCodes.Status431RequestHeaderFieldsTooLarge => ApiError.Of(ErrorCode.HeadersTooLarge, ErrorTexts.HeadersTooLarge),
            >= 500 => ApiError.Of(ErrorCode.InternalError, ErrorTexts.InternalError),
            _ => ApiError.Of(ErrorCode.BadRequest, ErrorTexts.BadRequest),
        };
        // The switch folds many statuses into few errors, 415 into BadRequest and 503 into
        // InternalError, so the status already set is handed on beside the error.
        var statusCode = context.Response.StatusCode;
        return ErrorResults.WriteAsync(context, error, context.RequestAborted, statusCode);
    }

    // Header lines as they came: name, ": ", value, CRLF.
    private static bool HeadersTooLarge(IHeaderDictionary headers)
    {
        if (headers.Count > AccountServiceHost.MaxRequestHeaderCount)
            return true;
        // Each value counts as a line of its own, with 4 for the colon, space and CRLF: "Host:
        // abc" adds 4 + 3 + 4 = 11. A sum of exactly 32768 still passes.
        long bytes = 0;
        foreach (var (name, values) in headers)
            foreach (var value in values)
                bytes += name.Length + (value?.Length ?? 0) + 4;
        return bytes > AccountServiceHost.MaxRequestHeaderBytes;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Password hashing queue full; request refused")]
    private partial void LogBusy();

    /// <summary>
    /// The exception needs no placeholder: it is attached to the log entry, while the other two
    /// arguments fill the message.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Method} {Path} failed")]
    private partial void LogFailure(Exception error, string method, PathString path);
}
