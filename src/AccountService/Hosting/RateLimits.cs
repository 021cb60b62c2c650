/*
 * Registers one rate-limit policy for logins and one for registrations, plus the answer both give
 * on refusal. For each request under a policy, PerAddress names the client address as the
 * partition and picks the limiter kind: none, shared through Redis, or local to this process.
 */
using System.Threading.RateLimiting;
using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;
using Microsoft.AspNetCore.RateLimiting;

namespace Islefall.AccountService.Hosting;

/// <summary>Per-address limits on the two routes that cost a password hash.</summary>
internal static class RateLimits
{
    /// <summary>The limits; with a <paramref name="shared"/> counter they are counted across every instance using the same Redis.</summary>
    public static void Configure(RateLimiterOptions limiter, AccountServiceOptions options, SharedRateCounter? shared)
    {
        limiter.AddPolicy(AccountEndpoints.LoginPolicy, context =>
            PerAddress(context, AccountEndpoints.LoginPolicy, options.LoginsPerMinutePerAddress, TimeSpan.FromMinutes(1), options.TimeProvider, shared));
        limiter.AddPolicy(AccountEndpoints.RegisterPolicy, context =>
            PerAddress(context, AccountEndpoints.RegisterPolicy, options.RegistrationsPerHourPerAddress, TimeSpan.FromHours(1), options.TimeProvider, shared));
        limiter.OnRejected = async (rejected, cancellation) =>
        {
            // The wait is known only if the refusing limiter attached it to the lease; otherwise
            // the error goes out without one.
            TimeSpan? retryAfter = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null;
            var error = ApiError.Of(ErrorCode.TooManyRequests, ErrorTexts.TooManyRequests, retryAfter);
            await ErrorResults.WriteAsync(rejected.HttpContext, error, cancellation);
        };
    }

    private static RateLimitPartition<string> PerAddress(HttpContext context, string policy, int permits, TimeSpan window, TimeProvider time,
        SharedRateCounter? shared)
    {
        var address = ClientAddress.Of(context);
        // Tested before the shared counter, so a limit that is off costs no Redis call.
        if (permits == 0)
            return RateLimitPartition.GetNoLimiter(address);
        // Both policies write to the same Redis, so the policy name in the key keeps an address's
        // logins and registrations apart. The factory runs when an address has no limiter yet, not
        // per request.
        if (shared != null)
            return RateLimitPartition.Get(address, key => (RateLimiter)new SharedWindowLimiter(shared, policy + ":" + key, permits, window, time));
        return RateLimitPartition.Get(address, _ => (RateLimiter)new WindowLimiter(permits, window, time));
    }
}
