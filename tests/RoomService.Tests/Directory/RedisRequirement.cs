namespace Islefall.RoomService.Tests.Directory;

/// <summary>
/// Where the tests' Redis is. Outside CI a test without one is skipped with the reason; in CI (CI=true) it
/// fails, since .ci/setup.d/redis.sh must have started one.
/// </summary>
public static class RedisRequirement
{
    public const string Variable = "ISLEFALL_TEST_REDIS";

    public const string SkipReason =
        "Room directory tests need Redis: set ISLEFALL_TEST_REDIS=HOST:PORT (.ci/setup.d/redis.sh starts one and sets it in CI)";

    public const string ServerSkipReason =
        "This test starts and kills a Redis of its own and needs redis-server on the PATH (.ci/setup.d/redis.sh installs it in CI)";

    private static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>HOST:PORT of the shared test Redis; skips or fails the test when there is none.</summary>
    public static string Endpoint()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(value)) Absent(SkipReason);
        return value!;
    }

    /// <summary>The redis-server program; skips or fails the test when it is not installed.</summary>
    public static string ServerProgram()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, "redis-server")).FirstOrDefault(File.Exists);
        if (found == null) Absent(ServerSkipReason);
        return found!;
    }

    private static void Absent(string reason)
    {
        if (InCi) Assert.Fail(reason + " (CI=true, so it must be there)");
        Skip.If(true, reason);
    }
}
