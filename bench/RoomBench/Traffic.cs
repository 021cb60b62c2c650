namespace Islefall.RoomBench;

/// <summary>What every client sends: state snapshots and reliable calls to the others, per second.</summary>
public sealed record TrafficPlan(int StateRate, int RpcRate);

/// <summary>Counters shared by every client of one scenario.</summary>
public sealed class TrafficStats
{
    /// <summary>Latency of reliable calls from send to delivery.</summary>
    public LatencyHistogram Latency { get; } = new();

    /// <summary>Reliable calls sent while measuring.</summary>
    public long Sent;

    /// <summary>Deliveries of those calls.</summary>
    public long Received;

    /// <summary>Clients whose connection the server ended.</summary>
    public long Disconnected;

    /// <summary>State snapshots delivered.</summary>
    public long StatesReceived;

    /// <summary>Clients send traffic only while this is set.</summary>
    public volatile bool Sending;
}

/// <summary>One simulated peer, driven by <see cref="ClientDriver"/>.</summary>
public interface IBenchClient : IDisposable
{
    /// <summary>True once the client is in its room and can send.</summary>
    bool Ready { get; }

    /// <summary>Pumps the client's transport and sends what is due.</summary>
    void Step(double now);
}

/// <summary>Drives many clients from a few threads.</summary>
public static class ClientDriver
{
    /// <summary>Steps every client until <paramref name="stop"/> is set; returns the threads so the caller can join them.</summary>
    public static Thread[] Start(IReadOnlyList<IBenchClient> clients, int threadCount, CancellationToken stop)
    {
        var threads = new Thread[threadCount];
        for (var t = 0; t < threadCount; t++)
        {
            var slice = clients.Where((_, i) => i % threadCount == t).ToArray();
            threads[t] = new Thread(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var now = BenchClock.Seconds;
                    foreach (var client in slice) client.Step(now);
                    Thread.Sleep(1);
                }
            })
            { IsBackground = true, Name = "bench-driver" };
            threads[t].Start();
        }
        return threads;
    }

    /// <summary>Waits until every client is ready, or fails after <paramref name="timeout"/>.</summary>
    public static void WaitReady(IReadOnlyList<IBenchClient> clients, TimeSpan timeout)
    {
        var deadline = BenchClock.Seconds + timeout.TotalSeconds;
        while (clients.Any(c => !c.Ready))
        {
            if (BenchClock.Seconds > deadline)
                throw new TimeoutException($"{clients.Count(c => !c.Ready)} of {clients.Count} clients not ready");
            Thread.Sleep(20);
        }
    }
}
