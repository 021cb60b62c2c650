namespace Islefall.RoomService.Transport;

/// <summary>How a message travels.</summary>
public enum Delivery : byte
{
    /// <summary>Arrives once, in send order with every other reliable message of the connection.</summary>
    Reliable,
    /// <summary>May be lost or reordered; used for state snapshots, where only the latest matters.</summary>
    Unreliable,
}

/// <summary>Why a client's transport connection ended.</summary>
public enum TransportCloseReason : byte
{
    /// <summary>The client asked to disconnect.</summary>
    LocalRequest,
    /// <summary>The connection was never established (no server, or no answer).</summary>
    ConnectFailed,
    /// <summary>The server rejected the connection request.</summary>
    Rejected,
    /// <summary>The server closed the connection.</summary>
    ClosedByServer,
    /// <summary>Nothing arrived from the server for too long.</summary>
    Timeout,
}
