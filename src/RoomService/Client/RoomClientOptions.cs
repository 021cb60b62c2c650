namespace Islefall.RoomService.Client;

/// <summary>Settings of a room client; the defaults match the server's.</summary>
public sealed record RoomClientOptions
{
    /// <summary>Application id sent in the handshake.</summary>
    public string ApplicationId { get; init; } = Server.RoomServerOptions.DefaultApplicationId;

    /// <summary>Enter the lobby as soon as the handshake is accepted.</summary>
    public bool AutoJoinLobby { get; init; } = true;

    /// <summary>Outgoing state packets per second (at most).</summary>
    public int SendRate { get; init; } = 5;

    /// <summary>State snapshots taken per second.</summary>
    public int SyncRate { get; init; } = 5;

    /// <summary>How far behind the newest snapshot remote views are shown; null: one and a half send intervals.</summary>
    public TimeSpan? InterpolationDelay { get; init; }

    /// <summary>Largest message the client sends; the server refuses larger ones.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>Clock for state timestamps and interpolation; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
