using LiteNetLib;

namespace Islefall.RoomService.Transport;

/// <summary>Settings both UDP ends share.</summary>
public static class UdpDefaults
{
    /// <summary>Period of the library's send and resend tick.</summary>
    public const int UpdateMilliseconds = 5;

    /// <summary>Silence after which a connection is dropped.</summary>
    public const int DisconnectTimeoutMilliseconds = 5000;

    /// <summary>Text every client sends with its connection request; the handshake proper follows as a message.</summary>
    public const string ConnectionKey = "islefall-room";

    internal static DeliveryMethod Method(Delivery delivery) =>
        delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;

    /// <summary>Spare packets one server keeps for reuse (the transport library's own default).</summary>
    public const int PacketPoolSize = 10000;
}
