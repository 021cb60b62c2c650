/*
 * Drives the account service over HTTP through TestService, checking the answer and, after most
 * refused writes, that the stored state is unchanged. xUnit builds a new instance of the class for
 * each test case and awaits InitializeAsync before it and DisposeAsync after it, so no case sees
 * another's accounts or clock. A case creates players with NewAccountAsync, which yields an
 * account ID and a token, then sends records through the two helpers or builds other requests with
 * SendAsync. Refusals are checked by AssertError as a pair of HTTP status and numeric code.
 */
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Records and display names: who may read, who may write, and what a write leaves behind.</summary>
public sealed class AuthorizationTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// An anonymous object's property names become the record keys: new { PlayerMoney = "150" } is
    /// sent as {"records":{"PlayerMoney":"150"}}.
    /// </summary>
    private Task<Answer> PutRecordsAsync(string accountId, string? token, object records) =>
        _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{accountId}/records", JsonSerializer.Serialize(new { records }), token);

    /// <summary>
    /// The account ID goes into the path as given, so a caller with reserved characters in it must
    /// escape it first.
    /// </summary>
    private Task<Answer> GetRecordsAsync(string accountId, string? token) =>
        _service.SendAsync(HttpMethod.Get, $"/v1/accounts/{accountId}/records", token: token);

    [Fact]
    public async Task The_owner_writes_records_and_any_logged_in_player_reads_them()
    {
        var (alice, aliceToken) = await _service.NewAccountAsync("alice_rw");
        var (_, bobToken) = await _service.NewAccountAsync("bob_rw");
        var initial = new { ParachuteID = "0:1:2:3:4:5:6:7:8:9:10:11:12:13:14", CharacterID = "0", PlayerMoney = "200", GliderID = "-1" };
        var written = await PutRecordsAsync(alice, aliceToken, initial);
        Assert.Equal(HttpStatusCode.OK, written.Status);
        Assert.Equal("200", written.Records["PlayerMoney"]);

        // Names only two of the four keys. The read below still expects CharacterID and GliderID
        // from the first write, so an update merges by key and does not replace the whole set.
        await PutRecordsAsync(alice, aliceToken, new { PlayerMoney = "150", ParachuteID = "0:1:2:3:4:5:6:7:8:9:10:11:12:13:14:20" });
        var read = await GetRecordsAsync(alice, bobToken);
        Assert.Equal(HttpStatusCode.OK, read.Status);
        Assert.Equal(new Dictionary<string, string>
        {
            ["ParachuteID"] = "0:1:2:3:4:5:6:7:8:9:10:11:12:13:14:20",
            ["CharacterID"] = "0",
            ["PlayerMoney"] = "150",
            ["GliderID"] = "-1",
        }, read.Records);
    }

    /// <summary>
    /// Bob's session is valid, so the refusal is 403 with code 1103, not the 401 with 1102 that a
    /// missing session gets.
    /// </summary>
    [Fact]
    public async Task Writing_another_accounts_records_or_name_is_forbidden_and_changes_nothing()
    {
        var (alice, aliceToken) = await _service.NewAccountAsync("alice_fb");
        var (_, bobToken) = await _service.NewAccountAsync("bob_fb");
        await PutRecordsAsync(alice, aliceToken, new { PlayerMoney = "200" });

        (await PutRecordsAsync(alice, bobToken, new { PlayerMoney = "999999" })).AssertError(HttpStatusCode.Forbidden, 1103);
        (await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/display-name", """{"displayName":"Hacked"}""", bobToken))
            .AssertError(HttpStatusCode.Forbidden, 1103);

        // The status alone would not show a write that was applied before the refusal, so the
        // stored values are read back.
        Assert.Equal("200", (await GetRecordsAsync(alice, aliceToken)).Records["PlayerMoney"]);
        Assert.Equal("Playeralice_fb", await _service.Store.GetDisplayNameAsync(alice));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    public async Task Without_a_valid_session_every_account_route_is_unauthorised(string? token)
    {
        var (alice, _) = await _service.NewAccountAsync("alice_na");
        (await PutRecordsAsync(alice, token, new { PlayerMoney = "1" })).AssertError(HttpStatusCode.Unauthorized, 1102);
        (await GetRecordsAsync(alice, token)).AssertError(HttpStatusCode.Unauthorized, 1102);
        (await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/display-name", """{"displayName":"X"}""", token))
            .AssertError(HttpStatusCode.Unauthorized, 1102);
    }

    [Fact]
    public async Task A_session_expires_after_its_lifetime()
    {
        var (alice, token) = await _service.NewAccountAsync("alice_exp");
        _service.Clock.Advance(TimeSpan.FromHours(23.9));
        Assert.Equal(HttpStatusCode.OK, (await GetRecordsAsync(alice, token)).Status);
        // The clock now stands 24.1 hours after login. The successful read at 23.9 hours must not
        // have extended the session, or this one would still pass.
        _service.Clock.Advance(TimeSpan.FromHours(0.2));
        (await GetRecordsAsync(alice, token)).AssertError(HttpStatusCode.Unauthorized, 1102);
    }

    [Theory]
    [InlineData("0123456789abcdef")]
    [InlineData("..%2F..%2Fetc")]
    [InlineData("' OR 1=1 --")]
    public async Task Reading_an_account_that_does_not_exist_is_not_found(string accountId)
    {
        // Escaping keeps the ID in one path segment: "..%2F..%2Fetc" is sent as
        // "..%252F..%252Fetc". The reader has a valid session, so the answer concerns the account
        // and not the login.
        var (_, token) = await _service.NewAccountAsync("reader_nf");
        (await GetRecordsAsync(Uri.EscapeDataString(accountId), token)).AssertError(HttpStatusCode.NotFound, 1001);
    }

    [Fact]
    public async Task The_display_name_is_set_and_answered_and_a_taken_one_is_refused()
    {
        var (alice, aliceToken) = await _service.NewAccountAsync("alice_dn2");
        // Holds the name "Playerbob_dn2". The second rename asks for it as "playerbob_dn2", so the
        // conflict shows that names differing only in case count as the same.
        await _service.NewAccountAsync("bob_dn2");
        var set = await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/display-name", """{"displayName":"Ace"}""", aliceToken);
        Assert.Equal(HttpStatusCode.OK, set.Status);
        Assert.Equal("Ace", set.Body!.Value.GetProperty("displayName").GetString());
        (await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/display-name", """{"displayName":"playerbob_dn2"}""", aliceToken))
            .AssertError(HttpStatusCode.Conflict, 1058);
        Assert.Equal("Ace", await _service.Store.GetDisplayNameAsync(alice));
    }

    [Theory]
    [InlineData("""{"records":{"bad key":"1"}}""", HttpStatusCode.BadRequest, 1000)]
    [InlineData("""{"records":{"PlayerMoney":null}}""", HttpStatusCode.BadRequest, 1000)]
    [InlineData("""{"records":{"PlayerMoney":5}}""", HttpStatusCode.BadRequest, 1000)]
    [InlineData("""{"other":{}}""", HttpStatusCode.BadRequest, 1000)]
    [InlineData("not json", HttpStatusCode.BadRequest, 1000)]
    public async Task Malformed_record_updates_are_refused_whole(string body, HttpStatusCode status, int code)
    {
        var (alice, token) = await _service.NewAccountAsync("alice_bad");
        await PutRecordsAsync(alice, token, new { PlayerMoney = "200" });
        // Adds a valid pair beside the bad one: {"records":{"PlayerMoney":5}} becomes
        // {"records":{"PlayerMoney":5,"GliderID":"5"}}. The body without "records" is sent as it
        // is, because there the insertion would follow an empty object and break the JSON.
        var patched = body.Replace("}}", ",\"GliderID\":\"5\"}}");
        (await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/records", body.Contains("records") ? patched : body, token))
            .AssertError(status, code);
        // GliderID must be absent: had the valid pair been stored while its neighbour was refused,
        // it would show up here.
        Assert.Equal(new Dictionary<string, string> { ["PlayerMoney"] = "200" }, (await GetRecordsAsync(alice, token)).Records);
    }

    [Fact]
    public async Task Too_many_or_too_large_records_are_refused()
    {
        var (alice, token) = await _service.NewAccountAsync("alice_big");
        // Keys k0 to k32 with one-letter values, so it is the number of records that is refused
        // and not their size. The next case turns this round with a single record of 300,000
        // characters.
        var many = Enumerable.Range(0, 33).ToDictionary(i => "k" + i, i => "v");
        (await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/records", JsonSerializer.Serialize(new { records = many }), token))
            .AssertError(HttpStatusCode.RequestEntityTooLarge, 1106);
        var huge = new { records = new { blob = new string('x', 300_000) } };
        (await _service.SendAsync(HttpMethod.Put, $"/v1/accounts/{alice}/records", JsonSerializer.Serialize(huge), token))
            .AssertError(HttpStatusCode.RequestEntityTooLarge, 1106);
        Assert.Empty((await GetRecordsAsync(alice, token)).Records);
    }
}
