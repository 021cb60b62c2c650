using System.Threading.RateLimiting;
using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;
using Microsoft.AspNetCore.RateLimiting;

namespace Islefall.AccountService.Hosting;

/// <summary>Per-address limits on the two routes that cost a password hash.</summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions limiter, AccountServiceOptions options)
    {
        limiter.AddPolicy(AccountEndpoints.LoginPolicy, context =>
            PerAddress(context, options.LoginsPerMinutePerAddress, TimeSpan.FromMinutes(1), options.TimeProvider));
        limiter.AddPolicy(AccountEndpoints.RegisterPolicy, context =>
            PerAddress(context, options.RegistrationsPerHourPerAddress, TimeSpan.FromHours(1), options.TimeProvider));
        limiter.OnRejected = async (rejected, cancellation) =>
        {
            TimeSpan? retryAfter = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null;
            var error = ApiError.Of(ErrorCode.TooManyRequests, ErrorTexts.TooManyRequests, retryAfter);
            await ErrorResults.WriteAsync(rejected.HttpContext, error, cancellation);
        };
    }

    private static RateLimitPartition<string> PerAddress(HttpContext context, int permits, TimeSpan window, TimeProvider time)
    {
        var address = ClientAddress.Of(context);
        if (permits == 0)
            return RateLimitPartition.GetNoLimiter(address);
        return RateLimitPartition.Get(address, _ => new WindowLimiter(permits, window, time));
    }
}
