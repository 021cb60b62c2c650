using System.Security.Cryptography;

namespace Islefall.AccountService.Security;

/// <summary>Account ids: 64 random bits as 16 lower-case hex digits, so ids reveal neither order nor count.</summary>
internal static class AccountIds
{
    /// <summary>Length of an id.</summary>
    public const int Length = 16;

    /// <summary>A fresh random id.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));

    /// <summary>True when <paramref name="id"/> has the shape of an id (checked before any lookup).</summary>
    public static bool IsWellFormed(string? id) =>
        id is { Length: Length } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
