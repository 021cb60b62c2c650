/*
 * Buffers what the network sends to one client until that client polls. Connect, Send and
 * Disconnect call straight into the shared InMemoryNetwork, which answers through Enqueue; Poll
 * then drains the inbox and turns each entry into a callback. The outcome of Connect is therefore
 * seen only at the next Poll. The network assigns ConnectionId, and 0 means there is no
 * connection.
 */
namespace Islefall.RoomService.Transport;

/// <summary>A client end of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork _network;
    private readonly Queue<InMemoryNetwork.ClientEvent> _inbox = new();
    private readonly object _gate = new();

    internal InMemoryClientTransport(InMemoryNetwork network, string address)
    {
        _network = network;
        Address = address;
    }

    /// <summary>The address the server sees for this client.</summary>
    public string Address { get; }

    internal int ConnectionId { get; set; }

    /// <inheritdoc/>
    public int RoundTripMs => 0;

    /// <inheritdoc/>
    public void Connect() => _network.RequestConnection(this);

    /// <inheritdoc/>
    public void Poll(IClientTransportEvents events)
    {
        // The lock covers only the dequeue, so callbacks run outside it. Whatever a callback adds
        // to the inbox is delivered by this same Poll.
        while (true)
        {
            InMemoryNetwork.ClientEvent item;
            lock (_gate)
            {
                if (!_inbox.TryDequeue(out item)) return;
            }
            switch (item.Kind)
            {
                case InMemoryNetwork.ClientEventKind.Opened: events.OnConnected(); break;
                case InMemoryNetwork.ClientEventKind.Data: events.OnReceived(item.Payload, item.Delivery); break;
                case InMemoryNetwork.ClientEventKind.Closed: events.OnDisconnected(item.Reason, item.Payload); break;
            }
        }
    }

    /// <inheritdoc/>
    public void Send(ReadOnlySpan<byte> data, Delivery delivery) => _network.ToServer(this, data, delivery);

    /// <inheritdoc/>
    public void Disconnect()
    {
        // Tested first because ClientClosed resets the id to 0. ClientClosed informs only the
        // server side, so the client's own close event is queued here.
        if (ConnectionId == 0) return;
        _network.ClientClosed(this);
        Enqueue(InMemoryNetwork.ClientEvent.Closed(TransportCloseReason.LocalRequest, []));
    }

    /// <inheritdoc/>
    public void Dispose() => _network.ClientClosed(this);

    internal void Enqueue(InMemoryNetwork.ClientEvent item)
    {
        lock (_gate) _inbox.Enqueue(item);
    }
}
