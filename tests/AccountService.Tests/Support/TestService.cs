/*
 * Runs the account service inside the test process and talks to it over real HTTP. StartAsync
 * builds the options, starts the host and wraps it together with a clock and, when no data
 * directory was given, a temporary folder. The register and login helpers go through SendAsync,
 * which turns each response into an Answer that stays usable after the response is disposed.
 * Disposing the service also disposes its clients and the folder it owns.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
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

    /// <summary>
    /// Null when the caller passed a data directory. That folder then survives the dispose, so a
    /// second service can start over the same data.
    /// </summary>
    private readonly TempDirectory? _ownedFolder;
    /// <summary>
    /// Clients made by ClientFrom, kept for DisposeAsync. The list is not synchronized, so create
    /// clients from one thread at a time.
    /// </summary>
    private readonly List<HttpClient> _clients = [];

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
        // The callback receives the test defaults and returns the options to use; without a
        // callback the defaults stand.
        options = adjust?.Invoke(options) ?? options;
        var service = await AccountServiceHost.StartAsync(options);
        // If the callback put in its own ManualTimeProvider, Clock is that one. With another kind
        // of TimeProvider, Clock is the instance created above, and advancing it does not move the
        // service's time.
        return new TestService(service, owned, options.TimeProvider as ManualTimeProvider ?? clock);
    }

    /// <summary>
    /// A client whose connections come from the loopback address <paramref name="localAddress"/> (127.0.0.2,
    /// 127.0.0.3, ...), for tests of what is counted per client address. Disposed with the service.
    /// </summary>
    public HttpClient ClientFrom(string localAddress)
    {
        var local = IPAddress.Parse(localAddress);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                // The socket is IPv4 only, so the local address must be IPv4 as well.
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting fixes the source address the server sees; port 0
                    // lets the system pick a free port.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    // From here the stream owns the socket and closes it. Until this point a
                    // failed bind or connect leaves that to the catch block.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var client = new HttpClient(handler) { BaseAddress = Service.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        _clients.Add(client);
        return client;
    }

    /// <summary>Sends a JSON body (raw text, so tests can send malformed ones) and reads the answer.</summary>
    public async Task<Answer> SendAsync(HttpMethod method, string path, string? json = null, string? token = null, HttpClient? from = null)
    {
        // Without its leading slash the path is resolved below BaseAddress instead of replacing
        // any path there: "/v1/login" is sent as "v1/login".
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (json != null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await (from ?? Http).SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Null when the header is missing or holds a date instead of a number of seconds.
        var retryAfter = response.Headers.RetryAfter?.Delta;
        // An empty body becomes null, while text that is not JSON throws here. Clone detaches the
        // element from its JsonDocument, so the answer does not depend on that document's
        // lifetime.
        return new Answer(response.StatusCode, text.Length == 0 ? null : JsonDocument.Parse(text).RootElement.Clone(), retryAfter);
    }

    /// <summary>
    /// Without a display name, "known_1" registers as "Playerknown_1".
    /// </summary>
    public Task<Answer> RegisterAsync(string userName, string password, string? displayName = null) =>
        SendAsync(HttpMethod.Post, "/v1/register", JsonSerializer.Serialize(new { userName, password, displayName = displayName ?? "Player" + userName }));

    public Task<Answer> LoginAsync(string userName, string password, HttpClient? from = null) =>
        SendAsync(HttpMethod.Post, "/v1/login", JsonSerializer.Serialize(new { userName, password }), from: from);

    /// <summary>Registers and logs in, answering the account id and session token.</summary>
    public async Task<(string AccountId, string Token)> NewAccountAsync(string userName, string password = "secret-pass")
    {
        var registered = await RegisterAsync(userName, password);
        // Both statuses are asserted so that a failed setup shows up here and not later as a
        // missing property.
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        var login = await LoginAsync(userName, password);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        return (login.Body!.Value.GetProperty("accountId").GetString()!, login.Body.Value.GetProperty("sessionToken").GetString()!);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        foreach (var client in _clients)
            client.Dispose();
        // The service stops before its folder is deleted, because its data lives there.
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

    /// <summary>
    /// Values must be JSON strings; GetString throws on a number.
    /// </summary>
    public Dictionary<string, string> Records =>
        Body!.Value.GetProperty("records").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);

    /// <summary>Asserts the answer is the error <paramref name="code"/> with <paramref name="status"/> in the one error shape.</summary>
    public void AssertError(HttpStatusCode status, int code)
    {
        Assert.Equal(status, Status);
        // Must come before Code, which reads the body without a null check.
        Assert.NotNull(Body);
        Assert.Equal(code, Code);
        Assert.False(string.IsNullOrEmpty(Body.Value.GetProperty("error").GetString()));
        Assert.Equal(JsonValueKind.Object, Body.Value.GetProperty("details").ValueKind);
    }
}
