/*
 * Covers the life of a room: listing, creating, joining, closing, handing over the master role and
 * removal. Each test drives real clients against one server in memory and steps them until
 * requests and answers have passed through. Results are read from several sides, such as the
 * requester, the other peers, the lobby list and the server's counters, because a change has to
 * reach all of them. Failures come back as events with a cause, so the tests look in the recorded
 * lists and do not expect exceptions.
 */
using System.Numerics;
using Islefall.Game.Services;

namespace Islefall.RoomService.Tests;

public class RoomTests
{
    [Fact]
    public void The_lobby_lists_rooms_with_their_counts_and_a_peer_joins_one_by_name()
    {
        using var rooms = new RoomHarness();
        var creator = rooms.Creator(maxPlayers: 100);
        var seeker = rooms.Connected();
        var room = Assert.Single(seeker.Client.RoomList);
        Assert.Equal(new RoomInfo(RoomHarness.RoomName, 1, 100, true, true), room);

        seeker.Client.JoinRoom(room.Name);
        rooms.Until(() => seeker.Client.InRoom, "seeker joins");
        rooms.Step(2);
        // Actor numbers start at 1 and follow the order of joining, so the creator is 1 and the
        // seeker 2 on both sides.
        Assert.Equal(new[] { 1, 2 }, seeker.Client.Actors);
        Assert.Equal(new[] { 1, 2 }, creator.Client.Actors);
        Assert.Equal(2, creator.Client.CurrentRoom!.Value.PlayerCount);
        Assert.False(seeker.Client.InLobby);

        var watcher = rooms.Connected();
        // The harness clock moves only when told to, so time is advanced by hand before the lobby
        // list is read.
        rooms.Time.Advance(TimeSpan.FromSeconds(2));
        rooms.Step(2);
        Assert.Equal(2, Assert.Single(watcher.Client.RoomList).PlayerCount);
    }

    /// <summary>
    /// Selects how the room is prepared, so one test body can serve three causes of failure.
    /// </summary>
    public enum JoinCase { Unknown, Full, Closed }

    [Theory]
    [InlineData(JoinCase.Unknown, RoomFailure.RoomNotFound)]
    [InlineData(JoinCase.Full, RoomFailure.RoomFull)]
    [InlineData(JoinCase.Closed, RoomFailure.RoomClosed)]
    public void A_failed_join_is_reported_with_its_cause_and_leaves_the_peer_out(JoinCase setup, RoomFailure expected)
    {
        using var rooms = new RoomHarness();
        // For Full the capacity is 1, which the creator alone uses up.
        var creator = rooms.Creator(maxPlayers: setup == JoinCase.Full ? 1 : 100);
        if (setup == JoinCase.Closed)
        {
            creator.Client.SetRoomOpen(false);
            // Lets the server handle the closing before the late peer asks to join.
            rooms.Step(2);
        }
        var late = rooms.Connected();
        late.Client.JoinRoom(setup == JoinCase.Unknown ? "NoSuchRoom" : RoomHarness.RoomName);
        rooms.Step(3);
        Assert.Equal(expected, Assert.Single(late.JoinFailures));
        Assert.False(late.Client.InRoom);
        Assert.Single(creator.Client.Actors);
    }

    /// <summary>
    /// The name rows show that a taken name, an empty one and one with outer spaces are refused;
    /// the padded name is not trimmed. The capacity rows lie just outside the range: 0 and 101
    /// fail, while 1 and 100 are accepted elsewhere in this class.
    /// </summary>
    [Theory]
    [InlineData(RoomHarness.RoomName, 100, RoomFailure.RoomExists)]
    [InlineData("", 100, RoomFailure.InvalidRequest)]
    [InlineData(" padded ", 100, RoomFailure.InvalidRequest)]
    [InlineData("Other", 0, RoomFailure.InvalidRequest)]
    [InlineData("Other", 101, RoomFailure.InvalidRequest)]
    public void A_failed_create_is_reported_with_its_cause(string name, int maxPlayers, RoomFailure expected)
    {
        using var rooms = new RoomHarness();
        rooms.Creator();
        var peer = rooms.Connected();
        peer.Client.CreateRoom(name, new RoomOptions(maxPlayers));
        rooms.Step(3);
        Assert.Equal(expected, Assert.Single(peer.CreateFailures));
        Assert.False(peer.Client.InRoom);
    }

