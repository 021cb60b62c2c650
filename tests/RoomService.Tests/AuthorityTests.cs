/*
 * Runs three peers in one room and tries each action as different senders on a player's object and
 * on the room's object. The nested Room sets up the peers and both objects, and turns a Sender and
 * Kind pair into the peer that acts and the view it acts on. A test then sends, steps the harness,
 * and compares what the peers hold with the server's count of disallowed messages. Forbidden
 * destroys, states and spawns go out through SendRaw, past the client's own checks, so the server
 * has to decide.
 */
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Tests;

/// <summary>
/// Who receives what, and who may do what, for each sender role and object kind. The room holds a master
/// (actor 1), a player that owns the player object (actor 2) and a bystander (actor 3); the room object
/// belongs to the room, so its "owner" is whoever is master.
/// </summary>
public class AuthorityTests
{
    public enum Sender { Owner, Other, Master }
    public enum Kind { PlayerOwned, RoomOwned }

    private sealed class Room : IDisposable
    {
        /// <summary>
        /// The order here fixes the actor numbers: the creator is master and actor 1, then the
        /// joiners become 2 and 3. The steps at the end carry both spawns through before a test
        /// uses their ids.
        /// </summary>
        public Room()
        {
            Harness = new RoomHarness();
            Master = Harness.Creator();
            Owner = Harness.Joiner();
            Other = Harness.Joiner();
            PlayerObject = Owner.Spawn();
            RoomObject = Master.Client.InstantiateRoomObject("EnemyPrefabs/Bot", Vector3.Zero, Quaternion.Identity);
            Harness.Step(2);
        }

        public RoomHarness Harness { get; }
        public RoomHarness.Peer Master { get; }
        public RoomHarness.Peer Owner { get; }
        public RoomHarness.Peer Other { get; }
        public int PlayerObject { get; }
        public int RoomObject { get; }

        public RoomHarness.Peer[] All => [Master, Owner, Other];

        public int View(Kind kind) => kind == Kind.PlayerOwned ? PlayerObject : RoomObject;

        /// <summary>
        /// Depends on the kind because the room object has no player behind it: for RoomOwned, both
        /// Owner and Master give the master peer, while Other is the bystander for either kind.
        /// </summary>
        public RoomHarness.Peer Of(Sender sender, Kind kind) => sender switch
        {
            Sender.Owner => kind == Kind.PlayerOwned ? Owner : Master,
            Sender.Other => Other,
            _ => Master,
        };

        public void Dispose() => Harness.Dispose();
    }

    // Receivers are written as the roles that get the call: S = the sender itself, M = master, and the
    // remaining peers by role. A late joiner ("late") receives the buffered targets only.
    [Theory]
    [InlineData(RpcTarget.All, "all", false)]
    [InlineData(RpcTarget.Others, "others", false)]
    [InlineData(RpcTarget.MasterClient, "master", false)]
    [InlineData(RpcTarget.AllBuffered, "all", true)]
    [InlineData(RpcTarget.OthersBuffered, "others", true)]
    public void Rpc_targets_reach_exactly_their_receivers_for_every_sender_and_object_kind(RpcTarget target, string receivers, bool reachesLateJoiner)
    {
        // Two kinds times three senders give six runs per target. Each run needs a fresh room, or
        // a Probe from the run before would still be counted in the peers' lists.
        foreach (var kind in new[] { Kind.PlayerOwned, Kind.RoomOwned })
        foreach (var sender in new[] { Sender.Owner, Sender.Other, Sender.Master })
        {
            using var room = new Room();
            var from = room.Of(sender, kind);
            Assert.True(from.Client.Rpc(room.View(kind), "Probe", target, 7, Game.Team.AI));
            room.Harness.Step(3);
            // Joins only after the call has been delivered, so a Probe seen by this peer can only
            // have come from the room's buffer.
            var late = room.Harness.Joiner();
            room.Harness.Step(2);

            foreach (var peer in room.All)
            {
                // Worked out per peer: with "others" and the bystander sending, master and owner
                // expect the call and the bystander does not. With "master", the master expects it
                // even when it is the sender.
                var expected = receivers switch
                {
                    "all" => true,
                    "others" => peer != from,
                    _ => peer == room.Master,
                };
                var got = peer.Rpcs.Where(r => r.Method == "Probe").ToList();
                Assert.True(expected == (got.Count == 1), $"{target} from {sender} on {kind}: peer {peer.Client.LocalActor} got {got.Count}");
                // The received call must name the real sender and the view it was aimed at,
                // whoever owns that view.
                Assert.All(got, r => Assert.Equal(from.Client.LocalActor, r.SenderActor));
                Assert.All(got, r => Assert.Equal(room.View(kind), r.ViewId));
            }
            Assert.Equal(reachesLateJoiner, late.RpcMethods.Contains("Probe"));
        }
    }

