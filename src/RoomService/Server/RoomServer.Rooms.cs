/*
 * Runs the lobby and the life of a room from create or join to the last member leaving. The Handle
 * methods parse a request and return false only when it is malformed; a refusal is answered to the
 * client and returns true. A create or join that needs the directory is parked there and comes
 * back later through Answer, which ends in CreateRoom or JoinRoom, and both finish in EnterRoom.
 * EnterRoom, LeaveRoom and a change of the open state set _lobbyDirty and mark the room's name, so
 * that lobby and directory learn of it afterwards. Most replies are built in the shared _writer,
 * so each must be sent or copied before the next is begun.
 */
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Option bits of a create request. All three together make 7, the highest value
    /// HandleCreateRoom accepts; 5, for example, is a visible room with cleanup that starts closed.
    /// </summary>
    private const byte VisibleFlag = 1;
    private const byte OpenFlag = 2;
    private const byte CleanupFlag = 4;

    /// <summary>
    /// The joiner gets a full room list at once, after the confirmation, and need not wait for the
    /// next PushRoomList.
    /// </summary>
    private bool HandleJoinLobby(Session session, ReadOnlySpan<byte> data)
    {
        if (data.Length != 1) return false;
        session.LastRoomActivity = _time.GetTimestamp();
        session.InLobby = true;
        Send(session, _writer.Reset().Type(MessageType.LobbyJoined).Span);
        Send(session, BuildRoomList());
        return true;
    }

    private bool HandleLeaveLobby(Session session, ReadOnlySpan<byte> data)
    {
        if (data.Length != 1) return false;
        // Leaving a lobby one is not in is accepted without a reply, so a repeated request does no
        // harm to the connection.
        if (!session.InLobby) return true;
        session.InLobby = false;
        Send(session, _writer.Reset().Type(MessageType.LobbyLeft).Span);
        return true;
    }

    /// <summary>
    /// Checks a create request, then redirects it, refuses it, claims the name in the directory or
    /// makes the room at once when there is no directory.
    /// </summary>
    private bool HandleCreateRoom(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var name = reader.Str(ProtocolConstants.MaxRoomNameBytes);
        var maxPlayers = reader.U8();
        var flags = reader.U8();
        if (!reader.IsCompleteAndValid) return false;
        session.LastRoomActivity = _time.GetTimestamp();
        // The placed bit is read and then cleared, so the range check below sees just the room
        // options. A request that carries it is not redirected from here, which keeps servers from
        // passing one create around.
        var placed = (flags & ProtocolConstants.PlacedRoomFlag) != 0;
        flags = (byte)(flags & ~ProtocolConstants.PlacedRoomFlag);
        // The first match decides the answer. A non-zero DirectoryToken means this session still
        // waits for a claim or lookup, and it may have one at a time. A name in _claiming counts
        // as taken, so two sessions here cannot both claim it.
        var error = session.Room != null ? RoomErrorCode.AlreadyInRoom
            : session.DirectoryToken != 0 ? RoomErrorCode.LimitReached
            : !IsValidRoomName(name) || maxPlayers is < 1 or > ProtocolConstants.MaxPlayersLimit || flags > 7 ? RoomErrorCode.InvalidRequest
            : _rooms.ContainsKey(name) || _claiming.Contains(name) ? RoomErrorCode.RoomExists
            : _directory is { IsAvailable: false } ? RoomErrorCode.DirectoryUnavailable
            : RoomErrorCode.None;
        // Placement comes before the room limit, so a full server can still send the creator
        // elsewhere. PlaceRoom also reports its choice to the directory, so it must run only when
        // the redirect will really be sent. With a limit of 100, 98 rooms and 2 open claims, a
        // request that finds no other server is refused below as TooManyRooms.
        if (error == RoomErrorCode.None && _directory != null && !placed && PlaceRoom() is { } elsewhere)
        {
            Redirect(session, RequestKind.CreateRoom, name, elsewhere.Host, elsewhere.Port);
            return true;
        }
        // With a directory the entry is counted once the name is claimed: a request the directory turns down enters nothing.
        if (error == RoomErrorCode.None)
            error = _rooms.Count + _claiming.Count >= _options.MaxRooms ? RoomErrorCode.TooManyRooms
                : _directory == null && !MayEnterRoom(session) ? RoomErrorCode.LimitReached
                : RoomErrorCode.None;
        if (error != RoomErrorCode.None)
        {
            SendRoomFailure(session, RequestKind.CreateRoom, error);
            return true;
        }
        if (_directory != null)
        {
            // The name must be free on every server: the room is made once the directory's claim comes back.
            ClaimRoom(session, name, maxPlayers, flags);
            return true;
        }
        CreateRoom(session, name, maxPlayers, flags);
        return true;
    }

    /// <summary>
    /// Expects a checked, free name and a session in no room whose entry MayEnterRoom has already
    /// counted: HandleCreateRoom does that without a directory, Answer does it after a successful
    /// claim.
    /// </summary>
    private void CreateRoom(Session session, string name, int maxPlayers, byte flags)
    {
        var room = new Room(name, maxPlayers, (flags & OpenFlag) != 0, (flags & VisibleFlag) != 0, (flags & CleanupFlag) != 0);
        _rooms[name] = room;
        EnterRoom(session, room, room.FreeActorNumber(_options.ActorNumberLimit));
    }

    /// <summary>
    /// Joins a room held here directly. For another name it starts a lookup, and the reply follows
    /// from Answer in a later poll. A session already in a room skips the lookup and is refused by
    /// JoinRoom.
    /// </summary>
    private bool HandleJoinRoom(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var name = reader.Str(ProtocolConstants.MaxRoomNameBytes);
        if (!reader.IsCompleteAndValid) return false;
        session.LastRoomActivity = _time.GetTimestamp();
        if (_directory != null && session.Room == null && !_rooms.ContainsKey(name))
        {
            // Not here: ask the directory which server holds it.
            var error = session.DirectoryToken != 0 ? RoomErrorCode.LimitReached
                : !IsValidRoomName(name) ? RoomErrorCode.RoomNotFound
                : !_directory.IsAvailable ? RoomErrorCode.DirectoryUnavailable
                : RoomErrorCode.None;
            if (error != RoomErrorCode.None) SendRoomFailure(session, RequestKind.JoinRoom, error);
            else LookupRoom(session, name);
            return true;
        }
        JoinRoom(session, name);
        return true;
    }

    /// <summary>
    /// Checks everything afresh, because Answer also calls it after a lookup, when the room may
    /// have appeared here meanwhile. If the directory refused the lookup and the room is not here,
    /// the client gets RoomNotFound from this method.
    /// </summary>
    private void JoinRoom(Session session, string name)
    {
        _rooms.TryGetValue(name, out var room);
        // MayEnterRoom stands last because it counts the entry: a try at a missing, closed or full
        // room must not use up the allowance.
        var error = session.Room != null ? RoomErrorCode.AlreadyInRoom
            : room == null ? RoomErrorCode.RoomNotFound
            : !room.IsOpen ? RoomErrorCode.RoomClosed
            : room.Members.Count >= room.MaxPlayers ? RoomErrorCode.RoomFull
            : !MayEnterRoom(session) ? RoomErrorCode.LimitReached
            : RoomErrorCode.None;
        var actor = error == RoomErrorCode.None ? room!.FreeActorNumber(_options.ActorNumberLimit) : 0;
        // Actor number 0 means that none is free, which the client sees as a full room.
        if (error == RoomErrorCode.None && actor == 0) error = RoomErrorCode.RoomFull;
        if (error != RoomErrorCode.None)
        {
            SendRoomFailure(session, RequestKind.JoinRoom, error);
            return;
        }
        EnterRoom(session, room!, actor);
    }

    /// <summary>
    /// Counts a room entry against the connection and its address; past either limit the entry is refused
    /// and held against the sender, so join-and-leave churn cannot run through a room's actor numbers.
    /// </summary>
    private bool MayEnterRoom(Session session)
    {
        var now = _time.GetTimestamp();
        // The window is renewed only when an entry is tried. With a window of 10 seconds, a try
        // after 9.9 still counts in the old one, and a try after exactly 10 opens a new one with a
        // count of zero.
        if (_time.GetElapsedTime(session.ChurnWindowStart, now) >= _options.ChurnWindow)
        {
            session.ChurnWindowStart = now;
            session.RoomEntries = 0;
        }
        // A connection at its own limit is refused before the address book is asked, so its
        // further tries do not use up the allowance of others at the same address.
        if (session.RoomEntries >= _options.MaxRoomEntriesPerConnection || !_addressBook.TryEnterRoom(session.Address))
        {
            Offend(session, AuthorityOffence, ref Stats.ChurnRefused);
            return false;
        }
        session.RoomEntries++;
        return true;
    }

    private bool HandleLeaveRoom(Session session, ReadOnlySpan<byte> data)
    {
        if (data.Length != 1) return false;
        if (session.Room != null) LeaveRoom(session, notifyLeaver: true);
        return true;
    }

    private bool HandleSetRoomOpen(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var open = reader.Bool();
        if (!reader.IsCompleteAndValid) return false;
        var room = session.Room;
        if (room == null || !room.IsMaster(session))
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedNotAllowed);
            Refuse(session, RequestKind.SetRoomOpen, 0, room == null ? RoomErrorCode.NotInRoom : RoomErrorCode.NotAllowed);
            return true;
        }
        // Setting the state it already has is accepted silently: no broadcast, lobby push or
        // directory update.
        if (room.IsOpen == open) return true;
        room.IsOpen = open;
        _lobbyDirty = true;
        MarkForDirectory(room.Name);
        var message = _writer.Reset().Type(MessageType.RoomOpenChanged).Bool(open).ToArray();
        foreach (var member in room.Members) Send(member, message);
        return true;
    }

    /// <summary>
    /// Expects a session in no room and a free actor number. The order of messages is fixed:
    /// JoinedRoom, the replay of objects and calls, ReplayComplete, and only then the news to the
    /// others.
    /// </summary>
    private void EnterRoom(Session session, Room room, int actor)
    {
        session.Actor = actor;
        session.Room = room;
        session.InLobby = false;
        // Added before JoinedRoom is written, so its member count and actor list include the
        // joiner. A count of 1 also shows that this is the first member, who becomes master.
        room.Members.Add(session);
        if (room.Members.Count == 1) room.MasterActor = session.Actor;
        _lobbyDirty = true;
        MarkForDirectory(room.Name);

        _writer.Reset().Type(MessageType.JoinedRoom).Str(room.Name).U8((byte)room.MaxPlayers)
            .Bool(room.IsOpen).Bool(room.IsVisible).I32(session.Actor).I32(room.MasterActor).U16((ushort)room.Members.Count);
        foreach (var member in room.Members) _writer.I32(member.Actor);
        // Must go out before the replay, since CreatedMessage resets the same writer.
        Send(session, _writer.Span);

        // Objects first, then buffered calls in their original order, all on the reliable ordered stream,
        // so the joiner has every object before any call on it and before any live call.
        foreach (var view in room.Views.Values.OrderBy(v => v.Sequence)) Send(session, CreatedMessage(view));
        foreach (var call in room.Buffered) Send(session, call.Message);
        Send(session, _writer.Reset().Type(MessageType.ReplayComplete).Span);

        var joined = _writer.Reset().Type(MessageType.ActorJoined).I32(session.Actor).ToArray();
        foreach (var member in room.Members)
            if (member != session) Send(member, joined);
    }

    /// <summary>
    /// The session must be in a room. Its actor number is saved first, because the session's own is
    /// set to 0 before the cleanup and the messages that need it.
    /// </summary>
    private void LeaveRoom(Session session, bool notifyLeaver)
    {
        var room = session.Room!;
        var actor = session.Actor;
        // Removed first, so that the broadcasts below reach only those who stay and Members[0] can
        // be the next master.
        room.Members.Remove(session);
        room.DropStatesOf(session);
        session.Room = null;
        session.Actor = 0;
        session.LastRoomActivity = _time.GetTimestamp();
        _lobbyDirty = true;
        MarkForDirectory(room.Name);
        if (notifyLeaver) Send(session, _writer.Reset().Type(MessageType.LeftRoom).Span);

        // With nobody left there is no one to tell. The mark set above makes PollDirectory find no
        // room of this name and remove its directory entry.
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            return;
        }
        if (room.CleanupLeaverObjects)
        {
            // Goes by the current owner, not the creator: an object handed to another member
            // stays, one the leaver took over goes. The copy is needed because RemoveView changes
            // the views during the loop.
            foreach (var view in room.Views.Values.Where(v => v.OwnerActor == actor).ToArray())
                RemoveView(room, view.ViewId, actor, except: null);
        }
        // The leaver's objects stay (the game keeps them); its buffered calls on players' objects and its share go.
        room.RemoveBufferedOf(actor);
        var left = _writer.Reset().Type(MessageType.ActorLeft).I32(actor).ToArray();
        foreach (var member in room.Members) Send(member, left);
        // ActorLeft has gone out by now, so clients hear of the departure before the new master.
        // If actors 1, 2 and 3 joined in that order and master 1 leaves, 2 takes over; if 2
        // leaves, nothing more is sent.
        if (room.MasterActor != actor) return;

        // The earliest remaining joiner takes over; room objects stay and follow the role.
        room.MasterActor = room.Members[0].Actor;
        var changed = _writer.Reset().Type(MessageType.MasterChanged).I32(room.MasterActor).ToArray();
        foreach (var member in room.Members) Send(member, changed);
    }

    private void PushRoomList(long now)
    {
        _lobbyDirty = false;
        _lastLobbyPush = now;
        byte[]? list = null;
        foreach (var session in _sessions.Values)
        {
            if (!session.InLobby || session.IsClosing) continue;
            // Built on the first lobby member found and shared by the rest, so no list is made
            // when the lobby is empty.
            Send(session, list ??= BuildRoomList());
        }
    }

    private byte[] BuildRoomList()
    {
        var writer = new PacketWriter(256).Type(MessageType.RoomList);
        // The number of rooms is known only after filtering, so two bytes are reserved here and
        // filled in at the end.
        var countAt = writer.Length;
        writer.U16(0);
        var count = 0;
        foreach (var room in _rooms.Values)
        {
            // Hidden rooms are skipped before the limit is tested and take no place in the list.
            if (!room.IsVisible) continue;
            if (count == _options.MaxListedRooms) break;
            writer.Str(room.Name).U8((byte)room.Members.Count).U8((byte)room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible);
            count++;
        }
        // With a directory, the other servers' rooms follow this server's own (which are always the freshest).
        if (_directory is { IsAvailable: true } directory)
        {
            foreach (var room in directory.Snapshot.Rooms)
            {
                // Skips this server's own entries, which may lag behind _rooms, and names it holds
                // itself. The limit covers both loops: with 50 allowed and 30 listed above, 20
                // remain for other servers.
                if (!room.IsVisible || room.ServerId == directory.ServerId || _rooms.ContainsKey(room.Name)) continue;
                if (count == _options.MaxListedRooms) break;
                writer.Str(room.Name).U8((byte)room.Players).U8((byte)room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible);
                count++;
            }
        }
        var bytes = writer.ToArray();
        // Low byte first: a count of 300 is stored as 44 and then 1.
        bytes[countAt] = (byte)count;
        bytes[countAt + 1] = (byte)(count >> 8);
        return bytes;
    }

    /// <summary>
    /// Answers a failed create or join. Refuse below is for requests inside a room and also carries
    /// a view id, which is 0 when no view is concerned.
    /// </summary>
    private void SendRoomFailure(Session session, RequestKind kind, RoomErrorCode code) =>
        Send(session, _writer.Reset().Type(MessageType.RoomRequestFailed).U8((byte)kind).U8((byte)code).Str(RoomErrorText(code)).Span);

    private void Refuse(Session session, RequestKind kind, int viewId, RoomErrorCode code) =>
        Send(session, _writer.Reset().Type(MessageType.RequestRefused).U8((byte)kind).I32(viewId).U8((byte)code).Str(RoomErrorText(code)).Span);

    private static bool IsValidRoomName(string name) => TextRules.IsValidRoomName(name);

    /// <summary>
    /// LimitReached serves several cases, among them a directory request still open, too many room
    /// entries, and full view or buffered-call allowances, so its text stays general. A code
    /// without a text gives an empty string.
    /// </summary>
    private static string RoomErrorText(RoomErrorCode code) => code switch
    {
        RoomErrorCode.RoomNotFound => "no room of that name",
        RoomErrorCode.RoomFull => "room is full",
        RoomErrorCode.RoomClosed => "room is closed",
        RoomErrorCode.RoomExists => "a room of that name exists",
        RoomErrorCode.InvalidRequest => "invalid room name or options",
        RoomErrorCode.TooManyRooms => "server holds its maximum of rooms",
        RoomErrorCode.AlreadyInRoom => "already in a room",
        RoomErrorCode.NotInRoom => "not in a room",
        RoomErrorCode.NotAllowed => "not allowed",
        RoomErrorCode.UnknownView => "unknown view",
        RoomErrorCode.InvalidViewId => "view id in use or outside the sender's range",
        RoomErrorCode.LimitReached => "room limit reached",
        RoomErrorCode.DirectoryUnavailable => "the room directory does not answer; try again shortly",
        _ => string.Empty,
    };
}
