using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Islefall.AccountService.Hosting;
using Islefall.AccountService.Storage;

namespace Islefall.AccountService.Tests.Support;

/// <summary>An embedded service on 127.0.0.1 over a temporary SQLite file, with a raw HTTP client for it.</summary>
public sealed class TestService : IAsyncDisposable
{
    /// <summary>Low enough to keep tests fast; the realistic count has tests of its own.</summary>
    public const int TestIterations = 1000;

    private readonly TempDirectory? _ownedFolder;

    private TestService(RunningAccountService service, TempDirectory? ownedFolder, ManualTimeProvider clock)
    {
        Service = service;
        _ownedFolder = ownedFolder;
        Clock = clock;
        Http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public RunningAccountService Service { get; }

    public ManualTimeProvider Clock { get; }

    public HttpClient Http { get; }

    internal AccountStore Store => Service.Store;

    /// <summary>Options for tests: port 0, fast hashing, limits off unless a test sets them.</summary>
    public static AccountServiceOptions Options(string dataDirectory, ManualTimeProvider clock) => new()
    {
        Port = 0,
        DataDirectory = dataDirectory,
        Pbkdf2Iterations = TestIterations,
        HashWorkers = 2,
        LoginsPerMinutePerAddress = 0,
        RegistrationsPerHourPerAddress = 0,
        TimeProvider = clock,
    };

    public static async Task<TestService> StartAsync(Func<AccountServiceOptions, AccountServiceOptions>? adjust = null, string? dataDirectory = null)
    {
        var owned = dataDirectory == null ? new TempDirectory() : null;
        var clock = new ManualTimeProvider();
        var options = Options(dataDirectory ?? owned!.Path, clock);
        options = adjust?.Invoke(options) ?? options;
        var service = await AccountServiceHost.StartAsync(options);
        return new TestService(service, owned, options.TimeProvider as ManualTimeProvider ?? clock);
    }

    /// <summary>Sends a JSON body (raw text, so tests can send malformed ones) and reads the answer.</summary>
    public async Task<Answer> SendAsync(HttpMethod method, string path, string? json = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (json != null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var retryAfter = response.Headers.RetryAfter?.Delta;
        return new Answer(response.StatusCode, text.Length == 0 ? null : JsonDocument.Parse(text).RootElement.Clone(), retryAfter);
    }

    public Task<Answer> RegisterAsync(string userName, string password, string? displayName = null) =>
        SendAsync(HttpMethod.Post, "/v1/register", JsonSerializer.Serialize(new { userName, password, displayName = displayName ?? "Player" + userName }));

    public Task<Answer> LoginAsync(string userName, string password) =>
        SendAsync(HttpMethod.Post, "/v1/login", JsonSerializer.Serialize(new { userName, password }));

    /// <summary>Registers and logs in, answering the account id and session token.</summary>
    public async Task<(string AccountId, string Token)> NewAccountAsync(string userName, string password = "secret-pass")
    {
        var registered = await RegisterAsync(userName, password);
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        var login = await LoginAsync(userName, password);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        return (login.Body!.Value.GetProperty("accountId").GetString()!, login.Body.Value.GetProperty("sessionToken").GetString()!);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        _ownedFolder?.Dispose();
    }
}

/// <summary>One HTTP answer: status, parsed body, Retry-After.</summary>
public sealed record Answer(HttpStatusCode Status, JsonElement? Body, TimeSpan? RetryAfter)
{
    public int Code => Body!.Value.GetProperty("code").GetInt32();

    public IReadOnlyCollection<string> DetailKeys =>
        Body!.Value.GetProperty("details").EnumerateObject().Select(p => p.Name).ToArray();

    public Dictionary<string, string> Records =>
        Body!.Value.GetProperty("records").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);

    /// <summary>Asserts the answer is the error <paramref name="code"/> with <paramref name="status"/> in the one error shape.</summary>
    public void AssertError(HttpStatusCode status, int code)
    {
        Assert.Equal(status, Status);
        Assert.NotNull(Body);
        Assert.Equal(code, Code);
        Assert.False(string.IsNullOrEmpty(Body.Value.GetProperty("error").GetString()));
        Assert.Equal(JsonValueKind.Object, Body.Value.GetProperty("details").ValueKind);
    }
}
