/*
 * Tests the server's limits on what a single member, connection or address may use, and its checks
 * on text passed on to other peers. Each test builds a RoomHarness with the limits it needs, lets
 * peers send, and steps server and clients in the test's own thread. The harness clock moves just
 * when a test advances it, so budgets, windows and timeouts run out at exact, chosen moments.
 * Results are read from the events each Peer records and from the server's counters.
 */
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests;

/// <summary>What one member may take of a room: its share of buffered calls and objects, actor numbers, room entries, idle slots.</summary>
public sealed class FairnessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_member_past_its_share_is_refused_while_others_still_get_theirs(bool objects)
    {
        // Both shares are 8, and the offence limit is lifted so that the many refusals do not end
        // in a kick.
        using var rooms = new RoomHarness(o => o with { MaxBufferedRpcsPerMember = 8, MaxViewsPerMember = 8, OffenceLimit = int.MaxValue });
        var master = rooms.Creator();
        var hog = rooms.Joiner();
        var honest = rooms.Joiner();
        var hogView = hog.Spawn();
        for (var i = 0; i < 20; i++)
        {
            if (objects) hog.Spawn();
            else hog.Client.Rpc(hogView, "Hog", RpcTarget.AllBuffered, i);
        }
        rooms.Step(3);
        // The hog already owns hogView, so 20 more spawns make 21 objects, of which 8 fit and 13
        // are refused. Calls start from nothing: 20 sent, 8 buffered, 12 refused.
        Assert.Equal(objects ? 13 : 12, hog.Refusals.Count);
        Assert.All(hog.Refusals, r => Assert.Equal(RoomFailure.LimitReached, r.Cause));

        var honestView = honest.Spawn();
        honest.Client.Rpc(honestView, "Honest", RpcTarget.AllBuffered);
        rooms.Step(3);
        Assert.Empty(honest.Refusals);

        // The leaver's buffered calls go, its objects stay, and its share is free for the next member.
        hog.Client.Disconnect();
        rooms.Step(3);
        var late = rooms.Joiner();
        Assert.DoesNotContain("Hog", late.RpcMethods);
        Assert.Contains("Honest", late.RpcMethods);
        // With objects the newcomer sees the hog's 8 and the honest member's 1, which makes 9;
        // with calls each of the two had spawned one, which makes 2.
        Assert.Equal(objects ? 9 : 2, late.Created.Count);
        Assert.Contains(late.Created, c => c.ViewId == hogView);
        // A full share of 8 spawns passes although the hog's objects are still in the room, so
        // they do not count against the newcomer.
        for (var i = 0; i < 8; i++) late.Spawn();
        rooms.Step(3);
        Assert.Empty(late.Refusals);
        Assert.NotNull(master);
    }

    [Fact]
    public void Actor_numbers_are_reused_once_nothing_of_the_old_holder_is_left()
    {
        // The entry limits are lifted because 30 joins by one connection would otherwise be
        // refused as churn.
        using var rooms = new RoomHarness(o => o with { ActorNumberLimit = 4, MaxRoomEntriesPerConnection = int.MaxValue, MaxRoomEntriesPerAddress = int.MaxValue });
        rooms.Creator();
        var keeper = rooms.Joiner();
        var kept = keeper.Spawn(); // actor 2's object stays after it leaves, so 2 is never handed out again
        rooms.Step(2);
        keeper.Client.Disconnect();
        rooms.Step(3);
        var churner = rooms.Connected();
        var actors = new HashSet<int>();
        for (var cycle = 0; cycle < 30; cycle++)
        {
            churner.Client.JoinRoom(RoomHarness.RoomName);
            rooms.Until(() => churner.Client.InRoom, $"join {cycle}");
            actors.Add(churner.Client.LocalActor);
            churner.Client.LeaveRoom();
            rooms.Until(() => !churner.Client.InRoom, $"leave {cycle}");
        }
        // With numbers limited to 4, thirty joins without a failure are possible only if numbers
        // are handed out again.
        Assert.Empty(churner.JoinFailures);
        Assert.DoesNotContain(2, actors);
        Assert.Contains(3, actors);
        // Dividing a view id by 100,000 gives its owner's actor number, which confirms that the
        // keeper was actor 2, the number excluded above.
        Assert.Equal(2, kept / 100_000);
    }

    [Fact]
    public void Join_and_leave_churn_is_refused_per_connection_then_disconnected_and_newcomers_still_join()
    {
        using var rooms = new RoomHarness(o => o with { MaxRoomEntriesPerConnection = 5, OffenceLimit = 20 });
        rooms.Creator();
        // An address of its own keeps the later cooldown away from the other peers, which use the
        // default one.
        var churner = rooms.Connected("10.0.0.66");
        for (var cycle = 0; cycle < 40 && churner.Disconnects.Count == 0; cycle++)
        {
            churner.Client.JoinRoom(RoomHarness.RoomName);
            // A fixed number of steps is used here because refused joins are expected, and waiting
            // for InRoom would fail the test on the first of them.
            rooms.Step(2);
            churner.Client.LeaveRoom();
            rooms.Step(2);
        }
        Assert.Equal(DisconnectCause.Kicked, Assert.Single(churner.Disconnects).Cause);
        Assert.Contains(RoomFailure.LimitReached, churner.JoinFailures);
        Assert.True(rooms.Stats.ChurnRefused >= 5);
        Assert.True(rooms.Joiner().Client.InRoom);

        // Its address waits before it may connect again, so a fresh connection does not renew its budgets.
        var again = rooms.NewPeer("10.0.0.66");
        again.Client.Connect(RoomHarness.Version);
        rooms.Step(3);
        Assert.Equal(DisconnectCause.ServerFull, Assert.Single(again.Disconnects).Cause);
        rooms.Time.Advance(rooms.Options.OffenderCooldown);
        Assert.True(rooms.Connected("10.0.0.66").Client.InLobby);

        // The window passes and a connection may enter rooms again.
        var patient = rooms.Connected();
        // Five entries use up the whole allowance of 5, so the sixth, made after the clock moves
        // 11 seconds, has to come from a renewed one.
        for (var i = 0; i < 5; i++)
        {
            patient.Client.JoinRoom(RoomHarness.RoomName);
            rooms.Until(() => patient.Client.InRoom, "patient joins");
            patient.Client.LeaveRoom();
            rooms.Until(() => !patient.Client.InRoom, "patient leaves");
        }
        rooms.Time.Advance(TimeSpan.FromSeconds(11));
        patient.Client.JoinRoom(RoomHarness.RoomName);
        rooms.Until(() => patient.Client.InRoom, "patient joins after the window");
    }

    [Fact]
    public void Connections_outside_any_room_are_dropped_after_the_roomless_time_members_are_not()
    {
        using var rooms = new RoomHarness(o => o with { RoomlessTimeout = TimeSpan.FromSeconds(30) });
        var member = rooms.Creator();
        var idle = rooms.Connected();
        var searching = rooms.Connected();
        rooms.Time.Advance(TimeSpan.FromSeconds(20));
        searching.Client.JoinRoom("NoSuchRoom"); // a room request restarts the time
        // The request must reach the server before the clock moves on, or the restart would be
        // counted from a later time.
        rooms.Step(2);
        rooms.Time.Advance(TimeSpan.FromSeconds(15));
        // At 35 seconds the idle peer is past the limit of 30, while the searching peer is 15
        // seconds past its request. That request named a room that does not exist, so even a
        // failed one restarts the time.
        rooms.Step(3);
        Assert.Equal(DisconnectCause.Kicked, Assert.Single(idle.Disconnects).Cause);
        Assert.Empty(searching.Disconnects);
        Assert.Empty(member.Disconnects);
        // Now 46 seconds have gone by since the search, so that peer is dropped too and the
        // counter reaches 2.
        rooms.Time.Advance(TimeSpan.FromSeconds(31));
        rooms.Step(3);
        Assert.Single(searching.Disconnects);
        Assert.Empty(member.Disconnects);
        Assert.Equal(2, rooms.Stats.IdleDisconnected);
    }

    [Fact]
    public void The_last_connections_are_kept_for_addresses_that_have_none()
    {
        // The rate limit is raised to 100 so that nine connects at the same moment are judged by
        // the reserve alone.
        using var rooms = new RoomHarness(o => o with { MaxConnections = 10, ConnectionsReservedForNewAddresses = 3, MaxConnectsPerAddressPerSecond = 100 });
        var hoard = Enumerable.Range(0, 9).Select(_ => rooms.NewPeer("10.0.0.1")).ToList();
        foreach (var peer in hoard) peer.Client.Connect(RoomHarness.Version);
        rooms.Step(5);
        // One address may fill 10 - 3 = 7 places, so two of its nine peers are turned away. The
        // three new addresses below then take places 8, 9 and 10.
        Assert.Equal(7, hoard.Count(p => p.Client.InLobby));
        Assert.All(hoard.Where(p => !p.Client.InLobby), p => Assert.Equal(DisconnectCause.ServerFull, Assert.Single(p.Disconnects).Cause));
        foreach (var address in new[] { "10.0.0.2", "10.0.0.3", "10.0.0.4" })
            Assert.True(rooms.Connected(address).Client.InLobby);
    }
}

