namespace Islefall.Game.Net;

/// <summary>The build's connection settings of online play; not secrets.</summary>
public sealed record LinkSettings
{
    /// <summary>The version text presented to the room service; peers of other versions never meet.</summary>
    public const string DefaultVersionText = "1.0";

    /// <summary>The version text given when connecting (the lobby name).</summary>
    public string lobbyName { get; init; } = DefaultVersionText;

    /// <summary>Where the room service is, for the log and the state dump only.</summary>
    public string ServerAddress { get; init; } = "";

    public int MaxPlayers { get; init; } = 100;

    /// <summary>Outgoing state packets per second.</summary>
    public int SendRate { get; init; } = 5;

    /// <summary>State snapshots per second.</summary>
    public int SerializationRate { get; init; } = 5;
}
