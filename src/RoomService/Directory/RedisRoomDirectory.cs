using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;

namespace Islefall.RoomService.Directory;

/// <summary>
/// One room server's side of the directory in Redis. The server's poll loop never waits for Redis: it hands
/// its room changes, claims and look-ups to this worker's thread and picks the answers up in a later poll;
/// the worker keeps a copy of the server's rooms, so a Redis that lost them (restarted, or unreachable while
/// rooms changed) is written again in full at the next heartbeat it answers.
/// </summary>
internal sealed class RedisRoomDirectory : IRoomDirectory
{
    private static readonly TimeSpan RoomHashExpiry = TimeSpan.FromHours(1);

    private readonly DirectoryAddress _address;
    private readonly DirectoryKeys _keys;
    private readonly string _publicAddress;
    private readonly int _maxRooms;
    private readonly TimeSpan _heartbeat;
    private readonly TimeSpan _expiry;
    private readonly TimeSpan _refresh;
    private readonly Action<string>? _log;
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly ConcurrentQueue<DirectoryAnswer> _answers = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Dictionary<string, DirectoryRoom> _mirror = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreleased = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _thread;
    private volatile bool _stopping;
    private volatile bool _available;
    private volatile DirectorySnapshot _snapshot = DirectorySnapshot.Empty;
    private ConnectionMultiplexer? _redis;
    private bool _needResync = true;
    private TimeSpan _lastHeartbeat = -TimeSpan.FromDays(1);
    private TimeSpan _lastRefresh = -TimeSpan.FromDays(1);
    private long _commands;
    private long _conflicts;

    public RedisRoomDirectory(DirectoryAddress address, string keyPrefix, string serverId, string publicAddress, int maxRooms,
        TimeSpan heartbeat, TimeSpan expiry, TimeSpan refresh, Action<string>? log)
    {
        _address = address;
        _keys = new DirectoryKeys(keyPrefix);
        ServerId = serverId;
        _publicAddress = publicAddress;
        _maxRooms = maxRooms;
        _heartbeat = heartbeat;
        _expiry = expiry;
        _refresh = refresh;
        _log = log;
    }

    /// <summary>This server's id in the directory.</summary>
    public string ServerId { get; }

    /// <summary>True while Redis answers; while false the server takes no new rooms.</summary>
    public bool IsAvailable => _available;

    /// <summary>The directory as last read.</summary>
    public DirectorySnapshot Snapshot => _snapshot;

    /// <summary>Redis commands sent so far.</summary>
    public long Commands => Interlocked.Read(ref _commands);

    /// <summary>Rooms that, after Redis came back, turned out claimed by another live server.</summary>
    public long Conflicts => Interlocked.Read(ref _conflicts);

    public void Start()
    {
        if (_thread != null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "room-directory" };
        _thread.Start();
    }

    /// <summary>The room exists here with these figures (created, or its players or open state changed).</summary>
    public void Update(DirectoryRoom room) => Post(new Request(RequestKind.Update, room.Name, 0, 0, room));

    /// <summary>The room is gone from this server: its name is free again.</summary>
    public void Remove(string name) => Post(new Request(RequestKind.Remove, name, 0, 0, default));

    /// <summary>Asks to take a name for a room on this server; the answer comes back with <paramref name="token"/>.</summary>
    public void Claim(string name, int connectionId, long token) => Post(new Request(RequestKind.Claim, name, token, connectionId, default));

    /// <summary>Asks which live server holds a room; the answer comes back with <paramref name="token"/>.</summary>
    public void Lookup(string name, int connectionId, long token) => Post(new Request(RequestKind.Lookup, name, token, connectionId, default));

    public bool TryTakeAnswer(out DirectoryAnswer answer) => _answers.TryDequeue(out answer);

    /// <summary>Redis learns of the new room from the heartbeat after it is claimed; until then a burst may pile up (the load is read about once a second).</summary>
    public void Placed(string serverId)
    {
    }

    /// <summary>Leaves the directory: gives back every name this server holds, so its rooms leave the list at once.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread?.Join(TimeSpan.FromSeconds(3));
        try
        {
            if (_redis is { IsConnected: true } redis)
            {
                var db = redis.GetDatabase();
                while (_requests.TryDequeue(out var request))
                    if (request.Kind == RequestKind.Update) _mirror[request.Name] = request.Room;
                foreach (var name in _mirror.Keys.Concat(_unreleased)) Release(db, name);
                db.ScriptEvaluate(DirectoryScripts.Leave, [_keys.Servers, _keys.Server(ServerId)], [ServerId]);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Redis is away: the heartbeat's expiry takes this server out of the list instead.
        }
        _redis?.Dispose();
        // A worker still stuck in a Redis call past the join would wake on a disposed handle.
        if (_thread is not { IsAlive: true }) _wake.Dispose();
    }

