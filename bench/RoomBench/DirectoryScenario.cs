using System.Diagnostics;
using System.Globalization;
using Islefall.RoomService.Client;
using Islefall.RoomService.Transport;
using StackExchange.Redis;

namespace Islefall.RoomBench;

/// <summary>
/// Three room servers over one Redis directory beside the same servers without it: five rooms of 100
/// clients, two rooms on each of the first two servers and one on the third either way. Without the
/// directory the clients are split by hand (each reaches its room's server); with it, every joiner reaches
/// a server in turn and is redirected when its room lives elsewhere. One server holding all five rooms is
/// printed beside them. Then the time from lobby to joined for a redirected join, and the directory's
/// Redis traffic per server per second.
/// </summary>
public static class DirectoryScenario
{
    /// <summary>Environment variable naming the bench's Redis, <c>redis://HOST:PORT</c>, when not given on the command line.</summary>
    public const string RedisVariable = "ISLEFALL_BENCH_REDIS";

    private const int Servers = 3;
    private const int Rooms = 5;
    private const int PerRoom = 100;
    private const int Rounds = 2;
    private const double RoundSeconds = 6;
    private const int RedirectJoins = 30;

    public static int Run(string? redisUrl)
    {
        redisUrl ??= Environment.GetEnvironmentVariable(RedisVariable);
        if (string.IsNullOrEmpty(redisUrl) || !Islefall.RoomService.Directory.DirectoryAddress.TryParse(redisUrl, out var address, out var problem))
        {
            Console.Error.WriteLine($"directory needs a Redis: RoomBench directory redis://127.0.0.1:PORT (or {RedisVariable}); bench/room-directory.sh starts one");
            return 2;
        }
        // INFO, for the traffic figures, is an admin command to the client library.
        using var redis = ConnectionMultiplexer.Connect(address + ",allowAdmin=true");
        var info = redis.GetServer(address.ToString());
        Console.WriteLine($"== directory: {Rooms} rooms of {PerRoom} over {Servers} servers, state 5/s + 5 reliable calls/s ({Rounds} alternating rounds of {RoundSeconds} s) ==");
        var plan = new TrafficPlan(5, 5);
        var byHand = new TrafficStats();
        var directed = new TrafficStats();
        var single = new TrafficStats();
        var cpu = new Dictionary<string, List<double>> { ["hand"] = [], ["directory"] = [], ["single"] = [] };
        LoadResult? handResult = null, directoryResult = null, singleResult = null;
        var traffic = new List<RedisTraffic>();
        long redirects = 0;
        var layout = string.Empty;
        for (var round = 0; round < Rounds; round++)
        {
            using (var servers = new ServerSet(Servers, null))
                handResult = LoadScenario.Run("3 servers, split by hand", servers.List,
                    LoadScenario.Spread((_, group, _) => servers.List[HomeOf(group)].Port, plan, "Hand"), Rooms, PerRoom, RoundSeconds, byHand);
            cpu["hand"].Add(handResult.ServerCpuPercent);

            using (var servers = new ServerSet(Servers, redisUrl))
            {
                RedisTraffic? before = null;
                var clock = new Stopwatch();
                // Rooms are pinned to the same servers as by hand (placement would move them as players arrive), so
                // both sides carry the same layout; joiners reach any server and are redirected to their room's.
                directoryResult = LoadScenario.Run("3 servers over the directory", servers.List,
                    LoadScenario.Spread((index, group, first) => servers.List[first ? HomeOf(group) : index % Servers].Port, plan, "Directed", pinned: true),
                    Rooms, PerRoom, RoundSeconds, directed,
                    duringWindow: () =>
                    {
                        before = RedisTraffic.Read(info);
                        clock.Start();
                    },
                    atWindowEnd: () =>
                    {
                        traffic.Add(RedisTraffic.Read(info).Since(before!.Value, clock.Elapsed.TotalSeconds));
                        layout = string.Join(", ", servers.List.Select(s => $"{Figure(s.LastStats, "rooms")} rooms/{Figure(s.LastStats, "connections")} connections"));
                    });
                redirects += servers.List.Sum(s => Figure(s.LastStats, "redirects"));
            }
            cpu["directory"].Add(directoryResult.ServerCpuPercent);

            using (var server = ChildServer.RoomService())
                singleResult = LoadScenario.Run("1 server, all five rooms", server, LoadScenario.Room(server.Port, plan, "Single"), Rooms, PerRoom, RoundSeconds, single);
            cpu["single"].Add(singleResult.ServerCpuPercent);
        }
        handResult = handResult! with { ServerCpuPercent = cpu["hand"].Average() };
        directoryResult = directoryResult! with { ServerCpuPercent = cpu["directory"].Average() };
        singleResult = singleResult! with { ServerCpuPercent = cpu["single"].Average() };
        Console.WriteLine(handResult);
        Console.WriteLine(directoryResult);
        Console.WriteLine(singleResult);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"directory beside split by hand: p99 {directoryResult.P99Ms / handResult.P99Ms:F3}x (goal <= 1.05x), server cpu {directoryResult.ServerCpuPercent / handResult.ServerCpuPercent:F2}x; " +
            $"joins redirected: {redirects / Rounds} a round of {Rooms * (PerRoom - 1)} joiners; servers at the window's end: {layout}"));
        var perServer = new RedisTraffic(traffic.Average(t => t.Commands), traffic.Average(t => t.BytesIn), traffic.Average(t => t.BytesOut)).Per(Servers);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"directory traffic per server per second under load: {perServer.Commands:F1} Redis commands, {perServer.BytesIn / 1024:F2} KiB to Redis, {perServer.BytesOut / 1024:F2} KiB from Redis"));
        RedirectedJoin(redisUrl);
        return 0;
    }

    /// <summary>Rooms 0 and 3 on the first server, 1 and 4 on the second, 2 on the third.</summary>
    private static int HomeOf(int group) => group % Servers;

    /// <summary>A client in the lobby of the first server joins a room on the third, again and again: lobby to joined, beside a join on the room's own server.</summary>
    private static void RedirectedJoin(string redisUrl)
    {
        using var servers = new ServerSet(Servers, redisUrl);
        using var host = new RoomClient(() => new UdpClientTransport("127.0.0.1", servers.List[2].Port));
        host.Connect(Islefall.RoomService.Server.RoomServerOptions.DefaultVersionText);
        PollUntil(() => host.InLobby, [host]);
        host.CreateRoom("Target", 100);
        PollUntil(() => host.InRoom, [host]);
        Thread.Sleep(1000);
        var redirected = Joins(servers.List[0].Port, host);
        var direct = Joins(servers.List[2].Port, host);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lobby to joined, {RedirectJoins} joins: redirected from another server median {Percentile(redirected, 0.5):F1} ms, p95 {Percentile(redirected, 0.95):F1} ms, " +
            $"max {redirected.Max():F1} ms (goal under 300 ms); on the room's own server median {Percentile(direct, 0.5):F1} ms, max {direct.Max():F1} ms"));
    }

    private static List<double> Joins(int port, RoomClient host)
    {
        var times = new List<double>();
        for (var i = 0; i < RedirectJoins; i++)
        {
            using var client = new RoomClient(() => new UdpClientTransport("127.0.0.1", port));
            client.Disconnected += info => throw new InvalidOperationException($"join {i}: disconnected: {info}");
            client.RoomRequestFailed += failure => throw new InvalidOperationException($"join {i}: refused: {failure}");
            client.Connect(Islefall.RoomService.Server.RoomServerOptions.DefaultVersionText);
            PollUntil(() => client.InLobby, [client, host]);
            var clock = Stopwatch.StartNew();
            client.JoinRoom("Target");
            PollUntil(() => client.InRoom, [client, host]);
            times.Add(clock.Elapsed.TotalMilliseconds);
            client.LeaveRoom();
            PollUntil(() => !client.InRoom, [client, host]);
        }
        return times;
    }

    private static void PollUntil(Func<bool> condition, RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the room servers did not answer");
            foreach (var client in clients) client.Poll();
            Thread.Sleep(1);
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    private static long Figure(string statsLine, string name)
    {
        foreach (var part in statsLine.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal) && long.TryParse(part[(name.Length + 1)..], CultureInfo.InvariantCulture, out var value))
                return value;
        return 0;
    }

    /// <summary>Standalone servers in child processes; with a Redis, each in the directory under a prefix of this set's own.</summary>
    private sealed class ServerSet : IDisposable
    {
        public ServerSet(int count, string? redisUrl)
        {
            var prefix = "bench" + Guid.NewGuid().ToString("N")[..8] + ":";
            for (var i = 0; i < count; i++)
                List.Add(redisUrl == null ? ChildServer.RoomService() : ChildServer.RoomService("--directory", redisUrl, "--directory-prefix", prefix));
            // Clients arrive once every server reaches Redis (its counters say so) and has read the others.
            if (redisUrl == null) return;
            var clock = Stopwatch.StartNew();
            while (!List.All(s => Figure(s.LastStats, "directoryUp") == 1))
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the room servers did not reach Redis");
                Thread.Sleep(100);
            }
            Thread.Sleep(1000);
        }

        public List<ChildServer> List { get; } = new();

        public void Dispose()
        {
            foreach (var server in List) server.Dispose();
        }
    }

    private readonly record struct RedisTraffic(double Commands, double BytesIn, double BytesOut)
    {
        public static RedisTraffic Read(IServer server)
        {
            var stats = server.Info("stats").SelectMany(group => group).ToDictionary(pair => pair.Key, pair => pair.Value);
            double Value(string key) => double.Parse(stats[key], CultureInfo.InvariantCulture);
            return new RedisTraffic(Value("total_commands_processed"), Value("total_net_input_bytes"), Value("total_net_output_bytes"));
        }

        public RedisTraffic Since(RedisTraffic before, double seconds) =>
            new((Commands - before.Commands) / seconds, (BytesIn - before.BytesIn) / seconds, (BytesOut - before.BytesOut) / seconds);

        public RedisTraffic Per(int servers) => new(Commands / servers, BytesIn / servers, BytesOut / servers);
    }
}
