using System.Security.Cryptography;
using System.Text;

namespace Islefall.AccountService.Security;

/// <summary>Session tokens: 256 random bits handed to the client once; the store keeps only their SHA-256.</summary>
internal static class SessionTokens
{
    /// <summary>Random bytes per token.</summary>
    public const int TokenBytes = 32;

    /// <summary>A new token in URL-safe base64 without padding.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The form the store keeps: lower-case hex of the token's SHA-256.</summary>
    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
