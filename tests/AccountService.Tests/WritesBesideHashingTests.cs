using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Record writes and the logins that keep the hashing threads busy do not wait for each other.</summary>
public sealed class WritesBesideHashingTests
{
    [Theory]
    [InlineData(false)] // unknown users: a hash and no database write
    [InlineData(true)] // a real account: bookkeeping before and after each hash, and a hash upgrade
    public async Task Record_writes_complete_before_any_login_while_every_hashing_thread_is_taken_and_logins_queue_behind_them(bool knownAccount)
    {
        using var folder = new TempDirectory();
        string accountId, token;
        await using (var quick = await TestService.StartAsync(dataDirectory: folder.Path))
        {
            (accountId, token) = await quick.NewAccountAsync("writer_1");
            await quick.NewAccountAsync("known_1");
        }

        // Two hashing threads and a count slow enough that each login holds one for a long while; four logins
        // take both and queue two more, and no record write may wait for any of them.
        await using var service = await TestService.StartAsync(o => o with { Pbkdf2Iterations = 2_000_000, HashWorkers = 2, HashQueueLimit = 8 }, folder.Path);
        var logins = Enumerable.Range(0, 4).Select(i => service.LoginAsync(knownAccount ? "known_1" : $"nobody_{i}", "secret-pass")).ToArray();
        var firstLogin = Task.WhenAny(logins);
        var allLogins = Task.WhenAll(logins);

        for (var i = 0; i < 5; i++)
        {
            var write = service.SendAsync(HttpMethod.Put, $"/v1/accounts/{accountId}/records",
                JsonSerializer.Serialize(new { records = new { PlayerMoney = i.ToString() } }), token);
            Assert.Same(write, await Task.WhenAny(write, firstLogin));
            var answer = await write;
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            Assert.Equal(i.ToString(), answer.Records["PlayerMoney"]);
        }
        Assert.False(firstLogin.IsCompleted);
        var expected = knownAccount ? HttpStatusCode.OK : HttpStatusCode.NotFound;
        Assert.All(await allLogins, a => Assert.Equal(expected, a.Status));
    }

    [Fact]
    public async Task Logins_and_record_writes_at_once_on_one_sqlite_file_all_succeed()
    {
        // Concurrent attempts count as failures until their passwords prove right: thresholds above the attempts in flight.
        await using var service = await TestService.StartAsync(o => o with { HashWorkers = 4, LockoutThreshold = 100, AccountLockoutThreshold = 100 });
        var accounts = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => service.NewAccountAsync($"busy_{i}")));
        var logins = Enumerable.Range(0, 60).Select(i => service.LoginAsync($"busy_{i % 6}", i % 4 == 0 ? "wrong-pass" : "secret-pass"));
        var writes = accounts.Select(async account =>
        {
            for (var n = 1; n <= 15; n++)
            {
                var answer = await service.SendAsync(HttpMethod.Put, $"/v1/accounts/{account.AccountId}/records",
                    JsonSerializer.Serialize(new { records = new { PlayerMoney = n.ToString() } }), account.Token);
                Assert.Equal(HttpStatusCode.OK, answer.Status);
            }
        });
        var answers = await Task.WhenAll(logins);
        await Task.WhenAll(writes);

        Assert.Equal(45, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(15, answers.Count(a => a.Status == HttpStatusCode.Unauthorized));
        foreach (var account in accounts)
        {
            var records = await service.SendAsync(HttpMethod.Get, $"/v1/accounts/{account.AccountId}/records", token: account.Token);
            Assert.Equal("15", records.Records["PlayerMoney"]);
        }
    }
}
