using System.Globalization;
using Islefall.RoomService.Server;

namespace Islefall.NetBench;

/// <summary>
/// The room server and the synthetic peers of one room, stepped by a few threads: run as a child process of the
/// bench, so their work and garbage stay out of the measured game's process. It prints when every peer is in the room, then
/// its byte counters each second, and ends when its input closes.
/// </summary>
public static class Swarm
{
    public const string Mode = "--swarm";
    public const string ListeningLine = "listening", ReadyLine = "ready", BytesLine = "bytes";

    /// <summary>Limits of the bench's server: the real defaults but for a hundred peers on one address, joining within seconds.</summary>
    private static readonly RoomServerOptions ServerOptions = new()
    {
        BindAddress = "127.0.0.1",
        Port = 0,
        MaxConnectionsPerAddress = 500,
        MaxConnectsPerAddressPerSecond = 500,
        MaxRoomEntriesPerAddress = 1000,
    };

    public static int Run(int count, string room)
    {
        // The room server runs here on its own thread, beside the peers and away from the measured game.
        using var server = new RoomServer(ServerOptions).RunInBackground();
        var port = server.Port;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ListeningLine} {port}"));
        var counter = new ByteCounter();
        var peers = new List<SyntheticPeer>();
        using var stop = new CancellationTokenSource();
        var threads = new List<Thread>();
        var threadCount = Math.Clamp(count / 25, 1, 4);
        var slices = Enumerable.Range(0, threadCount).Select(_ => new List<SyntheticPeer>()).ToArray();
        // The creator goes first; the others join once its room can exist.
        var creator = new SyntheticPeer(port, 0, room, creates: true, counter, seed: 1);
        peers.Add(creator);
        slices[0].Add(creator);
        foreach (var slice in slices)
        {
            var t = new Thread(() => Drive(slice, stop.Token)) { IsBackground = true, Name = "synthetic-peers" };
            threads.Add(t);
            t.Start();
        }
        var deadline = BenchClock.Seconds + 20;
        while (!creator.Ready && BenchClock.Seconds < deadline) Thread.Sleep(20);
        for (var i = 1; i < count; i++)
        {
            var peer = new SyntheticPeer(port, i, room, creates: false, counter, seed: i + 1);
            peers.Add(peer);
            lock (slices[i % threadCount]) slices[i % threadCount].Add(peer);
            Thread.Sleep(20);
        }
        deadline = BenchClock.Seconds + 60;
        while (peers.Any(p => !p.Ready) && BenchClock.Seconds < deadline) Thread.Sleep(50);
        Console.WriteLine($"{ReadyLine} {peers.Count(p => p.Ready)}");
        var input = new Thread(() => { while (Console.ReadLine() != null) { } stop.Cancel(); }) { IsBackground = true };
        input.Start();
        while (!stop.Token.WaitHandle.WaitOne(1000))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BytesLine} {BenchClock.Seconds:F3} {counter.In} {counter.Out} {peers.Count}"));
        foreach (var t in threads) t.Join();
        foreach (var p in peers) p.Dispose();
        return 0;
    }

    private static void Drive(List<SyntheticPeer> slice, CancellationToken stop)
    {
        var mine = new List<SyntheticPeer>();
        while (!stop.IsCancellationRequested)
        {
            lock (slice)
            {
                if (slice.Count != mine.Count) mine = slice.ToList();
            }
            var now = BenchClock.Seconds;
            foreach (var peer in mine) peer.Step(now);
            Thread.Sleep(2);
        }
    }
}
