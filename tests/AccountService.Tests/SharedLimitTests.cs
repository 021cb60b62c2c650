/*
 * Starts service instances with the same options and sends logins to them in turn, to show that
 * limits hold across instances and not just within one. Shared builds the options: instances given
 * the same Redis endpoint and key prefix count together, and those given the same PostgreSQL
 * connection string see the same accounts, sessions and locks. One test points at a port where
 * nothing listens and expects the instance to count alone. The tests that need real servers can be
 * skipped.
 */
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Several instances of the service behind one address: the rate limits counted in one Redis, the accounts in one database.</summary>
public sealed class SharedLimitTests
{
    /// <summary>
    /// Returns the function that StartAsync applies to its options. Without a postgres argument the
    /// connection string is null, so only the rate limit is shared.
    /// </summary>
    private static Func<Islefall.AccountService.Hosting.AccountServiceOptions, Islefall.AccountService.Hosting.AccountServiceOptions> Shared(
        string redis, string prefix, int loginsPerMinute, string? postgres = null) =>
        o => o with
        {
            RedisEndpoint = redis,
            RedisKeyPrefix = prefix,
            LoginsPerMinutePerAddress = loginsPerMinute,
            PostgresConnectionString = postgres,
        };

    [SkippableFact]
    public async Task Two_instances_over_one_Redis_count_one_login_limit_per_address()
    {
        var redis = RedisRequirement.Endpoint();
        // Both instances must get this same prefix to meet in one count, and a fresh one keeps
        // counts from other runs out of it.
        var prefix = RedisRequirement.FreshPrefix();
        await using var a = await TestService.StartAsync(Shared(redis, prefix, 4));
        await using var b = await TestService.StartAsync(Shared(redis, prefix, 4));
        // The account is registered on the first instance only. The loop therefore asks just that
        // no login is refused for the rate, since a login counts whatever its outcome.
        await a.RegisterAsync("shared_a", "secret-pass");

        // Two logins to each instance use up the four the address has in the minute, whichever instance took them.
        foreach (var service in new[] { a, b, a, b })
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await service.LoginAsync("shared_a", "secret-pass")).Status);
        var refusedA = await a.LoginAsync("shared_a", "secret-pass");
        refusedA.AssertError(HttpStatusCode.TooManyRequests, 1100);
        // The retry time is held to a range, at least one second and at most the length of the
        // window, not to an exact value.
        Assert.InRange(refusedA.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        (await b.LoginAsync("shared_a", "secret-pass")).AssertError(HttpStatusCode.TooManyRequests, 1100);
    }

    [Fact]
    public async Task An_instance_whose_Redis_does_not_answer_still_limits_with_its_own_count()
    {
        // With no listener on the port the Redis connection fails. The service must neither refuse
        // logins nor drop the limit: two pass and the third gets 1100.
        var closedPort = ServiceProcess.FreePort();
        await using var service = await TestService.StartAsync(Shared($"127.0.0.1:{closedPort}", RedisRequirement.FreshPrefix(), 2));
        await service.RegisterAsync("lonely", "secret-pass");
        Assert.Equal(HttpStatusCode.OK, (await service.LoginAsync("lonely", "secret-pass")).Status);
        Assert.Equal(HttpStatusCode.OK, (await service.LoginAsync("lonely", "secret-pass")).Status);
        (await service.LoginAsync("lonely", "secret-pass")).AssertError(HttpStatusCode.TooManyRequests, 1100);
    }

    /// <summary>
    /// Neither instance sees enough failures to lock by itself: i = 0, 2 and 4 go to the first and
    /// 1 and 3 to the second, three and two against a threshold of five. At the end the account is
    /// still locked, yet the answer is 1100 and not 1101, because the address limit is checked
    /// before the lock.
    /// </summary>
    [SkippableFact]
    public async Task Two_instances_over_one_PostgreSQL_and_one_Redis_serve_the_same_accounts_locks_and_limit()
    {
        if (PostgresDatabase.BaseConnectionString == null) RedisRequirement.Absent(PostgresDatabase.SkipReason);
        var redis = RedisRequirement.Endpoint();
        var prefix = RedisRequirement.FreshPrefix();
        await using var database = await PostgresDatabase.CreateAsync();
        // The limit of 12 is tied to the number of logins below, including the one NewAccountAsync
        // makes, so adding or removing a login means changing it.
        await using var a = await TestService.StartAsync(Shared(redis, prefix, 12, database.ConnectionString));
        await using var b = await TestService.StartAsync(Shared(redis, prefix, 12, database.ConnectionString));

        // Registered on one, logged in and written on the other, read back on the first.
        var (accountId, _) = await a.NewAccountAsync("pg_shared");
        var login = await b.LoginAsync("pg_shared", "secret-pass");
        Assert.Equal(HttpStatusCode.OK, login.Status);
        var token = login.Body!.Value.GetProperty("sessionToken").GetString();
        var put = await b.SendAsync(HttpMethod.Put, $"/v1/accounts/{accountId}/records",
            JsonSerializer.Serialize(new { records = new { PlayerMoney = "75" } }), token);
        Assert.Equal(HttpStatusCode.OK, put.Status);
        // The token was issued by the second instance and is accepted by the first, so sessions
        // are shared as well as records.
        Assert.Equal("75", (await a.SendAsync(HttpMethod.Get, $"/v1/accounts/{accountId}/records", token: token)).Records["PlayerMoney"]);
        (await b.RegisterAsync("PG_SHARED", "other-pass")).AssertError(HttpStatusCode.Conflict, 1009);

        // Failed logins spread over both instances add up to one lock, kept in the database.
        for (var i = 0; i < 5; i++)
            (await (i % 2 == 0 ? a : b).LoginAsync("pg_shared", "wrong-pass")).AssertError(HttpStatusCode.Unauthorized, 1003);
        (await a.LoginAsync("pg_shared", "secret-pass")).AssertError(HttpStatusCode.Locked, 1101);
        (await b.LoginAsync("pg_shared", "secret-pass")).AssertError(HttpStatusCode.Locked, 1101);

        // 2 + 5 + 2 logins so far: three more, and the address's 12 end on whichever instance takes the 13th.
        for (var i = 0; i < 3; i++)
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await (i % 2 == 0 ? b : a).LoginAsync("nobody_here", "secret-pass")).Status);
        (await b.LoginAsync("pg_shared", "secret-pass")).AssertError(HttpStatusCode.TooManyRequests, 1100);
        (await a.LoginAsync("pg_shared", "secret-pass")).AssertError(HttpStatusCode.TooManyRequests, 1100);
    }
}
