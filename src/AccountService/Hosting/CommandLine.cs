/*
 * Turns the program's arguments and three environment variables into an AccountServiceOptions.
 * Parse first gathers the name/value pairs, refusing names that IsKnown does not list, then builds
 * the options, taking each setting not given from a freshly made default instance. ParseUrl and
 * Int convert the text and throw FormatException when its form is wrong. Ranges are not judged
 * here: AccountServiceOptions.Validate does that when AccountServiceHost.StartAsync runs.
 */
using System.Globalization;

namespace Islefall.AccountService.Hosting;

/// <summary>Reads the program's options from <c>--name value</c> pairs and the environment.</summary>
internal static class CommandLine
{
    /// <summary>Environment variable holding a PostgreSQL connection string (kept off the command line, where other users could read a password).</summary>
    public const string PostgresVariable = "ISLEFALL_ACCOUNTS_POSTGRES";

    /// <summary>Environment variable naming a Redis (HOST:PORT) shared by every instance, for rate limits counted across them.</summary>
    public const string RedisVariable = "ISLEFALL_ACCOUNTS_REDIS";

    /// <summary>Environment variable holding the Redis password, when Redis asks for one.</summary>
    public const string RedisPasswordVariable = "ISLEFALL_REDIS_PASSWORD";

    /// <summary>
    /// Spells the option and variable names out by hand, so a renamed or added option has to be
    /// changed here as well as in the constants, IsKnown and Parse.
    /// </summary>
    public const string Usage = """
        usage: Islefall.AccountService [--urls http://127.0.0.1:PORT] [--data-dir DIR]
          [--pbkdf2-iterations N] [--hash-workers N] [--hash-nice 0-19] [--lockout-threshold N] [--lockout-seconds N]
          [--account-lockout-threshold N] [--account-lockout-seconds N] [--max-lockout-seconds N] [--logins-per-minute N] [--registrations-per-hour N] [--session-hours N]
        PostgreSQL instead of SQLite: set ISLEFALL_ACCOUNTS_POSTGRES to a connection string.
        Several instances: set ISLEFALL_ACCOUNTS_REDIS to HOST:PORT of one Redis (password in ISLEFALL_REDIS_PASSWORD).
        """;

    private const string Urls = "--urls";
    private const string DataDir = "--data-dir";
    private const string Iterations = "--pbkdf2-iterations";
    private const string HashWorkers = "--hash-workers";
    private const string HashNice = "--hash-nice";
    private const string LockoutThreshold = "--lockout-threshold";
    private const string LockoutSeconds = "--lockout-seconds";
    private const string AccountLockoutThreshold = "--account-lockout-threshold";
    private const string AccountLockoutSeconds = "--account-lockout-seconds";
    private const string MaxLockoutSeconds = "--max-lockout-seconds";
    private const string LoginsPerMinute = "--logins-per-minute";
    private const string RegistrationsPerHour = "--registrations-per-hour";
    private const string SessionHours = "--session-hours";

    /// <summary>The options the arguments and the environment give; throws <see cref="FormatException"/> on a bad argument.</summary>
    public static AccountServiceOptions Parse(string[] args, Func<string, string?> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // A name in last place has no value and is refused like an unknown one. Whatever
            // follows a known name is taken as its value, even if it starts with dashes.
            if (!IsKnown(name) || i + 1 >= args.Length)
                throw new FormatException($"Unknown option or missing value: {name}");
            // The extra increment steps over the value, so the loop lands on the next name. A
            // repeated option overwrites the earlier one: --hash-workers 2 --hash-workers 4 gives
            // 4.
            values[name] = args[++i];
        }
        var defaults = new AccountServiceOptions();
        var (address, port) = values.TryGetValue(Urls, out var url) ? ParseUrl(url) : (defaults.BindAddress, defaults.Port);
        // Settings without an option, such as HashQueueLimit, keep their initializers. An empty
        // Redis variable becomes null because the host connects whenever the endpoint is not null,
        // whereas an empty PostgreSQL string already selects SQLite there. Duration defaults pass
        // through whole numbers: one minute becomes 60, then one minute again.
        return new AccountServiceOptions
        {
            BindAddress = address,
            Port = port,
            DataDirectory = values.GetValueOrDefault(DataDir, defaults.DataDirectory),
            PostgresConnectionString = environment(PostgresVariable),
            RedisEndpoint = environment(RedisVariable) is { Length: > 0 } redis ? redis : null,
            RedisPassword = environment(RedisPasswordVariable),
            Pbkdf2Iterations = Int(values, Iterations, defaults.Pbkdf2Iterations),
            HashWorkers = Int(values, HashWorkers, defaults.HashWorkers),
            HashThreadNice = Int(values, HashNice, defaults.HashThreadNice),
            LockoutThreshold = Int(values, LockoutThreshold, defaults.LockoutThreshold),
            LockoutDuration = TimeSpan.FromSeconds(Int(values, LockoutSeconds, (int)defaults.LockoutDuration.TotalSeconds)),
            AccountLockoutThreshold = Int(values, AccountLockoutThreshold, defaults.AccountLockoutThreshold),
            AccountLockoutDuration = TimeSpan.FromSeconds(Int(values, AccountLockoutSeconds, (int)defaults.AccountLockoutDuration.TotalSeconds)),
            MaxLockoutDuration = TimeSpan.FromSeconds(Int(values, MaxLockoutSeconds, (int)defaults.MaxLockoutDuration.TotalSeconds)),
            LoginsPerMinutePerAddress = Int(values, LoginsPerMinute, defaults.LoginsPerMinutePerAddress),
            RegistrationsPerHourPerAddress = Int(values, RegistrationsPerHour, defaults.RegistrationsPerHourPerAddress),
            SessionLifetime = TimeSpan.FromHours(Int(values, SessionHours, (int)defaults.SessionLifetime.TotalHours)),
        };
    }

    /// <summary>
    /// Constant patterns compare exactly, so --URLS is refused. An option missing from this list is
    /// rejected by Parse before its value is read.
    /// </summary>
    private static bool IsKnown(string name) => name is Urls or DataDir or Iterations or HashWorkers or HashNice or LockoutThreshold
        or LockoutSeconds or AccountLockoutThreshold or AccountLockoutSeconds or MaxLockoutSeconds or LoginsPerMinute or RegistrationsPerHour or SessionHours;

    /// <summary>
    /// A URL without a port gets the scheme's 80, not DefaultPort. The host may still be a name
    /// here; ParseAddress in AccountServiceHost later accepts only localhost or an IP address.
    /// </summary>
    private static (string Address, int Port) ParseUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
            throw new FormatException($"{Urls} takes one address of the form http://HOST:PORT");
        return (uri.Host.Trim('[', ']'), uri.Port);
    }

    private static int Int(Dictionary<string, string> values, string name, int fallback)
    {
        if (!values.TryGetValue(name, out var text))
            return fallback;
        // NumberStyles.None admits digits only: a sign, a space, a separator or a number above
        // int.MaxValue ends in the FormatException. Zero passes, which is how the two rate limits
        // are turned off.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{name} takes a whole number, not '{text}'");
    }
}
