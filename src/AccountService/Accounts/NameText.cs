using System.Globalization;
using System.Text;

namespace Islefall.AccountService.Accounts;

/// <summary>
/// How names are compared and which characters they may not hold. Names are stored as NFKC (full-width and
/// other compatibility forms become their plain letters) and compared by a skeleton: lower case, with the
/// Cyrillic and Greek letters that look like Latin ones mapped to those, so that a look-alike of a taken name
/// is taken too. The table is ours and small: it holds the confusables of Unicode TS #39 among those scripts
/// that look the same as a Latin letter in common fonts, not the whole confusables list.
/// </summary>
internal static class NameText
{
    /// <summary>Combining marks allowed on one base character (Vietnamese stacks two).</summary>
    public const int MaxCombiningRun = 2;

    // Upper-case look-alikes first (Cyrillic then Greek), mapped before lower-casing so "В" meets "B", not "в".
    private const string UpperFrom = "АВЕЅІЈКМНОРСТХУԌԚԜ" + "ΑΒΕΖΗΙΚΜΝΟΡΤΥΧ";
    private const string UpperTo = "ABESIJKMHOPCTXYGQW" + "ABEZHIKMNOPTYX";
    private const string LowerFrom = "аеорсухѕіјԁһӏԛԝɡ" + "αοριυνχκ";
    private const string LowerTo = "aeopcyxsijdhlqwg" + "aopiuvxk";

    private static readonly Dictionary<char, char> Upper = Table(UpperFrom, UpperTo);
    private static readonly Dictionary<char, char> Lower = Table(LowerFrom, LowerTo);

    /// <summary>The stored form of a name; text that is not well-formed is left as it is, for the rules to refuse.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(name))]
    public static string? Normalize(string? name)
    {
        if (string.IsNullOrEmpty(name)) return name;
        try
        {
            return name.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            return name;
        }
    }

    /// <summary>The form names are compared in for uniqueness.</summary>
    public static string Skeleton(string name)
    {
        var text = Normalize(name);
        var builder = new StringBuilder(text.Length);
        foreach (var c in text) builder.Append(Upper.GetValueOrDefault(c, c));
        var lower = builder.ToString().ToLowerInvariant();
        builder.Clear();
        foreach (var c in lower) builder.Append(Lower.GetValueOrDefault(c, c));
        return builder.ToString();
    }

    /// <summary>
    /// False for text holding a bidirectional control (it can make a name read as another), a zero-width or
    /// invisible character, or more than <see cref="MaxCombiningRun"/> combining marks in a row.
    /// </summary>
    public static bool HasNoHiddenCharacters(string text)
    {
        var run = 0;
        foreach (var c in text)
        {
            if (IsBidiControl(c) || IsInvisible(c)) return false;
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (++run > MaxCombiningRun) return false;
            }
            else run = 0;
        }
        return true;
    }

    private static bool IsBidiControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static bool IsInvisible(char c) => c is (>= '\u200B' and <= '\u200D') or '\u2060' or '\u2061' or '\u2062' or '\u2063' or '\u2064'
        or '\uFEFF' or '\u180E' or '\u00AD' or '\u034F' or '\u115F' or '\u1160' or '\u3164' or '\uFFA0';

    private static Dictionary<char, char> Table(string from, string to)
    {
        var table = new Dictionary<char, char>(from.Length);
        for (var i = 0; i < from.Length; i++) table[from[i]] = to[i];
        return table;
    }
}
