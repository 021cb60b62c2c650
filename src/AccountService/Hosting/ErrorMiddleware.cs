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

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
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
            LogFailure(e, context.Request.Method, context.Request.Path);
            await ErrorResults.WriteAsync(context, ApiError.Of(ErrorCode.InternalError, ErrorTexts.InternalError), context.RequestAborted);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Password hashing queue full; request refused")]
    private partial void LogBusy();

    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Method} {Path} failed")]
    private partial void LogFailure(Exception error, string method, PathString path);
}
