/*
 * Times how long a new client needs to receive a room's stored calls. A master client creates the
 * room, fills the buffer and stays connected, then five joiners enter one after another, each
 * timed and checked for completeness and order. All clients run on the calling thread and move
 * only when PollFor or PollUntil polls them, so each wait for a joiner also polls the master.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomBench;

/// <summary>A late joiner entering a room that holds 1,000 buffered calls: time until its replay is complete.</summary>
public static class LateJoinScenario
{
    private const int BufferedCalls = 1000;
    private const int Joins = 5;

    public static string Run(ChildServer server)
    {
        using var master = NewClient(server.Port);
        ReachLobby(master, "master");
        master.CreateRoom("LateJoin", ProtocolConstants.MaxPlayersLimit);
        PollUntil(() => master.InRoom, "master in room", master);
        var view = master.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        var synced = false;
        // Once set, the flag stays set, whatever calls arrive later.
        master.RpcReceived += call => synced |= call.Method == "Sync";
        for (var i = 0; i < BufferedCalls; i++)
        {
            // The index travels as the first argument so that joiners can check the order. Polling
            // for 60 ms after each hundred, ten times in all, spreads the sending out instead of
            // queueing 1,000 calls at once.
            master.Rpc(view, "Init", RpcTargetCode.AllBuffered, [i, "name", new Vector3(i, 0, 0)]);
            if (i % 100 == 99) PollFor(TimeSpan.FromMilliseconds(60), master);
        }
        // Sent after the buffered calls and addressed to the room's creator, so its return shows
        // that the server has worked through the calls before it. It is not buffered itself, so
        // joiners do not count it.
        master.Rpc(view, "Sync", RpcTargetCode.MasterClient, []);
        PollUntil(() => synced, "buffer stored", master);

        var fromJoin = new List<double>();
        var fromConnect = new List<double>();
        for (var j = 0; j < Joins; j++)
        {
            var connectClock = Stopwatch.StartNew();
            using var joiner = NewClient(server.Port);
            var received = 0;
            var ready = false;
            var inOrder = true;
            joiner.RpcReceived += call =>
            {
                // Compares the index with the number of calls received so far. If call 7 were
                // missing, call 8 would arrive at count 7 and clear the flag for good.
                if (call.Args is [int index, ..]) inOrder &= index == received;
                received++;
            };
            joiner.ReplayCompleted += () => ready = true;
            ReachLobby(joiner, "joiner", master);
            var joinClock = Stopwatch.StartNew();
            joiner.JoinRoom("LateJoin");
            PollUntil(() => ready, "replay complete", joiner, master);
            fromJoin.Add(joinClock.Elapsed.TotalMilliseconds);
            fromConnect.Add(connectClock.Elapsed.TotalMilliseconds);
            // A fast but incomplete replay must not count as a result. The one expected object is
            // the master's player, as joiners create none.
            if (received != BufferedCalls || !inOrder || joiner.Objects.Count != 1)
                throw new InvalidOperationException($"late joiner got {received} calls (in order: {inOrder}) and {joiner.Objects.Count} objects");
            joiner.Disconnect();
            PollFor(TimeSpan.FromMilliseconds(100), joiner, master);
        }
        fromJoin.Sort();
        fromConnect.Sort();
        var retries = _connectRetries > 0 ? $"; {_connectRetries} connection attempt(s) had to be repeated" : string.Empty;
        // With five sorted times, index 2 is the median and the last is the maximum: 40, 42, 45,
        // 50 and 90 give 45 and 90.
        return string.Create(CultureInfo.InvariantCulture,
            $"late joiner, {BufferedCalls} buffered calls: ready {fromJoin[Joins / 2]:F1} ms median, {fromJoin[^1]:F1} ms max after the join request " +
            $"({fromConnect[Joins / 2]:F1} ms median from connect); all {BufferedCalls} calls in order before ready (goal < 1000 ms){retries}");
    }

    private static int _connectRetries;

    /// <summary>Waits for the lobby, connecting again if an attempt failed outright.</summary>
    private static void ReachLobby(RoomClient client, string who, params RoomClient[] others)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // Only a disconnect leads to another attempt; a client that is neither in the lobby
            // nor disconnected after 20 seconds makes PollUntil throw.
            PollUntil(() => client.InLobby || client.State == ClientState.Disconnected, who + " in lobby", [client, .. others]);
            if (client.InLobby) return;
            _connectRetries++;
            client.Connect(RoomServerOptions.DefaultVersionText);
        }
        throw new TimeoutException(who + " could not connect");
    }

    /// <summary>
    /// Returns while the connection is still being made, so callers go through ReachLobby before
    /// using the client.
    /// </summary>
    private static RoomClient NewClient(int port)
    {
        var client = new RoomClient(() => new UdpClientTransport("127.0.0.1", port));
        client.Connect(RoomServerOptions.DefaultVersionText);
        return client;
    }

    private static void PollFor(TimeSpan duration, params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            foreach (var client in clients) client.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Tests the condition before polling, so one that already holds returns at once. The 1 ms
    /// sleep between rounds limits how finely the join times can be measured.
    /// </summary>
    private static void PollUntil(Func<bool> condition, string what, params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException(what);
            foreach (var client in clients) client.Poll();
            Thread.Sleep(1);
        }
    }
}
