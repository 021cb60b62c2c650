using System.Security.Cryptography;

namespace Islefall.AccountService.Security;

/// <summary>The one place that derives and compares password hashes.</summary>
internal static class Pbkdf2
{
    /// <summary>Salt length in bytes.</summary>
    public const int SaltBytes = 16;

    /// <summary>Derived key length in bytes (the SHA-256 output size, so PBKDF2 runs one block).</summary>
    public const int HashBytes = 32;

    /// <summary>Hashes <paramref name="password"/> with a fresh random salt.</summary>
    public static PasswordHashRecord Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHashRecord(salt, Derive(password, salt, iterations), iterations);
    }

    /// <summary>True when <paramref name="password"/> gives the stored hash; the comparison takes the same time wherever it differs.</summary>
    public static bool Verify(string password, PasswordHashRecord stored)
    {
        var candidate = Derive(password, stored.Salt, stored.Iterations);
        return CryptographicOperations.FixedTimeEquals(candidate, stored.Hash);
    }

    /// <summary>PBKDF2-SHA256 of the password's UTF-8 bytes.</summary>
    public static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
