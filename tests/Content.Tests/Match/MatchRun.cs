using System.Security.Cryptography;
using System.Text;
using Islefall.Content.Bots;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Match;

/// <summary>
/// A whole offline match, from the waiting area to the results, played by the autopilot at a fixed frame time:
/// what was seen along the way and the state at the end.
/// </summary>
internal sealed record MatchRun(
    string Outcome,
    long Frames,
    bool AliveRose,
    float FinalAlive,
    int Deaths,
    int Reports,
    int PlayerKillCount,
    int PlayerKills,
    bool UnreportedDrop,
    bool ZoneGrew,
    bool DamageFell,
    int Stages,
    int MaxActiveBots,
    string Activities,
    string DropRadii,
    string StateHash)
{
    public const float FixedDt = 0.02f;
    public const long MaxFrames = 150_000;

    /// <summary>
    /// Plays from the waiting area until the results, or, with <paramref name="protectUntilAlive"/>, with the
    /// player's health kept full until the counter is down to that value (so the zone stages come round), or,
    /// with <paramref name="stopAfter"/>, for that many frames only and with no results to wait for.
    /// </summary>
    public static MatchRun Play(int seed, float protectUntilAlive = 0f, long stopAfter = 0)
    {
        var host = new GameHost(new HostOptions { Seed = seed, PrepareScenesInline = true }, new HeadlessBackend(FixedDt));
        try
        {
            ContentCatalog.RegisterAll(host);
            var pilot = AutopilotSetup.Attach(host, seed);
            host.Scenes.Load(SceneNames.WaitOffline);
            var census = BotCensus.For(host);
            var lastAlive = 100f;
            var lastDeaths = 0;
            var lastScale = float.MaxValue;
            var lastDamage = 0f;
            var aliveRose = false;
            var unreported = false;
            var zoneGrew = false;
            var damageFell = false;
            var stages = 0;
            var maxActive = 0;
            var activities = new List<string>();
            // Each zone stage sets its own air-drop radius, so the radii seen name the stages in the order they came.
            var radii = new List<float>();
            var outcome = "running";
            long frame = 0;
            var frames = stopAfter > 0 ? stopAfter : MaxFrames;
            for (; frame < frames; frame++)
            {
                host.Step();
                using var _ = host.MakeCurrent();
                var match = OfflineMatchController.Instance;
                if (activities.Count == 0 || activities[^1] != pilot.activity) activities.Add(pilot.activity);
                if (match == null || match.isWait) continue;
                var alive = match.AliveCount;
                if (alive > lastAlive) aliveRose = true;
                // Every real death lowers the counter by one; the counter may fall further by invented reports.
                if (lastAlive - alive < census.Deaths - lastDeaths) unreported = true;
                lastAlive = alive;
                lastDeaths = census.Deaths;
                maxActive = Math.Max(maxActive, census.Active.Count());
                if (radii.Count == 0 || radii[^1] != match.paraDistance) radii.Add(match.paraDistance);
                if (match.duQuan is { ActiveSelf: true } zone)
                {
                    var scale = zone.Transform.LocalScale.X;
                    if (scale > lastScale + 1e-5f) zoneGrew = true;
                    lastScale = scale;
                    var damage = DuQuanTrigger.Instance?.damage ?? 0f;
                    if (damage < lastDamage) damageFell = true;
                    if (damage > lastDamage) stages++;
                    lastDamage = damage;
                }
                outcome = BotCensus.Outcome(host);
                if (outcome is "victory" or "death") break;
                if (protectUntilAlive > 0f)
                {
                    if (alive <= protectUntilAlive) break;
                    if (match.playingCharacter is { } me) me.health = me.healthMax;
                }
            }
            // A few more seconds so the results panel and its accounting have run.
            if (stopAfter == 0) host.Step(200);
            using var __ = host.MakeCurrent();
            var player = OfflineMatchController.Instance?.playingCharacter;
            var json = host.State.Capture().ToJsonString();
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(json)));
            return new MatchRun(outcome, frame, aliveRose, lastAlive, census.Deaths, census.Reports,
                player?.KillCount ?? 0, census.PlayerKills, unreported, zoneGrew, damageFell, stages, maxActive,
                string.Join(">", activities), string.Join(">", radii), hash);
        }
        finally
        {
            host.Dispose();
        }
    }
}
