namespace Islefall.AccountService.Tests.Support;

/// <summary>
/// The tests' Redis. Outside CI a test without one is skipped with the reason; in CI (CI=true) it fails,
/// since .ci/setup.d/redis.sh must have started one.
/// </summary>
public static class RedisRequirement
{
    public const string Variable = "ISLEFALL_TEST_REDIS";

    public const string SkipReason =
        "Shared rate limit tests need Redis: set ISLEFALL_TEST_REDIS=HOST:PORT (.ci/setup.d/redis.sh starts one and sets it in CI)";

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>HOST:PORT of the test Redis; skips or fails the test when there is none.</summary>
    public static string Endpoint()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(value)) Absent(SkipReason);
        return value!;
    }

    /// <summary>Skips outside CI, fails in it.</summary>
    public static void Absent(string reason)
    {
        if (InCi) Assert.Fail(reason + " (CI=true, so it must be there)");
        Skip.If(true, reason);
    }

    /// <summary>A key prefix of the test's own, so tests sharing the Redis never count each other's requests.</summary>
    public static string FreshPrefix() => "t" + Guid.NewGuid().ToString("N")[..12] + ":";
}
