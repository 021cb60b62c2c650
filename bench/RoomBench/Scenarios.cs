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
        }
    }

    /// <summary>A late joiner into a room holding 1,000 buffered calls.</summary>
    public static void LateJoin()
    {
        Console.WriteLine("== late joiner ==");
        using var server = ChildServer.RoomService();
        Console.WriteLine(LateJoinScenario.Run(server));
    }
}
