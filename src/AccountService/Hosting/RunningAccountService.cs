using Islefall.AccountService.Security;
using Islefall.AccountService.Storage;

namespace Islefall.AccountService.Hosting;

/// <summary>A started account service. Disposing it stops it and releases its database.</summary>
public sealed class RunningAccountService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly PasswordHasher _hasher;
    private int _disposed;

    internal RunningAccountService(WebApplication app, AccountStore store, PasswordHasher hasher, Uri baseAddress)
    {
        _app = app;
        Store = store;
        _hasher = hasher;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the service answers, e.g. <c>http://127.0.0.1:5280/</c>.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The bound port (the one picked when the options asked for port 0).</summary>
    public int Port => BaseAddress.Port;

    /// <summary>The database behind the service (operators' actions such as bans, and tests).</summary>
    internal AccountStore Store { get; }

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _hasher.Dispose();
        await Store.DisposeAsync();
    }
}
