namespace Islefall.Game.Net;

/// <summary>
/// What the loading scene and the menu need of the room-service connection. The online work registers its
/// connection manager as this in the host's instances; without one the game plays offline.
/// </summary>
public interface ILinkManager
{
    /// <summary>True: the next match is played offline even when online play is enabled.</summary>
    bool soloMode { get; set; }

    /// <summary>Raised on the main thread when this peer has entered a room.</summary>
    event Action? OnJoinedRoomEvent;

    void StartConnectToRoomService();

    /// <summary>Leaves the lobby, leaves the room if in one, and disconnects if connected.</summary>
    void LeaveAndDisconnect();

    /// <summary>Why the last attempt to reach a room failed, for the log; null when nothing is known.</summary>
    string? LastProblem => null;
}
