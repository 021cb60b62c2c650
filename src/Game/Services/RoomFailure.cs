namespace Islefall.Game.Services;

/// <summary>Why a room or object request failed.</summary>
public enum RoomFailure
{
    /// <summary>No room of that name.</summary>
    RoomNotFound,
    /// <summary>The room is full.</summary>
    RoomFull,
    /// <summary>The room is closed.</summary>
    RoomClosed,
    /// <summary>A room of that name exists.</summary>
    RoomExists,
    /// <summary>Invalid name or options.</summary>
    InvalidRequest,
    /// <summary>The server holds its maximum of rooms.</summary>
    TooManyRooms,
    /// <summary>Already in a room.</summary>
    AlreadyInRoom,
    /// <summary>Not in a room.</summary>
    NotInRoom,
    /// <summary>Not the owner or master client.</summary>
    NotAllowed,
    /// <summary>The view id is not known in the room.</summary>
    UnknownView,
    /// <summary>The view id is in use or not this peer's to use.</summary>
    InvalidViewId,
    /// <summary>A room limit was reached.</summary>
    LimitReached,
    /// <summary>Anything else.</summary>
    Other,
}
