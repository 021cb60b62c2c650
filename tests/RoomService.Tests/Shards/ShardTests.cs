/*
 * Runs several room server shards in one process over loopback UDP and checks that clients meet
 * them as one server: a shared room list, redirects to the shard that holds or should hold a room,
 * and names and limits that count over all shards. Each test builds its own ShardCluster, puts
 * clients on chosen shards and moves them along with WaitUntil or PollFor, as the cluster polls
 * its clients only there. HostOn and CreatePlaced make a room on the very shard asked, while
 * CreateRoom leaves the choice to the placement. Disposing the cluster ends its clients, then the
 * host.
 */
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests.Shards;

/// <summary>One process's room server spread over shards: one lobby, rooms placed by load, names held once, limits counted once.</summary>
public sealed class ShardTests
{
    [Fact]
    public void A_lobby_on_any_shard_lists_every_shards_rooms_and_a_join_lands_on_the_rooms_shard()
    {
        using var cluster = new ShardCluster(3);
        var onOne = cluster.HostOn(1, "RoomOnOne");
        var onTwo = cluster.HostOn(2, "RoomOnTwo");
        // No room on shard 0 shows that HostOn kept each room where it was asked, so the lobby
        // client below can join only by moving to another shard.
        Assert.Equal((0, 1, 1), (cluster.Shard(0).RoomCount, cluster.Shard(1).RoomCount, cluster.Shard(2).RoomCount));

        var lobby = cluster.Client(0);
        cluster.WaitUntil(() => lobby.RoomList.Any(r => r.Name == "RoomOnOne") && lobby.RoomList.Any(r => r.Name == "RoomOnTwo"),
            "shard 0's lobby lists both shards' rooms");
        var calls = new List<RpcMessage>();
        onTwo.RpcReceived += calls.Add;
        lobby.JoinRoom("RoomOnTwo");
        // Host and joiner each keep their own view of the room, so both are awaited. While
        // onTwo.Room is null the comparison with 2 is false and the wait goes on.
        cluster.WaitUntil(() => lobby.InRoom && onTwo.Room?.PlayerCount == 2, "the joiner is in shard 2's room");

        Assert.Equal("RoomOnTwo", lobby.Room!.Value.Name);
        Assert.Equal(1, lobby.RedirectsFollowed);
        Assert.Equal(1, cluster.Shard(0).Stats.RedirectCount);
        var view = lobby.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        lobby.Rpc(view, "Hello", RpcTargetCode.Others, ["from shard 0's lobby"]);
        cluster.WaitUntil(() => calls.Count == 1, "the room's host hears the joiner");
        Assert.Equal(lobby.LocalActor, calls[0].SenderActor);
        // Awaited and not asserted, because shard 0 learns in its own time that the redirected
        // client has gone. Shard 2 then holds two connections, its host and the joiner.
        cluster.WaitUntil(() => cluster.Shard(0).ConnectionCount == 0, "the joiner left shard 0");
        Assert.Equal(2, cluster.Shard(2).ConnectionCount);
        Assert.True(onOne.InRoom);

        // The listing follows the rooms: one closes, every lobby drops it.
        var watcher = cluster.Client(1);
        // The room has to be seen first: a list that had not arrived yet would lack it too, and
        // the wait for its removal would prove nothing.
        cluster.WaitUntil(() => watcher.RoomList.Any(r => r.Name == "RoomOnOne"), "shard 1's lobby lists its own room");
        onOne.LeaveRoom();
        cluster.WaitUntil(() => !watcher.RoomList.Any(r => r.Name == "RoomOnOne") && watcher.RoomList.Any(r => r.Name == "RoomOnTwo"),
            "the closed room leaves the list, the other stays");
    }

