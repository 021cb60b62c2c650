using StackExchange.Redis;

namespace Islefall.AccountService.Hosting;

/// <summary>
/// Per-address request counts kept in Redis, so that every instance of the service behind one address
/// counts the same requests. One fixed window per key, started by its first request on any instance.
/// </summary>
internal sealed class SharedRateCounter : IDisposable
{
    // KEYS: the counter. ARGV: permits asked for, window ms. Returns the count so far in the window and the ms left of it.
    private const string CountScript = """
        local n = redis.call('INCRBY', KEYS[1], ARGV[1])
        local ttl = redis.call('PTTL', KEYS[1])
        if ttl < 0 then
          redis.call('PEXPIRE', KEYS[1], ARGV[2])
          ttl = tonumber(ARGV[2])
        end
        return {n, ttl}
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly string _prefix;

    private SharedRateCounter(ConnectionMultiplexer redis, string prefix)
    {
        _redis = redis;
        _prefix = prefix;
    }

    /// <summary>A counter over the Redis at HOST:PORT; it connects in the background and keeps trying while Redis is away.</summary>
    public static SharedRateCounter Connect(string endpoint, string keyPrefix, string? password)
    {
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = 2000,
            SyncTimeout = 1000,
            AsyncTimeout = 1000,
            ClientName = "islefall-accounts",
            Password = password,
        };
        options.EndPoints.Add(endpoint);
        return new SharedRateCounter(ConnectionMultiplexer.Connect(options), keyPrefix + "ratelimit:");
    }

    /// <summary>Adds <paramref name="permits"/> to the key's window; the count including them and the time left of the window.</summary>
    public async Task<(long Count, TimeSpan Left)> AddAsync(string key, int permits, TimeSpan window)
    {
        var result = (RedisResult[])(await _redis.GetDatabase().ScriptEvaluateAsync(CountScript, [_prefix + key], [permits, (long)window.TotalMilliseconds]))!;
        return ((long)result[0], TimeSpan.FromMilliseconds((long)result[1]));
    }

    public void Dispose() => _redis.Dispose();
}
