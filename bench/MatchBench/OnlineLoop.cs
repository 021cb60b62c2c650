using System.Diagnostics;
using System.Numerics;
using Islefall.Content;
using Islefall.Content.Bots;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Bots.Online;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;
using Islefall.Platform.Time;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.Bench;

/// <summary>
/// The online island match of a master client and one peer over the in-memory room service, both landed in
/// the town with the most path points, and a fixed number of the master's bots around the master's player.
/// Nothing may end the run: the players stay alive, no random kills, dead bots are replaced.
/// </summary>
internal sealed class OnlineLoop : IDisposable
{
    public const float Dt = MatchLoop.Dt;

    private readonly BenchTime _clock = new();
    private readonly InMemoryNetwork _network = new();
    private readonly RoomServer _server;
    private readonly GameHost _master, _peer;
    private readonly OnlineMatchController _m, _p;
    private readonly Rng _rng = new(9);
    private readonly List<SceneObject> _paths;
    private readonly int _count;
    private CharacterControl? _masterPlayer, _peerPlayer;

    public OnlineLoop(int count)
    {
        _count = count;
        _server = new RoomServer(new RoomServerOptions { Time = _clock }, _network.CreateServer()).Start();
        _master = Game();
        _peer = Game();
        PlayOnline(_master);
        Until(() => _master.Scenes.Active.Name == SceneNames.Wait, "the master waits online", 3000);
        PlayOnline(_peer);
        Until(() => _peer.Scenes.Active.Name == SceneNames.Wait && Current(_peer, () => OnlineMatchController.Instance) != null, "the peer waits", 3000);
        Current(_master, () => OnlineMatchController.Instance!.waitSeconds = 8);
        Until(() => MainOf(_master) is { isWait: false } && MainOf(_peer) is { isWait: false }, "both in the main scene", 6000);
        if (Environment.GetEnvironmentVariable("BOTBENCH_NOPICKUP") == "1")
            foreach (var h in new[] { _master, _peer }) h.Physics.SetLayersCollide(Islefall.Game.GameLayers.Pickup, Islefall.Game.GameLayers.Enemy, false);
        _m = MainOf(_master)!;
        _p = MainOf(_peer)!;
        // Only the bench's own bots: nothing is released from the plane.
        Current(_master, () => _m.planeCreateAILimit = 0);
        Until(() => _m.canLeave && _p.canLeave, "the plane over land", 20_000);
        Current(_master, () => { _m.JumpFromPlane(); return 0; });
        Current(_peer, () => { _p.JumpFromPlane(); return 0; });
        Until(() => _m.isBegin && _m.playingCharacter != null && _p.playingCharacter != null, "a landing", 60_000);
        _masterPlayer = _m.playingCharacter;
        _peerPlayer = _p.playingCharacter;
        var area = Current(_master, () => _master.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null)
            .Select(o => o.GetComponent<EnemyCreatTriggerOffline>()!).Where(a => a.path != null).MaxBy(a => a.path!.m_Paths.Count)!);
        Area = area.triggerID;
        _paths = area.path!.m_Paths;
        var town = _paths[0].Transform.Position;
        Current(_master, () =>
        {
            // The bots patrol the town: its paths are the registry's first zone.
            if (AIPath.Instance is { } registry)
            {
                registry.zonePaths.Remove(area.path);
                registry.zonePaths.Insert(0, area.path);
                registry.paths.Clear();
                registry.CollectPoints();
            }
            _masterPlayer!.Transform.Position = _master.Navigation.TrySnap(town, 30f, out var s) ? s : town;
            return 0;
        });
        Current(_peer, () =>
        {
            var at = town + new Vector3(6f, 0f, 0f);
            _peerPlayer!.Transform.Position = _peer.Navigation.TrySnap(at, 30f, out var s) ? s : at;
            return 0;
        });
    }

    public float Area { get; }

    public int PathPoints => _paths.Count;

    /// <summary>Living bots on the master, and the copies the peer shows.</summary>
    public int MasterBots => Current(_master, () => Bots(_m).Count);

    public int PeerBots => Current(_peer, () => Bots(_p).Count);

    public bool Spawning { get; set; } = true;

    /// <summary>Whether the master's bots may choose each other as targets (as in a match); off by default.</summary>
    public bool BotsFightBots { get; set; }

    /// <summary>Bots created so far (the first field and every replacement of a dead one).</summary>
    public int Spawned { get; private set; }

    /// <summary>Milliseconds each phase of the timed frames took, summed.</summary>
    public Dictionary<Islefall.Platform.Diagnostics.FramePhase, double> MasterPhases { get; } = new();

    public Dictionary<Islefall.Platform.Diagnostics.FramePhase, double> PeerPhases { get; } = new();

    /// <summary>The master's navigation, to read its planning counters.</summary>
    public Islefall.Platform.Navigation.NavWorld MasterNavigation => _master.Navigation;

    /// <summary>When set, each frame's planning milliseconds, cells and plans on the master are added here.</summary>
    public List<(double Ms, int Cells, int Plans)>? MasterPlanning { get; set; }

    /// <summary>Frames (by their place in <see cref="MasterPlanning"/>) in which a collection ran while the master planned.</summary>
    public HashSet<int> MasterPlanningCollections { get; } = new();

    /// <summary>The master's bots right now: how many stand outside the zone, and their agents' states.</summary>
    public string MasterCensus() => Current(_master, () =>
    {
        var bots = Bots(_m);
        var zone = DuQuanTrigger.Instance;
        var outside = zone is { centerPoint: { } c, duQuanRadius: > 0f } ? bots.Count(b => Vector3.Distance(b.Transform.Position, c.Position) > zone.duQuanRadius) : 0;
        var agents = bots.Select(b => b.nav).OfType<Islefall.Platform.Navigation.NavAgent>().ToList();
        var far = zone?.centerPoint is { } centre ? bots.Select(b => Vector3.Distance(b.Transform.Position, centre.Position)).DefaultIfEmpty().Average() : 0;
        return FormattableString.Invariant($"{bots.Count} bots, {outside} outside the zone (radius {zone?.duQuanRadius ?? 0:0} m, bots {far:0} m from its centre on average); agents: {agents.Count(a => a.PathPending)} waiting for a plan, {agents.Count(a => a.PathRefused)} refused, {agents.Count(a => a.HasPath)} with a path");
    });

    /// <summary>
    /// Runs <paramref name="frames"/> frames of both games; the step times of the master (or the peer) are added
    /// to <paramref name="times"/>, the other game's to <paramref name="otherTimes"/> when given.
    /// </summary>
    public void Run(int frames, List<double> times, bool timeMaster, List<double>? otherTimes = null)
    {
        for (var f = 0; f < frames; f++)
        {
            Current(_master, () =>
            {
                if (_masterPlayer != null) _masterPlayer.health = _masterPlayer.healthMax;
                _m.AliveCount = 100;
                _m.isReport = false;
                _m.reportTimer = 0f;
                var alive = Bots(_m).Count;
                if (Spawning) for (var i = alive; i < _count; i++) Spawn(i);
                // The same work as the offline side, whose bots look only for the player: the bench's bots find
                // only the players (online bots would fight each other, and most of the time would go to deaths
                // and new bots).
                if (!BotsFightBots) _m.playerObjList.RemoveAll(o => o.GetComponent<AIMotor>() != null);
                return 0;
            });
            Current(_peer, () => { if (_peerPlayer != null) _peerPlayer.health = _peerPlayer.healthMax; return 0; });
            _clock.Advance(TimeSpan.FromSeconds(Dt));
            _server.Poll();
            var t0 = Stopwatch.GetTimestamp();
            StepMaster();
            var t1 = Stopwatch.GetTimestamp();
            _server.Poll();
            StepPeer();
            var t2 = Stopwatch.GetTimestamp();
            _server.Poll();
            times.Add((timeMaster ? t1 - t0 : t2 - t1) * 1000.0 / Stopwatch.Frequency);
            otherTimes?.Add((timeMaster ? t2 - t1 : t1 - t0) * 1000.0 / Stopwatch.Frequency);
            if (timeMaster && MasterPlanning != null)
            {
                var nav = _master.Navigation;
                if (nav.CollectedWhilePlanning) MasterPlanningCollections.Add(MasterPlanning.Count);
                MasterPlanning.Add((nav.PlanningTimeThisFrame.TotalMilliseconds, nav.CellsThisFrame, nav.PlansThisFrame));
            }
            var timed = timeMaster ? _master : _peer;
            var into = timeMaster ? MasterPhases : PeerPhases;
            foreach (var phase in Enum.GetValues<Islefall.Platform.Diagnostics.FramePhase>())
                into[phase] = into.GetValueOrDefault(phase) + timed.Frame.LastMs(phase);
        }
    }

    // Separate frames on a profiler's stacks for the two games' steps.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void StepMaster() => _master.Step();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void StepPeer() => _peer.Step();

    /// <summary>The master's kill reports by killer kind: the zone ("Smog"), a bot, a player.</summary>
    public string Deaths() => Current(_master, () =>
    {
        var players = _m.ViewIDFindPlayer.Values.Where(SceneObject.Exists).Select(c => c.playerName).ToHashSet();
        var smog = Islefall.Game.Languages.Localization.Translate(_master, Islefall.Game.Languages.LocalizationKeys.Smog);
        return string.Join(", ", _m.killReports.Select(r => r.Split(" > ")[0]).GroupBy(k => k == smog ? "zone" : players.Contains(k) ? "player" : "bot").Select(g => $"{g.Key} {g.Count()}"));
    });

    /// <summary>The physics worlds' counts of the master and the peer.</summary>
    public string PhysicsCounts() =>
        $"master {Counts(_master)}; peer {Counts(_peer)}";

    internal static string Counts(GameHost host)
    {
        using var _ = host.MakeCurrent();
        return host.Physics.DumpState() is Dictionary<string, object> d ? string.Join(", ", d.Select(kv => $"{kv.Key} {kv.Value}")) : "";
    }

    /// <summary>Messages the master's link has sent in all, for the rate it keeps.</summary>
    public string Traffic() => Current(_master, () =>
    {
        var link = _master.Instances.Get<LinkManager>()!;
        var server = _server.Stats.Snapshot();
        return $"master refused {link.Stats.DroppedBy.Values.Sum()} incoming calls; server received {server.MessagesReceived}, rate-limited {server.DroppedRateLimited}, deferred {server.Deferred}, fan-out dropped {server.DroppedFanOut}, disconnected {server.OverloadDisconnected} for overload";
    });

    public void Dispose()
    {
        _master.Dispose();
        _peer.Dispose();
        _server.Dispose();
    }

    private GameHost Game()
    {
        var host = new GameHost(new HostOptions { Seed = 3, PrepareScenesInline = true }, new HeadlessBackend(Dt)) { Credentials = new MemoryCredentialStore() };
        ContentCatalog.RegisterAll(host);
        var client = new RoomServiceClient(() => _network.CreateClient(), new RoomClientOptions { Time = _clock, InterpolationDelay = TimeSpan.Zero });
        LinkManager.Attach(host, client, new LinkSettings { ServerAddress = "bench" });
        return host;
    }

    /// <summary>As the "Play online" button starts a match: the loading scene with the online mode handed over.</summary>
    private void PlayOnline(GameHost host)
    {
        host.Scenes.Load(SceneNames.Loading);
        Until(() => Current(host, () => host.FindObjects(o => o.GetComponent<LoadMain>() != null).Count) > 0, "the loading scene", 500);
        Current(host, () => host.FindObjects(o => o.GetComponent<LoadMain>() != null)[0].GetComponent<LoadMain>()!.GameModeStr = LoadMain.MultipleMode);
    }

    private void Until(Func<bool> condition, string what, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            _clock.Advance(TimeSpan.FromSeconds(Dt));
            _server.Poll();
            _master.Step();
            _server.Poll();
            _peer.Step();
        }
        if (!condition()) throw new InvalidOperationException($"the online match never reached: {what}");
    }

    private static OnlineMatchController? MainOf(GameHost host) =>
        host.Scenes.Active.Name == SceneNames.Main ? Current(host, () => OnlineMatchController.Instance) : null;

    private static List<AIMotor> Bots(OnlineMatchController match) =>
        match.ViewIDFindAI.Values.OfType<AIMotor>().Where(b => SceneObject.Exists(b) && b.HP > 0).ToList();

    private void Spawn(int i)
    {
        var around = _masterPlayer!.Transform.Position + new Vector3(_rng.Range(-MatchLoop.Spread, MatchLoop.Spread), 0f, _rng.Range(-MatchLoop.Spread, MatchLoop.Spread));
        var at = _master.Navigation.TrySnap(around, 30f, out var s) ? s : around;
        Spawned++;
        _master.Instances.Get<LinkManager>()!.InstantiateRoomObject(OnlineBotTemplates.BotPath(i % OnlineBotTemplates.Count), at, Quaternion.Identity, transferable: true);
    }

    private static T Current<T>(GameHost host, Func<T> f)
    {
        using var _ = host.MakeCurrent();
        return f();
    }

    /// <summary>The room service's clock, moved by the bench a frame at a time.</summary>
    private sealed class BenchTime : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Read(ref _ticks);

        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero).AddTicks(GetTimestamp());

        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }
}