    [Fact]
    public void A_new_room_goes_to_the_least_loaded_shard()
    {
        using var cluster = new ShardCluster(3);
        var busy = cluster.HostOn(0, "Busy");
        var guests = Enumerable.Range(0, 2).Select(_ => cluster.Client(0)).ToArray();
        foreach (var guest in guests) guest.JoinRoom("Busy");
        cluster.WaitUntil(() => guests.All(g => g.InRoom), "guests join shard 0's room");
        cluster.HostOn(1, "Quiet");

        // Shard 0 holds 3 players, shard 1 one, shard 2 none: a room asked of shard 0 is made on shard 2.
        var creator = cluster.Client(0);
        // Unlike HostOn, this create carries no placed flag, so shard 0 may pass it on and the
        // creator has to follow a redirect.
        creator.CreateRoom("Placed", 10);
        cluster.WaitUntil(() => creator.InRoom, "the placed room is created");
        Assert.Equal((1, 1, 1), (cluster.Shard(0).RoomCount, cluster.Shard(1).RoomCount, cluster.Shard(2).RoomCount));
        // The equal counts already point to shard 2, the one shard without a room before; ShardOf
        // ties the name to it through the directory.
        Assert.Equal(2, cluster.ShardOf("Placed"));
        // Moved to another shard on the way, the creator must still end as the room's master and
        // not as a guest.
        Assert.Equal(creator.LocalActor, creator.MasterActor);
        Assert.Equal(3, busy.Room!.Value.PlayerCount);
    }

    [Fact]
    public void A_burst_of_creates_on_one_shard_spreads_over_every_shard()
    {
        using var cluster = new ShardCluster(3);
        // All six reach shard 0's lobby before the first create, so the creates go out with no
        // wait between them. Six rooms over three shards make 2 each.
        var creators = Enumerable.Range(0, 6).Select(_ => cluster.Client(0)).ToArray();
        // All at once: the rooms on their way to a shard count there before they exist.
        for (var i = 0; i < creators.Length; i++) creators[i].CreateRoom("Burst" + i, 10);
        cluster.WaitUntil(() => creators.All(c => c.InRoom), "every room is created");
        Assert.Equal("2 2 2", string.Join(' ', cluster.Host.Shards.Select(s => s.RoomCount)));
    }

    [Fact]
    public void Two_creates_of_one_name_at_once_on_two_shards_make_one_room()
    {
        using var cluster = new ShardCluster(3);
        // Which shard wins depends on timing, so the race is run five times, each with fresh
        // clients and a name of its own.
        for (var round = 0; round < 5; round++)
        {
            var name = "Contested" + round;
            var first = cluster.Client(1);
            var second = cluster.Client(2);
            var failures = new List<RoomErrorCode>();
            first.RoomRequestFailed += f => failures.Add(f.Code);
            second.RoomRequestFailed += f => failures.Add(f.Code);
            // Marked as placed, each create must be settled by the shard that gets it. Ordinary
            // creates could be redirected to one shard, and then the name would not be contested
            // between two.
            ShardCluster.CreatePlaced(first, name);
            ShardCluster.CreatePlaced(second, name);
            // Each create ends either in a room or in a failure, so the sum reaches 2 once both
            // are answered, whoever won: 1 + 0 + 1.
            cluster.WaitUntil(() => (first.InRoom ? 1 : 0) + (second.InRoom ? 1 : 0) + failures.Count == 2, "both creates are answered");

            Assert.Equal(1, (first.InRoom ? 1 : 0) + (second.InRoom ? 1 : 0));
            Assert.Equal([RoomErrorCode.RoomExists], failures);
            Assert.Equal(1, cluster.Host.RoomCount);
            var winner = first.InRoom ? first : second;
            winner.LeaveRoom();
            // The room count and the directory snapshot are separate sources, so both must show
            // the room gone before the next round.
            cluster.WaitUntil(() => cluster.Host.RoomCount == 0 && cluster.ShardOf(name) == -1, "the room closes and its name is free");
        }
    }