/// <summary>Text the server relays to every peer: room names and resource paths.</summary>
public sealed class RelayedTextTests
{
    /// <summary>
    /// The refused paths hold a parent step, a slash at either end, a NUL, a right-to-left override
    /// or a letter outside ASCII. A refused path is not shown to the watcher and is counted once as
    /// malformed.
    /// </summary>
    [Theory]
    [InlineData("PlayerPrefab/Player", true)]
    [InlineData("GameProps/Plane", true)]
    [InlineData("Items/Medical Kit.v2", true)]
    [InlineData("PlayerPrefab/../secrets", false)]
    [InlineData("../Player", false)]
    [InlineData("/Player", false)]
    [InlineData("Player/", false)]
    [InlineData("Play\0er", false)]
    [InlineData("Player\u202Etxt", false)]
    [InlineData("Plàyer", false)]
    public void Only_prefab_paths_are_relayed(string path, bool relayed)
    {
        using var rooms = new RoomHarness(o => o with { OffenceLimit = int.MaxValue });
        rooms.Creator();
        var sender = rooms.Joiner();
        var watcher = rooms.Joiner();
        sender.Spawn(path);
        rooms.Step(3);
        Assert.Equal(relayed ? 1 : 0, watcher.Created.Count);
        Assert.Equal(relayed ? 0 : 1, rooms.Stats.DroppedMalformed);
    }

