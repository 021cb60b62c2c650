namespace Islefall.RoomService.Directory;

/// <summary>
/// The directory's keys under one prefix: a set of server ids; per server a hash of its figures (expiring
/// unless its heartbeat renews it) and a hash of its rooms; per room name a claim holding the owner's id.
/// </summary>
internal sealed class DirectoryKeys(string prefix)
{
    public string Servers { get; } = prefix + "servers";

    /// <summary>Prefix of the per-server hashes; the Lua scripts append an id.</summary>
    public string ServerPrefix { get; } = prefix + "server:";

    /// <summary>Prefix of the room claims; the Lua scripts append a name.</summary>
    public string ClaimPrefix { get; } = prefix + "room:";

    public string RoomsPrefix { get; } = prefix + "rooms:";

    public string Server(string id) => ServerPrefix + id;

    public string Rooms(string id) => RoomsPrefix + id;

    public string Claim(string name) => ClaimPrefix + name;

    public const string AddressField = "address";
    public const string RoomsField = "rooms";
    public const string PlayersField = "players";
    public const string MaxRoomsField = "maxRooms";
}
