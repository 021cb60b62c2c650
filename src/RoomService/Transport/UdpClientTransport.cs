/*
 * Adapts a LiteNetLib client to the polled transport interface. Connect starts the manager and
 * asks for a peer; from then on the library's listener events are raised inside Poll, which lends
 * its event receiver to the handlers for the length of the call. Failures met in Connect have no
 * receiver yet, so they wait in a queue for the next Poll. Both ways of closing end in
 * ReportClose, which lets one report through per instance.
 */
using System.Diagnostics;
using LiteNetLib;

namespace Islefall.RoomService.Transport;

/// <summary>
/// Client transport over UDP (LiteNetLib). In threaded mode the library runs its own socket threads; in
/// manual mode everything happens inside <see cref="Poll"/>, which lets one thread drive hundreds of clients.
/// </summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly string _host;
    private readonly int _port;
    private readonly bool _manualMode;
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Set only while Poll runs, and cleared in its finally block even if a callback throws.
    /// </summary>
    private IClientTransportEvents? _events;
    private NetPeer? _peer;
    private long _lastUpdateTicks;
    private bool _closedReported;
    private readonly Queue<(TransportCloseReason Reason, byte[] Farewell)> _pendingClose = new();

    /// <summary>Creates a transport for the server at <paramref name="host"/>:<paramref name="port"/>.</summary>
    public UdpClientTransport(string host, int port, bool manualMode = false, int updateMilliseconds = UdpDefaults.UpdateMilliseconds)
    {
        _host = host;
        _port = port;
        _manualMode = manualMode;
        _manager = new NetManager(_listener)
        {
            UpdateTime = updateMilliseconds,
            DisconnectTimeout = UdpDefaults.DisconnectTimeoutMilliseconds,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        _listener.PeerConnectedEvent += _ => _events?.OnConnected();
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        // Reliability is judged by exclusion: any delivery method other than Unreliable is
        // reported as Reliable.
        _listener.NetworkReceiveEvent += (_, reader, _, method) =>
            _events?.OnReceived(reader.GetRemainingBytesSpan(), method == DeliveryMethod.Unreliable ? Delivery.Unreliable : Delivery.Reliable);
    }

    /// <inheritdoc/>
    public int RoundTripMs => _peer?.RoundTripTime ?? 0;

    /// <inheritdoc/>
    public void Connect()
    {
        // Port 0 lets the system choose a free local port in manual mode.
        var started = _manualMode ? _manager.StartInManualMode(0) : _manager.Start();
        if (!started)
        {
            _pendingClose.Enqueue((TransportCloseReason.ConnectFailed, []));
            return;
        }
        _clock.Start();
        _peer = _manager.Connect(_host, _port, UdpDefaults.ConnectionKey);
        if (_peer == null) _pendingClose.Enqueue((TransportCloseReason.ConnectFailed, []));
    }

    /// <inheritdoc/>
    public void Poll(IClientTransportEvents events)
    {
        _events = events;
        try
        {
            if (_manualMode && _manager.IsRunning)
            {
                var now = _clock.ElapsedTicks;
                // Converts stopwatch ticks to milliseconds: at a frequency of 10,000,000 per
                // second, 50,000 ticks give 5 ms. The first update measures from Connect, where
                // the clock starts and the last tick is still 0.
                var elapsedMs = (float)((now - _lastUpdateTicks) * 1000.0 / Stopwatch.Frequency);
                _lastUpdateTicks = now;
                _manager.ManualUpdate(elapsedMs);
            }
            // Manual mode must update first, so that what the update just read from the socket can
            // be delivered in this same Poll.
            _manager.PollEvents();
            while (_pendingClose.TryDequeue(out var close)) ReportClose(close.Reason, close.Farewell);
        }
        finally
        {
            _events = null;
        }
    }

    /// <inheritdoc/>
    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Messages sent before the connection stands, or after it ended, are dropped without an
        // error.
        if (_peer is { ConnectionState: ConnectionState.Connected } peer) peer.Send(data, UdpDefaults.Method(delivery));
    }

    /// <inheritdoc/>
    public void Disconnect()
    {
        if (_peer == null) return;
        _manager.DisconnectPeer(_peer);
    }

    /// <inheritdoc/>
    public void Dispose() => _manager.Stop(true);

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Reasons not named here, such as a close by the remote side, fall to ClosedByServer.
        var reason = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => TransportCloseReason.ConnectFailed,
            DisconnectReason.ConnectionRejected => TransportCloseReason.Rejected,
            DisconnectReason.Timeout => TransportCloseReason.Timeout,
            DisconnectReason.DisconnectPeerCalled => TransportCloseReason.LocalRequest,
            _ => TransportCloseReason.ClosedByServer,
        };
        var farewell = info.AdditionalData?.GetRemainingBytes() ?? [];
        ReportClose(reason, farewell);
    }

    private void ReportClose(TransportCloseReason reason, byte[] farewell)
    {
        // The first reason wins. The flag is not reset, so an instance reports at most one close.
        if (_closedReported) return;
        _closedReported = true;
        _events?.OnDisconnected(reason, farewell);
    }
}
