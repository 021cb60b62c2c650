/*
 * Checks that room servers sharing one Redis act as a single service: room lists, placement of new
 * rooms, redirects, exclusive names, and the loss of a server or of Redis itself. Each test builds
 * its own DirectoryCluster, connects clients to chosen servers and drives them through ordinary
 * client calls. What one server knows of another arrives with a delay, so a test waits with
 * WaitUntil for the state it needs before it acts or asserts on it. RedisRequirement supplies the
 * shared Redis, while the outage test runs a RedisProcess that it can kill.
 */
using Islefall.Game.Services;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests.Directory;

/// <summary>Three room servers on 127.0.0.1 over one real Redis: one lobby, rooms on any server, names held once.</summary>
[Trait("Category", "Slow")]
public sealed class DirectoryTests
{
    [SkippableFact]
    public void A_lobby_lists_every_servers_rooms_and_a_join_by_name_moves_the_client_to_the_rooms_server()
    {
        using var cluster = new DirectoryCluster(RedisRequirement.Endpoint(), 3);
        var (a, b, c) = (cluster.Servers[0], cluster.Servers[1], cluster.Servers[2]);
        var onB = cluster.Host(b, "RoomOnB");
        var onC = cluster.Host(c, "RoomOnC");
        Assert.Equal((0, 1, 1), (a.RoomCount, b.RoomCount, c.RoomCount));

        var lobby = cluster.Client(a);
        cluster.WaitUntil(() => DirectoryCluster.Lists(lobby, "RoomOnB") && DirectoryCluster.Lists(lobby, "RoomOnC"), "A's lobby lists B's and C's rooms");
        // The count of 1 is C's host alone, read through A's list before the lobby client joins.
        Assert.Equal(1, lobby.RoomList.Single(r => r.Name == "RoomOnC").PlayerCount);

        // The handlers are attached when the client already lists rooms through A, so the list
        // holds just what the join raises; a visible move would add "disconnected" or "connected"
        // beside "joined".
        var events = new List<string>();
        lobby.Connected += () => events.Add("connected");
        lobby.Disconnected += (cause, _) => events.Add("disconnected " + cause);
        lobby.JoinedRoom += () => events.Add("joined");
        var calls = new List<RpcCall>();
        onC.RpcReceived += calls.Add;
        lobby.JoinRoom("RoomOnC");
        cluster.WaitUntil(() => lobby.InRoom && onC.Actors.Count == 2, "the joiner is in C's room");

        // The game saw one join and nothing of the move between servers.
        Assert.Equal(["joined"], events);
        Assert.Equal("RoomOnC", lobby.CurrentRoom!.Value.Name);
        // The client followed one redirect and A issued one, while C accepted two connections: its
        // host's and the one the redirected client opened.
        Assert.Equal(1, lobby.Core.RedirectsFollowed);
        Assert.Equal(1, a.Stats.RedirectCount);
        Assert.Equal(2, c.Stats.Snapshot().ConnectionsAccepted);
        // RpcTarget.Others leaves out the sender, so in this room of two the host is the one
        // receiver, and the sender it sees must match the actor number the client holds after the
        // move.
        lobby.Rpc(1, "Hello", RpcTarget.Others, "from A's lobby");
        cluster.WaitUntil(() => calls.Count == 1, "C's host hears the joiner");
        Assert.Equal(lobby.LocalActor, calls[0].SenderActor);
        // Zero shows that the move also closed the old link; A may notice that later than C sees
        // the join, hence the wait.
        cluster.WaitUntil(() => a.ConnectionCount == 0, "the joiner left A");
        Assert.True(onB.InRoom);
    }

    [SkippableFact]
    public void A_new_room_goes_to_the_least_loaded_live_server()
    {
        using var cluster = new DirectoryCluster(RedisRequirement.Endpoint(), 3);
        var (a, b, c) = (cluster.Servers[0], cluster.Servers[1], cluster.Servers[2]);
        var hostA = cluster.Host(a, "Busy");
        var guests = Enumerable.Range(0, 2).Select(_ => cluster.Client(a)).ToArray();
        foreach (var guest in guests) guest.JoinRoom("Busy");
        cluster.WaitUntil(() => guests.All(g => g.InRoom), "guests join A's room");
        cluster.Host(b, "Quiet");
        // Busy has its host and two guests, Quiet has its host, so the sum is 3 + 1 = 4. Without
        // this wait A could place the next room by counts that are out of date.
        cluster.WaitUntil(() => a.DirectorySnapshot.Servers.Sum(s => s.Players) == 4, "A sees every server's players");

        // A holds 3 players, B 1, C none: a room asked of A is made on C.
        var creator = cluster.Client(a);
        creator.CreateRoom("Placed", new RoomOptions(10));
        cluster.WaitUntil(() => creator.InRoom, "the placed room is created");
        // One room on each server means Placed went to C, since A already had Busy and B had
        // Quiet.
        Assert.Equal((1, 1, 1), (a.RoomCount, b.RoomCount, c.RoomCount));
        Assert.True(creator.IsMasterClient);
        Assert.Equal(3, hostA.Actors.Count);
    }

