using System.Net.Http.Headers;
using System.Net.Http.Json;
using Islefall.AccountService.Contracts;
using Islefall.Game.Services;
using Islefall.Platform.Core;

namespace Islefall.AccountService.Client;

/// <summary>
/// <see cref="IAccountService"/> over the account service's HTTP interface. Requests run on the thread pool
/// with a time-out each; their callbacks, and every change of the login state, are posted to the game's
/// <see cref="MainThreadQueue"/>. After <see cref="Dispose"/> nothing more is posted or run.
/// </summary>
public sealed partial class HttpAccountService : IAccountService, IDisposable
{
    /// <summary>Time-out of one request when none is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Largest answer read; anything bigger is a bad answer.</summary>
    public const int MaxResponseBytes = 1024 * 1024;

    private readonly HttpClient _http;
    private readonly MainThreadQueue _mainThread;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _lifetime = new();
    private Session? _session;

    /// <summary>A client of the service at <paramref name="baseAddress"/>; <paramref name="handler"/> replaces the default HTTP stack.</summary>
    public HttpAccountService(Uri baseAddress, MainThreadQueue mainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
        _timeout = timeout ?? DefaultTimeout;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = baseAddress;
        // Each request carries its own time-out so that the lifetime token can cancel them all.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _http.MaxResponseContentBufferSize = MaxResponseBytes;
        _http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue(JsonMediaType));
    }

    /// <inheritdoc />
    public string TitleId { get; set; } = string.Empty;

    /// <inheritdoc />
    public bool IsLoggedIn => Volatile.Read(ref _session) != null;

    /// <inheritdoc />
    public string? AccountId => Volatile.Read(ref _session)?.AccountId;

    /// <summary>Forgets the session (the service lets it expire on its own).</summary>
    public void LogOut() => Volatile.Write(ref _session, null);

    /// <summary>Cancels requests in flight; their callbacks never run.</summary>
    public void Dispose()
    {
        if (_lifetime.IsCancellationRequested)
            return;
        _lifetime.Cancel();
        _http.Dispose();
        _lifetime.Dispose();
    }

    private sealed record Session(string AccountId, string Token);
}
