using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Net.Tests;

/// <summary>The online match with a master and two peers in one process over the in-memory room service.</summary>
public sealed class OnlineMatchTests
{
    internal static OnlineMatchController Match(NetPeer p) => p.Current(() => OnlineMatchController.Instance!);

    /// <summary>Three peers through the waiting area into the main scene, each jumped, every character known everywhere.</summary>
    internal static NetPeer[] ThreeInTheMatch(PeerNetwork net)
    {
        var master = net.AddPeer(withMatch: true).PlayOnline();
        net.Until(() => master.Scene == SceneNames.Wait, "the master waits online");
        var peers = new[] { master, net.AddPeer(withMatch: true).PlayOnline(), net.AddPeer(withMatch: true).PlayOnline() };
        net.Until(() => peers.All(p => p.Scene == SceneNames.Wait && p.Current(() => OnlineMatchController.Instance) != null), "three peers wait");
        // A short countdown: the master's value is the one that counts.
        Match(master).waitSeconds = 8;
        net.Until(() => peers.All(p => Match(p).waitSeconds == 3), "every peer counts down with the master");
        net.Until(() => peers.All(p => p.Scene == SceneNames.Main && p.Current(() => OnlineMatchController.Instance) is { isWait: false }), "every peer is in the main scene", 4000);
        net.Until(() => peers.All(p => p.Current(() => Plane.Instance) is { flySpeed: > 0f }), "every peer flies the plane");
        foreach (var p in peers) p.Current(() => { OnlineMatchController.Instance!.JumpFromPlane(); return 0; });
        net.Until(() => peers.All(p => Match(p).ViewIDFindPlayer.Count == 3 && Match(p).playingCharacter != null), "every character is known on every peer");
        return peers;
    }

    private static CharacterControl Copy(NetPeer on, NetPeer owner) => Match(on).ViewIDFindPlayer[Match(owner).playingCharacter!.viewID];

    [Fact]
    public void Countdown_plane_hits_forged_claims_and_a_death_agree_on_every_peer()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);

        // The master dealt the course; every peer flies the same one.
        var courses = peers.Select(p => p.Current(() => (Plane.Instance!.left, Plane.Instance.right))).ToList();
        Assert.All(courses, course => Assert.Equal((MatchScenes.Start, MatchScenes.End), course));
        Assert.All(peers, p => Assert.Equal(3, Match(p).AliveCount));

        // A hit by A lowers B's health on all three copies.
        var full = Copy(a, b).health;
        a.Current(() => { Match(a).playingCharacter!.GetComponent<NetCharacterView>()!.NetClaimHit(Match(b).playingCharacter!.viewID, 30f, Match(a).playingCharacter!.Transform.Position); return 0; });
        net.Until(() => peers.All(p => Copy(p, b).health == full - 30f), "B's health falls on every copy");

        // C speaks for A (whose character it does not own), and for B's health directly: nothing changes.
        var before = b.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        c.Current(() =>
        {
            var aOnC = Copy(c, a).GetComponent<NetView>();
            RPCSender.CallRPC(aOnC, nameof(NetCharacterView.ClaimHit), RpcTarget.All, Match(b).playingCharacter!.viewID, 50f, Vector3.Zero);
            RPCSender.CallRPC(Copy(c, b).GetComponent<NetView>(), nameof(NetCharacterView.UpdateHP), RpcTarget.All, 0f);
            return 0;
        });
        net.Step(30);
        Assert.All(peers, p => Assert.Equal(full - 30f, Copy(p, b).health));
        Assert.True(b.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) >= before + 2, "B's peer counted both forged claims");

        // Claims out of range or on nobody are dropped and counted by the victim's owner.
        var range = b.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange);
        a.Current(() =>
        {
            var view = Match(a).playingCharacter!.GetComponent<NetCharacterView>()!;
            // A value that is not a number never crosses the wire: the room service drops it as garbled.
            view.NetClaimHit(Match(b).playingCharacter!.viewID, float.NaN, Vector3.Zero);
            view.NetClaimHit(Match(b).playingCharacter!.viewID, -5f, Vector3.Zero);
            view.NetClaimHit(Match(b).playingCharacter!.viewID, 1e9f, Vector3.Zero);
            view.NetClaimHit(424242, 10f, Vector3.Zero);
            return 0;
        });
        net.Step(30);
        Assert.All(peers, p => Assert.Equal(full - 30f, Copy(p, b).health));
        Assert.True(b.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.OutOfRange) >= range + 2);
        Assert.True(b.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.BadTarget) >= 1);

        // A kills B: the death is counted once on every peer, and a second lethal claim changes nothing.
        var bName = Copy(a, b).playerName;
        for (var i = 0; i < 2; i++)
            a.Current(() => { Match(a).playingCharacter!.GetComponent<NetCharacterView>()!.NetClaimHit(Match(b).playingCharacter!.viewID, 500f, Vector3.Zero); return 0; });
        net.Until(() => peers.All(p => Match(p).AliveCount == 2), "two are left on every peer");
        net.Step(20);
        Assert.All(peers, p => Assert.Equal(new[] { bName }, Match(p).deaths));
        Assert.All(peers, p => Assert.Equal(2, Match(p).AliveCount));
    }

    [Fact]
    public void Master_leaving_mid_match_hands_the_match_on_with_its_count_and_zone()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        // The match begins: the zone starts everywhere from the master's centre and marker.
        peers[1].Current(() => { RPCSender.CallRPC(Match(peers[1]).netView, nameof(OnlineMatchController.SetBegin), RpcTarget.All, true); return 0; });
        net.Until(() => peers.All(p => Match(p).DuQuanWave >= 1), "the zone starts on every peer");
        net.Step(50);
        var zoneBefore = Match(peers[1]).duQuan!.Transform.Position;
        Assert.Equal(zoneBefore, Match(peers[2]).duQuan!.Transform.Position);

        peers[0].Link.LeaveAndDisconnect();
        net.Until(() => peers[1].Link.IsMasterClient || peers[2].Link.IsMasterClient, "a new master");
        // The leaver's character goes: one fewer alive, on both peers; no second plane, no restart of the zone.
        net.Until(() => Match(peers[1]).AliveCount == 2 && Match(peers[2]).AliveCount == 2, "the leaver is counted out");
        net.Step(100);
        foreach (var p in peers[1..])
        {
            var m = Match(p);
            Assert.Equal(2, m.AliveCount);
            Assert.True(m.DuQuanWave >= 1);
            Assert.False(m.isWait);
        }
        Assert.Equal(Match(peers[1]).duQuan!.Transform.Position, Match(peers[2]).duQuan!.Transform.Position);
        Assert.Equal(Match(peers[1]).DuQuanWave, Match(peers[2]).DuQuanWave);
        Assert.True(peers[1..].All(p => p.Current(() => Host(p).FindObjects(o => o.GetComponent<Plane>() != null).Count) <= 1), "no second plane");
    }

    private static Islefall.Platform.Core.GameHost Host(NetPeer p) => p.Host;
}
