using System.Numerics;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Client;

/// <summary>Connection states of a room client.</summary>
public enum ClientState
{
    /// <summary>No connection.</summary>
    Disconnected,
    /// <summary>Transport or handshake under way.</summary>
    Connecting,
    /// <summary>Handshake accepted: ready for lobby and room requests.</summary>
    Connected,
}

/// <summary>Why the client's connection ended.</summary>
public enum ClientDisconnectCause
{
    /// <summary>The client asked for it.</summary>
    ClientRequest,
    /// <summary>No connection could be made.</summary>
    ConnectFailed,
    /// <summary>The server refused or ended the connection with a reason (see <see cref="ClientDisconnect.Refusal"/>).</summary>
    Refused,
    /// <summary>The server closed the connection without a reason.</summary>
    ServerClosed,
    /// <summary>The server stopped answering.</summary>
    Timeout,
}

/// <summary>How and why a connection ended.</summary>
public readonly record struct ClientDisconnect(ClientDisconnectCause Cause, RefusalReason Refusal, string Message);

/// <summary>One room of the lobby's list.</summary>
public readonly record struct RoomSummary(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible);

/// <summary>A networked object as every peer of the room knows it.</summary>
public sealed record NetObject(int ViewId, int OwnerActor, int CreatorActor, string ResourcePath, Vector3 Position, Quaternion Rotation, bool IsTransferable = false)
{
    /// <summary>True for an object owned by the room (controlled by the master client).</summary>
    public bool IsRoomObject => OwnerActor == ProtocolConstants.RoomOwner;
}

/// <summary>A remote procedure call received by this peer.</summary>
public sealed record RpcMessage(int SenderActor, int ViewId, string Method, object[] Args);

/// <summary>A state snapshot of one view: pose plus optional extra values (animation parameters and the like).</summary>
public readonly record struct ViewSnapshot(Vector3 Position, Quaternion Rotation, float[]? Values = null);

/// <summary>A room request the server answered with a failure or refusal.</summary>
public readonly record struct RequestFailure(RequestKind Kind, int ViewId, RoomErrorCode Code, string Message);
