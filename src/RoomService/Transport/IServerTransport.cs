namespace Islefall.RoomService.Transport;

/// <summary>What a server transport reports while it is polled.</summary>
public interface IServerTransportEvents
{
    /// <summary>
    /// A peer at <paramref name="address"/> asks to connect. Return null to accept, or the bytes of a refusal
    /// that the peer receives with its rejection.
    /// </summary>
    byte[]? OnConnectionRequest(string address);

    /// <summary>An accepted peer is connected under <paramref name="connectionId"/>.</summary>
    void OnConnected(int connectionId, string address);

    /// <summary>A message arrived; the span is valid only during the call.</summary>
    void OnReceived(int connectionId, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The connection ended, for whatever reason.</summary>
    void OnDisconnected(int connectionId);
}

/// <summary>The server's side of a message transport: the UDP one, or the in-memory one of tests.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>The port bound after <see cref="Start"/> (0 where ports mean nothing).</summary>
    int Port { get; }

    /// <summary>Starts listening.</summary>
    void Start();

    /// <summary>Delivers every pending event to <paramref name="events"/> on the calling thread.</summary>
    void Poll(IServerTransportEvents events);

    /// <summary>Sends a message to one connection.</summary>
    void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes a connection; <paramref name="farewell"/> reaches the peer with the close.</summary>
    void Disconnect(int connectionId, ReadOnlySpan<byte> farewell);

    /// <summary>Reliable messages queued for a connection and not yet acknowledged.</summary>
    int Backlog(int connectionId);

    /// <summary>Pushes queued outgoing messages now instead of at the transport's next tick.</summary>
    void Flush();

    /// <summary>Spare packet buffers the transport keeps for reuse (0 where it keeps none).</summary>
    int SparePackets => 0;

    /// <summary>Lets go of the spare packet buffers, so a collection can give their memory back after a crowd left.</summary>
    void ReleaseSparePackets()
    {
    }
}
