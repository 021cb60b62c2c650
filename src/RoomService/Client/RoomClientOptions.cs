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

    /// <summary>
    /// Leading values of every view state that travel in full 32 bits whatever they hold: the game's views lead
    /// with the sender's clock, which a 16-bit float would round by up to seconds.
    /// </summary>
    public int ExactStateValues { get; init; } = 1;

    /// <summary>
    /// Other state values go as 16-bit floats when that moves them by at most this much (every whole number up to
    /// 2,048, and animation blends within ±2, fit); values that would move further go in full 32 bits.
    /// </summary>
    public float HalfValueTolerance { get; init; } = 1f / 1024f;

    /// <summary>Largest message the client sends; the server refuses larger ones.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>Clock for state timestamps and interpolation; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
