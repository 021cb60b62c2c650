namespace Islefall.RoomService.Transport;

/// <summary>What a client transport reports while it is polled.</summary>
public interface IClientTransportEvents
{
    /// <summary>The connection is established.</summary>
    void OnConnected();

    /// <summary>A message arrived; the span is valid only during the call.</summary>
    void OnReceived(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The connection ended; <paramref name="farewell"/> holds what the server sent with a rejection or close.</summary>
    void OnDisconnected(TransportCloseReason reason, ReadOnlySpan<byte> farewell);
}

/// <summary>The client's side of a message transport.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; the outcome is reported by <see cref="Poll"/>.</summary>
    void Connect();

    /// <summary>Delivers every pending event to <paramref name="events"/> on the calling thread.</summary>
    void Poll(IClientTransportEvents events);

    /// <summary>Sends a message to the server.</summary>
    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes the connection.</summary>
    void Disconnect();

    /// <summary>Last measured round trip in milliseconds.</summary>
    int RoundTripMs { get; }
}
