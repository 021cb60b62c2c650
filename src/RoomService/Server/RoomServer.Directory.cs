using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Islefall.RoomService.Directory;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Server;

public sealed partial class RoomServer
{
    private readonly HashSet<string> _claiming = new(StringComparer.Ordinal);
    private readonly HashSet<string> _directoryDirty = new(StringComparer.Ordinal);
    private readonly Dictionary<long, PendingRoomRequest> _pendingDirectory = new();
    private readonly LocalDirectory? _shards;
    private IRoomDirectory? _directory;
    private DirectorySnapshot? _listedSnapshot;
    private bool _listedAvailable;
    private long _nextDirectoryToken;

    /// <summary>This server's id in the directory; null without one.</summary>
    public string? DirectoryServerId => _directory?.ServerId;

    /// <summary>True when a directory is configured and Redis answers.</summary>
    public bool IsDirectoryAvailable => _directory?.IsAvailable ?? false;

    /// <summary>Redis commands this server has sent to the directory.</summary>
    public long DirectoryCommands => _directory?.Commands ?? 0;

    /// <summary>The directory as this server last read it (empty without one).</summary>
    public DirectorySnapshot DirectorySnapshot => _directory?.Snapshot ?? DirectorySnapshot.Empty;

    private void StartDirectory()
    {
        if (_options.Directory == null && _shards == null) return;
        var publicAddress = _options.PublicAddress;
        if (publicAddress == null)
        {
            var bind = IPAddress.Parse(_options.BindAddress);
            if (bind.Equals(IPAddress.Any) || bind.Equals(IPAddress.IPv6Any))
                throw new InvalidOperationException("a server on every address must be told the address clients reach it at (--public-address HOST:PORT)");
            publicAddress = string.Create(CultureInfo.InvariantCulture, $"{_options.BindAddress}:{Port}");
        }
        var id = _options.DirectoryServerId ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        if (_options.Directory == null)
        {
            // The shards of this process: the directory is in memory, and a redirect only changes the port.
            var colon = publicAddress.LastIndexOf(':');
            _directory = _shards!.Join(id, publicAddress[..colon], int.Parse(publicAddress[(colon + 1)..], CultureInfo.InvariantCulture), _options.MaxRooms);
            return;
        }
        if (!DirectoryAddress.TryParse(_options.Directory, out var address, out var problem)) throw new InvalidOperationException(problem);
        var redis = new RedisRoomDirectory(address, _options.DirectoryKeyPrefix, id, publicAddress, _options.MaxRooms,
            _options.DirectoryHeartbeat, _options.DirectoryExpiry, _options.DirectoryRefresh, _options.Log);
        _directory = redis;
        redis.Start();
        Log($"room directory {address} as server {id}, reached at {publicAddress}");
    }

    /// <summary>Hands the directory the rooms that changed in this poll, then takes up its answers.</summary>
    private void PollDirectory()
    {
        if (_directory == null) return;
        // Answers first: a room they create is listed in this same poll, not one poll after its claim.
        while (_directory.TryTakeAnswer(out var answer)) Answer(answer);
        foreach (var name in _directoryDirty)
        {
            if (_rooms.TryGetValue(name, out var room))
                _directory.Update(new DirectoryRoom(name, _directory.ServerId, room.Members.Count, room.MaxPlayers, room.IsOpen, room.IsVisible));
            else _directory.Remove(name);
        }
        _directoryDirty.Clear();
        // Another server's rooms or this one's view of Redis changed: the lobby hears of it at its next push.
        var snapshot = _directory.Snapshot;
        var available = _directory.IsAvailable;
        if (!ReferenceEquals(snapshot, _listedSnapshot) || available != _listedAvailable)
        {
            _listedSnapshot = snapshot;
            _listedAvailable = available;
            _lobbyDirty = true;
        }
    }

    private void MarkForDirectory(string name)
    {
        if (_directory != null) _directoryDirty.Add(name);
    }

