/*
 * Drives a running service over HTTP and checks three kinds of refusal: routes or methods it does
 * not serve, headers over its limits, and logins past the rate limit. Each test starts its own
 * TestService and disposes it at the end, so clock moves and login counts do not carry over. The
 * four-digit numbers are the codes in the JSON body, checked beside the HTTP status.
 */
using System.Net;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>Answers the web host gives itself, and the retry time of a refusal, over real HTTP on 127.0.0.1.</summary>
public sealed class HostErrorTests
{
    [Theory]
    [InlineData("GET", "/v1/nowhere", HttpStatusCode.NotFound, 1107)]
    [InlineData("GET", "/", HttpStatusCode.NotFound, 1107)]
    [InlineData("DELETE", "/v1/login", HttpStatusCode.MethodNotAllowed, 1108)]
    [InlineData("GET", "/v1/register", HttpStatusCode.MethodNotAllowed, 1108)]
    [InlineData("POST", "/v1/health", HttpStatusCode.MethodNotAllowed, 1108)]
    public async Task Unknown_routes_and_wrong_methods_answer_the_error_json(string method, string path, HttpStatusCode status, int code)
    {
        await using var service = await TestService.StartAsync();
        var answer = await service.SendAsync(new HttpMethod(method), path);
        answer.AssertError(status, code);
        Assert.False(string.IsNullOrEmpty(answer.Body!.Value.GetProperty("error").GetString()));
    }

    /// <summary>
    /// One case sends a single value of 40,960 characters, the other 150 headers of 10 characters,
    /// so size and header count are tried separately.
    /// </summary>
    [Theory]
    [InlineData(1, 40 * 1024)]
    [InlineData(150, 10)]
    public async Task Oversize_headers_answer_431_with_the_error_json(int headers, int valueLength)
    {
        await using var service = await TestService.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/health");
        // The index gives every filler its own name; values under one name would be joined into a
        // single header and the count would not grow.
        for (var i = 0; i < headers; i++)
            request.Headers.TryAddWithoutValidation("X-Filler-" + i, new string('a', valueLength));
        using var response = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, response.StatusCode);
        var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(1109, body.GetProperty("code").GetInt32());

        // Headers of an ordinary size still pass.
        Assert.Equal(HttpStatusCode.OK, (await service.SendAsync(HttpMethod.Get, "/v1/health")).Status);
    }

    [Fact]
    public async Task Retry_after_on_too_many_requests_tells_the_time_left_in_the_window()
    {
        await using var service = await TestService.StartAsync(o => o with { LoginsPerMinutePerAddress = 2 });
        await service.LoginAsync("nobody_1", "secret-pass");
        // The first login opened the window, so 20 of its 60 seconds are gone when the third login
        // is refused, and 40 remain.
        service.Clock.Advance(TimeSpan.FromSeconds(20));
        await service.LoginAsync("nobody_1", "secret-pass");
        var refused = await service.LoginAsync("nobody_1", "secret-pass");
        refused.AssertError(HttpStatusCode.TooManyRequests, 1100);
        Assert.Equal(TimeSpan.FromSeconds(40), refused.RetryAfter);

        // Now 59.5 seconds into the window: the half second left is reported as 1, rounded up, so
        // a client that waits as told does not come back too early.
        service.Clock.Advance(TimeSpan.FromSeconds(39.5));
        var later = await service.LoginAsync("nobody_1", "secret-pass");
        later.AssertError(HttpStatusCode.TooManyRequests, 1100);
        Assert.Equal(TimeSpan.FromSeconds(1), later.RetryAfter);

        service.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await service.LoginAsync("nobody_1", "secret-pass")).Status);
    }
}
