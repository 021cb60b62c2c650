/*
 * Routes messages between one server transport and its clients by appending events to the
 * receiver's queue. The server's events share one inbox here, while each client holds its own. A
 * connection starts as a Request event, which the server's Poll answers through ServerAccept; only
 * then do both ends get Opened. A client counts as connected while its id is in the client table,
 * and whichever side closes first removes it, so later sends and closes for that id do nothing.
 */
namespace Islefall.RoomService.Transport;

/// <summary>
/// A loopback network inside one process: one server transport and any number of client transports that
/// exchange messages through queues. Nothing moves until the receiving side polls, so a test can step a
/// server and several clients in one thread, in an order it chooses.
/// </summary>
public sealed class InMemoryNetwork
{
    /// <summary>
    /// Guards the table, the server inbox and the id counter. Client inboxes have their own lock,
    /// taken inside this one; clients never call the network while holding theirs, so the order
    /// cannot invert.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<int, InMemoryClientTransport> _clients = new();
    private readonly Queue<ServerEvent> _serverInbox = new();
    private InMemoryServerTransport? _server;
    /// <summary>
    /// Counts from 1 because a client uses 0 for "not connected".
    /// </summary>
    private int _nextConnectionId = 1;

    /// <summary>The server transport of this network (one per network).</summary>
    public InMemoryServerTransport CreateServer()
    {
        lock (_gate)
        {
            if (_server != null) throw new InvalidOperationException("The network already has a server.");
            return _server = new InMemoryServerTransport(this);
        }
    }

    /// <summary>A client transport that connects from <paramref name="address"/>.</summary>
    public InMemoryClientTransport CreateClient(string address = "127.0.0.1") => new(this, address);

    internal void RequestConnection(InMemoryClientTransport client)
    {
        lock (_gate)
        {
            // A missing or unstarted server becomes a ConnectFailed event in the client's inbox,
            // not an exception, so the caller learns of it by polling.
            if (_server is not { IsStarted: true })
            {
                client.Enqueue(ClientEvent.Closed(TransportCloseReason.ConnectFailed, []));
                return;
            }
            var id = _nextConnectionId++;
            // Registered before the server has decided, because ServerAccept finds the client by
            // this id and removes it again on a refusal.
            client.ConnectionId = id;
            _clients[id] = client;
            _serverInbox.Enqueue(new ServerEvent(ServerEventKind.Request, id, client.Address, [], Delivery.Reliable));
        }
    }

    internal void ToServer(InMemoryClientTransport client, ReadOnlySpan<byte> data, Delivery delivery)
    {
        lock (_gate)
        {
            if (client.ConnectionId == 0 || !_clients.ContainsKey(client.ConnectionId)) return;
            // The payload is copied because the caller's span need not outlive this call, while
            // the event waits for a poll.
            _serverInbox.Enqueue(new ServerEvent(ServerEventKind.Data, client.ConnectionId, client.Address, data.ToArray(), delivery));
        }
    }

    internal void ClientClosed(InMemoryClientTransport client)
    {
        lock (_gate)
        {
            // A successful removal is the condition for queuing Closed, so closing twice, or
            // disposing after a disconnect, gives the server one event. The id is reset last
            // because the event still needs it.
            if (client.ConnectionId == 0 || !_clients.Remove(client.ConnectionId)) return;
            _serverInbox.Enqueue(new ServerEvent(ServerEventKind.Closed, client.ConnectionId, client.Address, [], Delivery.Reliable));
            client.ConnectionId = 0;
        }
    }

    internal bool TryDequeueServerEvent(out ServerEvent item)
    {
        lock (_gate) return _serverInbox.TryDequeue(out item);
    }

    internal void ServerAccept(int connectionId, bool accepted, byte[]? refusal)
    {
        lock (_gate)
        {
            // The client may have closed between its request and this answer; the answer is then
            // dropped.
            if (!_clients.TryGetValue(connectionId, out var client)) return;
            if (accepted)
            {
                client.Enqueue(ClientEvent.Opened());
                // The server's Opened goes through its inbox too. Its Poll is still looping at
                // this point, so OnConnected follows in the same Poll, after events already
                // queued.
                _serverInbox.Enqueue(new ServerEvent(ServerEventKind.Opened, connectionId, client.Address, [], Delivery.Reliable));
            }
            else
            {
                _clients.Remove(connectionId);
                client.ConnectionId = 0;
                client.Enqueue(ClientEvent.Closed(TransportCloseReason.Rejected, refusal ?? []));
            }
        }
    }

    internal void ToClient(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        lock (_gate)
        {
            if (_clients.TryGetValue(connectionId, out var client)) client.Enqueue(ClientEvent.Data(data.ToArray(), delivery));
        }
    }

    internal void ServerClosed(int connectionId, ReadOnlySpan<byte> farewell)
    {
        lock (_gate)
        {
            if (!_clients.Remove(connectionId, out var client)) return;
            client.ConnectionId = 0;
            client.Enqueue(ClientEvent.Closed(TransportCloseReason.ClosedByServer, farewell.ToArray()));
            // The server also gets an event for a close it began itself, so its OnDisconnected
            // runs whichever side ended the connection.
            _serverInbox.Enqueue(new ServerEvent(ServerEventKind.Closed, connectionId, client.Address, [], Delivery.Reliable));
        }
    }

    internal void ServerStopped()
    {
        lock (_gate)
        {
            // Clients are told, but the server gets no Closed events, and its unread inbox is
            // discarded. Clearing the server reference lets CreateServer be called again.
            foreach (var client in _clients.Values)
            {
                client.ConnectionId = 0;
                client.Enqueue(ClientEvent.Closed(TransportCloseReason.ClosedByServer, []));
            }
            _clients.Clear();
            _serverInbox.Clear();
            _server = null;
        }
    }

    internal enum ServerEventKind { Request, Opened, Data, Closed }

    internal readonly record struct ServerEvent(ServerEventKind Kind, int ConnectionId, string Address, byte[] Payload, Delivery Delivery);

    internal enum ClientEventKind { Opened, Data, Closed }

    /// <summary>
    /// Reason has meaning only for Closed; the other kinds carry the default, which equals
    /// LocalRequest.
    /// </summary>
    internal readonly record struct ClientEvent(ClientEventKind Kind, byte[] Payload, Delivery Delivery, TransportCloseReason Reason)
    {
        public static ClientEvent Opened() => new(ClientEventKind.Opened, [], Delivery.Reliable, default);
        public static ClientEvent Data(byte[] payload, Delivery delivery) => new(ClientEventKind.Data, payload, delivery, default);
        public static ClientEvent Closed(TransportCloseReason reason, byte[] farewell) => new(ClientEventKind.Closed, farewell, Delivery.Reliable, reason);
    }
}
