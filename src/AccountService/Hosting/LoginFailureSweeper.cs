/*
 * Runs as a hosted service beside the request handling and prunes failed-login pairs through the
 * AccountStore, once at start and then at each timer tick until the host stops. The two retention
 * times from the options decide what is old enough to go.
 */
using Islefall.AccountService.Storage;
using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Hosting;

/// <summary>Forgets old failed-login pairs at start and then periodically, so guesses from many addresses cannot grow the table without end.</summary>
internal sealed partial class LoginFailureSweeper : BackgroundService
{
    private readonly AccountStore _store;
    private readonly AccountServiceOptions _options;
    private readonly ILogger<LoginFailureSweeper> _log;

    public LoginFailureSweeper(AccountStore store, AccountServiceOptions options, ILogger<LoginFailureSweeper> log)
    {
        _store = store;
        _options = options;
        _log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The timer runs on real time, while the age of a pair is judged by the options'
        // TimeProvider. Sweeps cannot overlap, since the next tick is awaited only after a sweep
        // ends.
        using var timer = new PeriodicTimer(_options.LoginFailureSweepInterval);
        do
        {
            try
            {
                var pruned = await _store.PruneLoginFailuresAsync(_options.TimeProvider.GetUtcNow(), _options.LoginFailureRetention,
                    _options.KnownAddressRetention, cancellation: stoppingToken);
                if (pruned > 0)
                    LogPruned(pruned);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Caught so that one failed sweep does not end the loop; the next tick tries
                // again. Cancellation is let through and ends it.
                LogSweepFailed(e);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Forgot {Count} old failed-login pairs")]
    private partial void LogPruned(int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Sweep of old failed-login pairs failed")]
    private partial void LogSweepFailed(Exception error);
}
