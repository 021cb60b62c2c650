/*
 * Sits between a client and its real transport and hands every call through unchanged. On each
 * Poll the inner transport reports to a private Events object, which copies state batches into the
 * caller's list and then passes the event on to the client's own handler. A test can later decode
 * the recorded bytes with Entries.
 */
using System.Numerics;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>A client transport that keeps a copy of every state batch the server sent, as it came.</summary>
public sealed class StateRecorder(IClientTransport inner, List<byte[]> batches) : IClientTransport
{
    private readonly Events _events = new(batches);

    public int RoundTripMs => inner.RoundTripMs;

    public void Connect() => inner.Connect();

    public void Poll(IClientTransportEvents events)
    {
        // Set before the inner poll, since the events raised during it are forwarded to this
        // target.
        _events.Target = events;
        inner.Poll(_events);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery) => inner.Send(data, delivery);

    public void Disconnect() => inner.Disconnect();

    public void Dispose() => inner.Dispose();

    /// <summary>The entries of one batch: sender, view, position and time on the server's clock (ms).</summary>
    public static List<(int Sender, int ViewId, Vector3 Position, long Time)> Entries(byte[] batch)
    {
        var result = new List<(int, int, Vector3, long)>();
        Assert.Equal((byte)MessageType.StateEvent, batch[0]);
        var reader = new PacketReader(batch.AsSpan(1));
        var timeBase = reader.U32();
        // One buffer serves all entries: each read overwrites the last one's values, which are not
        // returned.
        Span<float> values = stackalloc float[ProtocolConstants.MaxStateValues];
        while (reader.Remaining > 0 && !reader.Failed)
        {
            StateWire.ReadGroupHeader(ref reader, out var sender, out var age, out var count);
            for (var i = 0; i < count && !reader.Failed; i++)
            {
                StateWire.Read(ref reader, sender, out var viewId, out var position, out _, values, out _);
                // A group's age counts back from the batch's time base: base 5000 and age 40 give
                // 4960. In long, an age above the base gives a negative time instead of wrapping.
                result.Add((sender, viewId, position, (long)timeBase - age));
            }
        }
        Assert.True(reader.IsCompleteAndValid, "the batch parses to its end");
        return result;
    }

    private sealed class Events(List<byte[]> batches) : IClientTransportEvents
    {
        public IClientTransportEvents? Target;

        public void OnConnected() => Target?.OnConnected();

        public void OnReceived(ReadOnlySpan<byte> data, Delivery delivery)
        {
            if (data.Length > 0 && data[0] == (byte)MessageType.StateEvent)
            {
                Assert.Equal(Delivery.Unreliable, delivery);
                // A span cannot be kept in a list or outlive the callback, so the bytes are
                // copied.
                batches.Add(data.ToArray());
            }
            Target?.OnReceived(data, delivery);
        }

        public void OnDisconnected(TransportCloseReason reason, ReadOnlySpan<byte> farewell) => Target?.OnDisconnected(reason, farewell);
    }
}