    private void Post(Request request)
    {
        _requests.Enqueue(request);
        _wake.Set();
    }

    private void Run()
    {
        var options = new ConfigurationOptions
        {
            EndPoints = { { _address.Host, _address.Port } },
            AbortOnConnectFail = false,
            ConnectTimeout = 2000,
            SyncTimeout = 1000,
            AsyncTimeout = 1000,
            ConnectRetry = 1,
            ClientName = "islefall-room-" + ServerId,
            ReconnectRetryPolicy = new LinearRetry(500),
            Password = Environment.GetEnvironmentVariable(DirectoryAddress.PasswordVariable),
        };
        try
        {
            _redis = ConnectionMultiplexer.Connect(options);
        }
        catch (RedisException e)
        {
            _log?.Invoke($"room directory: cannot set up the Redis client: {e.Message}");
            return;
        }
        while (!_stopping)
        {
            // Woken by the server's requests; otherwise asleep until the next heartbeat or read is due.
            _wake.WaitOne(NextDue());
            if (_stopping) break;
            Step(_redis.GetDatabase());
        }
    }

    private TimeSpan NextDue()
    {
        var now = _clock.Elapsed;
        var due = _lastHeartbeat + _heartbeat;
        if (_available && _lastRefresh + _refresh < due) due = _lastRefresh + _refresh;
        return due <= now ? TimeSpan.Zero : due - now + TimeSpan.FromMilliseconds(1);
    }

    private void Step(IDatabase db)
    {
        while (_requests.TryDequeue(out var request)) Handle(db, request);
        var now = _clock.Elapsed;
        if (now - _lastHeartbeat >= _heartbeat)
        {
            _lastHeartbeat = now;
            Attempt(() => Heartbeat(db));
        }
        if (_available && now - _lastRefresh >= _refresh)
        {
            _lastRefresh = now;
            Attempt(() => Refresh(db));
        }
    }

    private void Handle(IDatabase db, Request request)
    {
        switch (request.Kind)
        {
            case RequestKind.Update:
                _mirror[request.Name] = request.Room;
                if (_available) Attempt(() => Count(db.HashSet(_keys.Rooms(ServerId), request.Name, request.Room.Encode())));
                break;
            case RequestKind.Remove:
                _mirror.Remove(request.Name);
                _unreleased.Add(request.Name);
                if (_available && Attempt(() => Release(db, request.Name))) _unreleased.Remove(request.Name);
                break;
            case RequestKind.Claim:
            {
                var outcome = DirectoryOutcome.Unavailable;
                if (_available)
                    Attempt(() => outcome = (int)Eval(db, DirectoryScripts.Claim, [_keys.Claim(request.Name)], [ServerId, _keys.ServerPrefix]) == 1
                        ? DirectoryOutcome.Done : DirectoryOutcome.Refused);
                _answers.Enqueue(new DirectoryAnswer(request.Token, request.ConnectionId, request.Name, outcome));
                break;
            }
            case RequestKind.Lookup:
            {
                var answer = new DirectoryAnswer(request.Token, request.ConnectionId, request.Name, DirectoryOutcome.Unavailable);
                if (_available)
                    Attempt(() => answer = LookupAnswer(request, Eval(db, DirectoryScripts.Lookup, [_keys.Claim(request.Name)], [_keys.ServerPrefix])));
                _answers.Enqueue(answer);
                break;
            }
        }
    }

    private DirectoryAnswer LookupAnswer(Request request, RedisResult result)
    {
        var refused = new DirectoryAnswer(request.Token, request.ConnectionId, request.Name, DirectoryOutcome.Refused);
        if (result.IsNull || result.Resp2Type != ResultType.Array) return refused;
        var parts = (RedisResult[])result!;
        if (parts.Length != 2 || (string?)parts[0] == ServerId || !TrySplit((string?)parts[1], out var host, out var port)) return refused;
        return refused with { Outcome = DirectoryOutcome.Done, Host = host, Port = port };
    }

    private void Heartbeat(IDatabase db)
    {
        var players = 0;
        foreach (var room in _mirror.Values) players += room.Players;
        var existed = (int)Eval(db, DirectoryScripts.Heartbeat, [_keys.Server(ServerId), _keys.Servers, _keys.Rooms(ServerId)],
        [
            ServerId, (long)_expiry.TotalMilliseconds, _publicAddress, _mirror.Count, players, _maxRooms, (long)RoomHashExpiry.TotalMilliseconds,
        ]);
        if (!_available) _log?.Invoke("room directory: Redis answers");
        _available = true;
        if (existed == 0 || _needResync) Resync(db);
    }

