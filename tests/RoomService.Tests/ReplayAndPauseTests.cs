/*
 * Checks the order in which a client hears of objects and calls: replay for late joiners, the
 * limit on kept calls, and holding messages back while ProcessIncoming is false. The tests send
 * calls from one peer, step the harness, and compare the log or call list of another, where order
 * matters as much as content. Clients raise their events from Poll, so nothing shows up in those
 * lists until a round has run.
 */
using System.Numerics;
using Islefall.Game.Services;

namespace Islefall.RoomService.Tests;

public class ReplayAndPauseTests
{
    [Fact]
    public void A_late_joiner_gets_objects_then_buffered_calls_in_order_before_any_live_call()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var player = rooms.Joiner();
        // No object is created for view 7, yet a buffered call on it is still replayed to the late
        // joiner.
        var scene = 7;
        var plane = master.Client.InstantiateRoomObject("GameProps/Plane", Vector3.Zero, Quaternion.Identity);
        var character = player.Spawn();
        var crate = master.Client.InstantiateRoomObject("GameProps/Paradrop/Crate", Vector3.One, Quaternion.Identity);
        master.Client.Rpc(scene, "OnGetPlaneLeftRight", RpcTarget.AllBuffered, Vector3.UnitX, -Vector3.UnitX);
        player.Client.Rpc(character, "Init", RpcTarget.OthersBuffered, "Ann");
        master.Client.Rpc(crate, "SetDataValue", RpcTarget.AllBuffered, 1, 2);
        master.Client.Rpc(plane, "SetFlyPointa", RpcTarget.AllBuffered, Vector3.One, Vector3.Zero);
        master.Client.Rpc(plane, "NotKept", RpcTarget.Others);
        rooms.Step(2);
        // Destroying the crate takes it out of the replay along with its buffered SetDataValue, so
        // neither appears in the expected log.
        master.Client.Destroy(crate);
        rooms.Step(2);

        // Connected is used rather than Joiner so that the handler is in place before the join. It
        // sends the live call as soon as the join is seen, the earliest moment at which it could
        // overtake the replay.
        var late = rooms.Connected();
        late.Client.JoinedRoom += () => master.Client.Rpc(plane, "Live", RpcTarget.All);
        late.Client.JoinRoom(RoomHarness.RoomName);
        rooms.Step(4);

