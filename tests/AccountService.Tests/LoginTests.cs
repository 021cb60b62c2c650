/*
 * Registers accounts through TestService and then logs in over HTTP, checking the status, the code
 * in the body and, for locks, the retry time. InitializeAsync starts the service before a test
 * case and DisposeAsync stops it afterwards; xUnit makes a new instance of the class per case, so
 * _service is not shared between cases. Time moves through _service.Clock, which lets the lockout
 * test pass minutes without waiting. The hash upgrade test starts two further services of its own
 * over one folder.
 */
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Logins over real HTTP on 127.0.0.1: each way a login fails gets its own code.</summary>
public sealed class LoginTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task A_registered_account_logs_in_with_a_fresh_token_each_time()
    {
        var registered = await _service.RegisterAsync("k7Qz9a", "Xp3mL0");
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        var accountId = registered.Body!.Value.GetProperty("accountId").GetString();

        var first = await _service.LoginAsync("k7Qz9a", "Xp3mL0");
        // The same name in capitals must reach the same account, since user names ignore case; the
        // password is sent unchanged.
        var second = await _service.LoginAsync("K7QZ9A", "Xp3mL0");
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(accountId, first.Body!.Value.GetProperty("accountId").GetString());
        Assert.Equal(accountId, second.Body!.Value.GetProperty("accountId").GetString());
        var token = first.Body.Value.GetProperty("sessionToken").GetString()!;
        // With six bits to a character, 22 characters hold 132 bits, while 21 would hold only 126.
        Assert.True(token.Length >= 22, "a token carries at least 128 bits");
        Assert.NotEqual(token, second.Body.Value.GetProperty("sessionToken").GetString());
    }

    /// <summary>
    /// The third case differs from the real password only in letter case, so passwords are compared
    /// exactly although user names are not.
    /// </summary>
    [Theory]
    [InlineData("known_user", "wrong-password", HttpStatusCode.Unauthorized, 1003)]
    [InlineData("nobody_here", "any-password", HttpStatusCode.NotFound, 1001)]
    [InlineData("known_user", "Secret-Pass", HttpStatusCode.Unauthorized, 1003)]
    public async Task Wrong_credentials_get_their_codes(string userName, string password, HttpStatusCode status, int code)
    {
        await _service.RegisterAsync("known_user", "secret-pass");
        (await _service.LoginAsync(userName, password)).AssertError(status, code);
    }

    /// <summary>
    /// Login reports a malformed name or password with the general code 1000, where registration
    /// uses 1007 and 1008 for the same rules.
    /// </summary>
    [Theory]
    [InlineData("", "secret-pass", new[] { "Username" })]
    [InlineData("ab", "secret-pass", new[] { "Username" })]
    [InlineData("has space", "secret-pass", new[] { "Username" })]
    [InlineData("abc", "", new[] { "Password" })]
    [InlineData("abc", "12345", new[] { "Password" })]
    [InlineData("", "", new[] { "Username", "Password" })]
    public async Task Malformed_credentials_are_invalid_parameters_naming_the_fields(string userName, string password, string[] fields)
    {
        var answer = await _service.LoginAsync(userName, password);
        answer.AssertError(HttpStatusCode.BadRequest, 1000);
        // Both sides are sorted, so the order of the details does not matter, but a missing or an
        // extra field still fails.
        Assert.Equal(fields.Order(), answer.DetailKeys.Order());
    }

    [Fact]
    public async Task Five_failures_lock_the_account_for_a_minute_then_twice_as_long()
    {
        await _service.RegisterAsync("lockme", "right-pass");
        for (var i = 0; i < 5; i++)
            (await _service.LoginAsync("lockme", "wrong-pass")).AssertError(HttpStatusCode.Unauthorized, 1003);

        // Locked: even the right password is refused, and the answer says when to come back.
        var locked = await _service.LoginAsync("lockme", "right-pass");
        locked.AssertError(HttpStatusCode.Locked, 1101);
        Assert.Equal(TimeSpan.FromSeconds(60), locked.RetryAfter);

        // One second past the 60-second lock. The next five failures bring the second lock, of 120
        // seconds: it still holds after 61 and has ended after 121. The refused login in between
        // must not extend it.
        _service.Clock.Advance(TimeSpan.FromSeconds(61));
        for (var i = 0; i < 5; i++)
            await _service.LoginAsync("lockme", "wrong-pass");
        _service.Clock.Advance(TimeSpan.FromSeconds(61));
        (await _service.LoginAsync("lockme", "right-pass")).AssertError(HttpStatusCode.Locked, 1101);
        _service.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("lockme", "right-pass")).Status);

        // A success forgives: five more failures lock for the first duration again.
        for (var i = 0; i < 5; i++)
            await _service.LoginAsync("lockme", "wrong-pass");
        // Without the reset by the successful login this would be the third lock in a row, and the
        // doubling would give 240 seconds instead of 60.
        Assert.Equal(TimeSpan.FromSeconds(60), (await _service.LoginAsync("lockme", "right-pass")).RetryAfter);
    }

    [Fact]
    public async Task Failures_below_the_threshold_are_forgiven_by_a_success()
    {
        await _service.RegisterAsync("forgiven", "right-pass");
        // Three rounds make 12 failures in all. If a success did not clear the count, the first
        // wrong password of round two would be the fifth failure, and the right password after it
        // would be refused.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 4; i++)
                await _service.LoginAsync("forgiven", "wrong-pass");
            Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync("forgiven", "right-pass")).Status);
        }
    }

    /// <summary>
    /// A wrong password on a banned account gets the ordinary 1003, so the ban is told only to
    /// someone who knows the password.
    /// </summary>
    [Fact]
    public async Task A_banned_account_is_refused_with_its_own_code_only_when_the_password_is_right()
    {
        var registered = await _service.RegisterAsync("banned_one", "right-pass");
        await _service.Store.SetBannedAsync(registered.Body!.Value.GetProperty("accountId").GetString()!, true);
        (await _service.LoginAsync("banned_one", "right-pass")).AssertError(HttpStatusCode.Forbidden, 1002);
        (await _service.LoginAsync("banned_one", "wrong-pass")).AssertError(HttpStatusCode.Unauthorized, 1003);
    }

    [Fact]
    public async Task An_old_hash_is_upgraded_to_the_current_iteration_count_at_login()
    {
        using var folder = new TempDirectory();
        // The first service is disposed at the end of this statement, before the second opens the
        // same folder. The folder is declared first and so is deleted last, after the second
        // service has stopped.
        await using (var old = await TestService.StartAsync(dataDirectory: folder.Path))
            await old.RegisterAsync("upgrader", "right-pass");
        await using var current = await TestService.StartAsync(o => o with { Pbkdf2Iterations = 2 * TestService.TestIterations }, folder.Path);
        // Starting with a higher count leaves stored hashes alone: the old count is still there
        // until a login supplies the password, which is needed to compute a new hash.
        Assert.Equal(TestService.TestIterations, (await current.Store.FindCredentialsAsync("upgrader"))!.Password.Iterations);
        Assert.Equal(HttpStatusCode.OK, (await current.LoginAsync("upgrader", "right-pass")).Status);
        Assert.Equal(2 * TestService.TestIterations, (await current.Store.FindCredentialsAsync("upgrader"))!.Password.Iterations);
        // A second login proves that the rewritten hash still matches the password.
        Assert.Equal(HttpStatusCode.OK, (await current.LoginAsync("upgrader", "right-pass")).Status);
    }

    /// <summary>
    /// The cases are text that is no JSON, JSON of the wrong shape, a null, and an object whose
    /// userName is a number. The fault is reported under the key Body, not under a credential
    /// field.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"userName\": 5, \"password\": \"secret-pass\"}")]
    public async Task A_body_that_is_not_the_login_object_is_invalid_parameters(string body)
    {
        var answer = await _service.SendAsync(HttpMethod.Post, "/v1/login", body);
        answer.AssertError(HttpStatusCode.BadRequest, 1000);
        Assert.Equal(JsonValueKind.String, answer.Body!.Value.GetProperty("details").GetProperty("Body").ValueKind);
    }
}
