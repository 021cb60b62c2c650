using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Hosting;

/// <summary>Settings of one account service instance. Every security knob lives here so tests and deployments can tune it.</summary>
public sealed record AccountServiceOptions
{
    /// <summary>Port used when none is given.</summary>
    public const int DefaultPort = 5280;

    /// <summary>PBKDF2-SHA256 iteration count for new password hashes.</summary>
    public const int DefaultPbkdf2Iterations = 600_000;

    /// <summary>File name of the SQLite database inside <see cref="DataDirectory"/>.</summary>
    public const string SqliteFileName = "accounts.db";

    /// <summary>Address to bind; loopback unless a deployment says otherwise.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>Port to bind; 0 picks a free one (see <see cref="RunningAccountService.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Folder of the SQLite database; created when missing.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>When set, accounts live in this PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>
    /// HOST:PORT of a Redis shared by every instance of the service: the per-address rate limits are then
    /// counted across all of them (lockouts live in the database either way). Null: each instance counts alone.
    /// A password, when Redis asks for one, comes from <see cref="RedisPassword"/>.
    /// </summary>
    public string? RedisEndpoint { get; init; }

    /// <summary>Password of <see cref="RedisEndpoint"/>; read from the environment, never from the command line.</summary>
    public string? RedisPassword { get; init; }

    /// <summary>Prefix of the service's Redis keys, so several deployments (or tests) can share one Redis.</summary>
    public string RedisKeyPrefix { get; init; } = "islefall:accounts:";

    /// <summary>PBKDF2-SHA256 iterations for new hashes; older hashes are upgraded at their next login.</summary>
    public int Pbkdf2Iterations { get; init; } = DefaultPbkdf2Iterations;

    /// <summary>
    /// Threads that hash passwords: three quarters of the cores, so that logins flooding in cannot take the
    /// cores that serve record reads and writes (measured: with every core hashing, their p99 triples).
    /// </summary>
    public int HashWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount * 3 / 4);

    /// <summary>
    /// Nice value of the hashing threads (0 to 19; 0 keeps the service's own priority). Hashing is the one
    /// long CPU-bound job here: below the request threads, a request that wakes while every hashing thread
    /// runs gets a core at once instead of waiting its turn among them, so record writes keep their latency
    /// while logins saturate hashing. When nothing else wants the cores the hashing threads still take them all;
    /// beside other busy programs in the same scheduling group (no cgroup or session of its own) they get less.
    /// </summary>
    public int HashThreadNice { get; init; } = DefaultHashThreadNice;

    /// <summary>Default of <see cref="HashThreadNice"/>.</summary>
    public const int DefaultHashThreadNice = 10;

    /// <summary>Password checks allowed to wait for a hashing thread before the service answers busy.</summary>
    public int HashQueueLimit { get; init; } = 512;

    /// <summary>Most consecutive failed logins an account may take in all (NIST SP 800-63B allows at most 100).</summary>
    public const int MaxAccountLockoutThreshold = 100;

    /// <summary>
    /// Consecutive failed logins from one address on one account that lock that address out of that account.
    /// Counted per pair, so guessing from elsewhere cannot lock the owner out.
    /// </summary>
    public int LockoutThreshold { get; init; } = 5;

    /// <summary>First lock of an address on an account; each further lock doubles it up to <see cref="MaxLockoutDuration"/>.</summary>
    public TimeSpan LockoutDuration { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Consecutive failed logins on one account, from all addresses together, that lock the account to every
    /// address that has not logged in to it before. At most <see cref="MaxAccountLockoutThreshold"/>.
    /// </summary>
    public int AccountLockoutThreshold { get; init; } = MaxAccountLockoutThreshold;

    /// <summary>First account-wide lock; each further one doubles it up to <see cref="MaxLockoutDuration"/>.</summary>
    public TimeSpan AccountLockoutDuration { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// How long a login from an address that has logged in to the account before waits while the account is
    /// locked, instead of being refused; doubles with each further account-wide lock, up to 30 s.
    /// </summary>
    public TimeSpan KnownAddressDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long an unlocked (account, address) pair of failed logins from an address that never logged in is kept unchanged before it is forgotten.</summary>
    public TimeSpan LoginFailureRetention { get; init; } = TimeSpan.FromDays(1);

    /// <summary>How long an address that logged in to an account stays known (let through a lock after a delay) without logging in again.</summary>
    public TimeSpan KnownAddressRetention { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Period of the sweep that forgets old failed-login pairs (also run at start).</summary>
    public TimeSpan LoginFailureSweepInterval { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Longest lock.</summary>
    public TimeSpan MaxLockoutDuration { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Login attempts one address may make per minute; 0 turns the limit off.</summary>
    public int LoginsPerMinutePerAddress { get; init; } = 30;

    /// <summary>Registrations one address may make per hour; 0 turns the limit off.</summary>
    public int RegistrationsPerHourPerAddress { get; init; } = 20;

    /// <summary>How long a session token stays valid after login.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Clock for lockouts and session expiry.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Extra logging set-up (providers, levels).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>The per-user data folder used when none is given.</summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Islefall", "AccountService");

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Port, 65535);
        ArgumentOutOfRangeException.ThrowIfLessThan(Pbkdf2Iterations, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(HashWorkers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(HashQueueLimit, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(HashThreadNice);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(HashThreadNice, Security.ThreadNice.Max);
        ArgumentOutOfRangeException.ThrowIfLessThan(LockoutThreshold, 1);
        if (LoginFailureSweepInterval <= TimeSpan.Zero || LoginFailureRetention <= TimeSpan.Zero || KnownAddressRetention <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(LoginFailureSweepInterval), "The sweep period and the retention times must be positive.");
        ArgumentOutOfRangeException.ThrowIfLessThan(AccountLockoutThreshold, LockoutThreshold);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(AccountLockoutThreshold, MaxAccountLockoutThreshold);
        ArgumentOutOfRangeException.ThrowIfNegative(KnownAddressDelay.Ticks, nameof(KnownAddressDelay));
        ArgumentOutOfRangeException.ThrowIfNegative(LoginsPerMinutePerAddress);
        ArgumentOutOfRangeException.ThrowIfNegative(RegistrationsPerHourPerAddress);
        if (LockoutDuration <= TimeSpan.Zero || AccountLockoutDuration <= TimeSpan.Zero
            || MaxLockoutDuration < LockoutDuration || MaxLockoutDuration < AccountLockoutDuration)
            throw new ArgumentOutOfRangeException(nameof(LockoutDuration), "The lock durations must be positive and the longest at least the first.");
        if (SessionLifetime <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(SessionLifetime), "Sessions must last a positive time.");
    }
}