    private void ClaimRoom(Session session, string name, int maxPlayers, byte flags)
    {
        var token = ++_nextDirectoryToken;
        _claiming.Add(name);
        _pendingDirectory[token] = new PendingRoomRequest(RequestKind.CreateRoom, name, maxPlayers, flags);
        session.DirectoryToken = token;
        _directory!.Claim(name, session.ConnectionId, token);
    }

    private void LookupRoom(Session session, string name)
    {
        var token = ++_nextDirectoryToken;
        _pendingDirectory[token] = new PendingRoomRequest(RequestKind.JoinRoom, name, 0, 0);
        session.DirectoryToken = token;
        _directory!.Lookup(name, session.ConnectionId, token);
    }

    private void Answer(DirectoryAnswer answer)
    {
        if (!_pendingDirectory.Remove(answer.Token, out var request)) return;
        var waiting = _sessions.TryGetValue(answer.ConnectionId, out var session) && session.DirectoryToken == answer.Token && !session.IsClosing;
        if (waiting) session!.DirectoryToken = 0;
        if (request.Kind == RequestKind.CreateRoom)
        {
            _claiming.Remove(request.Name);
            if (!waiting || session!.Room != null)
            {
                // The asker went away meanwhile: give the name back.
                if (answer.Outcome == DirectoryOutcome.Done) _directory!.Remove(request.Name);
                return;
            }
            switch (answer.Outcome)
            {
                case DirectoryOutcome.Done when !MayEnterRoom(session):
                    _directory!.Remove(request.Name);
                    SendRoomFailure(session, RequestKind.CreateRoom, RoomErrorCode.LimitReached);
                    break;
                case DirectoryOutcome.Done: CreateRoom(session, request.Name, request.MaxPlayers, request.Flags); break;
                case DirectoryOutcome.Refused: SendRoomFailure(session, RequestKind.CreateRoom, RoomErrorCode.RoomExists); break;
                default: SendRoomFailure(session, RequestKind.CreateRoom, RoomErrorCode.DirectoryUnavailable); break;
            }
            return;
        }
        if (!waiting || session!.Room != null) return;
        if (_rooms.ContainsKey(request.Name) || answer.Outcome == DirectoryOutcome.Refused)
            JoinRoom(session!, request.Name);
        else if (answer.Outcome == DirectoryOutcome.Done)
            Redirect(session!, RequestKind.JoinRoom, request.Name, answer.Host!, answer.Port);
        else
            SendRoomFailure(session!, RequestKind.JoinRoom, RoomErrorCode.DirectoryUnavailable);
    }

    /// <summary>
    /// The live server that should take a new room instead of this one: the one with the fewest players
    /// (then rooms) that has room for it, when it is less loaded than this server or this one is full.
    /// Ties stay here, so an idle cluster keeps rooms where they are asked for.
    /// </summary>
    private DirectoryServer? PlaceRoom()
    {
        // A room still being claimed has its creator on the way in: it counts as a room and a player here,
        // as the directory counts it on every other shard, or a burst of creates would all stay here.
        var players = _claiming.Count;
        foreach (var room in _rooms.Values) players += room.Members.Count;
        var rooms = _rooms.Count + _claiming.Count;
        DirectoryServer? best = null;
        foreach (var server in _directory!.Snapshot.Servers)
        {
            if (server.Id == _directory.ServerId || !server.HasRoom) continue;
            if (best == null || server.Players < best.Players || (server.Players == best.Players && server.Rooms < best.Rooms)) best = server;
        }
        if (best == null) return null;
        var full = rooms >= _options.MaxRooms;
        if (!full && best.Players >= players && (best.Players != players || best.Rooms >= rooms)) return null;
        _directory.Placed(best.Id);
        return best;
    }

    private void Redirect(Session session, RequestKind kind, string name, string host, int port)
    {
        Stats.Redirects++;
        Send(session, _writer.Reset().Type(MessageType.RoomRedirect).U8((byte)kind).Str(name).Str(host).U16((ushort)port).Span);
    }

    private readonly record struct PendingRoomRequest(RequestKind Kind, string Name, int MaxPlayers, byte Flags);
}