    /// <summary>Writes this server's rooms again in full: after a start, a restarted Redis, or changes Redis missed.</summary>
    private void Resync(IDatabase db)
    {
        foreach (var name in _unreleased.ToArray())
        {
            Release(db, name);
            _unreleased.Remove(name);
        }
        Count(db.KeyDelete(_keys.Rooms(ServerId)));
        foreach (var room in _mirror.Values)
        {
            if ((int)Eval(db, DirectoryScripts.Claim, [_keys.Claim(room.Name)], [ServerId, _keys.ServerPrefix]) == 1)
                Count(db.HashSet(_keys.Rooms(ServerId), room.Name, room.Encode()));
            else
            {
                Interlocked.Increment(ref _conflicts);
                _log?.Invoke($"room directory: room '{room.Name}' was claimed by another server while Redis was away; it stays here unlisted");
            }
        }
        Count(db.KeyExpire(_keys.Rooms(ServerId), RoomHashExpiry));
        _needResync = false;
    }

    private void Refresh(IDatabase db)
    {
        var ids = db.SetMembers(_keys.Servers).Select(v => v.ToString()).Order(StringComparer.Ordinal).ToArray();
        Interlocked.Increment(ref _commands);
        var batch = db.CreateBatch();
        var serverReads = ids.Select(id => batch.HashGetAllAsync(_keys.Server(id))).ToArray();
        var roomReads = ids.Select(id => batch.HashGetAllAsync(_keys.Rooms(id))).ToArray();
        batch.Execute();
        Interlocked.Add(ref _commands, 2L * ids.Length);
        var servers = new List<DirectoryServer>(ids.Length);
        var rooms = new List<DirectoryRoom>();
        for (var i = 0; i < ids.Length; i++)
        {
            var fields = serverReads[i].GetAwaiter().GetResult().ToDictionary(e => e.Name.ToString(), e => e.Value.ToString());
            var roomFields = roomReads[i].GetAwaiter().GetResult();
            if (fields.Count == 0)
            {
                // Its heartbeat expired: whoever reads first clears its claims away.
                Eval(db, DirectoryScripts.Forget, [_keys.Servers, _keys.Server(ids[i]), _keys.Rooms(ids[i])], [ids[i], _keys.ClaimPrefix]);
                continue;
            }
            if (!TrySplit(fields.GetValueOrDefault(DirectoryKeys.AddressField), out var host, out var port)) continue;
            servers.Add(new DirectoryServer(ids[i], host, port, Int(fields, DirectoryKeys.RoomsField), Int(fields, DirectoryKeys.PlayersField),
                Int(fields, DirectoryKeys.MaxRoomsField)));
            foreach (var entry in roomFields.OrderBy(e => e.Name.ToString(), StringComparer.Ordinal))
                if (DirectoryRoom.TryDecode(entry.Name.ToString(), ids[i], entry.Value.ToString(), out var room)) rooms.Add(room);
        }
        var fresh = new DirectorySnapshot(servers, rooms);
        if (!fresh.SameAs(_snapshot)) _snapshot = fresh;
    }

    private void Release(IDatabase db, string name) =>
        Eval(db, DirectoryScripts.Release, [_keys.Claim(name), _keys.Rooms(ServerId)], [ServerId, name]);

    private RedisResult Eval(IDatabase db, string script, RedisKey[] keys, RedisValue[] values)
    {
        Interlocked.Increment(ref _commands);
        return db.ScriptEvaluate(script, keys, values);
    }

    private void Count<T>(T _) => Interlocked.Increment(ref _commands);

    /// <summary>Runs one Redis step; a failure marks the directory unavailable and its contents for rewriting.</summary>
    private bool Attempt(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException or InvalidCastException)
        {
            if (_available) _log?.Invoke($"room directory: Redis does not answer ({e.GetType().Name}); no new rooms until it does");
            _available = false;
            _needResync = true;
            return false;
        }
    }

    private static int Int(Dictionary<string, string> fields, string name) =>
        int.TryParse(fields.GetValueOrDefault(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static bool TrySplit(string? address, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        var colon = address?.LastIndexOf(':') ?? -1;
        if (colon <= 0) return false;
        host = address![..colon];
        return int.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
    }

    private enum RequestKind
    {
        Update,
        Remove,
        Claim,
        Lookup,
    }

    private readonly record struct Request(RequestKind Kind, string Name, long Token, int ConnectionId, DirectoryRoom Room);
}
