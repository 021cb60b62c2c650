/*
 * Serves as the server's face of the in-memory network, holding no queue or connection table of
 * its own. Poll pulls events one by one from the network's server inbox and raises the matching
 * callback, while Send and Disconnect forward to the network by connection id. Start only sets a
 * flag, but the network refuses connection requests until it is set.
 */
namespace Islefall.RoomService.Transport;

/// <summary>The server end of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork _network;

    internal InMemoryServerTransport(InMemoryNetwork network) => _network = network;

    internal bool IsStarted { get; private set; }

    /// <inheritdoc/>
    public int Port => 0;

    /// <inheritdoc/>
    public void Start() => IsStarted = true;

    /// <inheritdoc/>
    public void Poll(IServerTransportEvents events)
    {
        // Runs until the inbox is empty, including events that callbacks add meanwhile. No network
        // lock is held during a callback, since TryDequeueServerEvent has already returned.
        while (_network.TryDequeueServerEvent(out var item))
        {
            switch (item.Kind)
            {
                case InMemoryNetwork.ServerEventKind.Request:
                    var refusal = events.OnConnectionRequest(item.Address);
                    // A null refusal means accept. An empty array is still a refusal, only without
                    // farewell bytes.
                    _network.ServerAccept(item.ConnectionId, refusal == null, refusal);
                    break;
                case InMemoryNetwork.ServerEventKind.Opened:
                    events.OnConnected(item.ConnectionId, item.Address);
                    break;
                case InMemoryNetwork.ServerEventKind.Data:
                    events.OnReceived(item.ConnectionId, item.Payload, item.Delivery);
                    break;
                case InMemoryNetwork.ServerEventKind.Closed:
                    events.OnDisconnected(item.ConnectionId);
                    break;
            }
        }
    }

    /// <inheritdoc/>
    public void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery) => _network.ToClient(connectionId, data, delivery);

    /// <inheritdoc/>
    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell) => _network.ServerClosed(connectionId, farewell);

    /// <inheritdoc/>
    public int Backlog(int connectionId) => 0;

    /// <inheritdoc/>
    public void Flush()
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // A repeated Dispose stops here, so clients are told of the shutdown once.
        if (!IsStarted) return;
        IsStarted = false;
        _network.ServerStopped();
    }
}