        Assert.Equal(new[]
        {
            $"created {plane}", $"created {character}",
            "rpc OnGetPlaneLeftRight", "rpc Init", "rpc SetFlyPointa", "rpc Live",
        }, late.Log);
        // A replayed call keeps the actor that first sent it, here the player and not the master
        // or the server.
        Assert.Equal(player.Client.LocalActor, late.Rpcs.Single(r => r.Method == "Init").SenderActor);
        Assert.Equal("Ann", late.Rpcs.Single(r => r.Method == "Init").Args[0]);
    }

    [Fact]
    public void A_full_buffer_refuses_to_keep_more_calls_but_still_delivers_them_live()
    {
        using var rooms = new RoomHarness(o => o with { MaxBufferedRpcsPerRoom = 2 });
        var master = rooms.Creator();
        var other = rooms.Joiner();
        // With room for two, Call0 and Call1 are kept. Call2 still reaches the peer already
        // present, but its sender gets one LimitReached and the late joiner never sees it.
        for (var i = 0; i < 3; i++) master.Client.Rpc(3, $"Call{i}", RpcTarget.OthersBuffered);
        rooms.Step(3);
        Assert.Equal(new[] { "Call0", "Call1", "Call2" }, other.RpcMethods);
        Assert.Equal(RoomFailure.LimitReached, Assert.Single(master.Refusals).Cause);
        var late = rooms.Joiner();
        Assert.Equal(new[] { "Call0", "Call1" }, late.RpcMethods);
    }

    [Fact]
    public void Paused_messages_wait_in_arrival_order_and_flow_when_resumed()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var bot = master.Client.InstantiateRoomObject("EnemyPrefabs/Bot", Vector3.Zero, Quaternion.Identity);
        master.Client.Rpc(bot, "Init", RpcTarget.OthersBuffered, 100, 100, 1, 0, "Bot");
        rooms.Step(2);

        var joiner = rooms.Connected();
        var joinedSeen = false;
        // Pausing inside the JoinedRoom handler stops the flow before the room's objects and
        // buffered calls are raised, as a game would while it loads a scene.
        joiner.Client.JoinedRoom += () =>
        {
            joinedSeen = true;
            joiner.Client.ProcessIncoming = false;
        };
        joiner.Client.JoinRoom(RoomHarness.RoomName);
        rooms.Until(() => joinedSeen, "joined");
        master.Client.Rpc(bot, "UpdateHP", RpcTarget.Others, 90);
        joiner.Client.Rpc(bot, "OwnCall", RpcTarget.All);
        rooms.Step(5);

        Assert.Empty(joiner.Log);
        // At least four messages wait: the bot's creation, Init, OwnCall and UpdateHP. The pause
        // does not take the client out of the room.
        Assert.True(joiner.Core.PendingCount >= 4);
        Assert.True(joiner.Client.InRoom);

        joiner.Client.ProcessIncoming = true;
        rooms.Step(2);
        // The order is that of arrival at the joiner, not of sending: OwnCall was issued after
        // UpdateHP but comes before it.
        Assert.Equal(new[] { $"created {bot}", "rpc Init", "rpc OwnCall", "rpc UpdateHP" }, joiner.Log.Where(l => !l.StartsWith("left")).ToArray());
    }

    [Fact]
    public void Pausing_inside_a_handler_holds_the_rest_of_the_same_poll()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var other = rooms.Joiner();
        other.Client.RpcReceived += call =>
        {
            // The flag changes while a poll is handing out calls, so it has to be looked at again
            // before each one. Otherwise Held would slip through with the other two.
            if (call.Method == "Stop") other.Client.ProcessIncoming = false;
        };
        master.Client.Rpc(4, "First", RpcTarget.Others);
        master.Client.Rpc(4, "Stop", RpcTarget.Others);
        master.Client.Rpc(4, "Held", RpcTarget.Others);
        rooms.Step(3);
        Assert.Equal(new[] { "First", "Stop" }, other.RpcMethods);
        other.Client.ProcessIncoming = true;
        rooms.Step(1);
        Assert.Equal(new[] { "First", "Stop", "Held" }, other.RpcMethods);
    }

    [Fact]
    public void Events_are_raised_only_inside_poll()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var other = rooms.Joiner();
        master.Client.Rpc(4, "Ping", RpcTarget.All);
        // The server and clients are polled by hand because Step would poll them all. Even the
        // master's own copy of its call must wait for its Poll.
        rooms.Server.Poll();
        Assert.Empty(master.Rpcs);
        Assert.Empty(other.Rpcs);
        master.Client.Poll();
        other.Client.Poll();
        Assert.Single(master.Rpcs);
        Assert.Single(other.Rpcs);
    }

    [Fact]
    public void A_lost_connection_is_reported_at_once_even_while_messages_are_paused()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var other = rooms.Joiner();
        other.Client.ProcessIncoming = false;
        master.Client.Rpc(3, "Held", RpcTarget.Others);
        rooms.Step(2);
        // Step goes on polling the disposed server and the harness disposes it again at the end,
        // so both calls must be harmless by then.
        rooms.Server.Dispose();
        rooms.Step(2);
        Assert.Equal(DisconnectCause.ServerClosed, Assert.Single(other.Disconnects).Cause);
        Assert.False(other.Client.InRoom);
        // The held call is discarded with the connection, not delivered late: nothing was raised
        // and nothing is left waiting.
        Assert.Empty(other.Rpcs);
        Assert.Equal(0, other.Core.PendingCount);
    }
}
