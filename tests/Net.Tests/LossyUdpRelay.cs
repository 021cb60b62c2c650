using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Islefall.Net.Tests;

/// <summary>
/// A UDP relay on 127.0.0.1 between clients and a server that holds every datagram for a random latency and
/// drops a share of them, each way, as a poor link would. It sits under the transport, so the transport's
/// own acknowledgements and resends are what keep reliable messages whole. The UDP transport's options offer
/// no simulated latency or loss of their own; this stands in for them.
/// </summary>
public sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly double _minDelay, _maxDelay, _loss;
    private readonly Random _random;
    private readonly Dictionary<EndPoint, Socket> _upstreams = new();
    private readonly PriorityQueue<(Socket Via, EndPoint To, byte[] Data), long> _due = new();
    private readonly List<Thread> _threads = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile bool _stopping;

    /// <summary>Relays to <paramref name="serverPort"/> with a latency between the two bounds (seconds, one way) and a loss share (0 to 1).</summary>
    public LossyUdpRelay(int serverPort, double minDelay, double maxDelay, double loss, int seed = 1)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        (_minDelay, _maxDelay, _loss) = (minDelay, maxDelay, loss);
        _random = new Random(seed);
        _front = Bound();
        Start(() => Receive(_front, Upstream));
        Start(SendDue);
    }

    /// <summary>The port clients connect to.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Datagrams dropped so far, both ways.</summary>
    public int Dropped { get; private set; }

    /// <summary>Datagrams relayed so far, both ways.</summary>
    public int Relayed { get; private set; }

    public void Dispose()
    {
        _stopping = true;
        lock (_due) Monitor.PulseAll(_due);
        foreach (var t in _threads) t.Join(2000);
        _front.Dispose();
        lock (_upstreams)
            foreach (var s in _upstreams.Values) s.Dispose();
    }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 50 };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void Start(Action loop)
    {
        var t = new Thread(() => loop()) { IsBackground = true, Name = "lossy-relay" };
        _threads.Add(t);
        t.Start();
    }

    /// <summary>Each client gets a socket of its own towards the server, so the server tells them apart.</summary>
    private (Socket Via, EndPoint To) Upstream(EndPoint client)
    {
        lock (_upstreams)
        {
            if (!_upstreams.TryGetValue(client, out var up))
            {
                _upstreams[client] = up = Bound();
                var back = client;
                Start(() => Receive(up, _ => (_front, back)));
            }
            return (up, _server);
        }
    }

    private void Receive(Socket socket, Func<EndPoint, (Socket Via, EndPoint To)> route)
    {
        var buffer = new byte[2048];
        while (!_stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try
            {
                n = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            var (via, to) = route(from);
            lock (_due)
            {
                if (_random.NextDouble() < _loss)
                {
                    Dropped++;
                    continue;
                }
                var delay = _minDelay + _random.NextDouble() * (_maxDelay - _minDelay);
                _due.Enqueue((via, to, buffer.AsSpan(0, n).ToArray()), _clock.ElapsedTicks + (long)(delay * Stopwatch.Frequency));
                Monitor.Pulse(_due);
            }
        }
    }

    private void SendDue()
    {
        while (!_stopping)
        {
            (Socket Via, EndPoint To, byte[] Data) item;
            lock (_due)
            {
                if (!_due.TryPeek(out item, out var at))
                {
                    Monitor.Wait(_due, 50);
                    continue;
                }
                var wait = at - _clock.ElapsedTicks;
                if (wait > 0)
                {
                    Monitor.Wait(_due, TimeSpan.FromTicks(Math.Max(1, wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
                    continue;
                }
                _due.Dequeue();
                Relayed++;
            }
            try
            {
                item.Via.SendTo(item.Data, item.To);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
