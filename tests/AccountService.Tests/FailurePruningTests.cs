/*
 * Checks that failed logins, counted per account and client address, are dropped once they are
 * over a day old. Each test starts its own service, makes failures from other loopback addresses,
 * and moves the service's clock forward instead of waiting. The store's counters then show which
 * pairs remain.
 */
using System.Diagnostics;
using System.Net;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Old failed-login pairs are forgotten by the running service, at the owner's login and by the periodic sweep.</summary>
public sealed class FailurePruningTests
{
    private const string Guesser = "127.0.0.2";

    [Fact]
    public async Task The_sweep_forgets_day_old_failures_and_keeps_the_owners_known_address()
    {
        await using var service = await TestService.StartAsync(o => o with { LoginFailureSweepInterval = TimeSpan.FromMilliseconds(100) });
        var (accountId, _) = await service.NewAccountAsync("swept_owner");
        var guesser = service.ClientFrom(Guesser);
        for (var i = 0; i < 2; i++)
            (await service.LoginAsync("swept_owner", "wrong-pass", guesser)).AssertError(HttpStatusCode.Unauthorized, 1003);
        Assert.Equal(2, (await service.Service.Store.GetLoginCountersAsync(accountId, Guesser))!.Value.Failures);

        service.Clock.Advance(TimeSpan.FromHours(25));
        var clock = Stopwatch.StartNew();
        // The age follows the test clock, but the sweep needs real time to come round, so the
        // store is polled for up to 10 seconds.
        while (await service.Service.Store.GetLoginCountersAsync(accountId, Guesser) != null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the sweep never forgot the old pair");
            await Task.Delay(50);
        }
        // The owner's entry is just as old, yet stays because the address is known.
        Assert.True((await service.Service.Store.GetLoginCountersAsync(accountId, "127.0.0.1"))!.Value.Known);
    }

    [Fact]
    public async Task The_owners_login_forgets_the_accounts_old_failures_from_elsewhere_but_not_recent_ones()
    {
        await using var service = await TestService.StartAsync();
        var (accountId, _) = await service.NewAccountAsync("login_owner");
        var guesser = service.ClientFrom(Guesser);
        var recent = service.ClientFrom("127.0.0.3");
        (await service.LoginAsync("login_owner", "wrong-pass", guesser)).AssertError(HttpStatusCode.Unauthorized, 1003);
        // Makes the first failure 25 hours old, while the next one is fresh when the owner logs
        // in.
        service.Clock.Advance(TimeSpan.FromHours(25));
        (await service.LoginAsync("login_owner", "wrong-pass", recent)).AssertError(HttpStatusCode.Unauthorized, 1003);

        Assert.Equal(HttpStatusCode.OK, (await service.LoginAsync("login_owner", "secret-pass")).Status);
        Assert.Null(await service.Service.Store.GetLoginCountersAsync(accountId, Guesser));
        Assert.NotNull(await service.Service.Store.GetLoginCountersAsync(accountId, "127.0.0.3"));
    }
}