    [Fact]
    public void An_address_gets_its_connection_limit_once_over_all_shards()
    {
        using var cluster = new ShardCluster(3, o => o with { MaxConnectionsPerAddress = 2 });
        cluster.Client(0);
        cluster.Client(1);
        // Connect, not Client: a refused connection never reaches a lobby, and Client would fail
        // at the timeout.
        var third = cluster.Connect(2);
        ClientDisconnect? refused = null;
        third.Disconnected += d => refused = d;
        cluster.WaitUntil(() => refused != null, "the third connection is refused");
        Assert.Equal(RefusalReason.TooManyConnections, refused!.Value.Refusal);
        Assert.Equal(2, cluster.Host.ConnectionCount);
    }

    [Fact]
    public void An_address_gets_its_room_entries_once_over_all_shards()
    {
        using var cluster = new ShardCluster(3, o => o with { MaxRoomEntriesPerAddress = 2 });
        cluster.HostOn(0, "EntryA");
        cluster.HostOn(1, "EntryB");
        var third = cluster.Client(2);
        var failures = new List<RoomErrorCode>();
        third.RoomRequestFailed += f => failures.Add(f.Code);
        // Shard 2 holds no room of its own, so it can refuse this create only by counting the
        // entries made on shards 0 and 1.
        ShardCluster.CreatePlaced(third, "EntryC");
        cluster.WaitUntil(() => failures.Count == 1, "the third entry is refused");
        Assert.Equal([RoomErrorCode.LimitReached], failures);
        Assert.Equal(2, cluster.Host.RoomCount);
    }

    [Fact]
    public void An_address_dropped_for_misbehaving_on_one_shard_waits_on_every_shard()
    {
        // The cooldown outlasts the cluster's 20 s wait limit, so it cannot run out while the
        // refusal below is awaited.
        using var cluster = new ShardCluster(3, o => o with { OffenderCooldown = TimeSpan.FromSeconds(30) });
        var bystander = cluster.Client(2);
        var offender = new RawConnection(new Transport.UdpClientTransport("127.0.0.1", cluster.Shard(0).Port));
        // A RawConnection is not among the cluster's clients, so the condition has to poll it
        // itself. For the same reason its transport is disposed by hand at the end.
        cluster.WaitUntil(() =>
        {
            offender.Poll();
            return offender.IsOpen;
        }, "the offender connects");
        // Before its handshake anything but a hello is an offence; enough of them end the connection.
        for (var i = 0; i < 20; i++) offender.Transport.Send([0xEE, 1, 2, 3], Transport.Delivery.Reliable);
        cluster.WaitUntil(() =>
        {
            offender.Poll();
            return !offender.IsOpen;
        }, "the offender is dropped");
        Assert.Equal((byte)RefusalReason.Misbehaving, offender.Farewell[1]);

        var back = cluster.Connect(1);
        ClientDisconnect? refused = null;
        back.Disconnected += d => refused = d;
        cluster.WaitUntil(() => refused != null, "the offender's address is refused on another shard");
        // The offender was told Misbehaving, but a later connection from its address is told
        // TooManyConnections. The bystander shares that address and stays connected, so the
        // cooldown stops new connections only.
        Assert.Equal(RefusalReason.TooManyConnections, refused!.Value.Refusal);
        Assert.True(bystander.IsConnectedAndReady);
        offender.Transport.Dispose();
    }

