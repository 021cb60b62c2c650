using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Server;

/// <summary>
/// What each client address holds of a process's room servers: open and accepted connections, recent connects,
/// room entries and an offender's cooldown, with the process-wide connection count. The shards of one process
/// share one book, so an address reaching several shards still gets each limit once, not once per shard. One
/// lock guards it; it is taken on connects, disconnects, room entries and housekeeping, never per message.
/// </summary>
internal sealed class AddressBook
{
    private readonly object _gate = new();
    private readonly RoomServerOptions _options;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, Record> _addresses = new(StringComparer.Ordinal);
    private readonly List<string> _scratch = new();
    private int _open;
    private int _pending;
    private int _peak;
    private long _exodusAt;
    private long _lastTrim;
    private int _trimGeneration;

    public AddressBook(RoomServerOptions options)
    {
        _options = options;
        _time = options.Time;
    }

    /// <summary>Connections open over every server sharing the book.</summary>
    public int OpenConnections
    {
        get
        {
            lock (_gate) return _open;
        }
    }

    /// <summary>Goes up each time one of the servers gave memory back; the others then shrink their own tables.</summary>
    public int TrimGeneration => Volatile.Read(ref _trimGeneration);

    /// <summary>
    /// Whether a new connection from <paramref name="address"/> may be accepted; null counts it as accepted and
    /// waiting to connect (a burst within one poll must not overshoot the limits), otherwise the refusal.
    /// </summary>
    public (RefusalReason Reason, string Text)? Admit(string address)
    {
        lock (_gate)
        {
            if (_open + _pending >= _options.MaxConnections) return (RefusalReason.ServerFull, "server full");
            var record = RecordOf(address);
            var now = _time.GetTimestamp();
            while (record.RecentConnects.Count > 0 && _time.GetElapsedTime(record.RecentConnects.Peek(), now) >= TimeSpan.FromSeconds(1))
                record.RecentConnects.Dequeue();
            if (record.CooldownUntil != 0 && now < record.CooldownUntil)
                return (RefusalReason.TooManyConnections, "this address was disconnected for misbehaving; try again later");
            record.CooldownUntil = 0;
            var held = record.Open + record.Pending.Count;
            if (held >= _options.MaxConnectionsPerAddress) return (RefusalReason.TooManyConnections, "too many connections from this address");
            if (held > 0 && _open + _pending >= _options.MaxConnections - _options.ConnectionsReservedForNewAddresses)
                return (RefusalReason.TooManyConnections, "the last connections are kept for new addresses");
            if (record.RecentConnects.Count >= _options.MaxConnectsPerAddressPerSecond)
                return (RefusalReason.TooManyConnections, "too many connections per second from this address");
            record.RecentConnects.Enqueue(now);
            record.Pending.Enqueue(now);
            _pending++;
            return null;
        }
    }

    /// <summary>An accepted connection (or one a transport opened without asking) is now open.</summary>
    public void Connected(string address)
    {
        lock (_gate)
        {
            var record = RecordOf(address);
            record.Open++;
            _open++;
            if (record.Pending.TryDequeue(out _)) _pending--;
        }
    }

    public void Disconnected(string address)
    {
        lock (_gate)
        {
            _open--;
            if (!_addresses.TryGetValue(address, out var record)) return;
            record.Open--;
            if (record.Open <= 0 && record.RecentConnects.Count == 0 && record.Pending.Count == 0 && record.CooldownUntil == 0) _addresses.Remove(address);
        }
    }

    /// <summary>The address may not connect again for <paramref name="length"/> (its open connections stay).</summary>
    public void Cooldown(string address, TimeSpan length)
    {
        lock (_gate) RecordOf(address).CooldownUntil = _time.GetTimestamp() + (long)(length.TotalSeconds * _time.TimestampFrequency);
    }

    /// <summary>Counts a room entry of the address unless it reached its limit in the churn window.</summary>
    public bool TryEnterRoom(string address)
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            var record = RecordOf(address);
            if (_time.GetElapsedTime(record.ChurnWindowStart, now) >= _options.ChurnWindow)
            {
                record.ChurnWindowStart = now;
                record.RoomEntries = 0;
            }
            if (record.RoomEntries >= _options.MaxRoomEntriesPerAddress) return false;
            record.RoomEntries++;
            return true;
        }
    }

    /// <summary>Timed upkeep: accepted requests that never connected stop counting, cooldowns end, idle addresses go.</summary>
    public void Sweep()
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            foreach (var (address, record) in _addresses)
            {
                while (record.Pending.TryPeek(out var at) && _time.GetElapsedTime(at, now) >= _options.HandshakeTimeout)
                {
                    record.Pending.Dequeue();
                    _pending--;
                }
                if (record.CooldownUntil != 0 && now >= record.CooldownUntil) record.CooldownUntil = 0;
                if (record.Open > 0 || record.CooldownUntil != 0) continue;
                while (record.RecentConnects.Count > 0 && _time.GetElapsedTime(record.RecentConnects.Peek(), now) >= TimeSpan.FromSeconds(1))
                    record.RecentConnects.Dequeue();
                if (record.RecentConnects.Count == 0 && record.Pending.Count == 0) _scratch.Add(address);
            }
            foreach (var address in _scratch) _addresses.Remove(address);
            _scratch.Clear();
        }
    }

    /// <summary>
    /// True once, when most of a large crowd has left every server sharing the book and the transports had time
    /// to let the peers go: the caller then gives the memory back. At most once per trim interval for the process.
    /// </summary>
    public bool TryBeginTrim(TimeSpan delay)
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            _peak = Math.Max(_peak, _open);
            if (_peak < _options.MemoryTrimPeakConnections || _open > _peak / 4)
            {
                _exodusAt = 0;
                return false;
            }
            if (_exodusAt == 0) _exodusAt = now;
            if (_time.GetElapsedTime(_exodusAt, now) < delay) return false;
            if (_lastTrim != 0 && _time.GetElapsedTime(_lastTrim, now) < _options.MemoryTrimInterval) return false;
            _exodusAt = 0;
            _lastTrim = now;
            _peak = _open;
            _addresses.TrimExcess();
            Interlocked.Increment(ref _trimGeneration);
            return true;
        }
    }

    private Record RecordOf(string address)
    {
        if (!_addresses.TryGetValue(address, out var record)) _addresses[address] = record = new Record();
        return record;
    }

    private sealed class Record
    {
        public int Open;
        public readonly Queue<long> RecentConnects = new();
        public readonly Queue<long> Pending = new();
        public int RoomEntries;
        public long ChurnWindowStart;
        /// <summary>Until when (a timestamp) the address may not connect; 0: no cooldown.</summary>
        public long CooldownUntil;
    }
}
