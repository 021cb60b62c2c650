using System.Globalization;
using Islefall.Bench.Kit;

namespace Islefall.RoomBench;

/// <summary>
/// Ten rooms of 100 clients (state 5/s and 5 reliable calls/s each to the others) on the room server as it
/// ships, one shard per core, beside a raw relay serving the same rooms over as many sockets, each on its own
/// thread, so both sides can use the same cores. Room clients all reach the first shard and are placed or
/// redirected by the server; raw peers reach their group's socket directly. The two alternate in rounds.
/// Both sides batch states once per tick (the relay as the server does), so they send as many state packets;
/// both keep the same spare packets, and both kinds of peer read their calls in place. A window's counters
/// show what each server allocated and collected.
/// Then the room server alone at 1, 2, 4 and 8 shards: its CPU, latency and delivered state.
/// </summary>
public static class CoresScenario
{
    private const int Rooms = 10;
    private const int PerRoom = 100;
    private const double DefaultRoundSeconds = 6;
    private static readonly int[] Sweep = [1, 2, 4, 8];

    /// <summary>Runs the comparison and the sweep; a longer <paramref name="roundSeconds"/> leaves time to attach a profiler to a server.</summary>
    public static int Run(int rounds, double roundSeconds = DefaultRoundSeconds)
    {
        Report.Header($"== cores: {Rooms} rooms of {PerRoom}, state 5/s + 5 reliable calls/s to others; room server (default shards) " +
            $"beside a raw relay on as many sockets ({rounds} alternating rounds of {roundSeconds} s) ==");
        var plan = new TrafficPlan(5, 5);
        var rawCpu = new List<double>();
        var roomCpu = new List<double>();
        var lost = 0L;
        var disconnected = 0L;
        var shards = 0;
        var layout = string.Empty;
        var sides = Rounds.Alternate(rounds, 0,
            ("raw relay", () =>
            {
                var stats = new TrafficStats();
                using var relay = ChildServer.RawRelay(ShardsOf());
                var (atStart, atEnd) = (string.Empty, string.Empty);
                var result = LoadScenario.Run("raw relay", relay, LoadScenario.Raw(group => relay.Ports[group % relay.Ports.Count], plan),
                    Rooms, PerRoom, roundSeconds, stats, duringWindow: () => atStart = relay.LastStats, atWindowEnd: () => atEnd = relay.LastStats);
                Report.Line("  " + result);
                Report.Line("    " + Collections(atStart, atEnd));
                rawCpu.Add(result.ServerCpuPercent);
                return result.P99Ms;
            }),
            ("room server", () =>
            {
                var stats = new TrafficStats();
                using var server = ChildServer.RoomService();
                shards = server.Ports.Count;
                var atStart = string.Empty;
                var result = LoadScenario.Run("room server", server, LoadScenario.Room(server.Port, plan, "Cores"), Rooms, PerRoom, roundSeconds, stats,
                    duringWindow: () => atStart = server.LastStats, atWindowEnd: () => layout = server.LastStats);
                Report.Line("  " + result);
                Report.Line("    " + WindowCounters(atStart, layout));
                roomCpu.Add(result.ServerCpuPercent);
                lost += result.Lost;
                disconnected += Interlocked.Read(ref stats.Disconnected);
                return result.P99Ms;
            }));
        var (raw, room) = (sides[0], sides[1]);
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"room server shards: {shards}; counters at a window's end: {layout}"));
        Report.Figure("raw relay p99", raw, "F2", " ms");
        Report.Figure("room server p99", room, "F2", " ms");
        Report.Figure("p99 room/raw (round by round)", Samples.Ratio(room, raw, "p99 ratio"), "F2", "x", Goal.Within(1.2));
        Report.Figure("raw relay cpu", Samples.Of("raw cpu", rawCpu), "F0", " %");
        Report.Figure("room server cpu", Samples.Of("room cpu", roomCpu), "F0", " %");
        Report.Value("reliable calls lost (room server)", lost, "F0", "", Goal.AtMost(0, ""));
        Report.Value("clients disconnected (room server)", disconnected, "F0", "", Goal.AtMost(0, ""));

        Report.Line($"== the room server at {string.Join(", ", Sweep)} shards, {Rooms} rooms of {PerRoom} ==");
        var cpuByShards = new List<double>();
        foreach (var count in Sweep)
        {
            var stats = new TrafficStats();
            using var server = ChildServer.RoomService("--shards", count.ToString(CultureInfo.InvariantCulture));
            var result = LoadScenario.Run(string.Create(CultureInfo.InvariantCulture, $"room server, {count} shards"), server,
                LoadScenario.Room(server.Port, plan, "Sweep"), Rooms, PerRoom, roundSeconds, stats);
            Report.Line(result + $"  disconnected by the server={Interlocked.Read(ref stats.Disconnected)}");
            cpuByShards.Add(result.ServerCpuPercent);
        }
        var growing = cpuByShards.Zip(cpuByShards.Skip(1)).All(p => p.Second >= p.First * 0.95);
        Report.Line($"cpu by shards {string.Join(" -> ", cpuByShards.Select(c => c.ToString("F0", CultureInfo.InvariantCulture) + " %"))}");
        Report.Value($"cpu at {Sweep[^1]} shards / at 1 shard", cpuByShards[^1] / cpuByShards[0], "F2", "x", new Goal("above 1.5x, never falling by more than 5 % a step", v => v > 1.5 && growing));
        Report.Footer();
        return 0;
    }

    private static double Delta(string start, string end, string name) =>
        ChildServer.Figure(end, name) - (ChildServer.Figure(start, name) is var s && double.IsNaN(s) ? 0 : s);

    /// <summary>Collections and their pauses between two counter lines (about the measured window).</summary>
    private static string Collections(string start, string end) => string.Create(CultureInfo.InvariantCulture,
        $"in the window: allocated={Delta(start, end, "allocatedMb"):F0} MB collections={Delta(start, end, "gc0"):F0} (full {Delta(start, end, "gc2"):F0}) gc pauses={Delta(start, end, "gcPauseMs"):F1} ms");

    /// <summary>What the relay bound, the poll loop and the collector did between two counter lines.</summary>
    private static string WindowCounters(string start, string end)
    {
        double Delta(string name) => CoresScenario.Delta(start, end, name);
        return string.Create(CultureInfo.InvariantCulture,
            $"in the window: deferred={Delta("deferred"):F0} fanOutDropped={Delta("fanOutDropped"):F0} latePolls(>=20 ms)={Delta("latePolls"):F0} allocated={Delta("allocatedMb"):F0} MB collections={Delta("gc0"):F0} (full {Delta("gc2"):F0}) gc pauses={Delta("gcPauseMs"):F1} ms  longest poll gap since start={ChildServer.Figure(end, "maxPollGapMs"):F1} ms  " +
            $"rooms by shard={end.Split(' ').FirstOrDefault(p => p.StartsWith("roomsByShard=", StringComparison.Ordinal))?["roomsByShard=".Length..]}");
    }

    /// <summary>The room server's shard count as it ships on this machine, so the relay gets as many sockets.</summary>
    private static int ShardsOf() => Islefall.RoomService.Server.RoomServerHost.DefaultShards;
}
