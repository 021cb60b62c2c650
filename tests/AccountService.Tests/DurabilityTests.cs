/*
 * Repeats one round on the same port and folder: start the service process, schedule a kill, send
 * numbered updates until a request fails, then open the database directly and see which version it
 * holds. Each update writes its number into all four records, such as "PlayerMoney-7", so one
 * number describes the whole state and a mix shows up as two. The count of acknowledged updates
 * carries over from round to round and is the least the file may hold.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Islefall.AccountService.Tests;

/// <summary>
/// Kills the real service process hard at random moments while it applies 1,000 record updates, and after
/// each kill checks the database file: intact, and every record of the update in flight holding its old
/// value or its new one, never a mix.
/// </summary>
[Trait("Category", "Slow")]
public sealed class DurabilityTests(ITestOutputHelper output)
{
    private const int Updates = 1000;
    /// <summary>
    /// Once this many kills have landed no more are scheduled, so the last process can finish the
    /// remaining updates.
    /// </summary>
    private const int MaxKills = 12;
    /// <summary>
    /// PutAsync writes all of these in each update and ReadVersion requires exactly this set.
    /// </summary>
    private static readonly string[] Keys = ["PlayerMoney", "ParachuteID", "CharacterID", "GliderID"];
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Checked at the start of each round, not between updates.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task Every_record_holds_its_old_or_new_value_after_hard_kills_during_updates()
    {
        using var folder = new TempDirectory();
        var port = ServiceProcess.FreePort();
        // A fixed seed repeats the same delays on each run, though where a kill lands among the
        // updates still depends on timing.
        var random = new Random(14);
        var clock = Stopwatch.StartNew();
        string accountId, token;
        // This process serves only to create the account and session. It is disposed before the
        // loop starts the next one on the same port.
        using (var first = await ServiceProcess.StartAsync(port, folder.Path, StartTimeout))
        using (var http = NewClient(port))
            (accountId, token) = await RegisterAndLoginAsync(http);

        var acknowledged = 0; // every record holds this version at least
        var kills = 0;
        var inFlightCommitted = 0;
        while (acknowledged < Updates)
        {
            Assert.True(clock.Elapsed < Budget, "the durability run went over its time budget");
            using var service = await ServiceProcess.StartAsync(port, folder.Path, StartTimeout);
            using var http = NewClient(port);
            // The session is in the database too, so it outlives the process.
            if (kills < MaxKills)
            {
                // From 20 to 399 ms, counted from when the service is already up, so the kill
                // falls among the updates and not during startup.
                var delay = random.Next(20, 400);
                _ = Task.Delay(delay).ContinueWith(_ => service.KillHard(), TaskScheduler.Default);
            }
            while (acknowledged < Updates)
            {
                var version = acknowledged + 1;
                try
                {
                    using var answer = await PutAsync(http, accountId, token, version);
                    Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                    acknowledged = version;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException && service.HasExitedSoon())
                {
                    // Reached only when the request failed and the process is gone. A failure with
                    // the process still alive does not match the filter and fails the test.
                    break;
                }
            }
            // Leaves before the wait below, which would run out if no kill was scheduled for this
            // round.
            if (acknowledged == Updates)
                break;
            // The file may be read only once the killed process has let go of it.
            await service.WaitForExitAsync(TimeSpan.FromSeconds(10));
            kills++;
            var stored = ReadVersion(folder.Path, accountId);
            // With 41 acknowledged and 42 in flight, the file may hold 41 (killed before the
            // commit) or 42 (committed but not answered). 40 would mean that a confirmed write was
            // lost.
            Assert.True(stored == acknowledged || stored == acknowledged + 1,
                $"after kill {kills} the records hold version {stored}; acknowledged {acknowledged}");
            if (stored == acknowledged + 1)
            {
                inFlightCommitted++;
                // Takes the stored version as confirmed, so the next round goes on with 43 and
                // does not send 42 again.
                acknowledged = stored;
            }
        }
        Assert.Equal(Updates, ReadVersion(folder.Path, accountId));
        // Without a kill the run would pass while proving nothing.
        Assert.True(kills > 0, "no kill landed during the updates");
        output.WriteLine($"{Updates} updates, {kills} hard kills, {inFlightCommitted} of them after the commit of the update in flight, {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static HttpClient NewClient(int port) =>
        new() { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(15) };

    private static async Task<(string, string)> RegisterAndLoginAsync(HttpClient http)
    {
        var credentials = JsonSerializer.Serialize(new { userName = "durable", password = "secret-pass", displayName = "Playerdurable" });
        using (var registered = await http.PostAsync("v1/register", new StringContent(credentials, System.Text.Encoding.UTF8, "application/json")))
            Assert.Equal(HttpStatusCode.OK, registered.StatusCode);
        using var login = await http.PostAsync("v1/login", new StringContent(credentials, System.Text.Encoding.UTF8, "application/json"));
        using var body = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("accountId").GetString()!, body.RootElement.GetProperty("sessionToken").GetString()!);
    }

    private static Task<HttpResponseMessage> PutAsync(HttpClient http, string accountId, string token, int version)
    {
        // ReadVersion splits each value at the hyphen and parses the second part, so a key must
        // not contain one.
        var records = Keys.ToDictionary(k => k, k => $"{k}-{version}");
        var request = new HttpRequestMessage(HttpMethod.Put, $"v1/accounts/{accountId}/records")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { records }), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", token);
        return http.SendAsync(request);
    }

    // Opens the file as the service left it: recovery of the write-ahead log happens here.
    private static int ReadVersion(string folder, string accountId)
    {
        // Without pooling, disposing the connection really closes the file before the next service
        // process opens it.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "accounts.db"), Pooling = false }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT record_key, record_value FROM records WHERE account_id = @id";
        select.Parameters.AddWithValue("@id", accountId);
        using var reader = select.ExecuteReader();
        var versions = new Dictionary<string, int>();
        while (reader.Read())
            versions[reader.GetString(0)] = int.Parse(reader.GetString(1).Split('-')[1]);
        // No rows means that no update was committed yet, which is valid when the first kill comes
        // early.
        if (versions.Count == 0)
            return 0;
        // A missing key would mean that only part of an update reached the file.
        Assert.Equal(Keys.Order(), versions.Keys.Order());
        Assert.Single(versions.Values.Distinct()); // one update is all in or all out
        return versions.Values.First();
    }
}
