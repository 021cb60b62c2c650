using System.Globalization;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Kills of this character in the match.</summary>
    public byte KillCount;

    /// <summary>Place in the match.</summary>
    public int rank = 100;

    /// <summary>Money weight of the place.</summary>
    public int RankWeight = 1;

    /// <summary>Name of the last source of damage; "Winner" after a won match.</summary>
    public string killerName = "";

    /// <summary>The killer as a player reads it: the poison's source text is a key, shown as the bots' poison deaths are.</summary>
    public string KillerShownName => killerName == PoisonSource ? Languages.Localization.Translate(Host, Languages.LocalizationKeys.Smog) : killerName;

    /// <summary>
    /// The offline end of the match, by death or victory: fills the results panel, reports the total to the
    /// native host, leaves the money, the kills and the win with the controller, and stops the character.
    /// Running it again recomputes the same values.
    /// </summary>
    public void EndPanelOffline()
    {
        var match = OfflineMatchController.Instance;
        if (match == null) return;
        var result = MatchResult.Offline(match.AliveCount, RankWeight, KillCount);
        if (result.Won) killerName = GamingUI.WinnerName;
        ShowResults(result);
        match.getMoney = result.Money;
        match.killSource = KillCount;
        if (result.First) match.isFirst = true;
        StopForResults();
        Enabled = false;
    }

    /// <summary>
    /// The online end of the match: a living player takes the alive count as its place (at least 1), a dead one
    /// keeps the place it died at. The character stays enabled.
    /// </summary>
    public void EndPanel()
    {
        if (health > 0f)
        {
            int? alive = null;
            ReadOnlineAliveCount(ref alive);
            alive ??= OfflineMatchController.Instance is { } offline ? (int)offline.AliveCount : null;
            if (alive is { } count) rank = count;
        }
        if (rank <= 0) rank = 1;
        var result = MatchResult.Online(rank, RankWeight, KillCount);
        if (result.Won) killerName = GamingUI.WinnerName;
        ShowResults(result);
        StoreResults(result.Money, KillCount, result.First);
    }

    private void ShowResults(MatchResult result)
    {
        var hud = GamingUI.Instance;
        if (hud != null)
        {
            hud.EndPlayerName(result.Won ? GamingUI.WinnerName : KillerShownName);
            hud.JiShaShu(result.Kills);
            hud.JiShaDeFen(result.KillScore);
            hud.DaPaiMing(result.Place);
            hud.XiaoPaiMing(result.Place);
            hud.PaiMingDeFen(result.PlaceScore);
            hud.ZongDeFen(result.Total.ToString(CultureInfo.InvariantCulture));
            hud.JiangLi(result.Reward);
        }
        Host.Instances.Get<INativeHost>()?.ReportStatistic(result.Total, result.Total);
    }

    private void StoreResults(int money, int kills, bool first)
    {
        var match = OfflineMatchController.Instance;
        if (match != null)
        {
            match.getMoney = money;
            match.killSource = kills;
            if (first) match.isFirst = true;
        }
        StoreOnlineResults(money, kills, first);
    }

    /// <summary>The online controller's alive count, when it runs (its own file).</summary>
    partial void ReadOnlineAliveCount(ref int? count);

    /// <summary>Leaves the results with the online controller, when it runs (its own file).</summary>
    partial void StoreOnlineResults(int money, int kills, bool first);

    /// <summary>The walk stops with the match: the animator's <see cref="CharacterParams.Speed"/> goes to 0.</summary>
    private void StopForResults() => _animator?.SetFloat(CharacterParams.Speed, 0f);
}
