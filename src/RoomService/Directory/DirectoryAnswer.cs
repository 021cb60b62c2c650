namespace Islefall.RoomService.Directory;

/// <summary>How the directory answered a claim or a look-up.</summary>
public enum DirectoryOutcome
{
    /// <summary>Claimed for this server, or found on another.</summary>
    Done,
    /// <summary>The name is held by another live server (claim), or no live server holds it (look-up).</summary>
    Refused,
    /// <summary>Redis did not answer.</summary>
    Unavailable,
}

/// <summary>The answer to one request of a connection, matched to it by <see cref="Token"/>.</summary>
internal readonly record struct DirectoryAnswer(long Token, int ConnectionId, string Name, DirectoryOutcome Outcome, string? Host = null, int Port = 0);