    [SkippableFact]
    public void A_redirect_to_a_server_that_cannot_be_reached_ends_in_a_disconnect_not_a_hang()
    {
        var endpoint = RedisRequirement.Endpoint();
        using var cluster = new DirectoryCluster(endpoint, 1);
        // A server the directory believes alive, at a port nobody listens on.
        using (var redis = StackExchange.Redis.ConnectionMultiplexer.Connect(endpoint))
        {
            var db = redis.GetDatabase();
            int closedPort;
            // Port 0 lets the system pick a free port, and disposing the socket closes it again,
            // so the address written below has no listener.
            using (var probe = new System.Net.Sockets.UdpClient(0)) closedPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
            var keys = new Islefall.RoomService.Directory.DirectoryKeys(cluster.Prefix);
            // A join by name needs both entries: the claim leads from the name to a server id, and
            // the id leads to an address. The 60 second expiry keeps the server entry present
            // during the attempt, as no live server renews it.
            db.HashSet(keys.Server("ghost"), Islefall.RoomService.Directory.DirectoryKeys.AddressField, $"127.0.0.1:{closedPort}");
            db.KeyExpire(keys.Server("ghost"), TimeSpan.FromSeconds(60));
            db.StringSet(keys.Claim("Ghost"), "ghost");
        }
        var client = cluster.Client(cluster.Servers[0]);
        var events = new List<string>();
        client.Disconnected += (cause, _) => events.Add("disconnected " + cause);
        client.JoinedRoom += () => events.Add("joined");
        client.JoinRoom("Ghost");
        // The wait ends on the first event of either kind, so a wrongly reported join fails the
        // comparison below instead of running into the time limit.
        cluster.WaitUntil(() => events.Count > 0, "the failed redirect is reported");
        Assert.Equal(["disconnected " + DisconnectCause.ConnectFailed], events);
        Assert.False(client.IsConnected);
    }

    [SkippableFact]
    public void Two_clients_creating_one_name_at_once_on_two_servers_get_one_room()
    {
        using var cluster = new DirectoryCluster(RedisRequirement.Endpoint(), 3);
        // Which client wins may differ between rounds, so the race is run five times, each with a
        // new name and new clients.
        for (var round = 0; round < 5; round++)
        {
            var name = "Contested" + round;
            var first = cluster.Client(cluster.Servers[0]);
            var second = cluster.Client(cluster.Servers[1]);
            var failures = new List<RoomFailure>();
            first.CreateRoomFailed += (failure, _) => failures.Add(failure);
            second.CreateRoomFailed += (failure, _) => failures.Add(failure);
            first.CreateRoom(name, new RoomOptions(10));
            second.CreateRoom(name, new RoomOptions(10));
            // Each client adds one once it is answered, by being in the room or by a failure, so
            // the expected end is one winner plus one failure. Two winners would also make 2,
            // which is why both are checked separately below.
            cluster.WaitUntil(() => (first.InRoom ? 1 : 0) + (second.InRoom ? 1 : 0) + failures.Count == 2, "both creates are answered");

            Assert.Equal(1, (first.InRoom ? 1 : 0) + (second.InRoom ? 1 : 0));
            Assert.Equal([RoomFailure.RoomExists], failures);
            Assert.Equal(1, cluster.Servers.Sum(s => s.RoomCount));
            var winner = first.InRoom ? first : second;
            // The winner is the room's one member, so its leaving empties the room. Waiting for
            // zero rooms keeps the expected sum of 1 valid in the next round.
            winner.LeaveRoom();
            cluster.WaitUntil(() => cluster.Servers.Sum(s => s.RoomCount) == 0, "the room closes");
        }
    }

