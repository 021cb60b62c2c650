namespace Islefall.RoomService.Protocol;

/// <summary>Why a room or object request failed.</summary>
public enum RoomErrorCode : byte
{
    /// <summary>No error.</summary>
    None = 0,
    /// <summary>No room of that name exists.</summary>
    RoomNotFound = 1,
    /// <summary>The room holds its maximum of players.</summary>
    RoomFull = 2,
    /// <summary>The room is closed to new players.</summary>
    RoomClosed = 3,
    /// <summary>A room of that name already exists.</summary>
    RoomExists = 4,
    /// <summary>The room name or options are not valid.</summary>
    InvalidRequest = 5,
    /// <summary>The server holds its maximum of rooms.</summary>
    TooManyRooms = 6,
    /// <summary>The client is already in a room.</summary>
    AlreadyInRoom = 7,
    /// <summary>The client is not in a room.</summary>
    NotInRoom = 8,
    /// <summary>The client may not do this (not owner, not master).</summary>
    NotAllowed = 9,
    /// <summary>The view id is unknown in the room.</summary>
    UnknownView = 10,
    /// <summary>The view id is in use or outside the sender's range.</summary>
    InvalidViewId = 11,
    /// <summary>A room limit (objects, buffered calls) was reached.</summary>
    LimitReached = 12,
    /// <summary>The room directory does not answer: the server takes no new rooms until it does.</summary>
    DirectoryUnavailable = 13,
}

/// <summary>Which request a <see cref="MessageType.RoomRequestFailed"/> or <see cref="MessageType.RequestRefused"/> answers.</summary>
public enum RequestKind : byte
{
    /// <summary>Creating a room.</summary>
    CreateRoom = 1,
    /// <summary>Joining a room.</summary>
    JoinRoom = 2,
    /// <summary>Creating a networked object.</summary>
    Instantiate = 3,
    /// <summary>Destroying a networked object.</summary>
    Destroy = 4,
    /// <summary>Opening or closing the room.</summary>
    SetRoomOpen = 5,
    /// <summary>A buffered call the room could not keep.</summary>
    Rpc = 6,
    /// <summary>Taking over a networked object.</summary>
    Ownership = 7,
}
