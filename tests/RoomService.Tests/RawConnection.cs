/*
 * Records what a transport connection reports, so a test can work below the protocol. The
 * constructor starts connecting, but the state changes only in the callbacks, so a test must call
 * Poll before it looks at IsOpen, Received or Farewell.
 */
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>A bare transport connection that speaks no protocol unless the test writes it.</summary>
public sealed class RawConnection : IClientTransportEvents
{
    public RawConnection(IClientTransport transport)
    {
        Transport = transport;
        transport.Connect();
    }

    public IClientTransport Transport { get; }
    public bool IsOpen { get; private set; }
    public byte[] Farewell { get; private set; } = [];
    public List<byte[]> Received { get; } = new();

    public void Poll() => Transport.Poll(this);

    public void OnConnected() => IsOpen = true;

    /// <summary>
    /// The span cannot be stored in a list, so its bytes are copied.
    /// </summary>
    public void OnReceived(ReadOnlySpan<byte> data, Delivery delivery) => Received.Add(data.ToArray());

    public void OnDisconnected(TransportCloseReason reason, ReadOnlySpan<byte> farewell)
    {
        IsOpen = false;
        Farewell = farewell.ToArray();
    }
}
