using System.Globalization;
using Islefall.Game.Hud;

namespace Islefall.Game.Character;

/// <summary>
/// What the results panel shows and what the match pays, computed from the place, the kills and the weight of
/// the place. Offline and online use different formulas.
/// </summary>
public readonly record struct MatchResult(
    string Place,
    string PlaceScore,
    string Kills,
    string KillScore,
    int Total,
    string Reward,
    int Money,
    bool Won,
    bool First)
{
    /// <summary>
    /// Offline, from the alive counter <paramref name="alive"/>: the total is weight × whole (100 − alive) + kills,
    /// the money half of the unrounded score, cut towards zero. One left (or fewer) reads as a win; only exactly
    /// one counts as first place.
    /// </summary>
    public static MatchResult Offline(float alive, int weight, int kills)
    {
        var placeScore = (100f - alive) * weight;
        var total = weight * (int)MathF.Truncate(100f - alive) + kills;
        var money = (int)MathF.Truncate((kills + weight * (100f - alive)) * 0.5f);
        var reward = (int)MathF.Truncate((placeScore + kills) * 0.5f);
        return new MatchResult(
            GamingUI.Number(alive),
            "+" + GamingUI.Number(placeScore),
            Whole(kills),
            "+" + Whole(kills),
            total,
            "+" + Whole(reward),
            money,
            alive <= 1f,
            alive == 1f);
    }

    /// <summary>Online, from the place <paramref name="rank"/> (already at least 1): kills count twice, the money is the total.</summary>
    public static MatchResult Online(int rank, int weight, int kills)
    {
        var placeScore = weight * (100 - rank);
        var total = placeScore + 2 * kills;
        return new MatchResult(Whole(rank), "+" + Whole(placeScore), Whole(kills), "+" + Whole(2 * kills), total, "+" + Whole(total), total, rank == 1, rank == 1);
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
