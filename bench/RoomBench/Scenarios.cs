using Islefall.RoomService.Protocol;
using System.Globalization;

namespace Islefall.RoomBench;

/// <summary>The bench scenarios, each printing its figures.</summary>
public static class Scenarios
{
    private const double WindowSeconds = 10;
    private const double RoundSeconds = 6;

    /// <summary>
    /// 100 clients in one room, state at 5/s and 5 reliable calls/s each to the others: room server beside a
    /// raw relay. The two alternate over three rounds and each side's samples are pooled, so a passing load
    /// spike on the machine does not land on one side only.
    /// </summary>
    public static void Relay()
    {
        const int rounds = 3;
        Console.WriteLine($"== 100 clients, one room, state 5/s + 5 reliable calls/s to others ({rounds} alternating rounds of {RoundSeconds} s) ==");
        var plan = new TrafficPlan(5, 5);
        var rawStats = new TrafficStats();
        var roomStats = new TrafficStats();
        var rawCpu = new List<double>();
        var roomCpu = new List<double>();
        LoadResult? raw = null, room = null;
        for (var round = 0; round < rounds; round++)
        {
            using (var relay = ChildServer.RawRelay())
                raw = LoadScenario.Run("raw LiteNetLib relay", relay, LoadScenario.Raw(relay.Port, plan), 1, 100, RoundSeconds, rawStats);
            rawCpu.Add(raw.ServerCpuPercent);
            using (var server = ChildServer.RoomService())
                room = LoadScenario.Run("room server", server, LoadScenario.Room(server.Port, plan), 1, 100, RoundSeconds, roomStats);
            roomCpu.Add(room.ServerCpuPercent);
        }
        raw = raw! with { ServerCpuPercent = rawCpu.Average() };
        room = room! with { ServerCpuPercent = roomCpu.Average() };
        Console.WriteLine(raw);
        Console.WriteLine(room);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio room/raw: p50 {room.P50Ms / raw.P50Ms:F2}x, p99 {room.P99Ms / raw.P99Ms:F2}x (goal <= 1.2x), cpu {room.ServerCpuPercent / raw.ServerCpuPercent:F2}x (goal <= 1.5x), reliable lost {room.Lost} (goal 0)"));
    }

