/*
 * Puts three vehicles into different states, lets the master leave and checks that the two
 * remaining peers still agree on them. One car is parked and dented, one is driven by A, and the
 * bike is wrecked. Positions are recorded before the departure and compared afterwards. The last
 * part shows that seats can still be claimed and released under the new master.
 */
using System.Numerics;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;

namespace Islefall.Net.Tests;

/// <summary>The master leaves: parked, driven and wrecked vehicles stay as they were, and the new master arbitrates.</summary>
public sealed partial class VehicleRoomTests
{
    [Fact]
    public void Parked_driven_and_wrecked_vehicles_keep_their_state_when_the_master_leaves()
    {
        using var net = new PeerNetwork();
        var (m, a, b) = Three(Room(net));
        var peers = new[] { m, a, b };
        m.Current(() =>
        {
            // Shifted 10 m along x, the tough car stands at (16, 0.7, 3).
            TransportationManager.CreateVehicle(m.Host, ToughCarPath, ToughCarAt + new Vector3(10f, 0f, 0f), Quaternion.Identity);
            TransportationManager.CreateVehicle(m.Host, BikePath, new Vector3(-10f, 0.5f, 0f), Quaternion.Identity);
            return 0;
        });
        net.Until(() => peers.All(p => Cars(p).Count == 2 && Bikes(p).Count == 1), "every peer has the tough car and the bike");
        SeatInCar(net, a, peers);
        a.Host.Script!.SetAxis(InputAxes.Vertical, 1f);
        net.Step(100);
        // The axis stays as set until changed, so it has to go back to zero for the car to coast
        // to a stop.
        a.Host.Script!.SetAxis(InputAxes.Vertical, 0f);
        // The parked tough car is dented, the bike wrecked.
        m.Current(() => { ToughCar(m).TakeDamage(500f); Bikes(m)[0].TakeDamage(1000f); return 0; });
        net.Until(() => peers.All(p => ToughCar(p).HP == ToughCarHP - 500f && Bikes(p).Count == 0), "the dent and the wreck are on every copy");
        // The position is recorded only once the car is nearly still; otherwise ordinary driving
        // would look like a jump after the hand-over.
        net.Until(() => Cars(a)[0].m_Rigidbody!.Velocity.Length() < 0.3f, "A's car rolls to a stop", 1500);
        net.Step(20);
        // Each position is read on the peer that has the vehicle: the master for the parked car, A
        // for the driven one.
        var parkedAt = PositionOf(m, ToughCar(m));
        var drivenAt = PositionOf(a, DrivenCar(a));

        m.Link.LeaveAndDisconnect();
        net.Until(() => a.Link.IsMasterClient || b.Link.IsMasterClient, "a new master");
        var rest = new[] { a, b };
        // Either remaining peer may be chosen, so the test asks who became master and assumes
        // neither.
        var master = a.Link.IsMasterClient ? a : b;
        net.Step(60);
        Assert.All(rest, p =>
        {
            Assert.Equal(2, Cars(p).Count);
            Assert.Empty(Bikes(p));
            Assert.Equal(ToughCarHP - 500f, ToughCar(p).HP);
            Assert.True(Vector3.Distance(PositionOf(p, ToughCar(p)), parkedAt) < 0.2f, "the parked car stays where it stood");
            var driven = DrivenCar(p);
            Assert.True(driven.drived);
            // The driver is compared with this peer's own copy of A's character, while the seat
            // holder below is a view id, which is the same number on both peers.
            Assert.Equal(CopyOf(p, a), driven.m_Player);
            Assert.Equal(Mine(a).viewID, driven.GetComponent<NetMountView>()!.seatHolder);
            // The tolerance is wider than the parked car's 0.2 m because this car could still be
            // rolling at just under 0.3 m/s when it was recorded.
            Assert.True(Vector3.Distance(PositionOf(p, driven), drivenAt) < 1.5f, "the driven car is where A has it");
        });
        Assert.True(DrivenCar(a).GetComponent<NetMountView>()!.IsMine, "A still drives its car");
        Assert.True(ToughCar(master).GetComponent<NetMountView>()!.IsMine, "the new master holds the parked car");

        // The new master arbitrates: B gets the parked car; A gets out and the new master has A's car back.
        b.Current(() => { ToughCar(b).GetComponent<NetMountView>()!.Claim(Mine(b)); return 0; });
        net.Until(() => rest.All(p => ToughCar(p).GetComponent<NetMountView>()!.seatHolder == Mine(b).viewID), "B holds the parked car's seat");
        // The seat holder and the ownership of the view are separate state, so each gets its own
        // wait; the same goes for A's car below.
        net.Until(() => ToughCar(b).GetComponent<NetMountView>()!.IsMine, "B's peer owns the car it got");
        a.Current(() => { Mine(a).OffCarAction(); Mine(a).StartRoutine(Mine(a).GetOutCar()); return 0; });
        // A seat holder of zero means that the seat is free.
        net.Until(() => rest.All(p => DrivenCar(p).GetComponent<NetMountView>()!.seatHolder == 0), "A's car is free");
        net.Until(() => DrivenCar(master).GetComponent<NetMountView>()!.IsMine, "the new master has A's car back");
    }

    /// <summary>The ordinary car (the one A got into).</summary>
    private static CarControll DrivenCar(NetPeer p) => Cars(p).Single(c => c.HPMax != ToughCarHP);
}