    /// <summary>
    /// The refused names hold a right-to-left override, a zero-width space, a stack of three
    /// combining accents or a leading space. The creator is told of the refusal with
    /// InvalidRequest.
    /// </summary>
    [Theory]
    [InlineData("GameRoomABC0123456", true)]
    [InlineData("Room\u202Eevil", false)]
    [InlineData("Room\u200B", false)]
    [InlineData("Ro\u0301\u0301\u0301om", false)]
    [InlineData(" Room", false)]
    public void Room_names_with_hidden_characters_are_refused(string name, bool accepted)
    {
        using var rooms = new RoomHarness();
        var peer = rooms.Connected();
        peer.Client.CreateRoom(name, new RoomOptions(10));
        rooms.Step(3);
        Assert.Equal(accepted, peer.Client.InRoom);
        if (!accepted) Assert.Equal(RoomFailure.InvalidRequest, Assert.Single(peer.CreateFailures));
    }

    [Fact]
    public void A_new_connection_starts_with_a_fifth_of_a_seconds_budget_and_its_burst_follows_as_it_refills()
    {
        // The harness normally starts connections with a full burst, so this test sets the small
        // starting budget itself.
        using var rooms = new RoomHarness(o => o with { InitialBudget = TimeSpan.FromSeconds(0.2) });
        var master = rooms.Creator();
        var other = rooms.Joiner();
        for (var i = 0; i < 60; i++) master.Client.Rpc(3, "Burst" + i, RpcTarget.Others);
        // The clock stands still during these steps, so no budget refills and the calls beyond it
        // stay queued.
        rooms.Step(3);
        // 20 messages to start with, the handshake, lobby and room requests among them.
        Assert.InRange(other.Rpcs.Count, 1, 19);
        Assert.True(rooms.Stats.Deferred > 0);
        rooms.Time.Advance(TimeSpan.FromSeconds(1));
        rooms.Step(3);
        // Comparing the whole sequence shows that the deferred calls were delayed without loss,
        // repetition or change of order.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => "Burst" + i), other.RpcMethods);
        Assert.Empty(master.Disconnects);
    }
}
