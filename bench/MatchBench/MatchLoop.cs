using System.Diagnostics;
using System.Numerics;
using Islefall.Content;
using Islefall.Content.Bots;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Bench;

/// <summary>Per-frame timings in milliseconds.</summary>
internal readonly record struct Timing(double Mean, double P99, double StepsPerSecond, int Active)
{
    public static Timing Of(List<double> ms, int active)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        return new Timing(ms.Average(), sorted[(int)(sorted.Count * 0.99)], 1000.0 / ms.Average(), active);
    }

    public override string ToString() => $"mean {Mean:0.000} ms, p99 {P99:0.000} ms, {StepsPerSecond:0} steps/s ({Active} agents at the end)";
}

/// <summary>The island's offline match with the player landed and kept alive, and a fixed number of agents around it.</summary>
internal static class MatchLoop
{
    public const float Dt = 0.02f;

    /// <summary>Agents stand within this many metres of the player.</summary>
    public const float Spread = 60f;

    /// <summary>Leaves the bots' animators off, to see what the animation costs.</summary>
    public static bool NoAnimation;

    public static Timing Run(int count, int warmup, int frames, bool withBots)
    {
        var host = new GameHost(new HostOptions { Seed = 3, PrepareScenesInline = true }, new HeadlessBackend(Dt));
        try
        {
            ContentCatalog.RegisterAll(host);
            host.Scenes.Load(SceneNames.MainOffline);
            host.Step(2);
            var c = Current(host, () => OfflineMatchController.Instance!);
            host.RunUntil(() => c.canLeave, 60_000);
            Current(host, () => { c.JumpFromPlane(); return 0; });
            host.RunUntil(() => c.isBegin, 60_000);
            var player = c.playingCharacter!;
            var rng = new Rng(9);
            // The player stands in the town with the most path points; the agents walk that town's paths.
            var area = Current(host, () => host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null)
                .Select(o => o.GetComponent<EnemyCreatTriggerOffline>()!).Where(a => a.path != null).MaxBy(a => a.path!.m_Paths.Count)!);
            var paths = area.path!.m_Paths;
            // Only the bench's own agents: the areas stop spawning and the plane's decoys stop being replaced.
            Current(host, () =>
            {
                area.path.SceneObject.SetActive(true);
                foreach (var o in host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null))
                    SceneObject.Destroy(o.GetComponent<EnemyCreatTriggerOffline>());
                foreach (var bot in host.FindObjects(o => o.GetComponent<Enemy>() != null)) SceneObject.Destroy(bot);
                c.enemyList.Clear();
                c.dieEnemyList.Clear();
                return 0;
            });
            Current(host, () =>
            {
                var at = paths[0].Transform.Position;
                player.Transform.Position = host.Navigation.TrySnap(at, 30f, out var s) ? s : at;
                return 0;
            });
            var agents = new List<SceneObject>();
            var times = new List<double>(frames);
            for (var f = 0; f < warmup + frames; f++)
            {
                Current(host, () =>
                {
                    // Nothing here may end the run: the player stays alive, the field stays full.
                    player.health = player.healthMax;
                    c.AliveCount = 100f;
                    agents.RemoveAll(a => !a.ActiveInHierarchy);
                    while (agents.Count < count) agents.Add(Spawn(host, c, player, rng, paths, withBots));
                    if (!withBots) foreach (var a in agents) Wander(a, rng, paths);
                    return 0;
                });
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (f >= warmup) times.Add(ms);
            }
            Console.WriteLine($"  ({(withBots ? "bots" : "bare")}: area {area.triggerID} with {paths.Count} path points, states {string.Join(", ", BotCensus.For(host).StateHistogram().Select(kv => kv.Key + " " + kv.Value))})");
            return Timing.Of(times, agents.Count(a => a.ActiveInHierarchy));
        }
        finally
        {
            host.Dispose();
        }
    }

    private static T Current<T>(GameHost host, Func<T> f)
    {
        using var _ = host.MakeCurrent();
        return f();
    }

    private static Vector3 Around(GameHost host, CharacterControl player, Rng rng)
    {
        var p = player.Transform.Position + new Vector3(rng.Range(-Spread, Spread), 0f, rng.Range(-Spread, Spread));
        return host.Navigation.TrySnap(p, 30f, out var s) ? s : p;
    }

    private static SceneObject Spawn(GameHost host, OfflineMatchController c, CharacterControl player, Rng rng, List<SceneObject> paths, bool withBots)
    {
        var at = Around(host, player, rng);
        if (withBots)
        {
            var bot = c.OnGetEnemy(at, Quaternion.Identity)!;
            var enemy = bot.GetComponent<Enemy>()!;
            enemy.SetWeaponOnActive(false);
            enemy.InitPathAndAIEnemy(paths, new List<SceneObject>(), null);
            c.enemyList.Add(bot);
            if (NoAnimation && bot.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            return bot;
        }
        var o = host.CreateObject("Agent");
        o.Transform.Position = at;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = BotTemplates.CapsuleRadius;
        capsule.Height = BotTemplates.CapsuleHeight;
        capsule.Center = new Vector3(0f, BotTemplates.CapsuleHeight * 0.5f, 0f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = Enemy.InitRunSpeed;
        agent.StoppingDistance = Enemy.InitPatrolDistance;
        return o;
    }

    /// <summary>A bare agent walks to a random path point and picks another on arrival, as a patrolling bot does.</summary>
    private static void Wander(SceneObject o, Rng rng, List<SceneObject> paths)
    {
        var agent = o.GetComponent<NavAgent>()!;
        if (paths.Count == 0) return;
        if (agent.PathPending || (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.1f)) return;
        // The same rule the bots follow: only points a path can reach.
        var regions = NavRegions.For(o.Host);
        for (var i = 0; i < Enemy.PatrolDraws; i++)
        {
            var p = rng.Pick(paths).Transform.Position;
            p = o.Host.Navigation.TrySnap(p, Enemy.SnapRadius, out var s) ? s : p;
            if (regions != null && !regions.Reachable(o.Transform.Position, p)) continue;
            agent.SetDestination(p);
            return;
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
