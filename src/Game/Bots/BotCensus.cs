using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// One game's count of its offline bots and their deaths, kept across scene switches; the "bots" section of the
/// state dump reads it.
/// </summary>
public sealed class BotCensus
{
    /// <summary>Name of the section in the state dump.</summary>
    public const string StateSection = "bots";

    // In creation order, so every walk over the bots repeats exactly from run to run.
    private readonly List<Enemy> _bots = new();

    public int PlayerKills;
    public int PoisonKills;
    public int OtherKills;

    /// <summary>Kill reports the bots' deaths made to the match controller.</summary>
    public int Reports;

    public int ShotsFired;
    public int PlayerHits;

    /// <summary>Every bot death, whoever caused it.</summary>
    public int Deaths => PlayerKills + PoisonKills + OtherKills;

    /// <summary>The census of <paramref name="host"/>, made (and put in its state dump) on first use.</summary>
    public static BotCensus For(GameHost host)
    {
        var census = host.Instances.Get<BotCensus>();
        if (census != null) return census;
        census = new BotCensus();
        host.Instances.Set(census);
        host.State.Register(StateSection, () => census.Snapshot(host));
        return census;
    }

    internal void Register(Enemy bot)
    {
        if (!_bots.Contains(bot)) _bots.Add(bot);
    }

    internal void Unregister(Enemy bot) => _bots.Remove(bot);

    /// <summary>The bots switched on now.</summary>
    public IEnumerable<Enemy> Active => _bots.Where(b => !b.IsDestroyed && b.SceneObject.ActiveInHierarchy);

    /// <summary>How many active bots are in each state, by state name.</summary>
    public SortedDictionary<string, int> StateHistogram()
    {
        var h = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var b in Active)
        {
            var key = b.m_state.ToString();
            h[key] = h.GetValueOrDefault(key) + 1;
        }
        return h;
    }

    /// <summary>"running", "victory" or "death": the player's match is over once its results were shown.</summary>
    public static string Outcome(GameHost host)
    {
        var match = host.Instances.Get<OfflineMatchController>();
        var player = match?.playingCharacter;
        if (player == null || !SceneObject.Exists(player)) return "running";
        if (player.health <= 0f) return player.Enabled ? "dying" : "death";
        return player.Enabled ? "running" : "victory";
    }

    private object Snapshot(GameHost host)
    {
        var match = host.Instances.Get<OfflineMatchController>();
        return new
        {
            alive = match?.AliveCount,
            activeBots = Active.Count(),
            pooled = match?.dieEnemyList.Count,
            states = StateHistogram(),
            kills = new { player = PlayerKills, poison = PoisonKills, other = OtherKills, reports = Reports },
            playerKillCount = match?.playingCharacter is { } p && SceneObject.Exists(p) ? p.KillCount : 0,
            shots = ShotsFired,
            playerHits = PlayerHits,
            outcome = Outcome(host),
        };
    }
}
