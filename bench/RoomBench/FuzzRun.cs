/*
 * Loads a child room server with the same 20-client session twice, first alone and then with
 * fuzzing threads running, and returns the comparison as lines of text. Run drives both sessions
 * through the load scenario; in the second, one callback starts the threads and the other cancels
 * and joins them. One thread sends random datagrams from a bare socket, while the rest hold real
 * client connections and push the output of Mutate through them. The threads report back through
 * interlocked counters, which Run reads only after the joins.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomBench;

/// <summary>
/// Bounded fuzz run: a normal session in one room, then the same session while garbage datagrams and
/// hostile peers sending mutated protocol messages hit the server. Reports that the server lived, its memory
/// growth and the normal clients' latency change.
/// </summary>
public static class FuzzRun
{
    private const int NormalClients = 20;
    private const int HostilePeers = 6;
    private const double BaselineSeconds = 8;
    private const string FuzzRoomPrefix = "Fuzzed";
    /// <summary>
    /// Hostile peers join this room by name, so it has to match the name the load scenario gives
    /// its single room under the same prefix. If the two drift apart, the mutated messages no
    /// longer reach the room whose latency is measured.
    /// </summary>
    private const string FuzzRoom = FuzzRoomPrefix + "0";

    /// <summary>Longest fuzz window the tool accepts, so a run stays bounded.</summary>
    public const double MaxFuzzSeconds = 120;

    /// <summary>
    /// Returns the report lines for the caller to print. The baseline must come first and on the
    /// same server, because its latency is what the fuzzed session is compared with, and it uses
    /// the same traffic plan and client count.
    /// </summary>
    public static IReadOnlyList<string> Run(double fuzzSeconds)
    {
        using var server = ChildServer.RoomService();
        var plan = new TrafficPlan(5, 5);
        var lines = new List<string>();
        var baseline = LoadScenario.Run("normal session", server, LoadScenario.Room(server.Port, plan, "Fuzz"), 1, NormalClients, BaselineSeconds);
        lines.Add(baseline.ToString());
        double memoryBefore = 0, memoryAfter = 0;
        string collectedBefore = string.Empty, collectedAfter = string.Empty, collectedSettled = string.Empty;
        var counters = string.Empty;
        long garbage = 0, hostile = 0, reconnects = 0;
        using var stopFuzz = new CancellationTokenSource();
        var fuzzers = new List<Thread>();
        // The requested length is clamped rather than refused: 0 runs for 1 second and 300 runs
        // for 120.
        var result = LoadScenario.Run("same session under fuzz", server, LoadScenario.Room(server.Port, plan, FuzzRoomPrefix), 1, NormalClients, Math.Clamp(fuzzSeconds, 1, MaxFuzzSeconds),
            duringWindow: () =>
            {
                // Memory is read before the first fuzzer starts, so that nothing the fuzz
                // allocates is counted in the starting figures.
                collectedBefore = server.CollectedMemory();
                memoryBefore = server.ResidentMb;
                fuzzers.Add(Start(() => SendGarbage(server.Port, stopFuzz.Token, ref garbage)));
                for (var h = 0; h < HostilePeers; h++)
                {
                    // The loop has one h for all its passes, and a lambda captures the variable,
                    // not its value. Without this copy a thread that starts late could read a
                    // later h and share its random sequence with another peer.
                    var seed = h;
                    fuzzers.Add(Start(() => RunHostile(server.Port, seed, stopFuzz.Token, ref hostile, ref reconnects)));
                }
            },
            atWindowEnd: () =>
            {
                // Cancelling only asks the threads to stop. The joins make sure that no more fuzz
                // is sent and that the counters are final before anything below is read.
                stopFuzz.Cancel();
                foreach (var thread in fuzzers) thread.Join();
                Thread.Sleep(1500);
                memoryAfter = server.ResidentMb;
                counters = server.LastStats;
                collectedAfter = server.CollectedMemory();
            });
        lines.Add(result.ToString());
        // Dropped peers stay with the transport until their disconnect handshake ends (5 s); past that nothing of them may remain.
        Thread.Sleep(4000);
        collectedSettled = server.CollectedMemory();
        // Sampled after the last wait, so the answer covers the settling time as well as the fuzz
        // itself.
        var alive = server.IsAlive;
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"fuzz: {garbage} garbage datagrams, {hostile} mutated protocol messages from hostile peers ({reconnects} reconnects after being dropped)"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"server alive: {(alive ? "yes" : "NO")}; memory with the session running: {memoryBefore:F1} MB when the fuzz started, {memoryAfter:F1} MB when it ended ({memoryAfter - memoryBefore:+0.0;-0.0} MB)"));
        double Heap(string line) => ChildServer.Figure(line, "heapMb");
        double Rss(string line) => ChildServer.Figure(line, "rssMb");
        // The per-peer figure turns heap growth from MB into KB and divides by the reconnects: 3
        // MB over 60 reconnects gives 3 * 1024 / 60 = 51.20 KB. The Math.Max keeps the division
        // valid when there were none. The two-part format prints a sign in both directions, so
        // growth of 3 shows as +3.0.
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"after a forced full collection: heap {Heap(collectedBefore):F1} -> {Heap(collectedAfter):F1} MB ({Heap(collectedAfter) - Heap(collectedBefore):+0.0;-0.0} MB), " +
            $"resident {Rss(collectedBefore):F1} -> {Rss(collectedAfter):F1} MB; per dropped hostile peer {(Heap(collectedAfter) - Heap(collectedBefore)) * 1024 / Math.Max(1, reconnects):F2} KB of heap (goal: heap back within a few MB)"));
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"once the dropped peers' disconnect time has passed (about 7.5 s after the fuzz, the session's clients gone too): heap {Heap(collectedSettled):F1} MB ({Heap(collectedSettled) - Heap(collectedBefore):+0.0;-0.0} MB against before the fuzz), resident {Rss(collectedSettled):F1} MB"));
        lines.Add("  before:  " + collectedBefore);
        lines.Add("  after:   " + collectedAfter);
        lines.Add("  settled: " + collectedSettled);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"normal clients: p50 {baseline.P50Ms:F2} -> {result.P50Ms:F2} ms, p99 {baseline.P99Ms:F2} -> {result.P99Ms:F2} ms, reliable lost under fuzz: {result.Lost}"));
        lines.Add("server counters at the end of the fuzz: " + counters);
        return lines;
    }

    /// <summary>
    /// Background threads do not keep the process alive, so the tool can still exit if the run
    /// throws before the joins.
    /// </summary>
    private static Thread Start(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = "fuzzer" };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Sends from its own socket on a free loopback port, outside any client connection. The fixed
    /// seed repeats the same sequence of datagrams on each run, though how many go out depends on
    /// timing.
    /// </summary>
    private static void SendGarbage(int port, CancellationToken stop, ref long count)
    {
        var random = new Random(1);
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, port);
        while (!stop.IsCancellationRequested)
        {
            // Twenty datagrams and then a 10 ms pause cap the rate at about 2,000 a second. Sizes
            // run from 1 to 1,399 bytes; the lower bound of 1 is what makes writing datagram[0]
            // valid.
            for (var i = 0; i < 20; i++)
            {
                var datagram = new byte[random.Next(1, 1400)];
                random.NextBytes(datagram);
                // Some start with plausible library headers so they get past the first byte.
                if (random.Next(3) == 0) datagram[0] = (byte)random.Next(0, 20);
                socket.Send(datagram, datagram.Length, target);
                Interlocked.Increment(ref count);
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Each peer thread has its own Random, seeded 100 to 105, because Random instances are not
    /// thread-safe and the peers should send different sequences.
    /// </summary>
    private static void RunHostile(int port, int seed, CancellationToken stop, ref long count, ref long reconnects)
    {
        var random = new Random(100 + seed);
        while (!stop.IsCancellationRequested)
        {
            // A fresh peer each time the server drops the last one for misbehaving.
            using var client = new RoomClient(() => new UdpClientTransport("127.0.0.1", port, manualMode: true));
            // Declared inside the loop so that each connection starts again from 0 and cannot
            // carry over the object id of the previous one.
            var view = 0;
            client.JoinedLobby += () => client.JoinRoom(FuzzRoom);
            client.JoinedRoom += () => view = client.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
            client.Connect(RoomServerOptions.DefaultVersionText);
            // A connection the server tolerates is also replaced after 5 seconds, so connecting
            // and joining go on being exercised under fuzz.
            var deadline = BenchClock.Seconds + 5;
            while (!stop.IsCancellationRequested && BenchClock.Seconds < deadline)
            {
                client.Poll();
                if (client.State == ClientState.Disconnected) break;
                if (client.IsConnectedAndReady)
                {
                    for (var i = 0; i < 5; i++)
                    {
                        client.SendRaw(Mutate(random, view), random.Next(2) == 0 ? Delivery.Reliable : Delivery.Unreliable);
                        Interlocked.Increment(ref count);
                    }
                }
                Thread.Sleep(5);
            }
            Interlocked.Increment(ref reconnects);
        }
    }

    /// <summary>
    /// Writes the body through StateWire instead of by hand, so that Mutate starts from a
    /// well-formed state message for this view.
    /// </summary>
    private static byte[] StateSeed(int view)
    {
        var writer = new PacketWriter().Type(MessageType.State).U32(5).U8(1);
        StateWire.TryWrite(writer, view, 0, Vector3.One, Quaternion.Identity, [2f, 0.5f], 1, 1f / 1024f);
        return writer.ToArray();
    }

    /// <summary>
    /// Picks one of five protocol messages or a block of up to 299 zero bytes, then may damage it.
    /// Damage is left out at times: bytes stay alone in 1 of 5 cases and the length in 3 of 4, so
    /// at least 15 percent of messages go out as built.
    /// </summary>
    private static byte[] Mutate(Random random, int view)
    {
        byte[] message = random.Next(6) switch
        {
            0 => new PacketWriter().Type(MessageType.Rpc).I32(view).U8(3).Str("Init").U8(2).U8(3).I32(5).U8(5).Str("n").ToArray(),
            1 => new PacketWriter().Type(MessageType.Instantiate).I32(view + random.Next(1, 50)).Bool(false).Str("A/B").Vec3(Vector3.One).Quat(Quaternion.Identity).ToArray(),
            2 => StateSeed(view),
            3 => new PacketWriter().Type(MessageType.Destroy).I32(random.Next()).ToArray(),
            4 => new PacketWriter().Type(MessageType.SetRoomOpen).Bool(false).ToArray(),
            _ => new byte[random.Next(0, 300)],
        };
        // The length check is needed because the zero block can be empty, and indexing it would
        // throw. Otherwise one to three positions are overwritten; the same position may be hit
        // twice.
        if (message.Length > 0 && random.Next(5) != 0)
            for (var flips = random.Next(1, 4); flips > 0; flips--) message[random.Next(message.Length)] = (byte)random.Next(256);
        // Cuts after the overwriting, to any length from 0 up to the full size: a 20-byte message
        // ends up with 0 to 20 bytes.
        if (random.Next(4) == 0) Array.Resize(ref message, random.Next(message.Length + 1));
        return message;
    }
}