    [SkippableFact]
    public void A_killed_servers_rooms_leave_the_list_and_its_clients_are_disconnected()
    {
        using var cluster = new DirectoryCluster(RedisRequirement.Endpoint(), 1);
        var a = cluster.Servers[0];
        // The child gets the cluster's Redis and prefix, which is what makes it appear in A's
        // directory as the second server.
        var child = new ChildRoomServer("--directory", cluster.Redis, "--directory-prefix", cluster.Prefix, "--shards", "1");
        try
        {
            cluster.WaitUntil(() => a.DirectorySnapshot.Servers.Count == 2, "A sees the second server");
            var doomed = cluster.Client(child.Port);
            doomed.CreateRoom("Doomed", new RoomOptions(10));
            cluster.WaitUntil(() => doomed.InRoom, "a room on the child");
            var lobby = cluster.Client(a);
            cluster.WaitUntil(() => DirectoryCluster.Lists(lobby, "Doomed"), "A's lobby lists the child's room");
            DisconnectCause? cause = null;
            doomed.Disconnected += (c, _) => cause = c;

            child.Dispose();
            // The clock starts once the kill has returned. The wait allows 10 seconds and the
            // assertion 8, so a removal after 9 seconds passes the wait and then fails with the
            // measured time in its message.
            var killedAt = System.Diagnostics.Stopwatch.StartNew();
            cluster.WaitUntil(() => !DirectoryCluster.Lists(lobby, "Doomed") && a.DirectorySnapshot.Servers.Count == 1, "the dead server's room leaves the list",
                TimeSpan.FromSeconds(10));
            Assert.True(killedAt.Elapsed < TimeSpan.FromSeconds(8), $"left the list after {killedAt.Elapsed.TotalSeconds:F1} s");
            cluster.WaitUntil(() => cause != null, "the dead server's client is disconnected");
            Assert.Equal(DisconnectCause.Timeout, cause);

            // The name is free again for a live server.
            var again = cluster.Client(a);
            again.CreateRoom("Doomed", new RoomOptions(10));
            cluster.WaitUntil(() => again.InRoom, "the name is taken again");
        }
        finally
        {
            // Covers a failure before the kill above. On the normal path this is a second call, so
            // Dispose has to accept being called twice.
            child.Dispose();
        }
    }

    [SkippableFact]
    public void Servers_that_lose_Redis_keep_their_rooms_take_no_new_ones_and_fill_a_restarted_Redis_again()
    {
        // Declared before the cluster, so the servers are disposed first and Redis last.
        using var redis = new RedisProcess();
        using var cluster = new DirectoryCluster(redis.Endpoint, 3);
        var (a, b, c) = (cluster.Servers[0], cluster.Servers[1], cluster.Servers[2]);
        cluster.Host(b, "KeptOnB");
        cluster.Host(c, "KeptOnC");
        var lobby = cluster.Client(a);
        cluster.WaitUntil(() => DirectoryCluster.Lists(lobby, "KeptOnB") && DirectoryCluster.Lists(lobby, "KeptOnC"), "A lists both rooms");

        redis.Kill();
        cluster.WaitUntil(() => cluster.Servers.All(s => !s.IsDirectoryAvailable), "every server notices Redis is gone");
        var refused = new List<(RoomFailure Failure, string Text)>();
        lobby.CreateRoomFailed += (failure, text) => refused.Add((failure, text));
        lobby.CreateRoom("NotNow", new RoomOptions(10));
        cluster.WaitUntil(() => refused.Count == 1, "a create is refused while Redis is away");
        Assert.Contains("directory", refused[0].Text);
        // B still serves its room: a player reaching B joins it.
        var direct = cluster.Client(b);
        direct.JoinRoom("KeptOnB");
        cluster.WaitUntil(() => direct.InRoom, "a join into B's own room works without Redis");

        redis.Start();
        cluster.WaitUntil(() => cluster.Servers.All(s => s.IsDirectoryAvailable), "every server reaches Redis again");
        // Redis comes back empty, so these names are there because the servers wrote them again.
        // Sorting makes the comparison independent of listing order, and equality also shows that
        // the refused NotNow left no room behind.
        cluster.WaitUntil(() => a.DirectorySnapshot.Rooms.Select(r => r.Name).Order().SequenceEqual(["KeptOnB", "KeptOnC"]),
            "the restarted Redis holds both rooms again");
        // The join made while Redis was away reaches it too.
        cluster.WaitUntil(() => a.DirectorySnapshot.Rooms.Any(r => r.Name == "KeptOnB" && r.Players == 2), "B's room counts the player who joined without Redis");
        lobby.CreateRoom("NowAgain", new RoomOptions(10));
        cluster.WaitUntil(() => lobby.InRoom, "creates work again");
        // The name held before the restart is still held once: another create of it is refused.
        var late = cluster.Client(c);
        RoomFailure? lateFailure = null;
        late.CreateRoomFailed += (failure, _) => lateFailure = failure;
        late.CreateRoom("KeptOnB", new RoomOptions(10));
        // Accepts either outcome, so a create that wrongly succeeds is reported by the assertion
        // and not as a timeout.
        cluster.WaitUntil(() => lateFailure != null || late.InRoom, "the create of a held name is answered");
        Assert.Equal(RoomFailure.RoomExists, lateFailure);
    }
}
