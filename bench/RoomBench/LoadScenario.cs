using System.Globalization;

namespace Islefall.RoomBench;

/// <summary>What one load run measured.</summary>
public sealed record LoadResult(string Label, int Clients, double P50Ms, double P99Ms, double ServerCpuPercent, long Sent, long Expected,
    long Received, double StatesPerSecond, double ServerMb, double ClientCpuPercent = 0)
{
    /// <summary>Reliable calls that never arrived.</summary>
    public long Lost => Expected - Received;

    /// <summary>One printable line.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Label,-34} clients={Clients,4}  p50={P50Ms,7:F2} ms  p99={P99Ms,7:F2} ms  server cpu={ServerCpuPercent,6:F1} %  " +
        $"reliable sent={Sent} delivered={Received}/{Expected} lost={Lost}  states/s={StatesPerSecond,8:F0}  server rss={ServerMb,6:F1} MB  clients' cpu={ClientCpuPercent,6:F1} %");
}

/// <summary>Runs a number of groups of clients against a server for a measured window.</summary>
public static class LoadScenario
{
    public delegate IBenchClient ClientFactory(int index, int group, bool first, TrafficStats stats, Random random);

    public static LoadResult Run(string label, ChildServer server, ClientFactory factory, int groups, int perGroup, double seconds,
        TrafficStats? shared = null, Action? duringWindow = null, Action? atWindowEnd = null, int driverThreads = 0) =>
        Run(label, [server], factory, groups, perGroup, seconds, shared, duringWindow, atWindowEnd, driverThreads);

    /// <summary>The same over several servers: their CPU and memory are added up.</summary>
    public static LoadResult Run(string label, IReadOnlyList<ChildServer> servers, ClientFactory factory, int groups, int perGroup, double seconds,
        TrafficStats? shared = null, Action? duringWindow = null, Action? atWindowEnd = null, int driverThreads = 0)
    {
        var stats = shared ?? new TrafficStats();
        var random = new Random(42);
        var clients = new List<IBenchClient>();
        for (var g = 0; g < groups; g++)
            for (var i = 0; i < perGroup; i++)
                clients.Add(factory(g * perGroup + i, g, i == 0, stats, random));
        using var stop = new CancellationTokenSource();
        var threads = ClientDriver.Start(clients, driverThreads > 0 ? driverThreads : Math.Clamp(clients.Count / 50, 2, 8), stop.Token);
        try
        {
            ClientDriver.WaitReady(clients, TimeSpan.FromSeconds(60));
            Thread.Sleep(1000);
            foreach (var server in servers) server.MarkCpu();
            // The clients' own cost: when it nears their driver threads' count in cores, the clients are what is measured.
            var clientCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var statesBefore = Interlocked.Read(ref stats.StatesReceived);
            var start = BenchClock.Seconds;
            stats.Sending = true;
            duringWindow?.Invoke();
            var end = start + seconds;
            while (BenchClock.Seconds < end) Thread.Sleep(50);
            stats.Sending = false;
            atWindowEnd?.Invoke();
            var window = BenchClock.Seconds - start;
            var cpu = servers.Sum(server => server.CpuPercentSinceMark());
            var clientPercent = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - clientCpu).TotalSeconds / window * 100;
            var rss = servers.Sum(server => server.ResidentMb);
            var states = (Interlocked.Read(ref stats.StatesReceived) - statesBefore) / window;
            Thread.Sleep(2000);
            var sent = Interlocked.Read(ref stats.Sent);
            return new LoadResult(label, clients.Count, stats.Latency.PercentileMs(0.5), stats.Latency.PercentileMs(0.99), cpu,
                sent, sent * (perGroup - 1), Interlocked.Read(ref stats.Received), states, rss, clientPercent);
        }
        finally
        {
            stop.Cancel();
            foreach (var thread in threads) thread.Join();
            foreach (var client in clients) client.Dispose();
        }
    }

    public static ClientFactory Room(int port, TrafficPlan plan, string roomPrefix = "Bench") =>
        (index, group, first, stats, random) => new RoomBenchClient(port, index, roomPrefix + group.ToString(CultureInfo.InvariantCulture), first, plan, stats, random);

    /// <summary>Room clients that each reach the server <paramref name="portOf"/> names (index, group, creator?) and follow redirects.</summary>
    /// <summary>With <paramref name="pinned"/> each room is created on the server its creator reaches, placed by hand rather than by a directory.</summary>
    public static ClientFactory Spread(Func<int, int, bool, int> portOf, TrafficPlan plan, string roomPrefix, bool pinned = false) =>
        (index, group, first, stats, random) =>
            new RoomBenchClient(portOf(index, group, first), index, roomPrefix + group.ToString(CultureInfo.InvariantCulture), first, plan, stats, random, pinned);

    public static ClientFactory Raw(int port, TrafficPlan plan) =>
        (index, group, _, stats, random) => new RawClient(port, index, group, plan, stats, random);

    /// <summary>Raw relay peers that reach the socket <paramref name="portOf"/> names for their group.</summary>
    public static ClientFactory Raw(Func<int, int> portOf, TrafficPlan plan) =>
        (index, group, _, stats, random) => new RawClient(portOf(group), index, group, plan, stats, random);
}
