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
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Bench;

/// <summary>
/// The island's offline match with the player landed and kept alive, and a fixed number of agents around it:
/// bots, or bare agents (capsule and navigation only) walking the same paths. Frames run in chunks, so two
/// matches can take turns within one run.
/// </summary>
internal sealed class MatchLoop : IDisposable
{
    public const float Dt = 0.02f;

    /// <summary>Agents stand within this many metres of the player.</summary>
    public const float Spread = 60f;

    private readonly GameHost _host;
    private readonly OfflineMatchController _c;
    private readonly CharacterControl _player;
    private readonly Rng _rng = new(9);
    private readonly List<SceneObject> _paths;
    private readonly List<SceneObject> _agents = new();
    private readonly int _count;
    private readonly bool _withBots;
    private readonly bool _noAnimation;

    public MatchLoop(int count, bool withBots, bool noAnimation = false, bool lod = true)
    {
        _count = count;
        _withBots = withBots;
        _noAnimation = noAnimation;
        _host = new GameHost(new HostOptions { Seed = 3, PrepareScenesInline = true }, new HeadlessBackend(Dt));
        ContentCatalog.RegisterAll(_host);
        _host.Animation.Lod.Enabled = lod;
        _host.Scenes.Load(SceneNames.MainOffline);
        _host.Step(2);
        var c = Current(_host, () => OfflineMatchController.Instance!);
        _c = c;
        _host.RunUntil(() => c.canLeave, 60_000);
        Current(_host, () => { c.JumpFromPlane(); return 0; });
        _host.RunUntil(() => c.isBegin, 60_000);
        _player = c.playingCharacter!;
        // The player stands in the town with the most path points; the agents walk that town's paths.
        var area = Current(_host, () => _host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null)
            .Select(o => o.GetComponent<EnemyCreatTriggerOffline>()!).Where(a => a.path != null).MaxBy(a => a.path!.m_Paths.Count)!);
        Area = area.triggerID;
        _paths = area.path!.m_Paths;
        // Only the bench's own agents: the areas stop spawning and the plane's decoys stop being replaced.
        Current(_host, () =>
        {
            area.path.SceneObject.SetActive(true);
            foreach (var o in _host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null))
                SceneObject.Destroy(o.GetComponent<EnemyCreatTriggerOffline>());
            foreach (var bot in _host.FindObjects(o => o.GetComponent<Enemy>() != null)) SceneObject.Destroy(bot);
            c.enemyList.Clear();
            c.dieEnemyList.Clear();
            var at = _paths[0].Transform.Position;
            _player.Transform.Position = _host.Navigation.TrySnap(at, 30f, out var s) ? s : at;
            return 0;
        });
    }

    public float Area { get; }

    /// <summary>Milliseconds each phase of the run frames took, summed.</summary>
    public Dictionary<Islefall.Platform.Diagnostics.FramePhase, double> Phases { get; } = new();

    public int PathPoints => _paths.Count;

    /// <summary>Agents created so far (the first field and every replacement).</summary>
    public int Spawned { get; private set; }

    public int Active => _agents.Count(a => a.ActiveInHierarchy);

    /// <summary>The match's navigation, to read its planning counters and set its budget.</summary>
    public NavWorld Navigation => _host.Navigation;

    /// <summary>When set, each frame's planning milliseconds and expanded cells are added here.</summary>
    public List<(double Ms, int Cells, int Plans)>? Planning { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames and adds each one's milliseconds.</summary>
    public void Run(int frames, List<double> times)
    {
        for (var f = 0; f < frames; f++)
        {
            Current(_host, () =>
            {
                // Nothing here may end the run: the player stays alive, the field stays full.
                _player.health = _player.healthMax;
                _c.AliveCount = 100f;
                _agents.RemoveAll(a => !a.ActiveInHierarchy);
                while (_agents.Count < _count) { _agents.Add(Spawn()); Spawned++; }
                if (!_withBots) foreach (var a in _agents) Wander(a);
                return 0;
            });
            var t0 = Stopwatch.GetTimestamp();
            _host.Step();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            foreach (var phase in Enum.GetValues<Islefall.Platform.Diagnostics.FramePhase>())
                Phases[phase] = Phases.GetValueOrDefault(phase) + _host.Frame.LastMs(phase);
            var nav = _host.Navigation;
            Planning?.Add((nav.PlanningTimeThisFrame.TotalMilliseconds, nav.CellsThisFrame, nav.PlansThisFrame));
        }
    }

    /// <summary>How many of the agents' animators are posed once in how many frames (0: not posed) right now.</summary>
    public Dictionary<int, int> PoseIntervals() =>
        _agents.Select(a => a.GetComponent<Animator>()).Where(a => a is { IsActiveAndEnabled: true })
            .GroupBy(a => a!.PoseInterval).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>The bots' states, and where the main camera is, at the end.</summary>
    public string Census()
    {
        var states = string.Join(", ", BotCensus.For(_host).StateHistogram().Select(kv => kv.Key + " " + kv.Value));
        var cam = _host.Rendering.MainCamera;
        var camera = cam == null ? "no main camera" : FormattableString.Invariant($"main camera '{cam.SceneObject.Name}' {Vector3.Distance(cam.Transform.Position, _player.Transform.Position):0.0} m from the player");
        var near = cam == null ? "" : FormattableString.Invariant($"; agents from the camera: {string.Join(", ", _agents.GroupBy(a => (int)(Vector3.Distance(a.Transform.Position, cam.Transform.Position) / 25f)).OrderBy(g => g.Key).Select(g => $"{g.Key * 25}-{g.Key * 25 + 25} m {g.Count()}"))}");
        return $"area {Area} with {PathPoints} path points; {(states.Length > 0 ? "states " + states + "; " : "")}{camera}{near}";
    }

    public string PhysicsCounts() => OnlineLoop.Counts(_host);

    public void Dispose() => _host.Dispose();

    private static T Current<T>(GameHost host, Func<T> f)
    {
        using var _ = host.MakeCurrent();
        return f();
    }

    private Vector3 Around()
    {
        var p = _player.Transform.Position + new Vector3(_rng.Range(-Spread, Spread), 0f, _rng.Range(-Spread, Spread));
        return _host.Navigation.TrySnap(p, 30f, out var s) ? s : p;
    }

    private SceneObject Spawn()
    {
        var at = Around();
        if (_withBots)
        {
            var bot = _c.OnGetEnemy(at, Quaternion.Identity)!;
            var enemy = bot.GetComponent<Enemy>()!;
            enemy.SetWeaponOnActive(false);
            enemy.InitPathAndAIEnemy(_paths, new List<SceneObject>(), null);
            _c.enemyList.Add(bot);
            if (_noAnimation && bot.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            return bot;
        }
        var o = _host.CreateObject("Agent");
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
    private void Wander(SceneObject o)
    {
        var agent = o.GetComponent<NavAgent>()!;
        if (_paths.Count == 0) return;
        if (agent.PathPending || (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.1f)) return;
        // The same rule the bots follow: only points a path can reach.
        var regions = NavRegions.For(o.Host);
        for (var i = 0; i < Enemy.PatrolDraws; i++)
        {
            var p = _rng.Pick(_paths).Transform.Position;
            p = o.Host.Navigation.TrySnap(p, Enemy.SnapRadius, out var s) ? s : p;
            if (regions != null && !regions.Reachable(o.Transform.Position, p)) continue;
            agent.SetDestination(p);
            return;
        }
    }
}
