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

    /// <summary>Spare packets a server keeps for reuse however few peers it has (the transport library's own default).</summary>
    public const int PacketPoolSize = 1000;

    /// <summary>
    /// Spare packets a server keeps per connected peer, past <see cref="PacketPoolSize"/>. A peer's reliable
    /// channel holds up to 64 merged datagrams until they are acknowledged, and every reliable send is a packet
    /// of its own until the library merges it; a room of 100 at the game's rates keeps several thousand packets
    /// out at a time on its server. With fewer spares than that, every send past them allocates, and the
    /// collections that follow stop every shard of the process at once: at 1000 spares ten rooms of 100
    /// allocated about 80 MB/s. The spares go once the server has been empty a while or after a crowd left
    /// (<see cref="IServerTransport.ReleaseSparePackets"/>).
    /// </summary>
    public const int SparePacketsPerPeer = 128;

    /// <summary>Spare packets a server with <paramref name="peers"/> connected peers keeps.</summary>
    public static int SparePackets(int peers) => Math.Max(PacketPoolSize, peers * SparePacketsPerPeer);
}
