/*
 * Takes one rocket through its whole life in three games joined by a room: created on every peer,
 * launched by its owner's call, kept from another peer's launch, exploded, and its damage read on
 * each copy. ThreeInTheMatch brings the peers from the menu to a match with all characters known,
 * Place sets those characters at chosen spots, and the test then fires and counts through Me, Copy
 * and Rockets. Game time moves only inside net.Step and net.Until, so between them the peers stand
 * still and can be compared. Work on a peer's static instances goes through that peer's Current.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Weapons;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Net.Tests;

/// <summary>The networked rocket with a master and two peers over the in-memory room service.</summary>
public sealed class OnlineRocketTests
{
    private static OnlineMatchController Match(NetPeer p) => p.Current(() => OnlineMatchController.Instance!);

    private static CharacterControl Me(NetPeer p) => Match(p).playingCharacter!;

    /// <summary>
    /// Finds the owner's character on another peer by the owner's view id, the one key the peers
    /// share. It needs a landed match, since the id must already be in that peer's table.
    /// </summary>
    private static CharacterControl Copy(NetPeer on, NetPeer owner) => Match(on).ViewIDFindPlayer[Me(owner).viewID];

    private static void RegisterRocket(GameHost host)
    {
        // The blast is handed to the rocket directly as its explosionFX, so unlike the rocket it
        // needs no resource path.
        var blast = new Template("Blast", o =>
        {
            o.AddComponent<SphereCollider>().Radius = 6f;
            o.GetComponent<SphereCollider>()!.IsTrigger = true;
            o.AddComponent<BulletTrigger>();
        });
        host.Resources.AddTemplate(RPGBullet.NetPath, new Template("RPGBullet", o =>
        {
            o.AddComponent<RigidBody>().UseGravity = false;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = 0.2f;
            trigger.IsTrigger = true;
            o.AddComponent<RPGBullet>().explosionFX = blast;
        }));
    }

    private static NetPeer[] ThreeInTheMatch(PeerNetwork net)
    {
        var peers = new[] { net.AddPeer(withMatch: true), net.AddPeer(withMatch: true), net.AddPeer(withMatch: true) };
        // The rocket is later instantiated by path on each peer, so each host needs the templates,
        // not just the one that fires.
        foreach (var p in peers) RegisterRocket(p.Host);
        // The first peer goes online alone and reaches the waiting scene before the others start,
        // so the room is its own and it is the master.
        peers[0].PlayOnline();
        net.Until(() => peers[0].Scene == SceneNames.Wait, "the master waits online");
        peers[1].PlayOnline();
        peers[2].PlayOnline();
        net.Until(() => peers.All(p => p.Scene == SceneNames.Wait && p.Current(() => OnlineMatchController.Instance) != null), "three peers wait");
        // Set only once all three have arrived, so the countdown cannot start the match with a
        // peer missing.
        Match(peers[0]).waitSeconds = 6;
        net.Until(() => peers.All(p => p.Scene == SceneNames.Main && p.Current(() => OnlineMatchController.Instance) is { isWait: false }), "every peer is in the main scene", 4000);
        net.Until(() => peers.All(p => p.Current(() => Plane.Instance) is { flySpeed: > 0f }), "every peer flies the plane");
        foreach (var p in peers) p.Current(() => { OnlineMatchController.Instance!.JumpFromPlane(); return 0; });
        // This is what Me and Copy rely on: three known characters and a playing character on each
        // peer.
        net.Until(() => peers.All(p => Match(p).ViewIDFindPlayer.Count == 3 && Match(p).playingCharacter != null), "every character is known on every peer");
        return peers;
    }

    /// <summary>
    /// The condition also does the work: Until calls it before each step, so the owner's position
    /// is written again every frame until each copy is within 1 unit. A single write could be
    /// undone by the character's own movement while the copies catch up.
    /// </summary>
    private static void Place(PeerNetwork net, NetPeer[] peers, NetPeer owner, Vector3 at) =>
        net.Until(() =>
        {
            owner.Current(() => { Me(owner).Transform.Position = at; return 0; });
            return peers.All(p => Vector3.Distance(Copy(p, owner).Transform.Position, at) < 1f);
        }, "every copy shows the character at its place", 600);

    private static List<RPGBullet> Rockets(NetPeer p) =>
        p.Current(() => p.Host.FindObjects(o => o.GetComponent<RPGBullet>() != null).Select(o => o.GetComponent<RPGBullet>()!).ToList());

    [Fact]
    public void A_rocket_fired_by_A_flies_on_every_copy_explodes_once_and_hurts_everyone_in_the_blast_but_A()
    {
        using var net = new PeerNetwork();
        var peers = ThreeInTheMatch(net);
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        // The rocket starts at (50, 2, 49). A at (50, 1, 48) is about 1.4 away and B at (52, 1,
        // 50) about 2.4, both inside the blast radius of 6, while C is 300 off. A therefore stays
        // unhurt as the shooter, and C by distance.
        var spot = new Vector3(50f, 1f, 50f);
        Place(net, peers, a, spot + new Vector3(0f, 0f, -2f));
        Place(net, peers, b, spot + new Vector3(2f, 0f, 0f));
        Place(net, peers, c, spot + new Vector3(-300f, 0f, 0f));
        // Bodies for the blast to find on A's peer, where the blast is made.
        a.Current(() => { foreach (var x in peers) Copy(a, x).SceneObject.AddComponent<SphereCollider>().Radius = 0.5f; return 0; });
        var health = peers.Select(p => Copy(p, b).health).ToList();

        // A fires: the rocket exists on every peer, launched everywhere from A's call.
        var rocket = a.Current(() => a.Link.Instantiate(RPGBullet.NetPath, spot + new Vector3(0f, 1f, -1f), Quaternion.Identity)!.GetComponent<RPGBullet>()!);
        a.Current(() => { rocket.Init(Me(a).viewID, spot + new Vector3(0f, 1f, 30f)); return 0; });
        net.Until(() => peers.All(p => Rockets(p).Count == 1), "the rocket on every peer");
        // Taken before C's call because the test needs the count to grow, whatever was dropped
        // earlier.
        var forged = a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner);
        // C relaunches A's rocket toward itself: refused by the others.
        c.Current(() => { RPCSender.CallRPC(Rockets(c)[0].GetComponent<NetView>(), nameof(RPGBullet.NetInitBullet), RpcTarget.All, Me(c).viewID, Vector3.Zero); return 0; });
        net.Step(5);
        Assert.True(a.Link.Stats.DroppedBy.GetValueOrDefault(DropReasons.NotOwner) > forged, "A's peer refused C's launch of A's rocket");
        // C's own copy is checked too: the call was aimed at All, yet no peer may take C as the
        // rocket's owner.
        Assert.All(peers, p => Assert.Equal(Me(a).viewID, Rockets(p)[0].ownerName));

        // It goes off (as at its first contact): gone from every peer; B, in the blast, falls on every copy; A and C do not.
        a.Current(() => { rocket.CreateExplosion(); return 0; });
        net.Until(() => peers.All(p => Rockets(p).Count == 0), "the rocket is gone everywhere");
        net.Until(() => peers.All(p => Copy(p, b).health <= 0f), "B falls on every copy");
        // Further frames give a late or repeated hit the time to show before the unhurt characters
        // are checked.
        net.Step(20);
        Assert.All(peers, p => Assert.Equal(100f, Copy(p, a).health));
        Assert.All(peers, p => Assert.Equal(100f, Copy(p, c).health));
        Assert.All(peers, p => Assert.Equal(2, Match(p).AliveCount));
        Assert.All(health, h => Assert.Equal(100f, h));
    }
}
