/*
 * Wraps a client transport and adds the size of each message to a ByteCounter as it passes.
 * Outgoing messages are counted in Send, incoming ones in Events, which Poll places between the
 * inner transport and the caller's handler.
 */
using Islefall.RoomService.Transport;

namespace Islefall.NetBench;

/// <summary>Message bytes through a client transport, each way; read from any thread.</summary>
public sealed class ByteCounter
{
    /// <summary>
    /// Touched only through Interlocked, so concurrent adds are not lost and a 64-bit read is never
    /// torn.
    /// </summary>
    private long _in, _out;

    public long In => Interlocked.Read(ref _in);

    public long Out => Interlocked.Read(ref _out);

    public void AddIn(int bytes) => Interlocked.Add(ref _in, bytes);

    public void AddOut(int bytes) => Interlocked.Add(ref _out, bytes);
}

/// <summary>A client transport that counts the room protocol's message bytes it carries (no transport headers).</summary>
public sealed class CountingTransport(IClientTransport inner, ByteCounter counter) : IClientTransport
{
    private readonly Events _events = new(counter);

    public int RoundTripMs => inner.RoundTripMs;

    public void Connect() => inner.Connect();

    public void Poll(IClientTransportEvents events)
    {
        // Set before the inner poll, which raises its events on the wrapper; without a target they
        // would be counted but go nowhere.
        _events.Target = events;
        inner.Poll(_events);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        counter.AddOut(data.Length);
        inner.Send(data, delivery);
    }

    public void Disconnect() => inner.Disconnect();

    public void Dispose() => inner.Dispose();

    private sealed class Events(ByteCounter counter) : IClientTransportEvents
    {
        public IClientTransportEvents? Target;

        public void OnConnected() => Target?.OnConnected();

        public void OnReceived(ReadOnlySpan<byte> data, Delivery delivery)
        {
            counter.AddIn(data.Length);
            Target?.OnReceived(data, delivery);
        }

        /// <summary>
        /// The farewell bytes are passed on without being counted.
        /// </summary>
        public void OnDisconnected(TransportCloseReason reason, ReadOnlySpan<byte> farewell) => Target?.OnDisconnected(reason, farewell);
    }
}
