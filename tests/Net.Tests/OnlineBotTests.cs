using System.Numerics;
using Islefall.Game;
using Islefall.Game.Bots.Online;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Net.Tests;

/// <summary>
/// An online bot in a match of a master and one peer: the master's copy thinks and moves, the peer's follows;
/// the peer's hits reach the master as checked claims; the bot outlives the master's leaving.
/// </summary>
public sealed class OnlineBotTests
{
    private const string BotPath = "EnemyPrefabs/TestBot", HunterPath = "EnemyPrefabs/TestHunter", TargetPath = "EnemyPrefabs/TestTarget";
    private static readonly Vector3 BotStart = new(0f, 0f, 40f), BotGoal = new(20f, 0f, 40f);

    private static OnlineMatchController Match(NetPeer p) => p.Current(() => OnlineMatchController.Instance!);

    private static void Template(NetPeer p)
    {
        // Blind, so it walks to its point instead of turning on the characters falling from the plane.
        Add(p, BotPath, m => { m.searchTargetDis = 0f; m.wanderPoint = BotGoal; });
        // Stays where it is placed and sees only what is near.
        Add(p, HunterPath, m => m.searchTargetDis = 30f);
        Add(p, TargetPath, m => m.searchTargetDis = 0f);
    }

    private static void Add(NetPeer p, string path, Action<AIMotor> setUp) => p.Host.Resources.AddTemplate(path, new Template("Bot", o =>
    {
        o.AddComponent<NetView>();
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        o.AddComponent<AIAnim>();
        setUp(o.AddComponent<AIMotor>());
    }));

    private static int Place(NetPeer master, string path, Vector3 at) =>
        master.Current(() => master.Link.InstantiateRoomObject(path, at, Quaternion.Identity, transferable: true)!.GetComponent<NetView>()!.viewID);

