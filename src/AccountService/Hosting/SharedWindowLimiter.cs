using System.Threading.RateLimiting;
using StackExchange.Redis;

namespace Islefall.AccountService.Hosting;

/// <summary>
/// The per-address window of <see cref="WindowLimiter"/>, counted in Redis across every instance. While
/// Redis does not answer, this instance's own window counts instead: the limit loosens to one window per
/// instance, never to none.
/// </summary>
internal sealed class SharedWindowLimiter : RateLimiter
{
    private readonly SharedRateCounter _counter;
    private readonly string _key;
    private readonly int _permits;
    private readonly TimeSpan _window;
    private readonly TimeProvider _time;
    private readonly WindowLimiter _fallback;
    private long _lastUseTicks;

    public SharedWindowLimiter(SharedRateCounter counter, string key, int permits, TimeSpan window, TimeProvider time)
    {
        _counter = counter;
        _key = key;
        _permits = permits;
        _window = window;
        _time = time;
        _fallback = new WindowLimiter(permits, window, time);
        _lastUseTicks = time.GetUtcNow().UtcTicks;
    }

    public override TimeSpan? IdleDuration
    {
        get
        {
            var idle = _time.GetUtcNow() - new DateTimeOffset(Interlocked.Read(ref _lastUseTicks), TimeSpan.Zero);
            return idle >= _window && _fallback.IdleDuration != null ? idle - _window : null;
        }
    }

    public override RateLimiterStatistics? GetStatistics() => _fallback.GetStatistics();

    // The middleware tries this first and waits on AcquireAsync when it fails: the count lives in Redis, reached only asynchronously.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => permitCount == 0 ? Lease.Granted : Lease.NotYet;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref _lastUseTicks, _time.GetUtcNow().UtcTicks);
        if (permitCount == 0) return Lease.Granted;
        try
        {
            var (count, left) = await _counter.AddAsync(_key, permitCount, _window);
            return count <= _permits ? Lease.Granted : new Lease(false, left);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return _fallback.AttemptAcquire(permitCount);
        }
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);
        public static readonly Lease NotYet = new(false, null);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter != null ? [MetadataName.RetryAfter.Name] : [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            if (retryAfter != null && metadataName == MetadataName.RetryAfter.Name)
            {
                metadata = retryAfter.Value;
                return true;
            }
            metadata = null;
            return false;
        }
    }
}
