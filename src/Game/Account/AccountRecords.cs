using System.Globalization;

namespace Islefall.Game.Account;

/// <summary>
/// The four records an account keeps for the game, their formats and the values a new account gets.
/// Lists are owned indices joined by ":"; a purchase appends, nothing shortens or sorts them.
/// </summary>
public static class AccountRecords
{
    public const string ParachuteID = ProfileKeys.ParachuteID;
    public const string CharacterID = ProfileKeys.CharacterID;
    public const string PlayerMoney = "PlayerMoney";
    public const string GliderID = ProfileKeys.GliderID;

    public const char Separator = ':';

    /// <summary>The glider list of an account that owns none.</summary>
    public const string NoGlider = "-1";

    public const string NewParachutes = ProfileKeys.DefaultOwnedParachutes;
    public const string NewCharacters = ProfileKeys.DefaultOwnedCharacters;
    public const string NewMoney = "200";

    /// <summary>Keys of a new account's data, in the order they are written.</summary>
    public static readonly string[] InitKeys = { ParachuteID, CharacterID, PlayerMoney, GliderID };

    /// <summary>Values of a new account's data, in key order.</summary>
    public static readonly string[] InitValues = { NewParachutes, NewCharacters, NewMoney, NoGlider };

    /// <summary>The wallet as the account stores it: the float's plain decimal text.</summary>
    public static string MoneyText(float money) => money.ToString(CultureInfo.InvariantCulture);

    /// <summary>The wallet in a record; null when the text is not a finite number.</summary>
    public static float? ParseMoney(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    /// <summary><paramref name="list"/> with <paramref name="index"/> at its end (an empty list becomes just the index).</summary>
    public static string Append(string list, int index)
    {
        var item = index.ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(list) ? item : list + Separator + item;
    }

    /// <summary>The owned indices of a list; elements that are no whole number in range are skipped.</summary>
    public static IEnumerable<int> Indices(string? list, int max)
    {
        if (string.IsNullOrEmpty(list)) yield break;
        foreach (var part in list.Split(Separator))
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) && i >= 0 && i <= max)
                yield return i;
    }

    /// <summary>True when the list holds <paramref name="index"/>.</summary>
    public static bool Contains(string? list, int index) => Indices(list, int.MaxValue).Contains(index);
}
