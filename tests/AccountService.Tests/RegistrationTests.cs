/*
 * Posts registrations and checks the account that results or the code and field names of the
 * refusal. Most tests go through RegisterAsync; those that need a null or absent property send
 * their own JSON. InitializeAsync and DisposeAsync give a test case its own running service in
 * _service, so names taken in one case are free in the next.
 */
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Registration over HTTP: the names the game's panel produces are accepted, rule breaks get the field's code.</summary>
public sealed class RegistrationTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The last user name has 32 characters, the longest accepted; the same name with one more is
    /// refused in Rule_breaks_get_the_code_of_the_field.
    /// </summary>
    [Theory]
    [InlineData("aZ09xY", "Qw3rT9")] // generated guest credentials: 6 of [0-9a-zA-Z] each
    [InlineData("abc", "secret")] // shortest login name and password the panel lets through
    [InlineData("player.one-2_x", "pass with spaces and ünïcödé")]
    [InlineData("игрок7", "пароль123")]
    [InlineData("abcdefghijabcdefghijabcdefghij12", "p")]
    public async Task Names_and_passwords_within_the_rules_register_and_log_in(string userName, string password)
    {
        // Attribute arguments must be constants, so "p" marks the case that is to use a password
        // of 128 characters.
        if (password == "p")
            password = new string('p', 128);
        var registered = await _service.RegisterAsync(userName, password);
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        Assert.Equal(16, registered.Body!.Value.GetProperty("accountId").GetString()!.Length);
        Assert.Equal(HttpStatusCode.OK, (await _service.LoginAsync(userName, password)).Status);
    }

    /// <summary>
    /// A null field gives the general code 1000, while a value that is present but breaks a rule
    /// gives 1007 for the user name or 1008 for the password.
    /// </summary>
    [Theory]
    [InlineData(null, "secret-pass", 1000, "Username")]
    [InlineData("validname", null, 1000, "Password")]
    [InlineData("ab", "secret-pass", 1007, "Username")]
    [InlineData("bad name", "secret-pass", 1007, "Username")]
    [InlineData("semi;colon", "secret-pass", 1007, "Username")]
    [InlineData("abcdefghijabcdefghijabcdefghij123", "secret-pass", 1007, "Username")]
    [InlineData("validname", "12345", 1008, "Password")]
    [InlineData("validname", "tab\there", 1008, "Password")]
    public async Task Rule_breaks_get_the_code_of_the_field(string? userName, string? password, int code, string field)
    {
        var answer = await _service.SendAsync(HttpMethod.Post, "/v1/register",
            JsonSerializer.Serialize(new { userName, password, displayName = "Someone" }));
        answer.AssertError(HttpStatusCode.BadRequest, code);
        // The list must hold this one key, so a fault in one field may not be reported against the
        // other or the valid display name.
        Assert.Equal([field], answer.DetailKeys);
    }

    /// <summary>
    /// Both comparisons ignore case. The user name fresh_1 is itself free and fails only on the
    /// display name, so the closing login shows that no half-made account remains when the second
    /// check refuses.
    /// </summary>
    [Fact]
    public async Task Taken_user_names_and_display_names_are_refused()
    {
        Assert.Equal(HttpStatusCode.OK, (await _service.RegisterAsync("taken_1", "secret-pass", "Star")).Status);
        (await _service.RegisterAsync("TAKEN_1", "other-pass", "Other")).AssertError(HttpStatusCode.Conflict, 1009);
        (await _service.RegisterAsync("fresh_1", "other-pass", "STAR")).AssertError(HttpStatusCode.Conflict, 1058);
        // Neither refusal left an account behind.
        (await _service.LoginAsync("fresh_1", "other-pass")).AssertError(HttpStatusCode.NotFound, 1001);
    }

    [Fact]
    public async Task A_missing_display_name_defaults_to_the_user_name()
    {
        // The body leaves displayName out altogether, and the result is read from the store
        // because the registration answer is used only for the id.
        var answer = await _service.SendAsync(HttpMethod.Post, "/v1/register", """{"userName":"noname1","password":"secret-pass"}""");
        var id = answer.Body!.Value.GetProperty("accountId").GetString()!;
        Assert.Equal("noname1", await _service.Store.GetDisplayNameAsync(id));
    }

    [Fact]
    public async Task An_invalid_display_name_is_invalid_parameters_naming_it()
    {
        var answer = await _service.RegisterAsync("validname2", "secret-pass", new string('x', 41));
        answer.AssertError(HttpStatusCode.BadRequest, 1000);
        Assert.Equal(["DisplayName"], answer.DetailKeys);
    }
}
