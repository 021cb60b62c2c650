/*
 * Tests password hashing at two levels: Pbkdf2, which derives and verifies directly, and
 * PasswordHasher, which runs the same work on a fixed number of workers behind a limited queue. A
 * record carries its salt, hash and iteration count, and verifying needs all three.
 */
using Islefall.AccountService.Hosting;
using Islefall.AccountService.Security;

namespace Islefall.AccountService.Tests;

/// <summary>PBKDF2 hashing and the bounded pool of hashing threads.</summary>
public sealed class PasswordHasherTests
{
    [Fact]
    public void Hashes_are_salted_per_password_and_verify_only_the_same_password()
    {
        var first = Pbkdf2.Hash("correct horse", 1000);
        var second = Pbkdf2.Hash("correct horse", 1000);
        Assert.Equal(Pbkdf2.SaltBytes, first.Salt.Length);
        Assert.Equal(Pbkdf2.HashBytes, first.Hash.Length);
        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);
        Assert.True(Pbkdf2.Verify("correct horse", second));
        Assert.False(Pbkdf2.Verify("correct horsf", first));
        // The same salt and hash with a count one lower must fail, because the count is part of
        // the derivation.
        Assert.False(Pbkdf2.Verify("correct horse", first with { Iterations = 999 }));
    }

    /// <summary>
    /// Hash and Verify would still agree with each other if the derivation changed, but stored
    /// hashes would stop matching. Comparing with a fixed result catches that.
    /// </summary>
    [Fact]
    public void The_derivation_is_standard_PBKDF2_HMAC_SHA256()
    {
        // Published test vector for PBKDF2-HMAC-SHA256 ("password", "salt", 4096 iterations, 32 bytes).
        var derived = Pbkdf2.Derive("password", "salt"u8.ToArray(), 4096);
        Assert.Equal("c5e478d59288c841aa530db6845c4c8d962893a001ce4e11a4963873aa98134a", Convert.ToHexStringLower(derived));
    }

    [Fact]
    public async Task The_default_count_is_used_end_to_end()
    {
        Assert.Equal(600_000, new AccountServiceOptions().Pbkdf2Iterations);
        using var hasher = new PasswordHasher(AccountServiceOptions.DefaultPbkdf2Iterations, 1, 4);
        var record = await hasher.HashAsync("Xp3mL0");
        Assert.Equal(600_000, record.Iterations);
        Assert.True(await hasher.VerifyAsync("Xp3mL0", record));
        Assert.False(await hasher.VerifyAsync("Xp3mL1", record));
    }

    [Fact]
    public async Task A_full_queue_refuses_work_instead_of_growing()
    {
        // Two million iterations keep the single worker busy during the loop. If it takes the
        // first job at once, a second can wait and two are refused; if it is slower, the first job
        // fills the queue and up to three are refused.
        using var hasher = new PasswordHasher(2_000_000, workers: 1, queueLimit: 1);
        var accepted = new List<Task>();
        var refused = 0;
        for (var i = 0; i < 4; i++)
        {
            // The task is not awaited here, so the catch sees only a refusal thrown by the call
            // itself.
            try { accepted.Add(hasher.HashAsync("secret-pass")); }
            catch (ServiceBusyException) { refused++; }
        }
        // One hash runs and one waits; the worker cannot have drained the queue within microseconds.
        Assert.InRange(refused, 2, 3);
        await Task.WhenAll(accepted);
        Assert.All(accepted, t => Assert.True(t.IsCompletedSuccessfully));
        await hasher.HashAsync("secret-pass"); // room again once drained
    }
}