    /// <summary>The same room at 30 updates per second, and five rooms of 100 at 5 per second (with server memory).</summary>
    public static void Headroom()
    {
        Console.WriteLine("== headroom ==");
        var fast = new TrafficPlan(30, 5);
        var normal = new TrafficPlan(5, 5);
        using (var relay = ChildServer.RawRelay())
            Console.WriteLine(LoadScenario.Run("raw relay, 1x100 at 30/s", relay, LoadScenario.Raw(relay.Port, fast), 1, 100, WindowSeconds));
        using (var server = ChildServer.RoomService())
            Console.WriteLine(LoadScenario.Run("room server, 1x100 at 30/s", server, LoadScenario.Room(server.Port, fast), 1, 100, WindowSeconds));
        using (var relay = ChildServer.RawRelay())
            Console.WriteLine(LoadScenario.Run("raw relay, 5x100 at 5/s", relay, LoadScenario.Raw(relay.Port, normal), 5, 100, WindowSeconds));
        using (var server = ChildServer.RoomService())
        {
            var idle = server.ResidentMb;
            var result = LoadScenario.Run("room server, 5x100 at 5/s", server, LoadScenario.Room(server.Port, normal), 5, 100, WindowSeconds);
            Console.WriteLine(result);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"room server memory: {idle:F1} MB idle, {result.ServerMb:F1} MB with five rooms of 100 clients (goal < 300 MB)"));
            // The clients are gone: the server trims by itself once most of a crowd has left; then a forced
            // collection shows what is live (the trim waits out the transport's 5 s disconnect time, plus a second).
            Thread.Sleep(9000);
            var settled = server.ResidentMb;
            var collected = server.CollectedMemory();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after the rooms closed: {settled:F1} MB resident by itself, then after a forced collection: {collected}"));
        }
        // Overload: eight rooms of 100 on one machine. Reliable calls may arrive late; any that never arrive
        // must belong to a client the server disconnected with a reason.
        using (var server = ChildServer.RoomService())
        {
            var stats = new TrafficStats();
            var result = LoadScenario.Run("room server, 8x100 at 5/s", server, LoadScenario.Room(server.Port, normal), 8, 100, WindowSeconds, stats);
            Console.WriteLine(result);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"overload: reliable lost {result.Lost}, clients disconnected by the server {Interlocked.Read(ref stats.Disconnected)} (goal: no loss without a disconnect); {server.LastStats}"));
        }
    }

    /// <summary>
    /// 90 honest clients in one room (state 5/s and 5 reliable calls/s each) with and without ten members
    /// flooding it as fast as they can (coming back whenever they are dropped), on a server with its default
    /// budgets; 90, so that honest and hostile members fill the room's 100 places. The two sides alternate
    /// over two rounds and pool their samples.
    /// </summary>
    public static void Flood()
    {
        const int rounds = 2;
        const int flooders = 10;
        const int honest = ProtocolConstants.MaxPlayersLimit - flooders;
        // Each honest client is a machine of its own in play; more driver threads keep the bench's own
        // receiving from being what is measured when the flood lands on every client at once. Both sides alike.
        const int driverThreads = 6;
        Console.WriteLine($"== flood: {honest} honest clients in one room, with and without {flooders} members flooding it ({rounds} alternating rounds of {RoundSeconds} s) ==");
        var plan = new TrafficPlan(5, 5);
        var quiet = new TrafficStats();
        var flooded = new TrafficStats();
        LoadResult? calm = null, stormy = null;
        long floodCalls = 0, floodDrops = 0;
        var counters = string.Empty;
        for (var round = 0; round < rounds; round++)
        {
            using (var server = ChildServer.RoomServiceWithDefaultBudgets())
                calm = LoadScenario.Run("honest, no flood", server, LoadScenario.Room(server.Port, plan, "Quiet"), 1, honest, RoundSeconds, quiet, driverThreads: driverThreads);
            using (var server = ChildServer.RoomServiceWithDefaultBudgets())
            {
                var attackers = new List<FloodClient>();
                using var stop = new CancellationTokenSource();
                Thread[] threads = [];
                stormy = LoadScenario.Run("honest, 10 members flooding", server, LoadScenario.Room(server.Port, plan, "Stormy"), 1, honest, RoundSeconds, flooded,
                    duringWindow: () =>
                    {
                        for (var f = 0; f < flooders; f++) attackers.Add(new FloodClient(server.Port, "Stormy0"));
                        threads = ClientDriver.Start(attackers, 2, stop.Token);
                    },
                    atWindowEnd: () =>
                    {
                        stop.Cancel();
                        foreach (var thread in threads) thread.Join();
                        counters = server.LastStats;
                    }, driverThreads: driverThreads);
                floodCalls += attackers.Sum(a => a.Sent);
                floodDrops += attackers.Sum(a => a.Dropped);
                foreach (var attacker in attackers) attacker.Dispose();
            }
        }
        Console.WriteLine(calm);
        Console.WriteLine(stormy);
        var ratio = stormy!.P99Ms / calm!.P99Ms;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flooders: {floodCalls} calls sent, dropped by the server {floodDrops} times; server counters at the end: {counters}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"honest p99 {calm.P99Ms:F2} ms without the flood, {stormy.P99Ms:F2} ms with it: {ratio:F2}x (goal <= 1.5x); " +
            $"honest clients disconnected: {Interlocked.Read(ref quiet.Disconnected)} / {Interlocked.Read(ref flooded.Disconnected)} (goal 0); " +
            $"honest reliable calls lost: {calm.Lost} / {stormy.Lost} (goal 0)"));
    }

    /// <summary>A late joiner into a room holding 1,000 buffered calls.</summary>
    public static void LateJoin()
    {
        Console.WriteLine("== late joiner ==");
        using var server = ChildServer.RoomService();
        Console.WriteLine(LateJoinScenario.Run(server));
    }
}
