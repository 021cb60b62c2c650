using Islefall.RoomService.Server;

namespace Islefall.RoomService.Client;

/// <summary>Where and how the game reaches the room service; build settings with working defaults, not secrets.</summary>
public sealed record RoomServiceSettings
{
    /// <summary>Server host name or address.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>Server UDP port.</summary>
    public int Port { get; init; } = RoomServerOptions.DefaultPort;

    /// <summary>Application id presented in the handshake.</summary>
    public string ApplicationId { get; init; } = RoomServerOptions.DefaultApplicationId;

    /// <summary>Enter the lobby as soon as connected.</summary>
    public bool AutoJoinLobby { get; init; } = true;
}
