/*
 * Adapts a LiteNetLib server to the polled transport interface, giving each peer a connection id
 * of its own. The id is stored twice: in the peer's Tag, so library events can be traced to a
 * connection, and as the key of the peer table, so callers can address a peer. Library events are
 * handled inside Poll, which lends its receiver to the handlers. Connects and disconnects also
 * resize the library's packet pool to suit the number of peers.
 */
using System.Net;
using LiteNetLib;

namespace Islefall.RoomService.Transport;

/// <summary>Server transport over UDP (LiteNetLib); its socket threads only queue events for <see cref="Poll"/>.</summary>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly IPAddress _bindAddress;
    private readonly int _requestedPort;
    /// <summary>
    /// Holds peers from their connect event to their disconnect event; Send, Disconnect and Backlog
    /// treat an id outside it as nothing to do.
    /// </summary>
    private readonly Dictionary<int, NetPeer> _peers = new();
    /// <summary>
    /// Non-null only during Poll, whose finally block clears it even when a callback throws.
    /// </summary>
    private IServerTransportEvents? _events;
    /// <summary>
    /// Ids count up and are not reused after a disconnect, so a stale id cannot reach a later peer.
    /// </summary>
    private int _nextConnectionId = 1;

    /// <summary>
    /// Creates a transport that will listen on <paramref name="bindAddress"/>:<paramref name="port"/> (0: any free port).
    /// The spare packets it keeps for reuse follow the peers connected (<see cref="UdpDefaults.SparePackets"/>).
    /// </summary>
    public UdpServerTransport(IPAddress bindAddress, int port, int updateMilliseconds = UdpDefaults.UpdateMilliseconds)
    {
        _bindAddress = bindAddress;
        _requestedPort = port;
        _manager = new NetManager(_listener)
        {
            UpdateTime = updateMilliseconds,
            DisconnectTimeout = UdpDefaults.DisconnectTimeoutMilliseconds,
            IPv6Enabled = bindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6,
            AutoRecycle = true,
            PacketPoolSize = UdpDefaults.SparePackets(0),
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnNetworkReceive;
    }

    /// <inheritdoc/>
    public int Port => _manager.LocalPort;

    /// <inheritdoc/>
    public void Start()
    {
        // The library takes an IPv4 and an IPv6 address, so the bind address goes into the place
        // of its own family. IPv6 is enabled in the constructor by the same test, and the two must
        // agree.
        var started = _bindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? _manager.Start(IPAddress.Any, _bindAddress, _requestedPort)
            : _manager.Start(_bindAddress, IPAddress.IPv6None, _requestedPort);
        if (!started) throw new InvalidOperationException($"Could not bind {_bindAddress}:{_requestedPort}.");
    }

    /// <inheritdoc/>
    public void Poll(IServerTransportEvents events)
    {
        _events = events;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            _events = null;
        }
    }

    /// <inheritdoc/>
    public void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_peers.TryGetValue(connectionId, out var peer)) peer.Send(data, UdpDefaults.Method(delivery));
    }

    /// <inheritdoc/>
    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
        // The peer stays in the table here; OnPeerDisconnected removes it when a Poll delivers the
        // library's event, and that is also when the receiver hears of the close.
        if (_peers.TryGetValue(connectionId, out var peer)) _manager.DisconnectPeer(peer, farewell.ToArray());
    }

    /// <inheritdoc/>
    public int Backlog(int connectionId) =>
        _peers.TryGetValue(connectionId, out var peer) ? peer.GetPacketsCountInReliableQueue(0, true) : 0;

    /// <inheritdoc/>
    public void Flush() => _manager.TriggerUpdate();

    /// <inheritdoc/>
    public int SparePackets => _manager.PoolCount;

    /// <inheritdoc/>
    public void ReleaseSparePackets() => SparePacketPool.Release(_manager);

    /// <inheritdoc/>
    public void Dispose() => _manager.Stop(true);

    private void OnConnectionRequest(ConnectionRequest request)
    {
        // Only the address is passed on, without the port, so clients behind one address look
        // alike at this stage.
        var refusal = _events?.OnConnectionRequest(request.RemoteEndPoint.Address.ToString());
        if (refusal == null) request.Accept();
        else request.Reject(refusal);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        var id = _nextConnectionId++;
        // Must be set before messages are handled, since OnNetworkReceive ignores a peer without
        // an id.
        peer.Tag = id;
        _peers[id] = peer;
        // Computed after the peer is added, so it is counted. With 7 peers the floor of 1000 holds
        // (7 × 128 = 896); with 10 the size becomes 1280.
        _manager.PacketPoolSize = UdpDefaults.SparePackets(_peers.Count);
        _events?.OnConnected(id, peer.Address.ToString());
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A peer that never reached OnPeerConnected has no Tag, and a second event finds no table
        // entry; neither is reported. Removing the entry first also makes the new pool size count
        // only those who remain.
        if (peer.Tag is not int id || !_peers.Remove(id)) return;
        _manager.PacketPoolSize = UdpDefaults.SparePackets(_peers.Count);
        _events?.OnDisconnected(id);
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not int id) return;
        _events?.OnReceived(id, reader.GetRemainingBytesSpan(), method == DeliveryMethod.Unreliable ? Delivery.Unreliable : Delivery.Reliable);
    }
}
