using System.Net;
using System.Net.Sockets;

namespace Islefall.NetBench;

/// <summary>
/// A pass-through UDP relay on 127.0.0.1 for one client, counting the datagrams and their bytes each way: what
/// the transport really puts on the wire (its headers, acknowledgements and pings included), which the room
/// protocol's own counters cannot see.
/// </summary>
public sealed class CountingUdpRelay : IDisposable
{
    /// <summary>IPv4 and UDP headers, added to each datagram for the size on a real link.</summary>
    public const int IpUdpHeaderBytes = 28;

    private readonly Socket _front = Bound(), _up = Bound();
    private readonly IPEndPoint _server;
    private readonly Thread[] _threads;
    private EndPoint? _client;
    private long _downBytes, _downDatagrams, _upBytes, _upDatagrams;
    private volatile bool _stopping;

    public CountingUdpRelay(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _threads = [new Thread(ClientToServer) { IsBackground = true, Name = "relay-up" }, new Thread(ServerToClient) { IsBackground = true, Name = "relay-down" }];
        foreach (var t in _threads) t.Start();
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>UDP payload bytes and datagrams so far: towards the client (down) and from it (up).</summary>
    public (long DownBytes, long DownDatagrams, long UpBytes, long UpDatagrams) Totals =>
        (Interlocked.Read(ref _downBytes), Interlocked.Read(ref _downDatagrams), Interlocked.Read(ref _upBytes), Interlocked.Read(ref _upDatagrams));

    public void Dispose()
    {
        _stopping = true;
        foreach (var t in _threads) t.Join(1000);
        _front.Dispose();
        _up.Dispose();
    }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 100, ReceiveBufferSize = 4 << 20, SendBufferSize = 4 << 20 };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private void ClientToServer() => Pump(_front, (from, data) =>
    {
        _client = from;
        Interlocked.Add(ref _upBytes, data.Length);
        Interlocked.Increment(ref _upDatagrams);
        _up.SendTo(data, _server);
    });

    private void ServerToClient() => Pump(_up, (_, data) =>
    {
        if (_client is not { } client) return;
        Interlocked.Add(ref _downBytes, data.Length);
        Interlocked.Increment(ref _downDatagrams);
        _front.SendTo(data, client);
    });

    private void Pump(Socket socket, Action<EndPoint, ReadOnlySpan<byte>> forward)
    {
        var buffer = new byte[2048];
        while (!_stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                var n = socket.ReceiveFrom(buffer, ref from);
                forward(from, buffer.AsSpan(0, n));
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }
}
