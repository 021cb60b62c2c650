/*
 * Measures a child server's heap before, during and after five full rooms of twenty clients each,
 * and expects it to come back close to where it began. The clients live in the test process, so
 * their own memory stays out of the figures that server.Collect returns. The steps depend on their
 * order: baseline, connect, create rooms, join, fill, measure, leave, measure again. Ends gathers
 * how connections finished, so that a timed-out wait can report it.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>What rooms and dropped peers leave behind in the real server, measured after forced full collections.</summary>
[Trait("Category", "Slow")]
public sealed class MemoryUdpTests
{
    private const int Rooms = 5;
    private const int PerRoom = 20;

    /// <summary>How connections ended before the test asked them to, for the failure message.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentBag<string> Ends = new();

    /// <summary>
    /// On a timeout the message groups the clients by state and the recorded ends by text, which
    /// shows at which stage they got stuck.
    /// </summary>
    private static void PollUntil(Func<bool> condition, string what, IReadOnlyList<RoomClient> clients, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
                Assert.Fail($"timed out waiting until {what}: " + string.Join(", ", clients.GroupBy(c => c.State).Select(g => $"{g.Count()} {g.Key}"))
                    + (Ends.IsEmpty ? "" : "; ended: " + string.Join("; ", Ends.GroupBy(e => e).Select(g => $"{g.Count()}x {g.Key}"))));
            foreach (var client in clients) client.Poll();
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Memory_taken_by_full_rooms_comes_back_once_their_members_are_gone(int shards)
    {
        using var server = new ChildRoomServer("--max-per-address", "1000", "--max-connects-per-second", "1000", "--max-room-entries-per-address", "1000",
            "--shards", shards.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The bag is static and both shard counts use it, so entries from an earlier case are
        // cleared.
        Ends.Clear();
        var baseline = server.Collect();
        var clients = new List<RoomClient>();
        try
        {
            for (var i = 0; i < Rooms * PerRoom; i++)
            {
                var client = new RoomClient(() => new UdpClientTransport("127.0.0.1", server.Port, manualMode: true));
                // Whole-number division puts clients 0 to 19 in room 0 and client 47 in room 2;
                // the first of each twenty creates the room.
                var room = "MemoryRoom" + (i / PerRoom);
                var creates = i % PerRoom == 0;
                client.Connected += () =>
                {
                    if (creates) client.CreateRoom(room, PerRoom);
                };
                client.Disconnected += end => Ends.Add($"{end.Cause} {end.Refusal} {end.Message}");
                clients.Add(client);
                client.Connect(RoomServerOptions.DefaultVersionText);
            }
            PollUntil(() => clients.All(c => c.IsConnectedAndReady), "everyone connected", clients, TimeSpan.FromSeconds(30));
            PollUntil(() => clients.Where((_, i) => i % PerRoom == 0).All(c => c.InRoom), "every room exists", clients, TimeSpan.FromSeconds(30));
            // Joining waits until all rooms exist, because a join that overtook its creation would
            // find no room.
            for (var i = 0; i < clients.Count; i++)
                if (i % PerRoom != 0) clients[i].JoinRoom("MemoryRoom" + (i / PerRoom));
            PollUntil(() => clients.All(c => c.InRoom), "everyone in a room", clients, TimeSpan.FromSeconds(30));
            // Each member leaves objects and buffered calls in its room, as players do.
            foreach (var client in clients)
                for (var v = 0; v < 5; v++)
                {
                    var view = client.Instantiate("PlayerPrefab/Player", new Vector3(v, 0, 0), Quaternion.Identity);
                    // Four buffered calls for each of five objects from twenty members make 100
                    // objects and 400 stored calls in a room.
                    for (var c = 0; c < 4; c++) client.Rpc(view, "Init", RpcTargetCode.AllBuffered, [c, new string('x', 64)]);
                }
            PollUntil(() => clients.All(c => c.Objects.Count == PerRoom * 5), "every object everywhere", clients, TimeSpan.FromSeconds(30));
            var loaded = server.Collect();
            Assert.Equal(Rooms, loaded.Rooms);
            Assert.Equal(Rooms * PerRoom, loaded.Connections);

            // Half leave by request; the others close their transport while still in their rooms.
            for (var i = 0; i < clients.Count; i += 2) clients[i].Disconnect();
            // Polling goes on for half a second so that the disconnect requests go out and the
            // remaining members stay active until they are disposed.
            var leaving = Stopwatch.StartNew();
            while (leaving.Elapsed < TimeSpan.FromMilliseconds(500))
            {
                foreach (var client in clients) client.Poll();
                Thread.Sleep(1);
            }
            foreach (var client in clients) client.Dispose();
            // Emptied so that the finally block does not dispose the same clients a second time.
            clients.Clear();

            var after = server.Collect();
            var clock = Stopwatch.StartNew();
            // The server may need time to notice the clients that left without a request, so it is
            // measured again each second for up to 25 seconds. The heap may stay 2 MB above the
            // baseline.
            while ((after.Connections > 0 || after.Rooms > 0 || after.HeapMb > baseline.HeapMb + 2) && clock.Elapsed < TimeSpan.FromSeconds(25))
            {
                Thread.Sleep(1000);
                after = server.Collect();
            }
            Assert.Equal(0, after.Connections);
            Assert.Equal(0, after.Rooms);
            // Guards the next check: if the full rooms had not raised the heap by over 0.5 MB, its
            // return would mean nothing.
            Assert.True(loaded.HeapMb > baseline.HeapMb + 0.5, $"the rooms took {loaded.HeapMb - baseline.HeapMb:F2} MB: the measure sees nothing");
            Assert.True(after.HeapMb <= baseline.HeapMb + 2,
                $"heap {baseline.HeapMb:F1} MB before, {loaded.HeapMb:F1} MB with {Rooms} rooms, {after.HeapMb:F1} MB after they closed");
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }
}
