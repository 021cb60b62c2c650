using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>
/// A server transport that allocates nothing once set up: it delivers messages the test queued beforehand
/// (arrays it keeps) and only counts what the server sends, so what a server's poll allocates is the
/// server's own.
/// </summary>
public sealed class ScriptedServerTransport : IServerTransport
{
    private readonly Queue<int> _connecting = new();
    private readonly Queue<(int Connection, byte[] Message, Delivery Delivery)> _incoming = new();

    public int Port => 0;

    /// <summary>Messages the server sent, by delivery.</summary>
    public long ReliableSent { get; private set; }
    public long UnreliableSent { get; private set; }

    /// <summary>When set, every sent message is kept (for the set-up, which reads replies).</summary>
    public List<(int Connection, byte[] Message)>? Recorded { get; set; }

    /// <summary>A peer that connects at the next poll.</summary>
    public void Connect(int connectionId) => _connecting.Enqueue(connectionId);

    /// <summary>A message that arrives at the next poll; the array is delivered as it is, not copied.</summary>
    public void Arrive(int connectionId, byte[] message, Delivery delivery = Delivery.Reliable) => _incoming.Enqueue((connectionId, message, delivery));

    public void Start()
    {
    }

    public void Poll(IServerTransportEvents events)
    {
        while (_connecting.TryDequeue(out var id))
            if (events.OnConnectionRequest("127.0.0.1") == null) events.OnConnected(id, "127.0.0.1");
        while (_incoming.TryDequeue(out var message)) events.OnReceived(message.Connection, message.Message, message.Delivery);
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (delivery == Delivery.Reliable) ReliableSent++;
        else UnreliableSent++;
        Recorded?.Add((connectionId, data.ToArray()));
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> farewell)
    {
    }

    public int Backlog(int connectionId) => 0;

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
