namespace Islefall.RoomService.Server;

/// <summary>Settings of a room server. Every limit bounds what one peer can make the server hold.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Default port of the standalone server.</summary>
    public const int DefaultPort = 27450;

    /// <summary>Default application id; clients must send the same.</summary>
    public const string DefaultApplicationId = "islefall";

    /// <summary>Default version text; clients must send the same.</summary>
    public const string DefaultVersionText = "1.0";

    /// <summary>Address the UDP socket binds; loopback unless told otherwise.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>UDP port (0: any free port, see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Application id a client must present.</summary>
    public string ApplicationId { get; init; } = DefaultApplicationId;

    /// <summary>Version text a client must present; null accepts any.</summary>
    public string? VersionText { get; init; } = DefaultVersionText;

    /// <summary>Most connections at once.</summary>
    public int MaxConnections { get; init; } = 2000;

    /// <summary>Most connections at once from one address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Most new connections from one address within one second.</summary>
    public int MaxConnectsPerAddressPerSecond { get; init; } = 10;

    /// <summary>Most rooms at once.</summary>
    public int MaxRooms { get; init; } = 200;

    /// <summary>Most networked objects in one room.</summary>
    public int MaxViewsPerRoom { get; init; } = 4096;

    /// <summary>Most buffered calls one room keeps.</summary>
    public int MaxBufferedRpcsPerRoom { get; init; } = 4096;

    /// <summary>Most bytes of buffered calls one room keeps.</summary>
    public int MaxBufferedBytesPerRoom { get; init; } = 2 * 1024 * 1024;

    /// <summary>Largest message a client may send.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>Most messages one client may send within one second; the rest are dropped.</summary>
    public int MaxMessagesPerSecond { get; init; } = 2000;

    /// <summary>Offence points within <see cref="OffenceWindow"/> after which a client is disconnected.</summary>
    public int OffenceLimit { get; init; } = 50;

    /// <summary>Window over which offence points add up.</summary>
    public TimeSpan OffenceWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Time a new connection has to complete the handshake.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Unacknowledged reliable packets after which a client is dropped.</summary>
    public int MaxSendBacklog { get; init; } = 8192;

    /// <summary>Least time between two room-list pushes to the lobby.</summary>
    public TimeSpan LobbyListInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Most rooms one room list carries.</summary>
    public int MaxListedRooms { get; init; } = 500;

    /// <summary>Clock of the server; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where the server writes its log lines; null: nowhere.</summary>
    public Action<string>? Log { get; init; }
}
