/*
 * Sets off an explosion among three peers and checks that the damage lands exactly once on each
 * character and on the tough car, on every copy. It then sends forged ClaimBlast calls and checks
 * that health stays unchanged while the victims' drop counters rise. The steps build on each
 * other: seat ownership and raised health come first, and counters are read just before the action
 * they are compared with.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Game.Raids;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>An explosion in a room: decided on its owner, applied once by each victim's own peer, forged claims refused.</summary>
public sealed partial class VehicleRoomTests
{
    private const float ToughHealth = 100000f;
    /// <summary>
    /// The car stands about 3.7 m from the blast: the offset is (3, 0.7, 2), whose length is the
    /// square root of 13.49.
    /// </summary>
    private static readonly Vector3 ToughCarAt = new(6f, 0.7f, 3f), BlastAt = new(3f, 0f, 1f);

    /// <summary>
    /// Recognises the car by its maximum HP, which damage leaves alone. Single throws unless the
    /// peer has exactly one such car.
    /// </summary>
    private static CarControll ToughCar(NetPeer p) => Cars(p).Single(c => c.HPMax == ToughCarHP);

    /// <summary>
    /// Finds a peer's own copy of an explosion by position, within 0.1 m, which tells the near one
    /// from the far one. Returns null while none is there.
    /// </summary>
    private static BombBoom? Blast(NetPeer p, Vector3 at) => p.Current(() =>
        p.Host.FindObjects(o => o.GetComponent<BombBoom>() != null).Select(o => o.GetComponent<BombBoom>()!).FirstOrDefault(b => Vector3.Distance(b.Transform.Position, at) < 0.1f));

    /// <summary>
    /// A reason that has not been counted yet reads as zero.
    /// </summary>
    private static long Dropped(NetPeer p, string reason) => p.Link.Stats.DroppedBy.GetValueOrDefault(reason);

    [Fact]
    public void An_explosion_hurts_each_player_and_vehicle_once_on_its_owner_and_forged_blast_claims_are_dropped_and_counted()
    {
        using var net = new PeerNetwork();
        var peers = Room(net);
        var (m, a, b) = Three(peers);
        m.Current(() => TransportationManager.CreateVehicle(m.Host, ToughCarPath, ToughCarAt, Quaternion.Identity));
        net.Until(() => peers.All(p => Cars(p).Count == 2), "every peer has the tough car");
        // A takes the tough car's seat, so it is A's to decide; everyone can take ten blasts.
        a.Current(() => { ToughCar(a).GetComponent<NetMountView>()!.Claim(Mine(a)); return 0; });
        net.Until(() => ToughCar(a).GetComponent<NetMountView>()!.IsMine, "A's peer owns the tough car");
        foreach (var p in peers)
            p.Current(() => { foreach (var c in Riders(p)) c.health = c.healthMax = ToughHealth; return 0; });
        net.Step(20);
        // Baseline taken after the seat claim has settled, so drops from the setup do not count
        // against the explosion.
        var notOwner = peers.Select(p => Dropped(p, DropReasons.NotOwner)).ToArray();

        m.Current(() => m.Link.InstantiateRoomObject(BlastPath, BlastAt, Quaternion.Identity));
        net.Until(() => peers.All(p => Cars(p).Count == 1), "the parked car is blown up on every copy");
        net.Until(() => peers.All(p => ToughCar(p).HP < ToughCarHP && Riders(p).All(c => c.health < ToughHealth)), "everyone in the blast is hurt on every copy");
        // The wait above ends at the first damage. These extra steps give a second application
        // time to arrive, which the exact equality below would then reveal.
        net.Step(60);
        Assert.All(peers, p =>
        {
            Assert.Equal(ToughCarHP - BombBoom.Damage, ToughCar(p).HP);
            Assert.All(Riders(p), c => Assert.Equal(ToughHealth - BombBoom.Damage, c.health));
        });
        // Nobody's copy applied the blast to what it does not own (its shares would have been refused here).
        Assert.Equal(notOwner, peers.Select(p => Dropped(p, DropReasons.NotOwner)).ToArray());

        // B is not the explosion's owner; the master claims A a second time; and the master claims B from a far explosion.
        var far = new Vector3(300f, 0f, 300f);
        m.Current(() => m.Link.InstantiateRoomObject(BlastPath, far, Quaternion.Identity));
        net.Until(() => peers.All(p => Blast(p, far) != null), "the far explosion is on every peer");
        // Each counter is read on the peer that owns the target, since that is where the claim is
        // expected to be refused.
        var (aNotOwner, aBad, bRange) = (Dropped(a, DropReasons.NotOwner), Dropped(a, DropReasons.BadTarget), Dropped(b, DropReasons.OutOfRange));
        // The sender is wrong here, though explosion and target are real. The near explosion must
        // still exist on B, or the lookup yields null and the call throws.
        b.Current(() => { RPCSender.CallRPC(Blast(b, BlastAt)!.GetComponent<NetView>(), nameof(BombBoom.ClaimBlast), RpcTarget.All, Mine(a).viewID); return 0; });
        m.Current(() =>
        {
            // Right sender and range, but A's character has already taken this explosion's damage,
            // so the claim counts as a bad target.
            RPCSender.CallRPC(Blast(m, BlastAt)!.GetComponent<NetView>(), nameof(BombBoom.ClaimBlast), RpcTarget.All, CopyOf(m, a).viewID);
            // The far explosion is hundreds of metres from the players, so this claim and the next
            // one, on A's car, fail on range.
            RPCSender.CallRPC(Blast(m, far)!.GetComponent<NetView>(), nameof(BombBoom.ClaimBlast), RpcTarget.All, CopyOf(m, b).viewID);
            RPCSender.CallRPC(Blast(m, far)!.GetComponent<NetView>(), nameof(BombBoom.ClaimBlast), RpcTarget.All, ToughCar(m).ViewId);
            return 0;
        });
        net.Step(40);
        Assert.All(peers, p =>
        {
            Assert.Equal(ToughCarHP - BombBoom.Damage, ToughCar(p).HP);
            Assert.All(Riders(p), c => Assert.Equal(ToughHealth - BombBoom.Damage, c.health));
        });
        Assert.True(Dropped(a, DropReasons.NotOwner) > aNotOwner, "A counted B's claim");
        Assert.True(Dropped(a, DropReasons.BadTarget) > aBad, "A counted the second claim on its character");
        Assert.True(Dropped(b, DropReasons.OutOfRange) > bRange, "B counted the claim from an explosion far away");
        Assert.True(Dropped(a, DropReasons.OutOfRange) > 0, "A counted the far claim on its car");
    }
}
