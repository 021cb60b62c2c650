using System.Text;

namespace Islefall.AccountService.Accounts;

/// <summary>
/// What the service accepts as user names, passwords, display names and records. Checked before any
/// lookup or hashing, so malformed input never reaches the store and an over-long password cannot buy
/// extra hashing time.
/// </summary>
internal static class AccountRules
{
    /// <summary>Shortest user name (the game's login form lets 3 characters through).</summary>
    public const int MinUserNameLength = 3;

    /// <summary>Longest user name.</summary>
    public const int MaxUserNameLength = 32;

    /// <summary>Shortest password.</summary>
    public const int MinPasswordLength = 6;

    /// <summary>Longest password.</summary>
    public const int MaxPasswordLength = 128;

    /// <summary>Longest display name ("Player" followed by the longest user name fits).</summary>
    public const int MaxDisplayNameLength = 40;

    /// <summary>Longest record key.</summary>
    public const int MaxRecordKeyLength = 64;

    /// <summary>Longest record value.</summary>
    public const int MaxRecordValueLength = 4096;

    /// <summary>Most records one update may carry.</summary>
    public const int MaxRecordsPerUpdate = 32;

    /// <summary>Most records one account may hold.</summary>
    public const int MaxRecordsPerAccount = 128;

    private const string UserNamePunctuation = "_-.";
    private const string RecordKeyPunctuation = "_-.:";

    /// <summary>User names: letters and digits of any script and <c>_ - .</c>, 3 to 32 characters.</summary>
    public static bool IsValidUserName(string name) =>
        name.Length is >= MinUserNameLength and <= MaxUserNameLength
        && name.All(c => char.IsLetterOrDigit(c) || UserNamePunctuation.Contains(c)) && NameText.HasNoHiddenCharacters(name);

    /// <summary>Passwords: 6 to 128 characters, anything but control characters and broken surrogate pairs.</summary>
    public static bool IsValidPassword(string password) =>
        password.Length is >= MinPasswordLength and <= MaxPasswordLength
        && !password.Any(char.IsControl) && IsWellFormedUtf16(password);

    /// <summary>Display names: 1 to 40 characters, no control characters, not only spaces.</summary>
    public static bool IsValidDisplayName(string name) =>
        name.Length is >= 1 and <= MaxDisplayNameLength
        && !name.Any(char.IsControl) && !string.IsNullOrWhiteSpace(name) && IsWellFormedUtf16(name) && NameText.HasNoHiddenCharacters(name);

    /// <summary>Record keys: ASCII letters, digits and <c>_ - . :</c>, 1 to 64 characters.</summary>
    public static bool IsValidRecordKey(string key) =>
        key.Length is >= 1 and <= MaxRecordKeyLength
        && key.All(c => char.IsAsciiLetterOrDigit(c) || RecordKeyPunctuation.Contains(c));

    /// <summary>Record values: up to 4096 characters of well-formed text.</summary>
    public static bool IsValidRecordValue(string value) =>
        value.Length <= MaxRecordValueLength && IsWellFormedUtf16(value);

    /// <summary>The form names are compared in: one account per name regardless of case, width or look-alike letters.</summary>
    public static string KeyOf(string name) => NameText.Skeleton(name);

    private static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }
}
