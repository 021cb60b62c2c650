namespace Islefall.RoomService.Directory;

/// <summary>
/// The directory's atomic steps as Lua, run by Redis in one piece. Names and ids travel as arguments, never
/// spliced into the script text. Keys built inside a script assume one Redis, not a cluster.
/// </summary>
internal static class DirectoryScripts
{
    /// <summary>
    /// KEYS: server hash, server set, room hash. ARGV: id, expiry ms, address, rooms, players, max rooms,
    /// room-hash expiry ms. Renews the server's entry; returns 1 when it was still there, 0 when Redis had
    /// lost it (first start, expiry, or a restarted Redis): then the server writes its rooms again.
    /// </summary>
    public static readonly string Heartbeat = $$"""
        local existed = redis.call('EXISTS', KEYS[1])
        redis.call('HSET', KEYS[1], '{{DirectoryKeys.AddressField}}', ARGV[3], '{{DirectoryKeys.RoomsField}}', ARGV[4],
          '{{DirectoryKeys.PlayersField}}', ARGV[5], '{{DirectoryKeys.MaxRoomsField}}', ARGV[6])
        redis.call('PEXPIRE', KEYS[1], ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[1])
        redis.call('PEXPIRE', KEYS[3], ARGV[7])
        return existed
        """;

    /// <summary>
    /// KEYS: claim. ARGV: id, server-hash prefix. Takes a room name unless another live server holds it;
    /// a claim of a server whose heartbeat expired is free. 1: taken for this server, 0: held elsewhere.
    /// </summary>
    public const string Claim = """
        local owner = redis.call('GET', KEYS[1])
        if owner and owner ~= ARGV[1] and redis.call('EXISTS', ARGV[2] .. owner) == 1 then return 0 end
        redis.call('SET', KEYS[1], ARGV[1])
        return 1
        """;

    /// <summary>KEYS: claim, room hash. ARGV: id, name. Gives the name back (only if this server holds it) and unlists the room.</summary>
    public const string Release = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then redis.call('DEL', KEYS[1]) end
        redis.call('HDEL', KEYS[2], ARGV[2])
        return 1
        """;

    /// <summary>KEYS: claim. ARGV: server-hash prefix. The owner's id and address when a live server holds the name, else nil.</summary>
    public static readonly string Lookup = $$"""
        local owner = redis.call('GET', KEYS[1])
        if not owner then return false end
        local address = redis.call('HGET', ARGV[1] .. owner, '{{DirectoryKeys.AddressField}}')
        if not address then return false end
        return {owner, address}
        """;

    /// <summary>
    /// KEYS: server set, server hash, room hash. ARGV: id, claim prefix. Clears away a server whose heartbeat
    /// expired: the claims it still held, its room hash and its place in the set. 0 when it is alive after all.
    /// </summary>
    public const string Forget = """
        if redis.call('EXISTS', KEYS[2]) == 1 then return 0 end
        local names = redis.call('HKEYS', KEYS[3])
        for _, name in ipairs(names) do
          local key = ARGV[2] .. name
          if redis.call('GET', key) == ARGV[1] then redis.call('DEL', key) end
        end
        redis.call('DEL', KEYS[3])
        redis.call('SREM', KEYS[1], ARGV[1])
        return 1
        """;

    /// <summary>KEYS: server set, server hash. ARGV: id. A server that stops leaves at once.</summary>
    public const string Leave = """
        redis.call('DEL', KEYS[2])
        redis.call('SREM', KEYS[1], ARGV[1])
        return 1
        """;
}
