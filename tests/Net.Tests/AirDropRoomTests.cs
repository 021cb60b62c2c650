/*
 * Runs a master and two other peers in one process and drives crates and bombing raids through the
 * network they share. Each test registers templates through InTheMatch, plants scene values such
 * as candidate points and timers on a peer, then steps the network until a condition holds and
 * compares what the peers see. Code that touches a peer's objects or static instances mostly goes
 * through Current, which runs it for that peer. Items and Crate are the shared probes: they search
 * a host's scene afresh on each call, so they follow objects as they appear and vanish. Two tests
 * make the first master leave and check that its successor carries on from values already sent.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.AirDrops;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Raids;
using Islefall.Game.Services;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using static Islefall.Net.Tests.OnlineMatchTests;

namespace Islefall.Net.Tests;

/// <summary>Air drops and raids decided on the master, with a master and two peers in one process.</summary>
public sealed class AirDropRoomTests
{
    private const string CrateName = "TestCrate", BombName = "TestBomb";
    private static readonly string[] WeaponNames = ["GunA", "GunB", "GunC"], PropNames = ["PropA", "PropB"];
    private static readonly Vector3 Landing = new(40f, 0f, 30f);

    /// <summary>A crate with three places, the items it may hold, and a bomb that stays where it is made.</summary>
    private static void AddTemplates(GameHost host)
    {
        // The item templates have empty builders: the tests compare only resource paths and
        // positions, so the items need no content of their own.
        foreach (var n in WeaponNames) host.Resources.AddTemplate(LootPaths.Weapons + n, new Template(n, _ => { }));
        foreach (var n in PropNames) host.Resources.AddTemplate(LootPaths.Props + n, new Template(n, _ => { }));
        host.Resources.AddTemplate(AirDropPaths.Paradrop + CrateName, new Template(CrateName, o =>
        {
            o.AddComponent<NetView>();
            host.CreateObject("Canopy", o.Transform);
            host.CreateObject("Landed", o.Transform).SetActive(false);
            // The places stand at local x of -1, 0 and 1, so they differ along X; Items sorts on
            // that axis, and a shared X would leave the order of the items open.
            var places = Enumerable.Range(0, 3).Select(i =>
            {
                var p = host.CreateObject("Place" + i, o.Transform);
                p.Transform.LocalPosition = new Vector3(i - 1f, 0.5f, 0f);
                return p.Transform;
            }).ToArray();
            var drop = o.AddComponent<Paradrop>();
            drop.dropSpeed = 60f;
            drop.weaponsPos = places;
            // These lookups run when a crate is built, not when its template is registered. They
            // need the item templates under exactly the LootPaths prefix plus name used above,
            // because a missing one would slip past the null-forgiving operator as null.
            drop.weapons = WeaponNames.Select(n => host.Resources.Template(LootPaths.Weapons + n)!).ToArray();
            drop.props = PropNames.Select(n => host.Resources.Template(LootPaths.Props + n)!).ToArray();
            o.AddComponent<NetParadropView>();
        }));
        host.Resources.AddTemplate(AirDropPaths.BombPre + BombName, new Template(BombName, o => o.AddComponent<BombDown>()));
    }

    /// <summary>
    /// Subscribes before the peers are added, so that PeerAdded reaches each new host and its
    /// templates exist before the match asks for them. Attaching the handler after ThreeInTheMatch
    /// would miss the peers already there.
    /// </summary>
    private static NetPeer[] InTheMatch(PeerNetwork net)
    {
        net.PeerAdded += p => AddTemplates(p.Host);
        return ThreeInTheMatch(net);
    }

    /// <summary>
    /// Gives null both before the crate arrives and after it has burst, and the tests wait on
    /// either state. The reference is looked up anew each time, so don't hold it across steps in
    /// which the crate may go.
    /// </summary>
    private static Paradrop? Crate(NetPeer p) => p.Current(() => p.Host.FindObject(o => o.GetComponent<Paradrop>() != null)?.GetComponent<Paradrop>());

    /// <summary>The items on a peer: path and position, in a fixed order.</summary>
    private static List<(string Path, Vector3 Position)> Items(NetPeer p) => p.Current(() => p.Host
        .FindObjects(o => o.GetComponent<NetView>() is { } v && (v.resourcePath.StartsWith(LootPaths.Weapons) || v.resourcePath.StartsWith(LootPaths.Props)))
        .Select(o => (o.GetComponent<NetView>()!.resourcePath, o.Transform.Position))
        .OrderBy(i => i.Position.X).ToList());

    /// <summary>
    /// Takes one crate through refusal while falling, refusal from afar, and a repeated request
    /// that must pay out once. Only A gets the paradrop settings, so the copies on B and C can come
    /// only through the network.
    /// </summary>
    [Fact]
    public void A_crate_lands_alike_everywhere_and_opened_by_B_gives_its_items_once()
    {
        using var net = new PeerNetwork();
        var peers = InTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        a.Current(() =>
        {
            var m = Match(a);
            // The static Instance is read inside Current so that it is A's marker that gets
            // changed, although three games share the process.
            var marker = SafeArea.Instance!;
            marker.centerPoint = marker.Transform;
            var edge = a.Host.CreateObject("MarkerEdge");
            // The edge lies 500 from the centre along X, which sets the marker's radius. FarPoint
            // at x = 5000 falls well outside it, while Landing is only 50 from the origin (40 and
            // 30 along two axes).
            edge.Transform.Position = marker.Transform.Position + new Vector3(500f, 0f, 0f);
            marker.edgePoint = edge.Transform;
            m.paradropPre = a.Host.Resources.Template(AirDropPaths.Paradrop + CrateName);
            var far = a.Host.CreateObject("FarPoint");
            far.Transform.Position = new Vector3(5000f, 0f, 0f);
            var near = a.Host.CreateObject("NearPoint");
            near.Transform.Position = Landing;
            // The far point comes first in the list, so simply taking the first candidate would
            // land the crate in the wrong place and fail the test.
            m.paradropPos = [far.Transform, near.Transform];
            // One second past the interval makes the drop due at once instead of after a real
            // wait.
            m.gameTimer = OfflineMatchController.ParadropInterval + 1f;
            return 0;
        });
        net.Until(() => peers.All(p => Crate(p) != null), "the crate is on every peer");
        // Only the near candidate was used, and it is struck; the far one is gone for good.
        Assert.Empty(a.Current(() => Match(a).paradropPos));
        Assert.All(peers, p => Assert.True(Crate(p)!.IsDescending || !Crate(p)!.particleActive, "every copy falls first"));

        // While it falls nobody opens it: B's ask is refused.
        MoveOwnCharacter(b, Landing);
        net.Step(10);
        // B already stands at the landing point and the steps above let its move travel, so
        // distance can't be the reason that no items appear.
        b.Current(() => { Crate(b)!.Open(); return 0; });
        net.Step(10);
        Assert.Empty(Items(a));

        net.Until(() => peers.All(p => Crate(p) is { particleActive: true }), "the crate is down on every peer");
        Assert.All(peers, p => Assert.Equal(Landing, p.Current(() => Crate(p)!.Transform.Position)));

        // C, far away, asks for it and is refused; B, standing at it, asks three times: one burst.
        var refused = a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange);
        // C sends the claim straight to the master instead of calling Open, so the test reaches
        // the master's own range check whatever Open does locally.
        c.Current(() => { RPCSender.CallRPC(Crate(c)!.GetComponent<NetView>(), nameof(NetParadropView.ClaimParadropOpen), RpcTarget.MasterClient); return 0; });
        net.Step(10);
        Assert.Empty(Items(a));
        Assert.True(a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange) > refused);
        // The first request may already remove the crate, hence the null-conditional call: later
        // rounds then do nothing on B instead of failing.
        for (var i = 0; i < 3; i++)
        {
            b.Current(() => { Crate(b)?.Open(); return 0; });
            net.Step(30);
        }
        net.Until(() => peers.All(p => Crate(p) == null && Items(p).Count == 3), "the crate bursts into three items on every peer");
        var items = Items(a);
        Assert.Equal(2, items.Count(i => i.Path.StartsWith(LootPaths.Weapons)));
        Assert.Single(items, i => i.Path.StartsWith(LootPaths.Props));
        // Compares path and exact position pair by pair in X order, so the same three items in
        // swapped places would also fail.
        Assert.All(peers, p => Assert.Equal(items, Items(p)));
        // Runs on after the burst, so that a second one set off late by the repeated requests
        // would show up as more than three items.
        net.Step(50);
        Assert.All(peers, p => Assert.Equal(3, Items(p).Count));
    }

    /// <summary>
    /// Records each bomb at the step where a peer first sees it, then compares the peers' records.
    /// Once the raid is over, B sends master-only calls itself, and both the effects and the drop
    /// counts are checked.
    /// </summary>
    [Fact]
    public void A_raid_drops_its_bombs_at_the_same_places_and_steps_on_every_peer_and_a_forged_bomb_changes_nothing()
    {
        using var net = new PeerNetwork();
        var peers = InTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        const int count = 5;
        // The bomb template is set on every peer, whereas the raid's centre, size and timer are
        // set on A alone, so the others learn the course of the raid from the network.
        foreach (var p in peers) p.Current(() => { Match(p).bombPre = p.Host.Resources.Template(AirDropPaths.BombPre + BombName); return 0; });
        a.Current(() =>
        {
            var m = Match(a);
            var centre = a.Host.CreateObject("RaidCentre");
            centre.Transform.Position = new Vector3(100f, 80f, -50f);
            m.bombPos = [centre.Transform];
            m.bombCount = count;
            m.AliveCount = 20;
            m.bombTimer = OfflineMatchController.BombStartTime + 1f;
            return 0;
        });
        // Both arrays are indexed like peers. The bombs stay in the scene, so each search finds
        // the old ones again, and the set makes sure that only a bomb's first sighting is
        // recorded.
        var seen = peers.Select(_ => new List<(int Step, Vector3 Position)>()).ToArray();
        var known = peers.Select(_ => new HashSet<SceneObject>()).ToArray();
        // Ends when every peer has seen five bombs and A's raid is over, or after 1000 steps, so
        // that a stuck raid fails the asserts below instead of hanging.
        for (var step = 0; step < 1000 && (seen.Any(s => s.Count < count) || a.Current(() => Match(a).bombReady)); step++)
        {
            net.Step();
            for (var i = 0; i < peers.Length; i++)
            {
                var p = peers[i];
                foreach (var o in p.Current(() => p.Host.FindObjects(x => x.GetComponent<BombDown>() != null)))
                    if (known[i].Add(o)) seen[i].Add((step, o.Transform.Position));
            }
        }
        Assert.Equal(count, seen[0].Count);
        var places = seen[0].Select(s => s.Position).ToList();
        Assert.True(places.Distinct().Count() > 1, "bombs spread round the centre");
        // With the centre at (100, 80, -50), X must lie in -100 to 300 and Z in -250 to 150, while
        // the height has to be exactly 80.
        Assert.All(places, q => Assert.True(MathF.Abs(q.X - 100f) <= 200f && MathF.Abs(q.Z + 50f) <= 200f && q.Y == 80f));
        // The same places in the same order, and the same spacing in steps, on every peer.
        var spacing = seen[0].Select(s => s.Step - seen[0][0].Step).ToList();
        foreach (var s in seen[1..])
        {
            Assert.Equal(places, s.Select(x => x.Position).ToList());
            Assert.Equal(spacing, s.Select(x => x.Step - s[0].Step).ToList());
        }
        // The raid is over everywhere: no marker, no centre, the count back to 0.
        net.Step(10);
        Assert.All(peers, p => Assert.False(Match(p).bombReady));
        Assert.All(peers, p => Assert.Null(Match(p).bombCentre));
        Assert.All(peers, p => Assert.Equal(0, Match(p).bombCreatCount));

        // B forges a bomb and a raid: the master and C refuse both.
        var dropped = new[] { a, c }.Select(p => p.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotMaster)).ToArray();
        // RpcTarget.Others leaves B's own game out, so the checks below look at A and C, the peers
        // that receive the calls.
        b.Current(() =>
        {
            RPCSender.CallRPC(Match(b).netView, nameof(OnlineMatchController.CreateBomb), RpcTarget.Others, new Vector3(1f, 2f, 3f));
            RPCSender.CallRPC(Match(b).netView, nameof(OnlineMatchController.SetBombUIOn), RpcTarget.Others, 0, new Vector3(1f, 2f, 3f));
            return 0;
        });
        net.Step(20);
        foreach (var (p, i) in new[] { (a, 0), (c, 2) })
        {
            Assert.Equal(count, p.Current(() => p.Host.FindObjects(x => x.GetComponent<BombDown>() != null).Count));
            Assert.False(Match(p).bombReady);
        }
        // Two forged calls went out, so each receiver's count must rise by at least two. The
        // baselines were stored in the order A, C, so index 1 belongs to C.
        Assert.True(a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotMaster) >= dropped[0] + 2);
        Assert.True(c.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotMaster) >= dropped[1] + 2);
    }

    /// <summary>
    /// Hands over at the hardest moment: the raid is announced but has dropped nothing, and the
    /// crate is down but unopened. The successor must finish both without repeating or losing
    /// anything.
    /// </summary>
    [Fact]
    public void A_new_master_finishes_a_running_raid_and_opens_the_fallen_crate()
    {
        using var net = new PeerNetwork();
        var peers = InTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        const int count = 4;
        // Scene values every peer holds: the raid's candidates, its size, the bomb.
        foreach (var p in peers)
            p.Current(() =>
            {
                var m = Match(p);
                // Each peer makes its own centre object, because a Transform belongs to one host
                // and any of the remaining peers may have to run the raid.
                var centre = p.Host.CreateObject("RaidCentre");
                centre.Transform.Position = new Vector3(-60f, 70f, 20f);
                m.bombPos = [centre.Transform];
                m.bombCount = count;
                m.bombPre = p.Host.Resources.Template(AirDropPaths.BombPre + BombName);
                return 0;
            });
        a.Current(() =>
        {
            var m = Match(a);
            var marker = SafeArea.Instance!;
            marker.centerPoint = marker.Transform;
            var edge = a.Host.CreateObject("MarkerEdge");
            edge.Transform.Position = marker.Transform.Position + new Vector3(500f, 0f, 0f);
            marker.edgePoint = edge.Transform;
            m.paradropPre = a.Host.Resources.Template(AirDropPaths.Paradrop + CrateName);
            var near = a.Host.CreateObject("NearPoint");
            near.Transform.Position = Landing;
            m.paradropPos = [near.Transform];
            m.gameTimer = OfflineMatchController.ParadropInterval + 1f;
            // Announced, not yet bombing.
            m.AliveCount = 20;
            // Past the announcing time only, so that bombReady and the centre reach the peers
            // before the master leaves and the bombs are still to come.
            m.bombTimer = OfflineMatchController.BombAnnounceTime + 1f;
            return 0;
        });
        net.Until(() => peers.All(p => Match(p).bombReady && Crate(p) != null), "the raid is announced and the crate falls everywhere");
        var centreSeen = Match(a).bombCentre;
        Assert.Equal(new Vector3(-60f, 70f, 20f), centreSeen);

        net.Until(() => peers.All(p => Crate(p) is { particleActive: true }), "the crate is down everywhere");

        // The master goes (a match room takes no late joiners: the buffered calls are what one would get).
        // The peer made master carries the raid on to its end and opens the crate for the other's claim.
        a.Link.LeaveAndDisconnect();
        net.Until(() => b.Link.IsMasterClient || c.Link.IsMasterClient, "a new master");
        // Either peer may be chosen, so the rest of the test uses the roles master and other
        // instead of B and C.
        var (master, other) = b.Link.IsMasterClient ? (b, c) : (c, b);
        // The centre announced by A has to survive the handover; otherwise the successor would
        // bomb somewhere else than the peers were told.
        Assert.Equal(centreSeen, Match(master).bombCentre);
        // Sets the alive count and pushes the raid timer past its start on the new master, whose
        // own values the test does not rely on.
        master.Current(() => { Match(master).AliveCount = 20; Match(master).bombTimer = OfflineMatchController.BombStartTime + 1f; return 0; });
        var rest = new[] { b, c };
        net.Until(() => rest.All(p => !Match(p).bombReady), "the raid ends everywhere", 1500);
        MoveOwnCharacter(other, Landing);
        // The steps come before each request so that the moved character's position can reach the
        // master, which judges range. The loop stops once items appear there, and makes three
        // attempts at most.
        for (var i = 0; i < 3 && Items(master).Count == 0; i++)
        {
            net.Step(30);
            other.Current(() => { Crate(other)?.Open(); return 0; });
        }
        net.Until(() => rest.All(p => Crate(p) == null && Items(p).Count == 3), "the new master opens the crate for both");
        Assert.Equal(Items(master), Items(other));
        // Exactly four bombs on each peer shows that the handover neither cut the raid short nor
        // ran it twice.
        Assert.All(rest, p => Assert.Equal(count, p.Current(() => p.Host.FindObjects(x => x.GetComponent<BombDown>() != null).Count)));
    }

    /// <summary>
    /// Gives B and C two conflicting centre indexes, their own and the one A sent, and checks which
    /// one guides the drop and the raid after A leaves.
    /// </summary>
    [Fact]
    public void A_master_that_took_over_drops_and_raids_round_the_zone_centre_it_was_sent_not_its_own_draw()
    {
        using var net = new PeerNetwork();
        var peers = InTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        // Two starting centres far apart, a landing point and a raid centre beside each: scene values of every peer.
        Vector3[] starts = [new(0f, 0f, 0f), new(3000f, 0f, 0f)];
        // Added to the starts, this gives landing points (40, 0, 30) and (3040, 0, 30), so the
        // chosen centre can be read straight from the result.
        var dropOffset = new Vector3(40f, 0f, 30f);
        var raidOffset = new Vector3(-15f, 70f, 10f);
        foreach (var p in peers)
            p.Current(() =>
            {
                var m = Match(p);
                // Must be called inside Current, since it creates the point on the host of the
                // peer being set up.
                Transform At(string name, Vector3 q)
                {
                    var o = p.Host.CreateObject(name);
                    o.Transform.Position = q;
                    return o.Transform;
                }
                m.duQuanPos = starts.Select((q, i) => At("Start" + i, q)).ToArray();
                m.paradropPos = starts.Select((q, i) => At("Drop" + i, q + dropOffset)).ToList();
                m.bombPos = starts.Select((q, i) => At("Raid" + i, q + raidOffset)).ToList();
                m.paradropPre = p.Host.Resources.Template(AirDropPaths.Paradrop + CrateName);
                m.bombPre = p.Host.Resources.Template(AirDropPaths.BombPre + BombName);
                m.bombCount = 3;
                // The next zone's radius, kept by the marker wherever the zone moves it.
                var marker = SafeArea.Instance!;
                marker.centerPoint = marker.Transform;
                // The edge is a child of the marker here, so it moves along and the radius of 1000
                // holds. That covers the points beside one start, but not those 3000 away.
                var edge = p.Host.CreateObject("MarkerEdge", marker.Transform);
                edge.Transform.Position = marker.Transform.Position + new Vector3(1000f, 0f, 0f);
                marker.edgePoint = edge.Transform;
                return 0;
            });
        // The first master dealt centre 0 to all; the others had drawn centre 1 for themselves.
        a.Current(() =>
        {
            Match(a).randomDuQuan = 0;
            GameControlReceiver.instance!.SendDuQuan(0);
            return 0;
        });
        // B and C now hold 1 as their own draw while A has sent 0. A successor going by its own
        // draw would aim the crate at (3040, 0, 30).
        foreach (var p in new[] { b, c }) p.Current(() => Match(p).randomDuQuan = 1);
        net.Until(() => peers.All(p => p.Current(() => GameControlReceiver.instance!.duQuanIndex) == 0), "every peer knows the zone's centre");

        a.Link.LeaveAndDisconnect();
        net.Until(() => b.Link.IsMasterClient || c.Link.IsMasterClient, "a new master");
        var (master, other) = b.Link.IsMasterClient ? (b, c) : (c, b);
        var rest = new[] { b, c };
        master.Current(() =>
        {
            var m = Match(master);
            m.AliveCount = 20;
            m.gameTimer = OfflineMatchController.ParadropInterval + 1f;
            m.bombTimer = OfflineMatchController.BombAnnounceTime + 1f;
            return 0;
        });
        // Waits for moveTo and not just for the crate, because the asserts below read the target
        // and need no landing.
        net.Until(() => rest.All(p => Crate(p)?.moveTo != null && Match(p).bombCentre != null), "a crate falls and a raid is announced on both");
        foreach (var p in rest)
        {
            Assert.Equal(starts[0] + dropOffset, p.Current(() => Crate(p)!.moveTo!.Position));
            Assert.Equal(starts[0] + raidOffset, Match(p).bombCentre);
        }
        // What lies by the other centre is out of range and gone for good.
        Assert.Empty(master.Current(() => Match(master).paradropPos));
        // Unlike the list of landing points, which is used up, the raid list keeps the point in
        // range: (-15, 70, 10) remains and (2985, 70, 10) is gone.
        Assert.Equal([starts[0] + raidOffset], master.Current(() => Match(master).bombPos.Select(t => t.Position).ToList()));
    }

    /// <summary>
    /// Changes only the peer's own copy of its character, which must already exist. Other peers
    /// learn of it through later steps, so step the network before relying on the new position
    /// elsewhere.
    /// </summary>
    private static void MoveOwnCharacter(NetPeer p, Vector3 to) =>
        p.Current(() => { Match(p).playingCharacter!.Transform.Position = to; return 0; });
}