    [Fact]
    public void A_rooms_calls_objects_and_state_reach_only_its_own_members()
    {
        using var cluster = new ShardCluster(2);
        var hostA = cluster.HostOn(0, "Alpha");
        var hostB = cluster.HostOn(1, "Beta");
        // Each guest starts on the other room's shard, so both joins cross between shards, in
        // opposite directions.
        var guestA = cluster.Client(1);
        var guestB = cluster.Client(0);
        guestA.JoinRoom("Alpha");
        guestB.JoinRoom("Beta");
        cluster.WaitUntil(() => guestA.InRoom && guestB.InRoom, "each guest is in its room");
        Assert.Equal((0, 1), (cluster.ShardOf("Alpha"), cluster.ShardOf("Beta")));

        var heardA = new List<RpcMessage>();
        var heardB = new List<RpcMessage>();
        guestA.RpcReceived += heardA.Add;
        hostB.RpcReceived += heardB.Add;
        guestB.RpcReceived += heardB.Add;
        // Same view ids and method names in both rooms: only the room tells them apart.
        var viewA = hostA.Instantiate("PlayerPrefab/Player", Vector3.One, Quaternion.Identity);
        var viewB = hostB.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        Assert.Equal(viewA, viewB);
        cluster.WaitUntil(() => guestA.Objects.ContainsKey(viewA) && guestB.Objects.ContainsKey(viewB), "each room sees its own object");
        for (var i = 0; i < 10; i++)
        {
            hostA.Rpc(viewA, "Tick", RpcTargetCode.Others, [i, "alpha"]);
            hostA.SetLocalState(viewA, new ViewSnapshot(new Vector3(i, 1, 1), Quaternion.Identity));
            cluster.PollFor(TimeSpan.FromMilliseconds(30));
        }
        cluster.WaitUntil(() => heardA.Count == 10 && guestA.StatesReceived > 0, "Alpha's guest hears every call and some state");
        // Gives anything that leaked time to arrive; checked at once, the empty lists and zero
        // counts for Beta could pass too early.
        cluster.PollFor(TimeSpan.FromMilliseconds(300));

        Assert.All(heardA, call => Assert.Equal("alpha", call.Args[1]));
        Assert.Empty(heardB);
        Assert.Equal(0, guestB.StatesReceived);
        Assert.Equal(0, hostB.StatesReceived);
        // Alpha's states are (i, 1, 1), never zero, so a single one applied to Beta's object of
        // the same id would show here.
        Assert.Equal(Vector3.Zero, guestB.Objects[viewB].Position);
        Assert.Single(guestB.Objects);
    }

    [SkippableFact]
    [Trait("Category", "Slow")]
    public void Over_a_redis_directory_each_shard_is_a_server_of_its_own_and_the_limits_stay_the_processs()
    {
        var endpoint = Directory.RedisRequirement.Endpoint();
        // A random prefix keeps this run's keys apart from others in the same Redis; the wait for
        // exactly 2 servers relies on that.
        var prefix = "t" + Guid.NewGuid().ToString("N")[..12] + ":";
        using var cluster = new ShardCluster(2, o => o with
        {
            Directory = "redis://" + endpoint,
            DirectoryKeyPrefix = prefix,
            DirectoryRefresh = TimeSpan.FromMilliseconds(200),
            MaxConnectionsPerAddress = 3,
        });
        cluster.WaitUntil(() => cluster.Host.Shards.All(s => s.IsDirectoryAvailable && s.DirectorySnapshot.Servers.Count == 2), "both shards are in Redis");
        Assert.Equal(2, cluster.Host.Shards.Select(s => s.DirectoryServerId).Distinct().Count());
        cluster.HostOn(1, "RedisShardRoom");
        var lobby = cluster.Client(0);
        cluster.WaitUntil(() => lobby.RoomList.Any(r => r.Name == "RedisShardRoom"), "shard 0's lobby lists shard 1's room through Redis");
        lobby.JoinRoom("RedisShardRoom");
        // The old connection must be gone before more clients come. Host and joiner then make 2,
        // the next client is the third and last allowed, and the one after it is refused.
        cluster.WaitUntil(() => lobby.InRoom && cluster.Shard(0).ConnectionCount == 0, "the joiner moved to shard 1");

        cluster.Client(0);
        var fourth = cluster.Connect(1);
        ClientDisconnect? refused = null;
        fourth.Disconnected += d => refused = d;
        cluster.WaitUntil(() => refused != null, "the fourth connection of the address is refused");
        Assert.Equal(RefusalReason.TooManyConnections, refused!.Value.Refusal);
    }
}
