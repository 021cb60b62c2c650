namespace Islefall.RoomService.Protocol;

/// <summary>First byte of every message. Client requests sit below 64, server messages from 64 up.</summary>
public enum MessageType : byte
{
    /// <summary>Client: protocol version, application id, version text. Must be the first message.</summary>
    Hello = 1,
    /// <summary>Client: enter the lobby and receive the room list.</summary>
    JoinLobby = 2,
    /// <summary>Client: leave the lobby.</summary>
    LeaveLobby = 3,
    /// <summary>Client: create a room and join it.</summary>
    CreateRoom = 4,
    /// <summary>Client: join a room by name.</summary>
    JoinRoom = 5,
    /// <summary>Client: leave the current room.</summary>
    LeaveRoom = 6,
    /// <summary>Client (master only): open or close the current room.</summary>
    SetRoomOpen = 7,
    /// <summary>Client: a networked object was created from a resource path.</summary>
    Instantiate = 8,
    /// <summary>Client: a networked object was destroyed.</summary>
    Destroy = 9,
    /// <summary>Client: a remote procedure call on a view.</summary>
    Rpc = 10,
    /// <summary>Client: state snapshots of the views it controls (unreliable): its clock in milliseconds (u32), a count, entries in <see cref="StateWire"/>'s form.</summary>
    State = 11,
    /// <summary>Client: take over a transferable networked object.</summary>
    RequestOwnership = 12,

    /// <summary>Server: the handshake was accepted.</summary>
    Welcome = 64,
    /// <summary>Server: the handshake or connection was refused; a reason follows and the connection closes.</summary>
    Refused = 65,
    /// <summary>Server: the client is in the lobby.</summary>
    LobbyJoined = 66,
    /// <summary>Server: the client left the lobby.</summary>
    LobbyLeft = 67,
    /// <summary>Server: the visible rooms.</summary>
    RoomList = 68,
    /// <summary>Server: the client entered a room; the room's objects and buffered calls follow.</summary>
    JoinedRoom = 69,
    /// <summary>Server: a create or join request failed, with a cause.</summary>
    RoomRequestFailed = 70,
    /// <summary>Server: the client left its room.</summary>
    LeftRoom = 71,
    /// <summary>Server: another actor entered the room.</summary>
    ActorJoined = 72,
    /// <summary>Server: an actor left the room.</summary>
    ActorLeft = 73,
    /// <summary>Server: the room has a new master client.</summary>
    MasterChanged = 74,
    /// <summary>Server: the room was opened or closed.</summary>
    RoomOpenChanged = 75,
    /// <summary>Server: a networked object exists in the room.</summary>
    ObjectCreated = 76,
    /// <summary>Server: a networked object was destroyed.</summary>
    ObjectDestroyed = 77,
    /// <summary>Server: a remote procedure call for this peer.</summary>
    RpcEvent = 78,
    /// <summary>Server: the newest state snapshots of the other actors' views, batched per tick (see <see cref="StateWire"/>).</summary>
    StateEvent = 79,
    /// <summary>Server: a request of this client was refused.</summary>
    RequestRefused = 80,
    /// <summary>Server: the replay of the room's objects and buffered calls to a joiner is complete.</summary>
    ReplayComplete = 81,
    /// <summary>Server: a networked object has a new owner.</summary>
    OwnerChanged = 82,
    /// <summary>
    /// Server: the requested room lives on (join) or is placed on (create) another server of the directory;
    /// the request kind, the room name and that server's host and port follow. The client asks there again.
    /// </summary>
    RoomRedirect = 83,
}
