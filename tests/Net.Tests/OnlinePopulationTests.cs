/*
 * Checks the bots of an online match from both sides: the master that owns them and a peer that
 * holds copies. TwoInTheAir registers the templates, brings both into the main scene and sets the
 * match's bot, decoy and landing lists before either player jumps. FullField goes on from there
 * and lets the plane release decoys until ten bots stand armed. Tests that need one bot or a
 * forged report stop at TwoInTheAir and create the rest themselves. Each result is read on the
 * peer it concerns, after the network has been stepped.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Bots.Online;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Weapons;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Net.Tests;

/// <summary>
/// The online population in a match of a master and one peer: decoys from the plane land as bots until the
/// field is full, random kills are reported once on every peer, bots' shots at the peer's player reach the peer
/// as claims, and kill reports from a peer about someone else's death are refused.
/// </summary>
public sealed class OnlinePopulationTests
{
    /// <summary>
    /// The bot and decoy names are joined to their folders when used, while HunterPath is already a
    /// whole path.
    /// </summary>
    private const string BotName = "TestPopBot", DecoyName = "TestPopDecoy", HunterPath = "EnemyPrefabs/TestPopHunter";

    /// <summary>A field of two players and ten bots: below the floor of random kills, so only the tests kill.</summary>
    private const int Field = 12;

    /// <summary>
    /// Read inside Current, as each peer in the process has a controller of its own.
    /// </summary>
    private static OnlineMatchController Match(NetPeer p) => p.Current(() => OnlineMatchController.Instance!);

    /// <summary>
    /// Needed on both peers before they play online: a bot made by the master is built on the peer
    /// from the peer's own template for that path.
    /// </summary>
    private static void Templates(NetPeer p)
    {
        p.Host.Resources.AddTemplate(BotNames.EnemyFolder + BotName, new Template(BotName, o =>
        {
            o.Tag = GameTags.Enemy;
            o.AddComponent<NetView>();
            // Gives the bot a body that the blast in the rocket test can touch.
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            o.AddComponent<AIAnim>();
            // Blind, so the field stays whole until a test kills.
            o.AddComponent<AIMotor>().searchTargetDis = 0f;
        }));
        p.Host.Resources.AddTemplate(BotNames.DecoyFolder + DecoyName, new Template(DecoyName, o =>
        {
            o.AddComponent<NetView>();
            // The first test looks for this component to find decoys that were left over.
            o.AddComponent<DownCreat>();
        }));
        p.Host.Resources.AddTemplate(HunterPath, new Template("Hunter", o =>
        {
            o.Tag = GameTags.Enemy;
            o.AddComponent<NetView>();
            o.AddComponent<AIAnim>();
            // Unlike the blind bot it sees 15 m, and the shooting test keeps it 3 m from its
            // victim.
            o.AddComponent<AIMotor>().searchTargetDis = 15f;
        }));
    }

    /// <summary>Both peers in the main scene, the master's player jumped five seconds before the peer's (so they fall apart); nothing released yet.</summary>
    private static (NetPeer Master, NetPeer Peer) TwoInTheAir(PeerNetwork net)
    {
        var master = net.AddPeer(withMatch: true);
        Templates(master);
        master.PlayOnline();
        net.Until(() => master.Scene == SceneNames.Wait, "the master waits online");
        var peer = net.AddPeer(withMatch: true);
        Templates(peer);
        peer.PlayOnline();
        var both = new[] { master, peer };
        net.Until(() => both.All(p => p.Scene == SceneNames.Wait && p.Current(() => OnlineMatchController.Instance) != null), "both wait");
        // Set only when both wait, so the countdown can't run out before the peer has joined.
        Match(master).waitSeconds = 8;
        net.Until(() => both.All(p => p.Scene == SceneNames.Main && p.Current(() => OnlineMatchController.Instance) is { isWait: false }), "both are in the main scene", 4000);
        net.Until(() => both.All(p => p.Current(() => Plane.Instance) is { flySpeed: > 0f }), "both fly the plane");
        // Done on both peers and before any jump, so the lists are in place when the plane begins
        // to release decoys.
        foreach (var p in both)
            p.Current(() =>
            {
                var m = OnlineMatchController.Instance!;
                m.enemyPrefabs = [p.Host.Resources.Template(BotNames.EnemyFolder + BotName)!];
                m.downPlayerPrefabs = [p.Host.Resources.Template(BotNames.DecoyFolder + DecoyName)!];
                // Forty points on the line Z = 150, with X from -200 (i = 0) to 190 (i = 39). That
                // is more than the ten bots need, and the landing check relies on the shared Z.
                m.downMovePos = Enumerable.Range(0, 40).Select(i =>
                {
                    var t = p.Host.CreateObject("Landing" + i).Transform;
                    t.Position = new Vector3(-200f + i * 10f, 0f, 150f);
                    return t;
                }).ToList();
                // The limit counts players too: 12 less the two players leaves room for ten bots.
                m.planeCreateAILimit = Field;
                return 0;
            });
        master.Current(() => { Match(master).JumpFromPlane(); return 0; });
        // 250 steps make the five seconds between the jumps, at 0.02 seconds a step.
        net.Step(250);
        peer.Current(() => { Match(peer).JumpFromPlane(); return 0; });
        net.Until(() => both.All(p => Match(p).ViewIDFindPlayer.Count == 2 && Match(p).playingCharacter != null), "both characters are known on both peers");
        return (master, peer);
    }

    /// <summary>The plane over land until the field is full and every bot is armed on both peers.</summary>
    private static (NetPeer Master, NetPeer Peer) FullField(PeerNetwork net)
    {
        var (master, peer) = TwoInTheAir(net);
        // Set on the master alone, because the master releases the decoys and the peer only
        // follows.
        master.Current(() => Match(master).canLeave = true);
        // The count alone is not enough: tests compare names right after this, so each bot's AIID
        // and weapon must have reached the peer as well.
        net.Until(() => new[] { master, peer }.All(p => Bots(p).Count == Field - 2 && Bots(p).All(b => b.weapon != null && b.AIID.Length > 0)),
            "every released bot stands armed on both peers", 4000);
        return (master, peer);
    }

    /// <summary>
    /// The table can still hold entries for destroyed or dead bots, so both are filtered out here.
    /// Values that are no AIMotor are passed over.
    /// </summary>
    private static List<AIMotor> Bots(NetPeer p) => p.Current(() =>
        Match(p).ViewIDFindAI.Values.OfType<AIMotor>().Where(b => SceneObject.Exists(b) && b.HP > 0).ToList());

    [Fact]
    public void Decoys_from_the_plane_land_as_bots_until_players_and_bots_fill_the_field_and_no_living_bot_shares_a_name()
    {
        using var net = new PeerNetwork();
        var (master, peer) = FullField(net);
        // The plane goes on over land: no more decoys than the field has room for.
        net.Step(600);
        // Exactly ten even after 600 more steps with canLeave still set, so the limit and not the
        // time ended the releases.
        Assert.Equal(Field - 2, master.Current(() => Match(master).releasedBots));
        Assert.True(Match(peer).downPosIndex >= Field - 2, "the peer follows the master's release index");
        foreach (var p in new[] { master, peer })
        {
            // Twelve alive: ten bots and the two players.
            Assert.Equal(Field, Match(p).AliveCount);
            var bots = Bots(p);
            Assert.Equal(Field - 2, bots.Count);
            Assert.Equal(bots.Count, bots.Select(b => b.AIID).Distinct().Count());
            // Compared to one decimal, so a bot at Z = 150.04 passes and one at 150.2 does not.
            Assert.All(bots, b => Assert.Equal(0f, b.Transform.Position.Z - 150f, 1));
            // The decoys are gone everywhere once their bots stand.
            Assert.Empty(p.Current(() => p.Host.FindObjects(o => o.GetComponent<DownCreat>() != null)));
        }
        Assert.All(Bots(peer), b => Assert.False(b.IsMine));
        // Names are matched by viewID, because the peer has its own objects and its list may be in
        // another order.
        var masterNames = Bots(master).ToDictionary(b => b.netView!.viewID, b => b.AIID);
        Assert.All(Bots(peer), b => Assert.Equal(masterNames[b.netView!.viewID], b.AIID));
        // One plus entry for each of the ten bots; a bot entered twice would make eleven.
        Assert.Equal(Field - 2, Match(master).aliveLog.Count(e => e.StartsWith('+')));
        Assert.DoesNotContain(Match(master).aliveLog, e => e.StartsWith('-'));
    }

    [Fact]
    public void A_random_kill_of_the_master_gives_one_kill_report_on_every_peer_and_one_fewer_alive()
    {
        using var net = new PeerNetwork();
        var (master, peer) = FullField(net);
        var both = new[] { master, peer };
        // Added before the first draw, since a recorder can only note reports that come after it
        // is there.
        var reports = both.Select(p => p.Current(() => Match(p).SceneObject.AddComponent<Recorder>())).ToArray();
        // A draw of a player's character kills nobody; the master draws again until a bot falls.
        for (var i = 0; i < 100 && Match(master).deaths.Count == 0; i++)
        {
            master.Current(() => { Match(master).DeathPenalty(); return 0; });
            // Gives a kill time to show in the master's deaths before the loop decides whether to
            // draw again.
            net.Step();
        }
        var victim = Assert.Single(Match(master).deaths);
        // Time for the report to reach the peer, and for a wrong second one to show up.
        net.Step(30);
        foreach (var p in both)
        {
            Assert.Equal(new[] { victim }, Match(p).deaths);
            Assert.Equal(Field - 1, Match(p).AliveCount);
            Assert.DoesNotContain(Bots(p), b => b.AIID == victim);
        }
        // Read after the death, so the victim is no longer in the set. The check below therefore
        // proves that the killer is another bot, still living, and not a player.
        var killers = Bots(master).Select(b => b.AIID).ToHashSet();
        foreach (var r in reports)
        {
            var line = Assert.Single(r.Calls);
            // The parts are the word Kill, the killer and the victim, in that order, which holds
            // only while names contain no spaces.
            var parts = line.Split(' ');
            Assert.Equal("Kill", parts[0]);
            Assert.Contains(parts[1], killers);
            Assert.Equal(victim, parts[2]);
        }
        Assert.Equal("-" + victim, Match(master).aliveLog[^1]);
    }

    /// <summary>Counts the near-miss marks the bots' misses leave beside a player.</summary>
    private sealed class MissCounter : Component
    {
        public int Marks;

        /// <summary>
        /// The class derives from Component alone, so the game has to find this method by its name.
        /// Renamed, it would leave Marks at zero.
        /// </summary>
        public void GetFakePos() => Marks++;
    }

    [Fact]
    public void A_bot_shooting_the_peer_player_reaches_the_peer_as_a_claim_and_lowers_its_health_on_both_copies()
    {
        using var net = new PeerNetwork();
        var (master, peer) = TwoInTheAir(net);
        // The same id finds the peer's player on both sides: its owner's character on the peer and
        // the copy on the master.
        var victimId = peer.Current(() => Match(peer).playingCharacter!.viewID);
        CharacterControl Victim(NetPeer p) => p.Current(() => Match(p).ViewIDFindPlayer[victimId]);
        // Index 0 is the master's counter and index 1 the peer's. Both copies get one, so marks
        // made on the wrong side would be seen too.
        var counters = new[] { master, peer }.Select(p => p.Current(() =>
        {
            var c = Victim(p);
            c.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            var counter = c.SceneObject.AddComponent<MissCounter>();
            c.RandomFakeImpact = counter;
            return counter;
        })).ToArray();
        // A room object created by the master, so the master runs the bot and only the master may
        // claim hits for it.
        var hunter = master.Current(() => master.Link.InstantiateRoomObject(HunterPath, Victim(master).Transform.Position + new Vector3(3f, 0f, 0f), Quaternion.Identity, transferable: true)!.GetComponent<AIMotor>()!);
        // Waiting first keeps the hunter's own arming from coming after the weapon chosen below
        // and replacing it.
        net.Until(() => hunter.weapon != null, "the hunter is armed");
        // The quickest weapon, so the test needs few seconds of shooting.
        master.Current(() => { RPCSender.CallRPC(hunter.netView, nameof(AIMotor.InitWeapon), RpcTarget.All, 5); return 0; });
        // Read on the victim's own peer, whose value is the one that counts; the master's copy
        // follows it.
        var before = peer.Current(() => Victim(peer).health);

        // The hunter keeps beside the falling player's copy on the master, level with it.
        for (var i = 0; i < 2500 && peer.Current(() => Victim(peer).health) >= before; i++)
        {
            master.Current(() => { hunter.Transform.Position = Victim(master).Transform.Position + new Vector3(3f, 0f, 0f); return 0; });
            net.Step();
        }
        var hurt = peer.Current(() => Victim(peer).health);
        Assert.True(hurt < before, "a shot of the bot hurt the peer's player on its own peer");
        // The copy gets its value over the network after the owner, so the two are waited for and
        // not compared at once.
        net.Until(() => Math.Abs(master.Current(() => Victim(master).health) - peer.Current(() => Victim(peer).health)) < 0.01f, "the master's copy shows the owner's health");
        // The only other player is the master's own, and none of the shots may have touched it.
        Assert.Equal(100f, Match(master).ViewIDFindPlayer.Values.First(c => c.viewID != victimId).health);
        Assert.True(counters[1].Marks > 0, "the misses left marks beside the player on its own peer");
        Assert.Equal(0, counters[0].Marks);
        // Compared with zero and not with an earlier reading: up to here the peer has refused
        // nothing, so the bot's real shots pass the range and owner checks.
        Assert.Equal(0, peer.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange));
        Assert.Equal(0, peer.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner));

        // The peer refuses a shot the master's bot could not have fired: too much, or from afar.
        var refused = peer.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange);
        // A real shot may still be on its way when this is read, so the later check allows the
        // health to fall but not to rise.
        var health = peer.Current(() => Victim(peer).health);
        master.Current(() =>
        {
            var at = Victim(master).Transform.Position;
            // The first claim has a possible place but a damage of 500; the next has a damage of 5
            // but comes from 900 m away. Each must be refused for its own reason, hence the rise
            // by two.
            RPCSender.CallRPC(hunter.netView, nameof(AIMotor.ClaimPlayerHit), RpcTarget.All, victimId, 500, at);
            RPCSender.CallRPC(hunter.netView, nameof(AIMotor.ClaimPlayerHit), RpcTarget.All, victimId, 5, at + new Vector3(900f, 0f, 0f));
            // Blinded and without a target, the hunter fires no more while the refusals are
            // counted.
            hunter.searchTargetDis = 0f;
            hunter.attackTarget = null;
            return 0;
        });
        net.Step(20);
        Assert.True(peer.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange) >= refused + 2);
        Assert.True(peer.Current(() => Victim(peer).health) <= health);
        // And a claim for the bot from the peer itself is not the bot owner's word.
        var notOwner = master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        var masterVictim = master.Current(() => Match(master).playingCharacter!.viewID);
        var masterHealth = master.Current(() => Match(master).playingCharacter!.health);
        peer.Current(() =>
        {
            // This is the peer's copy of the hunter's view, so the message names the right bot but
            // comes from a sender that does not own it.
            var view = peer.Link.FindView(hunter.netView!.viewID)!;
            RPCSender.CallRPC(view, nameof(AIMotor.ClaimPlayerHit), RpcTarget.All, masterVictim, 5, Vector3.Zero);
            return 0;
        });
        net.Step(20);
        Assert.Equal(masterHealth, master.Current(() => Match(master).playingCharacter!.health));
        Assert.True(master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) > notOwner);
    }

    [Fact]
    public void A_kill_report_forged_by_a_peer_changes_nothing_and_its_own_player_report_stands()
    {
        using var net = new PeerNetwork();
        var (master, peer) = TwoInTheAir(net);
        var masterName = master.Current(() => Match(master).playingCharacter!.playerName!);
        var peerName = peer.Current(() => Match(peer).playingCharacter!.playerName!);
        // A marker value: an accepted report restarts this clock, so a reading below 1000 later
        // means that a report was taken.
        master.Current(() => Match(master).reportTimer = 1000f);
        var refused = master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);

        // The killer comes first and the victim second. Here the peer reports the master's player
        // dead, which is not its word to give.
        peer.Current(() => { RPCSender.CallRPC(Match(peer).netView, nameof(OnlineMatchController.ReportDeathInfo), RpcTarget.All, peerName, masterName, 0); return 0; });
        net.Step(20);
        Assert.True(Match(master).reportTimer >= 1000f, "the random kills' clock did not restart");
        Assert.True(master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) > refused);

        // The same call with the names exchanged: now the victim is the peer's own player, so the
        // master accepts it.
        peer.Current(() => { RPCSender.CallRPC(Match(peer).netView, nameof(OnlineMatchController.ReportDeathInfo), RpcTarget.All, masterName, peerName, 0); return 0; });
        net.Step(20);
        Assert.True(Match(master).reportTimer < 1000f, "a peer's report of its own player's death stands");
    }

    [Fact]
    public void A_rocket_of_the_peer_kills_a_master_bot_in_its_blast_on_both_peers_with_one_kill_report()
    {
        using var net = new PeerNetwork();
        var (master, peer) = TwoInTheAir(net);
        foreach (var p in new[] { master, peer })
        {
            // Handed to the rocket as an object and registered under no path, so each peer makes
            // the blast for itself where the rocket explodes.
            var blast = new Template("Blast", o =>
            {
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = 6f;
                sphere.IsTrigger = true;
                o.AddComponent<BulletTrigger>();
            });
            // Registered on both peers, because the rocket fired by the peer must also appear on
            // the master.
            p.Host.Resources.AddTemplate(RPGBullet.NetPath, new Template("RPGBullet", o =>
            {
                o.AddComponent<RigidBody>().UseGravity = false;
                var trigger = o.AddComponent<SphereCollider>();
                trigger.Radius = 0.2f;
                trigger.IsTrigger = true;
                o.AddComponent<RPGBullet>().explosionFX = blast;
            }));
        }
        var spot = new Vector3(0f, 0f, -80f);
        var id = master.Current(() => master.Link.InstantiateRoomObject(BotNames.EnemyFolder + BotName, spot, Quaternion.Identity, transferable: true)!.GetComponent<NetView>()!.viewID);
        // Null while the bot is unknown on that peer, which the pattern in the wait below treats
        // as not ready.
        AIMotor? Bot(NetPeer p) => p.Current(() => Match(p).ViewIDFindAI.GetValueOrDefault(id) as AIMotor);
        net.Until(() => Bot(peer) is { AIID.Length: > 0, weapon: not null }, "the bot is set up on the peer");
        var name = Bot(master)!.AIID;
        var shooter = peer.Current(() => Match(peer).playingCharacter!);
        var reports = new[] { master, peer }.Select(p => p.Current(() => Match(p).SceneObject.AddComponent<Recorder>())).ToArray();

        // Instantiated by the peer, which therefore owns it. It starts 2 m behind the bot and 1 m
        // up, about 2.2 m away and well inside the blast radius of 6.
        var rocket = peer.Current(() => peer.Link.Instantiate(RPGBullet.NetPath, spot + new Vector3(0f, 1f, -2f), Quaternion.Identity)!.GetComponent<RPGBullet>()!);
        peer.Current(() => { rocket.Init(shooter.viewID, spot + new Vector3(0f, 1f, 30f)); return 0; });
        net.Until(() => master.Current(() => master.Host.FindObjects(o => o.GetComponent<RPGBullet>() != null).Count) == 1, "the rocket flies on the master too");
        // Set off by hand once the master has its copy, so the test does not depend on what the
        // rocket would hit in flight.
        peer.Current(() => { rocket.CreateExplosion(); return 0; });
        net.Until(() => master.Current(() => master.Link.FindView(id)) == null && peer.Current(() => peer.Link.FindView(id)) == null, "the bot is gone on both peers");
        net.Step(20);
        // A second report of the same death would add another entry, so comparing the whole list
        // also proves that it was counted once.
        foreach (var p in new[] { master, peer }) Assert.Equal(new[] { name }, Match(p).deaths);
        // The master owns the bot, yet the report must name the peer's player as the killer, on
        // both sides.
        Assert.All(reports, r => Assert.Equal(new[] { $"Kill {shooter.playerName} {name} 0" }, r.Calls));
        // The claim came from the peer that fired; the master refused nothing.
        Assert.Equal(0, master.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner));
    }
}
