using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Record writes and the logins that keep the hashing threads busy do not wait for each other.</summary>
public sealed class WritesBesideHashingTests
{
    [Fact]
    public async Task A_record_write_completes_while_every_hashing_thread_is_taken_and_logins_queue_behind_it()
    {
        using var folder = new TempDirectory();
        string accountId, token;
        await using (var quick = await TestService.StartAsync(dataDirectory: folder.Path))
            (accountId, token) = await quick.NewAccountAsync("writer_1");

        // One hashing thread and a count slow enough that each unknown-user login holds it for a long while.
        await using var service = await TestService.StartAsync(o => o with { Pbkdf2Iterations = 2_000_000, HashWorkers = 1, HashQueueLimit = 8 }, folder.Path);
        var logins = Enumerable.Range(0, 3).Select(i => service.LoginAsync($"nobody_{i}", "secret-pass")).ToArray();
        var allLogins = Task.WhenAll(logins);

        for (var i = 0; i < 5; i++)
        {
            var write = service.SendAsync(HttpMethod.Put, $"/v1/accounts/{accountId}/records",
                JsonSerializer.Serialize(new { records = new { PlayerMoney = i.ToString() } }), token);
            Assert.Same(write, await Task.WhenAny(write, allLogins));
            var answer = await write;
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            Assert.Equal(i.ToString(), answer.Records["PlayerMoney"]);
        }
        Assert.False(allLogins.IsCompleted);
        Assert.All(await allLogins, a => Assert.Equal(HttpStatusCode.NotFound, a.Status));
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
