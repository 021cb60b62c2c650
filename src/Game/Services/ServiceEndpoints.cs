namespace Islefall.Game.Services;

/// <summary>
/// Where the room service and the account service are reached. Defaults point at a local service; the
/// command line or a setting may point elsewhere.
/// </summary>
public sealed record ServiceEndpoints
{
    public const string DefaultRoomServer = "127.0.0.1:27450";
    public const string DefaultAccountServer = "http://127.0.0.1:5280";

    /// <summary>host:port of the room service.</summary>
    public string RoomServer { get; init; } = DefaultRoomServer;

    /// <summary>Base address of the account service.</summary>
    public string AccountServer { get; init; } = DefaultAccountServer;
}
