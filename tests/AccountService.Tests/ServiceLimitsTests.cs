/*
 * Tests how the service protects itself under load and what it logs. Each test starts a service
 * with options suited to it: low rate limits, a slow hasher with a tiny queue, or a logger that
 * captures everything. A login can be turned away by the address limit (429, code 1100) or by a
 * full hashing queue (503, code 1105), and the tests keep these apart.
 */
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Security;
using Islefall.AccountService.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Tests;

/// <summary>Per-address rate limits, and what the service writes to its log.</summary>
public sealed class ServiceLimitsTests
{
    [Fact]
    public async Task Logins_and_registrations_past_the_per_address_limit_are_refused_with_a_retry_time()
    {
        await using var service = await TestService.StartAsync(o => o with { LoginsPerMinutePerAddress = 3, RegistrationsPerHourPerAddress = 2 });
        Assert.Equal(HttpStatusCode.OK, (await service.RegisterAsync("limit_1", "secret-pass")).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.RegisterAsync("limit_2", "secret-pass")).Status);
        var refused = await service.RegisterAsync("limit_3", "secret-pass");
        refused.AssertError(HttpStatusCode.TooManyRequests, 1100);
        Assert.NotNull(refused.RetryAfter);

        // One success and two failures use up the three logins, so both kinds count, and two
        // failures are too few to lock the account. The last login below names an account that
        // does not exist and still gets 1100, not 1001: the limit belongs to the address and is
        // checked before the account.
        for (var i = 0; i < 3; i++)
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await service.LoginAsync("limit_1", i == 0 ? "secret-pass" : "wrong-pass")).Status);
        (await service.LoginAsync("limit_1", "secret-pass")).AssertError(HttpStatusCode.TooManyRequests, 1100);

        // Other routes are not limited.
        Assert.Equal(HttpStatusCode.OK, (await service.SendAsync(HttpMethod.Get, "/v1/health")).Status);
        (await service.LoginAsync("limit_3", "secret-pass")).AssertError(HttpStatusCode.TooManyRequests, 1100);
    }

    [Fact]
    public async Task Logins_beyond_the_hashing_queue_are_answered_busy_and_the_rest_succeed()
    {
        // One hash can run and one can wait, and a million iterations make each slow enough for
        // six logins at once to overflow the queue.
        await using var slow = await TestService.StartAsync(o => o with { Pbkdf2Iterations = 1_000_000, HashWorkers = 1, HashQueueLimit = 1 });
        await slow.RegisterAsync("queued_2", "secret-pass");
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => slow.LoginAsync("queued_2", "secret-pass")));
        var busy = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToArray();
        // How many are refused depends on timing, so the test asks only for at least one and that
        // the others succeed.
        Assert.NotEmpty(busy);
        Assert.All(busy, a => a.AssertError(HttpStatusCode.ServiceUnavailable, 1105));
        Assert.All(answers.Except(busy), a => Assert.Equal(HttpStatusCode.OK, a.Status));
    }

    [Fact]
    public async Task No_password_token_or_token_hash_reaches_the_log()
    {
        var logs = new CapturingLoggerProvider();
        const string password = "Sup3r-S3cret-Passw0rd";
        await using (var service = await TestService.StartAsync(o => o with
        {
            ConfigureLogging = logging =>
            {
                logging.SetMinimumLevel(LogLevel.Trace);
                // A filter for a category takes precedence over the minimum level, so the
                // framework's own lines are opened explicitly.
                logging.AddFilter("Microsoft.AspNetCore", LogLevel.Trace);
                logging.AddProvider(logs);
            },
        }))
        {
            await service.RegisterAsync("logged_user", password);
            await service.LoginAsync("logged_user", "Wrong-" + password);
            var (accountId, token) = await service.NewAccountAsync("logged_user2", password);
            await service.SendAsync(HttpMethod.Put, $"/v1/accounts/{accountId}/records",
                JsonSerializer.Serialize(new { records = new { PlayerMoney = "200" } }), token);
            // The altered token still contains the real one, so logging a rejected token would be
            // caught as well.
            await service.SendAsync(HttpMethod.Get, $"/v1/accounts/{accountId}/records", token: token + "x");

            var lines = logs.Lines;
            Assert.Contains(lines, line => line.Contains(accountId)); // the capture does see the service's own lines
            Assert.Contains(lines, line => line.Contains("Microsoft.AspNetCore")); // and the framework's, at trace level
            // The hash is searched for along with the token itself, so neither form may appear in
            // a line.
            foreach (var secret in new[] { password, token, SessionTokens.HashOf(token), "Wrong-" + password })
                Assert.DoesNotContain(lines, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }
}
