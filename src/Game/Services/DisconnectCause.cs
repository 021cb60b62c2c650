namespace Islefall.Game.Services;

/// <summary>Why the connection to the room service ended or could not be made.</summary>
public enum DisconnectCause
{
    /// <summary>No disconnection.</summary>
    None,
    /// <summary>The game asked for it.</summary>
    ClientRequest,
    /// <summary>The server could not be reached.</summary>
    ConnectFailed,
    /// <summary>The server stopped answering.</summary>
    Timeout,
    /// <summary>The server closed the connection (shut down, or without a reason).</summary>
    ServerClosed,
    /// <summary>The server speaks another protocol version.</summary>
    ProtocolMismatch,
    /// <summary>The server serves another application id.</summary>
    ApplicationMismatch,
    /// <summary>The server expects another version text.</summary>
    VersionMismatch,
    /// <summary>The server is full, or refused more connections from this address.</summary>
    ServerFull,
    /// <summary>The server dropped this peer (invalid messages, or it stopped acknowledging).</summary>
    Kicked,
}
