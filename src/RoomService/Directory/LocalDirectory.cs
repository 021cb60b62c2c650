namespace Islefall.RoomService.Directory;

/// <summary>
/// The directory of the shards of one process: which shard holds which room name, and how loaded each one is.
/// Every shard calls in from its own poll thread; one lock keeps the tables whole. It is touched only when a
/// room is made, changes its figures or closes, and when a room is looked up, never per relayed message, so
/// the lock stays cold. Readers of the snapshot take it without the lock once it is built.
/// </summary>
internal sealed class LocalDirectory
{
    /// <summary>How long a create sent to a shard counts there before its claim arrives (a client that never follows the redirect stops counting).</summary>
    public static readonly TimeSpan PlacementHold = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly List<Entry> _servers = new();
    private readonly Dictionary<string, string> _claims = new(StringComparer.Ordinal);
    private long _version;
    private volatile Published _published = new(-1, DirectorySnapshot.Empty);

    public LocalDirectory(TimeProvider time) => _time = time;

    /// <summary>A shard's side of this directory, reached by clients at <paramref name="host"/>:<paramref name="port"/>.</summary>
    public IRoomDirectory Join(string serverId, string host, int port, int maxRooms)
    {
        lock (_gate)
        {
            if (_servers.Exists(s => s.Id == serverId)) throw new InvalidOperationException($"shard {serverId} is already in the directory");
            _servers.Add(new Entry(serverId, host, port, maxRooms));
            _version++;
        }
        return new LocalDirectoryMember(this, serverId);
    }

    /// <summary>The shard stopped: its names are free and its rooms leave the list.</summary>
    public void Leave(string serverId)
    {
        lock (_gate)
        {
            _servers.RemoveAll(s => s.Id == serverId);
            foreach (var name in _claims.Where(c => c.Value == serverId).Select(c => c.Key).ToArray()) _claims.Remove(name);
            _version++;
        }
    }

    public void Update(string serverId, DirectoryRoom room)
    {
        lock (_gate)
        {
            // A room only exists where its name was claimed; an update from elsewhere is not believed.
            if (Find(serverId) is not { } entry || !_claims.TryGetValue(room.Name, out var owner) || owner != serverId) return;
            entry.Rooms[room.Name] = room;
            _version++;
        }
    }

    public void Remove(string serverId, string name)
    {
        lock (_gate)
        {
            if (_claims.TryGetValue(name, out var owner) && owner == serverId) _claims.Remove(name);
            Find(serverId)?.Rooms.Remove(name);
            _version++;
        }
    }

    /// <summary>True when the name is now this shard's: it was free, or already its own.</summary>
    public bool Claim(string serverId, string name)
    {
        lock (_gate)
        {
            if (Find(serverId) is not { } entry) return false;
            if (_claims.TryGetValue(name, out var owner)) return owner == serverId;
            _claims[name] = serverId;
            if (entry.Placements.Count > 0) entry.Placements.Dequeue();
            _version++;
            ExpirePlacements();
            return true;
        }
    }

    /// <summary>The other shard holding the room, or null when none does (or this one does).</summary>
    public (string Host, int Port)? Lookup(string serverId, string name)
    {
        lock (_gate)
        {
            if (!_claims.TryGetValue(name, out var owner) || owner == serverId || Find(owner) is not { } entry) return null;
            return (entry.Host, entry.Port);
        }
    }

    public void Placed(string serverId)
    {
        lock (_gate)
        {
            if (Find(serverId) is not { } entry) return;
            entry.Placements.Enqueue(_time.GetTimestamp());
            _version++;
            ExpirePlacements();
        }
    }

    /// <summary>Every shard with its load (rooms claimed plus creates on their way), and every room.</summary>
    public DirectorySnapshot Snapshot
    {
        get
        {
            var published = _published;
            if (published.Version == Interlocked.Read(ref _version) && _time.GetTimestamp() < Interlocked.Read(ref _placementsExpireAt))
                return published.Snapshot;
            lock (_gate)
            {
                ExpirePlacements();
                if (_published.Version == _version) return _published.Snapshot;
                var servers = new List<DirectoryServer>(_servers.Count);
                var rooms = new List<DirectoryRoom>();
                foreach (var entry in _servers)
                {
                    var players = 0;
                    foreach (var room in entry.Rooms.Values) players += room.Players;
                    var claimed = 0;
                    foreach (var (name, owner) in _claims)
                    {
                        if (owner != entry.Id) continue;
                        claimed++;
                        // Claimed but not listed yet: its creator is on the way in.
                        if (!entry.Rooms.ContainsKey(name)) players++;
                    }
                    // A create on its way counts as its room and its creator, so a burst of creates spreads out.
                    servers.Add(new DirectoryServer(entry.Id, entry.Host, entry.Port, claimed + entry.Placements.Count, players + entry.Placements.Count, entry.MaxRooms));
                    rooms.AddRange(entry.Rooms.Values.OrderBy(r => r.Name, StringComparer.Ordinal));
                }
                var fresh = new DirectorySnapshot(servers, rooms);
                // An unchanged directory keeps its snapshot object: servers tell a change by reference.
                _published = new Published(_version, fresh.SameAs(_published.Snapshot) ? _published.Snapshot : fresh);
                return _published.Snapshot;
            }
        }
    }

    /// <summary>When the oldest placement stops counting; the snapshot is rebuilt then (the maximum: none waiting).</summary>
    private long _placementsExpireAt = long.MaxValue;

    private void ExpirePlacements()
    {
        var now = _time.GetTimestamp();
        var hold = (long)(PlacementHold.TotalSeconds * _time.TimestampFrequency);
        var expireAt = long.MaxValue;
        foreach (var entry in _servers)
        {
            while (entry.Placements.TryPeek(out var at) && now - at >= hold)
            {
                entry.Placements.Dequeue();
                _version++;
            }
            if (entry.Placements.TryPeek(out var first)) expireAt = Math.Min(expireAt, first + hold);
        }
        Interlocked.Exchange(ref _placementsExpireAt, expireAt);
    }

    private Entry? Find(string serverId) => _servers.Find(s => s.Id == serverId);

    private sealed class Entry(string id, string host, int port, int maxRooms)
    {
        public string Id { get; } = id;
        public string Host { get; } = host;
        public int Port { get; } = port;
        public int MaxRooms { get; } = maxRooms;
        public Dictionary<string, DirectoryRoom> Rooms { get; } = new(StringComparer.Ordinal);
        public Queue<long> Placements { get; } = new();
    }

    private sealed record Published(long Version, DirectorySnapshot Snapshot);
}
