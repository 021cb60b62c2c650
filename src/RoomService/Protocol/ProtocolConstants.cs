namespace Islefall.RoomService.Protocol;

/// <summary>Fixed numbers of the wire protocol that both ends must agree on.</summary>
public static class ProtocolConstants
{
    /// <summary>Version of the binary protocol; a peer speaking another version is refused.</summary>
    public const ushort Version = 2;

    /// <summary>View ids below this are scene views: they exist on every peer and are never created over the wire.</summary>
    public const int SceneViewIdLimit = 1000;

    /// <summary>Each actor owns the view ids <c>actor * ViewIdsPerActor + 1 .. + ViewIdsPerActor - 1</c>; actor 0 is the room.</summary>
    public const int ViewIdsPerActor = 100_000;

    /// <summary>Highest actor number a room hands out, so every actor's id range fits an int.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewIdsPerActor - 1;

    /// <summary>Most players a room may hold.</summary>
    public const int MaxPlayersLimit = 100;

    /// <summary>Longest room name, in UTF-8 bytes.</summary>
    public const int MaxRoomNameBytes = 64;

    /// <summary>Longest resource path of a networked object, in UTF-8 bytes.</summary>
    public const int MaxResourcePathBytes = 128;

    /// <summary>Longest RPC method name, in UTF-8 bytes.</summary>
    public const int MaxMethodNameBytes = 64;

    /// <summary>Longest application id or version text, in UTF-8 bytes.</summary>
    public const int MaxHandshakeTextBytes = 64;

    /// <summary>Longest string argument of an RPC, in UTF-8 bytes.</summary>
    public const int MaxStringArgumentBytes = 1024;

    /// <summary>Most arguments of one RPC.</summary>
    public const int MaxRpcArguments = 16;

    /// <summary>Most extra float values in one view state.</summary>
    public const int MaxStateValues = 16;

    /// <summary>Most view states in one state message.</summary>
    public const int MaxStatesPerMessage = 64;

    /// <summary>
    /// Largest state message a client builds: it must fit one unfragmented datagram, which the UDP transport
    /// caps at 1023 bytes of payload (a larger one fails to send and takes the rest of that poll's sends with it).
    /// </summary>
    public const int MaxStateMessageBytes = 1000;

    /// <summary>Id of the room in <c>ownerActor</c> fields: the object belongs to the room and its master client controls it.</summary>
    public const int RoomOwner = 0;

    /// <summary>
    /// Create-room flag a client sets when a directory placed the room on this server: the server creates it
    /// here instead of placing it again, so two servers with different views cannot pass it back and forth.
    /// </summary>
    public const byte PlacedRoomFlag = 8;

    /// <summary>Most redirects a client follows for one room request.</summary>
    public const int MaxRedirects = 3;

    /// <summary>The actor whose range holds <paramref name="viewId"/> (0 for room and scene views).</summary>
    public static int ActorOfViewId(int viewId) => viewId / ViewIdsPerActor;
}