    [Fact]
    public void The_room_limit_of_the_server_holds()
    {
        // The with expression changes only the room limit and keeps the harness's clock and
        // budget. The first creator then takes the single place.
        using var rooms = new RoomHarness(o => o with { MaxRooms = 1 });
        rooms.Creator();
        var peer = rooms.Connected();
        peer.Client.CreateRoom("Second", new RoomOptions(10));
        rooms.Step(3);
        Assert.Equal(RoomFailure.TooManyRooms, Assert.Single(peer.CreateFailures));
    }

    [Fact]
    public void Only_the_master_client_can_close_the_room_and_the_lobby_sees_it_closed()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var other = rooms.Joiner();
        var watcher = rooms.Connected();

        other.Client.SetRoomOpen(false);
        rooms.Step(3);
        Assert.Equal(RoomFailure.NotAllowed, Assert.Single(other.Refusals).Cause);
        // The refused request must leave the room open. This is checked before the master closes
        // it, as afterwards the two requests could not be told apart.
        Assert.True(master.Client.CurrentRoom!.Value.IsOpen);
        Assert.Equal(1, rooms.Stats.DroppedNotAllowed);

        master.Client.SetRoomOpen(false);
        // Members learn of the closing inside the room, while the watcher reads it from the lobby
        // list, for which the clock is moved on first.
        rooms.Time.Advance(TimeSpan.FromSeconds(2));
        rooms.Step(3);
        Assert.False(master.Client.CurrentRoom!.Value.IsOpen);
        Assert.False(other.Client.CurrentRoom!.Value.IsOpen);
        Assert.False(Assert.Single(watcher.Client.RoomList).IsOpen);
    }

    [Fact]
    public void The_master_hands_over_to_the_earliest_joiner_and_every_peer_hears_it()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var second = rooms.Joiner();
        var third = rooms.Joiner();
        var roomObject = master.Client.InstantiateRoomObject("GameProps/Props/Box", Vector3.One, Quaternion.Identity);
        var masterOwned = master.Spawn();
        rooms.Step(2);

        master.Client.LeaveRoom();
        rooms.Step(3);

        // Each remaining peer hears of the change exactly once, the heir too. The second peer
        // joined before the third, so the role goes to it.
        Assert.Equal(new[] { second.Client.LocalActor }, second.MasterChanges);
        Assert.Equal(new[] { second.Client.LocalActor }, third.MasterChanges);
        Assert.True(second.Client.IsMasterClient);
        Assert.False(third.Client.IsMasterClient);
        // Room objects stay and follow the role; the leaver's own objects stay too.
        Assert.Empty(second.Destroyed);
        Assert.True(second.Client.IsMine(roomObject));
        Assert.False(third.Client.IsMine(roomObject));
        Assert.NotNull(third.Client.GetObject(masterOwned));
        // The object the leaver spawned is not given a new owner: it still names an actor who is
        // no longer in the room.
        Assert.False(third.Client.IsActorInRoom(third.Client.GetObject(masterOwned)!.OwnerActor));

        // The new master may now destroy both; the other peer sees it.
        Assert.True(second.Client.Destroy(roomObject));
        Assert.True(second.Client.Destroy(masterOwned));
        rooms.Step(2);
        // Destruction reaches the other peer in the order it was asked for.
        Assert.Equal(new[] { roomObject, masterOwned }, third.Destroyed);
    }

    [Fact]
    public void A_room_that_cleans_up_after_leavers_destroys_their_objects_for_everyone()
    {
        using var rooms = new RoomHarness();
        // The steps of Creator are written out here because the clean-up flag has to be set on the
        // creating client before it makes the room.
        var master = rooms.NewPeer();
        master.Client.CleanUpLeaverObjects = true;
        master.Client.Connect(RoomHarness.Version);
        rooms.Until(() => master.Client.InLobby, "lobby");
        master.Client.CreateRoom(RoomHarness.RoomName, new RoomOptions(10));
        rooms.Until(() => master.Client.InRoom, "room");
        var leaver = rooms.Joiner();
        var view = leaver.Spawn();
        rooms.Step(2);
        // The leaver drops its connection instead of leaving the room first, and this must trigger
        // the clean-up just the same.
        leaver.Client.Disconnect();
        rooms.Step(3);
        Assert.Equal(new[] { view }, master.Destroyed);
        Assert.Null(master.Client.GetObject(view));
    }

    [Fact]
    public void The_last_peer_leaving_removes_the_room_and_its_objects()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        master.Spawn();
        master.Client.LeaveRoom();
        rooms.Step(3);
        Assert.Equal(0, rooms.Server.RoomCount);
        Assert.Empty(master.Client.Objects);
        // Creating the room again under the same name works only if the old one is really gone;
        // otherwise it would fail with RoomExists. The new room must not bring back the earlier
        // object.
        var again = rooms.Creator();
        Assert.Empty(again.Created);
    }

    [Fact]
    public void Rooms_are_isolated_from_each_other()
    {
        using var rooms = new RoomHarness();
        var first = rooms.Creator();
        var firstMate = rooms.Joiner();
        var second = rooms.Connected();
        second.Client.CreateRoom("OtherRoom", new RoomOptions(10));
        rooms.Until(() => second.Client.InRoom, "second room");
        var secondMate = rooms.Connected();
        secondMate.Client.JoinRoom("OtherRoom");
        rooms.Until(() => secondMate.Client.InRoom, "second mate");

        var view = first.Spawn();
        // The buffered call, the spawned object and the state all belong to the first room, and
        // the call on view 3 to the second. Each must stop at its own room's edge.
        first.Client.Rpc(view, "Here", RpcTarget.AllBuffered);
        first.Client.SetState(view, new ViewState(Vector3.One, Quaternion.Identity));
        second.Client.Rpc(3, "There", RpcTarget.Others);
        rooms.Step(3);

        Assert.Equal(new[] { "Here" }, firstMate.RpcMethods);
        Assert.Equal(new[] { "There" }, secondMate.RpcMethods);
        Assert.Empty(secondMate.Created);
        Assert.False(secondMate.Client.TryGetState(view, out _));
        // Actor numbers are counted per room: this peer is the third to connect but the first in
        // its room, so it is 1.
        Assert.Equal(1, second.Client.LocalActor);
        Assert.Equal(new[] { 1, 2 }, secondMate.Client.Actors);
    }

    [Fact]
    public void Buffered_calls_of_a_master_that_left_still_reach_late_joiners()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var heir = rooms.Joiner();
        var plane = master.Client.InstantiateRoomObject("GameProps/Plane", Vector3.Zero, Quaternion.Identity);
        master.Client.Rpc(plane, "SetFlyPointa", RpcTarget.AllBuffered, Vector3.One, Vector3.Zero);
        rooms.Step(2);
        master.Client.Disconnect();
        rooms.Step(3);
        // The heir adds to the same buffer, so the replay must hold the departed master's call
        // first and the heir's after it.
        heir.Client.Rpc(plane, "RequestRevise", RpcTarget.OthersBuffered);
        rooms.Step(2);

        var late = rooms.Joiner();
        Assert.Equal(new[] { $"created {plane}", "rpc SetFlyPointa", "rpc RequestRevise" }, late.Log);
        Assert.True(heir.Client.IsMasterClient);
        // A late joiner is told the current master, not the actor who created the room.
        Assert.Equal(heir.Client.LocalActor, late.Client.MasterActor);
    }
}
