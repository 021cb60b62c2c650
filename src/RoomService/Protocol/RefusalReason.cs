namespace Islefall.RoomService.Protocol;

/// <summary>Why the server refused or ended a connection.</summary>
public enum RefusalReason : byte
{
    /// <summary>No reason given.</summary>
    None = 0,
    /// <summary>The client speaks another protocol version.</summary>
    ProtocolMismatch = 1,
    /// <summary>The client's application id is not the server's.</summary>
    ApplicationMismatch = 2,
    /// <summary>The client's version text is not accepted by the server.</summary>
    VersionMismatch = 3,
    /// <summary>The server holds its maximum of connections.</summary>
    ServerFull = 4,
    /// <summary>Too many connections from the client's address, or too many in the last second.</summary>
    TooManyConnections = 5,
    /// <summary>The client sent no handshake in time.</summary>
    HandshakeTimeout = 6,
    /// <summary>The client kept sending invalid messages.</summary>
    Misbehaving = 7,
    /// <summary>The reliable messages waiting for the client's acknowledgement passed the limit (it stopped acknowledging or cannot keep up).</summary>
    Backlog = 8,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 9,
    /// <summary>The client stayed outside any room for too long.</summary>
    IdleTimeout = 10,
    /// <summary>The client's own reliable messages waiting to be relayed passed the limit (it sends faster than its room can relay).</summary>
    Overloaded = 11,
}