    [Theory]
    [InlineData(Sender.Owner, Kind.PlayerOwned, true)]
    [InlineData(Sender.Other, Kind.PlayerOwned, false)]
    [InlineData(Sender.Master, Kind.PlayerOwned, true)]
    [InlineData(Sender.Owner, Kind.RoomOwned, true)]
    [InlineData(Sender.Other, Kind.RoomOwned, false)]
    [InlineData(Sender.Master, Kind.RoomOwned, true)]
    public void Destroy_is_carried_out_only_for_the_owner_or_the_master(Sender sender, Kind kind, bool allowed)
    {
        using var room = new Room();
        var from = room.Of(sender, kind);
        var view = room.View(kind);
        // The client refuses locally; send the raw request as a hostile peer would, so the server decides.
        from.SendRaw(new PacketWriter().Type(MessageType.Destroy).I32(view));
        room.Harness.Step(3);
        // The sender is left out; the outcome is read from the two remaining peers, which must
        // have both the destroy event and the missing object, or neither.
        foreach (var peer in room.All.Where(p => p != from))
        {
            Assert.Equal(allowed, peer.Destroyed.Contains(view));
            Assert.Equal(allowed, peer.Client.GetObject(view) == null);
        }
        // A refused destroy shows up twice: as one disallowed message in the server's count and as
        // one NotAllowed refusal at the sender.
        Assert.Equal(allowed ? 0 : 1, room.Harness.Stats.DroppedNotAllowed);
        if (!allowed) Assert.Equal(RoomFailure.NotAllowed, Assert.Single(from.Refusals).Cause);
        var late = room.Harness.Joiner();
        // A newcomer is told of the view only if it survived, which checks the server's own record
        // of the room and not just what it relayed.
        Assert.Equal(!allowed, late.Created.Any(c => c.ViewId == view));
    }

    /// <summary>
    /// Control is narrower than the right to destroy: the master may destroy a player's object but
    /// not send its state. Master with RoomOwned is left out, as it is the same peer as Owner
    /// there.
    /// </summary>
    [Theory]
    [InlineData(Sender.Owner, Kind.PlayerOwned, true)]
    [InlineData(Sender.Other, Kind.PlayerOwned, false)]
    [InlineData(Sender.Master, Kind.PlayerOwned, false)]
    [InlineData(Sender.Owner, Kind.RoomOwned, true)]
    [InlineData(Sender.Other, Kind.RoomOwned, false)]
    public void State_of_a_view_is_relayed_only_from_whoever_controls_it(Sender sender, Kind kind, bool relayed)
    {
        using var room = new Room();
        var from = room.Of(sender, kind);
        var view = room.View(kind);
        from.SendRaw(RawState.Message(1000, view, new Vector3(5, 0, 0)), Transport.Delivery.Unreliable);
        room.Harness.Step(3);
        // The first peer that is not the sender: the master, or the player when the master itself
        // sends.
        var receiver = room.All.First(p => p != from);
        Assert.Equal(relayed, receiver.Client.TryGetState(view, out _));
        Assert.Equal(relayed ? 0 : 1, room.Harness.Stats.DroppedNotAllowed);
    }

    public enum BadSpawn { InAnotherActorsRange, RoomObjectByNonMaster, SceneViewId, ViewIdInUse }

    [Theory]
    [InlineData(BadSpawn.InAnotherActorsRange)]
    [InlineData(BadSpawn.RoomObjectByNonMaster)]
    [InlineData(BadSpawn.SceneViewId)]
    [InlineData(BadSpawn.ViewIdInUse)]
    public void Instantiate_outside_the_senders_rights_is_refused(BadSpawn bad)
    {
        using var room = new Room();
        // Spawned in each case, though only ViewIdInUse reuses its id. Stepping first makes sure
        // the id is taken when the bad request arrives.
        var own = room.Other.Spawn();
        room.Harness.Step(2);
        // Each case breaks one rule. With the master as actor 1, the first id is ViewIdsPerActor +
        // 77, inside the master's range and not the sender's. The second lies above the scene ids
        // but asks for a room object without being master. The third, 5, is a scene id, and the
        // last is the sender's own id, already in use.
        var (viewId, roomObject) = bad switch
        {
            BadSpawn.InAnotherActorsRange => (room.Master.Client.LocalActor * ProtocolConstants.ViewIdsPerActor + 77, false),
            BadSpawn.RoomObjectByNonMaster => (ProtocolConstants.SceneViewIdLimit + 77, true),
            BadSpawn.SceneViewId => (5, false),
            _ => (own, false),
        };
        room.Other.SendRaw(new PacketWriter().Type(MessageType.Instantiate).I32(viewId).Bool(roomObject).Str("X/Y").Vec3(Vector3.Zero).Quat(Quaternion.Identity));
        room.Harness.Step(3);
        Assert.Single(room.Master.Created, c => c.ViewId == own);
        // For ViewIdInUse the bad id equals own, which the master rightly saw created once, so it
        // is exempt here; the Single above catches a second creation.
        Assert.DoesNotContain(room.Master.Created, c => c.ViewId == viewId && c.ViewId != own);
        Assert.Single(room.Other.Refusals);
        Assert.Equal(1, room.Harness.Stats.DroppedNotAllowed);
    }

    [Fact]
    public void The_server_stamps_the_sender_and_ignores_any_actor_a_client_claims()
    {
        using var room = new Room();
        // The RPC body carries no sender field at all: whatever a client puts in its arguments stays an argument.
        room.Other.Client.Rpc(room.PlayerObject, "Claim", RpcTarget.Others, room.Master.Client.LocalActor);
        room.Harness.Step(3);
        var call = Assert.Single(room.Owner.Rpcs, r => r.Method == "Claim");
        // The argument names actor 1, the master, yet the call must arrive as coming from actor 3,
        // the peer that sent it.
        Assert.Equal(room.Other.Client.LocalActor, call.SenderActor);
    }
}
