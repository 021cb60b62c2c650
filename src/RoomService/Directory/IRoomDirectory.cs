namespace Islefall.RoomService.Directory;

/// <summary>
/// One room server's side of a directory shared with other servers: the Redis one across processes, or the
/// in-process one across the shards of one process. Called from the server's poll thread only; it never waits,
/// answers to claims and look-ups come back through <see cref="TryTakeAnswer"/> in a later (or the same) poll.
/// </summary>
internal interface IRoomDirectory : IDisposable
{
    /// <summary>This server's id in the directory.</summary>
    string ServerId { get; }

    /// <summary>True while the directory answers; while false the server takes no new rooms.</summary>
    bool IsAvailable { get; }

    /// <summary>The directory as last read.</summary>
    DirectorySnapshot Snapshot { get; }

    /// <summary>Commands sent to an outside store (Redis); 0 for one that needs none.</summary>
    long Commands { get; }

    void Start();

    /// <summary>The room exists here with these figures (created, or its players or open state changed).</summary>
    void Update(DirectoryRoom room);

    /// <summary>The room is gone from this server: its name is free again.</summary>
    void Remove(string name);

    /// <summary>Asks to take a name for a room on this server; the answer comes back with <paramref name="token"/>.</summary>
    void Claim(string name, int connectionId, long token);

    /// <summary>Asks which live server holds a room; the answer comes back with <paramref name="token"/>.</summary>
    void Lookup(string name, int connectionId, long token);

    bool TryTakeAnswer(out DirectoryAnswer answer);

    /// <summary>
    /// A create was sent to <paramref name="serverId"/>: a directory that can, counts it there until the room is
    /// claimed, so a burst of creates spreads instead of piling onto the server that looked emptiest.
    /// </summary>
    void Placed(string serverId);
}
