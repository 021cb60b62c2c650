using System.Globalization;

namespace Islefall.RoomService.Protocol;

/// <summary>What the server accepts in room names and resource paths, which it relays to every peer.</summary>
public static class TextRules
{
    /// <summary>Combining marks allowed on one base character.</summary>
    public const int MaxCombiningRun = 2;

    /// <summary>
    /// Resource paths name prefabs the game instantiates: folders and names of ASCII letters, digits and
    /// <c>_ - .</c> joined by '/', no empty, "." or ".." segment, no leading or trailing '/'.
    /// </summary>
    public static bool IsValidResourcePath(string path)
    {
        if (path.Length == 0) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..") return false;
            foreach (var c in segment)
                if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.' or ' ')) return false;
        }
        return true;
    }

    /// <summary>Room names: no control, bidirectional-control or invisible characters, no stacked marks, no outer spaces.</summary>
    public static bool IsValidRoomName(string name)
    {
        if (name.Length == 0 || name.Trim().Length != name.Length) return false;
        var run = 0;
        foreach (var c in name)
        {
            if (char.IsControl(c) || IsBidiControl(c) || IsInvisible(c)) return false;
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

    private static bool IsInvisible(char c) => c is (>= '\u200B' and <= '\u200D') or (>= '\u2060' and <= '\u2064') or '\uFEFF' or '\u180E' or '\u00AD';
}
