using System.Globalization;
using System.Text;

namespace Islefall.Game.Net;

/// <summary>
/// Cleans a player name that another peer sent before it is shown over a head, in the kill feed or on the
/// results: the peer is not trusted to have run the name editor's checks.
/// </summary>
public static class PeerNames
{
    /// <summary>Longest name shown; longer ones are cut.</summary>
    public const int MaxLength = 24;

    /// <summary>
    /// The name without control, format (bidirectional overrides, zero-width marks) and unassigned characters,
    /// with at most two combining marks on a letter, trimmed and cut to <see cref="MaxLength"/>; empty when
    /// nothing printable is left.
    /// </summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var text = name.Normalize(NormalizationForm.FormC);
        var kept = new StringBuilder(Math.Min(text.Length, MaxLength * 2));
        var marks = 0;
        var letters = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator)
                continue;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                if (letters == 0 || ++marks > 2) continue;
            }
            else
            {
                if (letters == MaxLength) break;
                marks = 0;
                letters++;
            }
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }
}
