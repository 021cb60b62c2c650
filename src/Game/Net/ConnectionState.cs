namespace Islefall.Game.Net;

/// <summary>The connection to the room service as the game sees it.</summary>
public enum ConnectionState
{
    /// <summary>No room service is configured: every match is offline.</summary>
    NoService,
    Disconnected,
    Connecting,
    /// <summary>Connected, not in the lobby nor in a room.</summary>
    Connected,
    InLobby,
    InRoom,
}