    /// <summary>Master and peer through the waiting area and the plane into the main scene, both jumped; the master has placed one bot.</summary>
    private static (NetPeer Master, NetPeer Peer, int BotId) TwoAndABot(PeerNetwork net)
    {
        var master = net.AddPeer(withMatch: true);
        Template(master);
        master.PlayOnline();
        net.Until(() => master.Scene == SceneNames.Wait, "the master waits online");
        var peer = net.AddPeer(withMatch: true);
        Template(peer);
        peer.PlayOnline();
        var both = new[] { master, peer };
        net.Until(() => both.All(p => p.Scene == SceneNames.Wait && p.Current(() => OnlineMatchController.Instance) != null), "both wait");
        Match(master).waitSeconds = 8;
        net.Until(() => both.All(p => p.Scene == SceneNames.Main && p.Current(() => OnlineMatchController.Instance) is { isWait: false }), "both are in the main scene", 4000);
        net.Until(() => both.All(p => p.Current(() => Plane.Instance) is { flySpeed: > 0f }), "both fly the plane");
        foreach (var p in both) p.Current(() => { OnlineMatchController.Instance!.JumpFromPlane(); return 0; });
        net.Until(() => both.All(p => Match(p).ViewIDFindPlayer.Count == 2 && Match(p).playingCharacter != null), "both characters are known on both peers");
        var id = Place(master, BotPath, BotStart);
        // The bots count among the living, as the population counts those it releases.
        master.Current(() => { Match(master).AliveCount = 3; Match(master).SendAliveCount(); return 0; });
        net.Until(() => both.All(p => Bot(p, id) is { AIID.Length: > 0, weapon: not null }), "the bot is set up and armed on both peers");
        return (master, peer, id);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static AIMotor? Bot(NetPeer p, int id) => p.Current(() => Match(p).ViewIDFindAI.GetValueOrDefault(id) as AIMotor);

    private static Vector3 Where(NetPeer p, int id) => p.Current(() => Bot(p, id)!.Transform.Position);

    /// <summary>A hit as the peer's weapons deliver it: the message on the bot's copy there, with the shooter's view id.</summary>
    private static void Shoot(NetPeer shooter, int id, int damage) => shooter.Current(() =>
    {
        var bot = Bot(shooter, id)!;
        bot.SceneObject.SendMessage(MessageNames.OnHit, new DamagePackage(bot.Transform.Position, Vector3.UnitZ, Vector3.UnitY, damage, Match(shooter).playingCharacter!.viewID, (int)Team.Player));
        return 0;
    });

    [Fact]
    public void The_peer_sees_the_master_bot_walk_and_a_bot_shot_by_the_peer_dies_on_both_with_one_kill_report()
    {
        using var net = new PeerNetwork();
        var (master, peer, id) = TwoAndABot(net);
        Assert.True(master.Current(() => Bot(master, id)!.IsMine));
        Assert.False(peer.Current(() => Bot(peer, id)!.IsMine));
        Assert.Equal(Bot(master, id)!.AIID, Bot(peer, id)!.AIID);
        Assert.Equal(Bot(master, id)!.weapon!.weaponType, Bot(peer, id)!.weapon!.weaponType);

        // The master's copy walks; the peer's follows it within a small distance all the way.
        var worst = 0f;
        for (var i = 0; i < 200; i++)
        {
            net.Step();
            if (i > 20) worst = MathF.Max(worst, Vector3.Distance(Where(master, id), Where(peer, id)));
        }
        Assert.True(Vector3.Distance(Where(master, id), BotStart) > 8f, "the bot walks on the master");
        // The copy shows the owner's pose at most a few send intervals late (5 a second): what the bot walks in 0.6 s.
        Assert.True(worst < AIMotor.PlainMoveSpeed * 0.6f, $"the peer's copy trails the master's by {worst} m at most");
        Assert.True(peer.Current(() => Bot(peer, id)!.aiAnim!.IsRunning), "the peer's copy runs while the bot walks");
        net.Step(250);
        Assert.True(Vector3.Distance(Where(master, id), BotGoal) < 1f, "the bot reached its point");
        Assert.True(Vector3.Distance(Where(master, id), Where(peer, id)) < 0.05f, "standing, both copies agree");
        Assert.False(peer.Current(() => Bot(peer, id)!.aiAnim!.IsRunning), "standing, the peer's copy stops running");

        // The peer's hit goes to the master, which applies it; both copies show the hit points.
        Shoot(peer, id, 30);
        net.Until(() => Bot(master, id)!.HP == 70 && Bot(peer, id)!.HP == 70, "the hit counts on both copies");

        // Forged and malformed claims change nothing: the peer speaks for the master's character, claims too much, or names nobody.
        var notOwner = master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        var range = master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange);
        var bad = master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.BadTarget);
        peer.Current(() =>
        {
            var view = Bot(peer, id)!.GetComponent<NetView>();
            var mine = Match(peer).playingCharacter!.viewID;
            var theirs = Match(master).playingCharacter!.viewID;
            RPCSender.CallRPC(view, nameof(AIMotor.ClaimHit), RpcTarget.All, Vector3.Zero, Vector3.Zero, Vector3.Zero, 50, theirs, Team.Player);
            RPCSender.CallRPC(view, nameof(AIMotor.ClaimHit), RpcTarget.All, Vector3.Zero, Vector3.Zero, Vector3.Zero, 1_000_000, mine, Team.Player);
            RPCSender.CallRPC(view, nameof(AIMotor.ClaimHit), RpcTarget.All, Vector3.Zero, Vector3.Zero, Vector3.Zero, -5, mine, Team.Player);
            RPCSender.CallRPC(view, nameof(AIMotor.ClaimHit), RpcTarget.All, Vector3.Zero, Vector3.Zero, Vector3.Zero, 50, 424242, Team.Player);
            RPCSender.CallRPC(view, nameof(AIMotor.UpdateHP), RpcTarget.All, 0);
            RPCSender.CallRPC(view, nameof(AIMotor.AIDeath), RpcTarget.All);
            return 0;
        });
        net.Step(30);
        Assert.Equal(70, Bot(master, id)!.HP);
        Assert.Equal(70, Bot(peer, id)!.HP);
        Assert.True(master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) >= notOwner + 3, "the master refused the claim for its character and the peer's own word on the bot");
        Assert.True(master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange) >= range + 2);
        Assert.True(master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.BadTarget) >= bad + 1);

        // Two lethal hits in one frame: one death, one kill report, one fewer alive, on both peers.
        var name = Bot(master, id)!.AIID;
        var killer = peer.Current(() => Match(peer).playingCharacter!.playerName);
        var reports = new[] { master, peer }.Select(p => p.Current(() => Match(p).SceneObject.AddComponent<Recorder>())).ToArray();
        Shoot(peer, id, 80);
        Shoot(peer, id, 80);
        net.Until(() => master.Current(() => master.Link.FindView(id)) == null && peer.Current(() => peer.Link.FindView(id)) == null, "the bot is gone on both peers");
        net.Step(20);
        foreach (var p in new[] { master, peer })
        {
            Assert.Single(Match(p).deaths, name);
            Assert.Equal(2, Match(p).AliveCount);
        }
        Assert.All(reports, r => Assert.Equal(new[] { $"Kill {killer} {name} 0" }, r.Calls));
    }

    [Fact]
    public void A_bot_the_master_runs_chooses_a_bot_shoots_and_hurts_it_and_the_peer_sees_target_shots_and_hit_points()
    {
        using var net = new PeerNetwork();
        var (master, peer, _) = TwoAndABot(net);
        var hunter = Place(master, HunterPath, new Vector3(0f, 0f, -60f));
        var target = Place(master, TargetPath, new Vector3(8f, 0f, -60f));
        net.Until(() => Bot(peer, hunter) is { weapon: not null } && Bot(peer, target) is { weapon: not null }, "both bots are armed on the peer");

        net.Until(() => Bot(peer, hunter)!.attackTarget == Bot(peer, target)!.SceneObject, "the peer's copy knows the hunter's target", 1000);
        Assert.Equal(Bot(master, target)!.SceneObject, Bot(master, hunter)!.attackTarget);
        net.Until(() => Bot(peer, hunter)!.shotsSeen > 0, "the peer sees the hunter fire", 1000);
        net.Until(() => Bot(master, target)!.HP < 100 && Bot(peer, target)!.HP == Bot(master, target)!.HP, "a shot hurts the target on both copies", 3000);
        // Only the master's copies think: the peer's copy of the target never applied a hit of its own.
        Assert.Equal(0, peer.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner));
    }

    [Fact]
    public void A_fast_firing_bot_refills_once_per_empty_magazine_never_over_rounds_it_has_begun()
    {
        using var net = new PeerNetwork();
        var (master, _, _) = TwoAndABot(net);
        var hunter = Place(master, HunterPath, new Vector3(0f, 0f, -60f));
        var target = Place(master, TargetPath, new Vector3(8f, 0f, -60f));
        net.Until(() => Bot(master, hunter) is { weapon: not null } && Bot(master, target) is { weapon: not null }, "both bots are armed");
        // The quickest weapon fires several times within one reload delay; a standing bot of middle difficulty fires every time.
        master.Current(() =>
        {
            var h = Bot(master, hunter)!;
            h.InitWeapon(5);
            h.aIType = AIType.Mid;
            h.searchTargetDis = 1000f;
            Bot(master, target)!.HP = Bot(master, target)!.MaxHP = 100000;
            return 0;
        });
        Assert.True(Bot(master, hunter)!.weapon!.shootTime < AIMotor.ReloadDelay);
        var refills = 0;
        var last = Bot(master, hunter)!.weapon!.ammo;
        for (var frame = 0; frame < 1500 && refills < 3; frame++)
        {
            // The target runs from its wounds; the hunter keeps after it.
            master.Current(() => Bot(master, hunter)!.attackTarget ??= Bot(master, target)!.SceneObject);
            net.Step();
            var ammo = master.Current(() => Bot(master, hunter)!.weapon!.ammo);
            if (ammo > last)
            {
                // A refill finds the magazine empty; one started by an earlier attempt would refill rounds already fired.
                Assert.Equal(0, last);
                Assert.Equal(Bot(master, hunter)!.weapon!.ammoMax, ammo);
                refills++;
            }
            last = ammo;
        }
        Assert.Equal(3, refills);
    }

    [Fact]
    public void A_bot_hit_by_two_characters_within_a_few_seconds_runs_and_the_peer_sees_it_run()
    {
        using var net = new PeerNetwork();
        var (master, peer, _) = TwoAndABot(net);
        var at = new Vector3(-30f, 0f, -30f);
        var target = Place(master, TargetPath, at);
        net.Until(() => Bot(peer, target) is { weapon: not null }, "the bot is armed on the peer");
        net.Step(50);
        Assert.True(Vector3.Distance(Where(master, target), at) < 0.1f, "unhurt, it stands");


        // The master's character and then the peer's hit it: it runs away from the last of them.
        Shoot(master, target, 5);
        Shoot(peer, target, 5);
        net.Until(() => Bot(master, target)!.RecentAttackerCount == 2, "two attackers are remembered");
        var threat = Flat(peer.Current(() => Match(master).ViewIDFindPlayer[Match(peer).playingCharacter!.viewID].Transform.Position));
        var start = Flat(Where(master, target));
        net.Step(100);
        var moved = Flat(Where(master, target)) - start;
        Assert.True(moved.Length() > 3f, "with two attackers it runs");
        Assert.True(Vector3.Dot(moved, start - threat) > 0f, "away from the last attacker");
        Assert.True(Vector3.Distance(Where(peer, target), Where(master, target)) < AIMotor.PlainMoveSpeed * 0.6f, "the peer's copy runs with it");
        net.Until(() => Bot(master, target)!.RecentAttackerCount == 0, "the attackers are forgotten", 400);
    }

    [Fact]
    public void When_the_master_leaves_its_bot_passes_to_the_peer_with_its_state_and_goes_on()
    {
        using var net = new PeerNetwork();
        var (master, peer, id) = TwoAndABot(net);
        net.Step(60);
        Shoot(peer, id, 45);
        net.Until(() => Bot(peer, id)!.HP == 55, "the hit counts on the peer's copy");
        var name = Bot(master, id)!.AIID;
        var weaponType = Bot(master, id)!.weapon!.weaponType;

        master.Link.LeaveAndDisconnect();
        net.Until(() => peer.Link.IsMasterClient, "the peer is the master");
        net.Until(() => peer.Current(() => Bot(peer, id)!.IsMine), "the peer owns the bot");
        var bots = peer.Current(() => peer.Host.FindObjects(o => o.GetComponent<AIMotor>() != null).Count);
        Assert.Equal(1, bots);
        var bot = Bot(peer, id)!;
        Assert.Equal(55, bot.HP);
        Assert.Equal(name, bot.AIID);
        Assert.Equal(weaponType, bot.weapon!.weaponType);

        // It goes on: it walks on to its point, and the new owner applies hits itself.
        Assert.True(Vector3.Distance(Where(peer, id), BotGoal) > 5f, "the bot was still on its way");
        net.Until(() => Vector3.Distance(Where(peer, id), BotGoal) < 1f, "the bot walks on to its point", 600);
        Shoot(peer, id, 60);
        net.Until(() => peer.Current(() => peer.Link.FindView(id)) == null, "the bot dies on its new owner");
        Assert.Single(Match(peer).deaths, name);
    }

    /// <summary>A hit from the world (the smog, a bomb without a thrower), with no attacker to credit.</summary>
    private static void WorldHit(NetPeer p, int id, int damage) => p.Current(() =>
    {
        var bot = Bot(p, id)!;
        bot.SceneObject.SendMessage(MessageNames.OnHit, new DamagePackage(bot.Transform.Position, Vector3.Zero, Vector3.Zero, damage, 0, (int)Team.Other));
        return 0;
    });

    [Fact]
    public void After_the_master_leaves_a_bot_the_old_master_saw_hit_dies_credited_to_that_attacker()
    {
        using var net = new PeerNetwork();
        var (master, peer, id) = TwoAndABot(net);
        var attacker = peer.Current(() => Match(peer).playingCharacter!);
        // The old master applies the peer's hit and alone knows who struck.
        Shoot(peer, id, 45);
        net.Until(() => Bot(peer, id)!.HP == 55, "the hit counts on the peer's copy");
        var name = Bot(master, id)!.AIID;

        master.Link.LeaveAndDisconnect();
        net.Until(() => peer.Link.IsMasterClient && peer.Current(() => Bot(peer, id)!.IsMine), "the peer is the master and owns the bot");
        var reports = peer.Current(() => Match(peer).SceneObject.AddComponent<Recorder>());
        // The world finishes it: the last attacker is named and gets the kill.
        WorldHit(peer, id, 60);
        net.Until(() => peer.Current(() => peer.Link.FindView(id)) == null, "the bot dies on its new owner");
        net.Step(10);
        Assert.Equal(new[] { $"Kill {attacker.playerName} {name} 0" }, reports.Calls);
        Assert.Equal(1, attacker.KillCount);
    }

    [Fact]
    public void A_random_kill_names_another_bot_and_a_bot_only_the_world_hurt_dies_without_a_nameless_report()
    {
        using var net = new PeerNetwork();
        var (master, peer, id) = TwoAndABot(net);
        var reports = new[] { master, peer }.Select(p => p.Current(() => Match(p).SceneObject.AddComponent<Recorder>())).ToArray();

        // A lone bot has no other bot to die by: the master's random kills pass it by.
        for (var i = 0; i < 40; i++)
        {
            master.Current(() => { Match(master).DeathPenalty(); return 0; });
            net.Step();
        }
        Assert.Equal(100, Bot(master, id)!.HP);
        Assert.Empty(Match(master).deaths);

        // With a second bot, every random kill names the other one.
        var other = Place(master, TargetPath, new Vector3(-40f, 0f, 0f));
        net.Until(() => Bot(peer, other) is { AIID.Length: > 0 }, "the second bot is set up on the peer");
        master.Current(() => { Match(master).AliveCount = 4; Match(master).SendAliveCount(); return 0; });
        for (var i = 0; i < 200 && Match(master).deaths.Count == 0; i++)
        {
            master.Current(() => { Match(master).DeathPenalty(); return 0; });
            net.Step();
        }
        var victim = Assert.Single(Match(master).deaths);
        var survivor = new[] { Bot(master, id), Bot(master, other) }.Single(b => b != null && b.AIID != victim)!;
        net.Step(20);
        Assert.All(reports, r => Assert.Equal(new[] { $"Kill {survivor.AIID} {victim} 0" }, r.Calls));

        // The survivor is finished by the world alone: a death on both peers, one fewer alive, and no line without a killer.
        var sid = survivor.netView!.viewID;
        WorldHit(master, sid, 200);
        net.Until(() => new[] { master, peer }.All(p => Match(p).deaths.Count == 2), "the second death reaches both peers");
        net.Step(20);
        Assert.All(new[] { master, peer }, p => Assert.Equal(2, Match(p).AliveCount));
        Assert.All(reports, r => Assert.Single(r.Calls));
    }

    [Fact]
    public void Bots_wear_their_names_over_their_heads_on_the_master_and_on_the_peer_until_they_die()
    {
        using var net = new PeerNetwork();
        var (master, peer, id) = TwoAndABot(net);
        var both = new[] { master, peer };
        var tags = both.Select(p => p.Current(() =>
        {
            foreach (var c in p.Host.FindObjects(o => o.GetComponent<Camera>() != null)) c.SetActive(false);
            var eye = p.Host.CreateObject("TestEye");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
            return p.Host.CreateObject(nameof(PlayerNameTags)).AddComponent<PlayerNameTags>();
        })).ToArray();
        // Each camera stands 10 m from the bot and looks at it.
        var spot = Where(master, id);
        void Look() { foreach (var p in both) p.Current(() => { LookAt(p, p.Link.FindView(id) != null ? Where(p, id) : spot); return 0; }); }
        for (var i = 0; i < 5; i++) { Look(); net.Step(); }
        var name = Bot(master, id)!.AIID;
        Assert.All(tags, t => Assert.Contains(name, t.ShownNames));

        spot = Where(master, id);
        Shoot(peer, id, 200);
        net.Until(() => peer.Current(() => peer.Link.FindView(id)) == null, "the bot is gone on both peers");
        for (var i = 0; i < 5; i++) { Look(); net.Step(); }
        Assert.All(tags, t => Assert.DoesNotContain(name, t.ShownNames));
    }

    private static void LookAt(NetPeer p, Vector3 at)
    {
        var eye = p.Host.FindObjects(o => o.Name == "TestEye").Single().Transform;
        eye.Position = at + new Vector3(0f, 2f, -10f);
        eye.Rotation = MathEx.LookRotation(Vector3.Normalize(at + new Vector3(0f, 2f, 0f) - eye.Position), Vector3.UnitY);
    }
}
