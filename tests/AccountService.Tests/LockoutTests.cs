using System.Diagnostics;
using System.Net;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>
/// Lockouts under attack, over real HTTP on 127.0.0.1 with clients on other loopback addresses: guesses sent
/// at once count as they arrive, and guessing from elsewhere cannot keep the owner out.
/// </summary>
public sealed class LockoutTests : IAsyncLifetime
{
    private const string RightPassword = "right-pass";
    private const int AddressThreshold = 5;
    private const int AccountThreshold = 20;
    private static readonly TimeSpan KnownAddressDelay = TimeSpan.FromMilliseconds(300);

    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync(o => o with
    {
        LockoutThreshold = AddressThreshold,
        AccountLockoutThreshold = AccountThreshold,
        KnownAddressDelay = KnownAddressDelay,
        HashWorkers = 4,
    });

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private HttpClient[] Attackers(int count) => Enumerable.Range(0, count).Select(i => _service.ClientFrom($"127.0.0.{10 + i}")).ToArray();

    [Theory]
    [InlineData(1, 30)]
    [InlineData(10, 150)]
    public async Task Guesses_sent_at_once_are_checked_no_more_than_the_limits_allow(int addresses, int guesses)
    {
        await _service.RegisterAsync("guessed", RightPassword);
        var from = Attackers(addresses);
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var pending = Enumerable.Range(0, guesses).Select(async i =>
        {
            await start.Task;
            return await _service.LoginAsync("guessed", $"wrong-{i}", from[i % addresses]);
        }).ToArray();
        start.SetResult();
        var answers = await Task.WhenAll(pending);

        var checkedGuesses = answers.Count(a => a.Status == HttpStatusCode.Unauthorized);
        var bound = Math.Min(addresses * AddressThreshold, AccountThreshold);
        Assert.InRange(checkedGuesses, 1, bound);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.Unauthorized), a =>
        {
            a.AssertError(HttpStatusCode.Locked, 1101);
            Assert.True(a.RetryAfter > TimeSpan.Zero);
        });
        // Every address that guessed is now locked out, the right password included.
        (await _service.LoginAsync("guessed", RightPassword, from[0])).AssertError(HttpStatusCode.Locked, 1101);
    }

    [Fact]
    public async Task Guessing_from_elsewhere_at_the_lock_rate_never_refuses_the_owner()
    {
        await _service.RegisterAsync("victim", RightPassword);
        var attacker = Attackers(1)[0];
        var lockTime = TimeSpan.FromMinutes(1);
        for (var period = 0; period < 6; period++)
        {
            for (var i = 0; i < AddressThreshold; i++)
                (await _service.LoginAsync("victim", "wrong-pass", attacker)).AssertError(HttpStatusCode.Unauthorized, 1003);
            // The guesser's own address is locked, for longer each time ...
            var refused = await _service.LoginAsync("victim", RightPassword, attacker);
            refused.AssertError(HttpStatusCode.Locked, 1101);
            Assert.Equal(lockTime, refused.RetryAfter);
            // ... while the owner, on another address, logs in every time.
            Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("victim", RightPassword)).Status);
            _service.Clock.Advance(lockTime);
            lockTime = lockTime * 2 > TimeSpan.FromHours(1) ? TimeSpan.FromHours(1) : lockTime * 2;
        }
    }

    [Fact]
    public async Task An_account_locked_by_many_addresses_opens_to_its_known_address_after_a_delay()
    {
        await _service.RegisterAsync("besieged", RightPassword);
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("besieged", RightPassword)).Status);
        var attackers = Attackers(AccountThreshold / AddressThreshold);
        foreach (var attacker in attackers)
            for (var i = 0; i < AddressThreshold; i++)
                (await _service.LoginAsync("besieged", "wrong-pass", attacker)).AssertError(HttpStatusCode.Unauthorized, 1003);

        // Past the account-wide threshold a new address is refused even with the right password ...
        var stranger = _service.ClientFrom("127.0.0.3");
        var refused = await _service.LoginAsync("besieged", RightPassword, stranger);
        refused.AssertError(HttpStatusCode.Locked, 1101);
        Assert.Equal(TimeSpan.FromMinutes(15), refused.RetryAfter);

        // ... the address that has logged in before is let in after a wait, and its success lifts the lock.
        var clock = Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("besieged", RightPassword)).Status);
        Assert.True(clock.Elapsed >= KnownAddressDelay - TimeSpan.FromMilliseconds(20), $"waited {clock.Elapsed}");
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("besieged", RightPassword, stranger)).Status);
    }
}
