/*
 * Turns what the server sends into the client's state and events. The transport calls in when it
 * connects, which sends Hello, when a packet arrives, which goes to Handle or waits in _pending,
 * and when it closes, which resets the connection and reports why. Handle switches on the first
 * byte and reads the rest in wire order; a message about rooms, actors or objects that cannot be
 * read changes nothing. State is changed before the matching event is raised, so a subscriber that
 * queries the client sees the new values.
 */
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Client;

public sealed partial class RoomClient
{
    // A sender's clock offset follows the least-delayed packet and creeps up slowly, so one late packet
    // cannot drag a whole view's timeline.
    private const double OffsetCreep = 0.02;
    /// <summary>
    /// From this gap on, in seconds, a higher offset is taken over at once. Creeping would be far
    /// too slow: after a 10 s jump it would still be about 1.3 s behind after 100 batches.
    /// </summary>
    private const double ClockJumpSeconds = 10;

    private readonly StringCache _methodNames = new();

    // Straight to the transport: on a redirect's new connection the game's own requests wait behind the handshake.
    private void OnTransportConnected() =>
        _transport?.Send(_writer.Reset().Type(MessageType.Hello).U16(ProtocolConstants.Version)
            .Str(_options.ApplicationId).Str(_versionText).Span, Delivery.Reliable);

    private void OnTransportReceived(ReadOnlySpan<byte> data)
    {
        // A packet is handled directly only when none is waiting; otherwise it joins the queue
        // even with processing switched on, or it would overtake older ones. The queue needs a
        // copy because the span cannot outlive this call.
        if (_processIncoming && _pending.Count == 0) Handle(data);
        else _pending.Enqueue(data.ToArray());
    }

    private void OnTransportClosed(TransportCloseReason reason, ReadOnlySpan<byte> farewell)
    {
        var info = reason switch
        {
            TransportCloseReason.LocalRequest => new ClientDisconnect(ClientDisconnectCause.ClientRequest, RefusalReason.None, "disconnected by the client"),
            TransportCloseReason.ConnectFailed => new ClientDisconnect(ClientDisconnectCause.ConnectFailed, RefusalReason.None, "could not reach the server"),
            TransportCloseReason.Timeout => new ClientDisconnect(ClientDisconnectCause.Timeout, RefusalReason.None, "the server stopped answering"),
            _ => ParseFarewell(farewell),
        };
        _transport = null;
        // Noted before ResetConnection, so a room the closed connection was in still gets its
        // LeftRoom, which the game receives ahead of Disconnected.
        var wasInRoom = InRoom;
        ResetConnection();
        if (wasInRoom) LeftRoom?.Invoke();
        Disconnected?.Invoke(info);
    }

    /// <summary>
    /// Reports the server's reason only if the farewell is a Refused message that was read whole
    /// and valid; anything else counts as a plain close by the server.
    /// </summary>
    private static ClientDisconnect ParseFarewell(ReadOnlySpan<byte> farewell)
    {
        var reader = new PacketReader(farewell);
        if (reader.U8() == (byte)MessageType.Refused)
        {
            var reason = (RefusalReason)reader.U8();
            var text = reader.Str(1024);
            if (reader.IsCompleteAndValid) return new ClientDisconnect(ClientDisconnectCause.Refused, reason, text);
        }
        return new ClientDisconnect(ClientDisconnectCause.ServerClosed, RefusalReason.None, "the server closed the connection");
    }

    /// <summary>Handles one server message; malformed ones are ignored (the server is trusted, but a bug must not crash the game).</summary>
    private void Handle(ReadOnlySpan<byte> data)
    {
        // An empty packet has no type byte, and data[0] below would throw on it.
        if (data.IsEmpty) return;
        var reader = new PacketReader(data[1..]);
        switch ((MessageType)data[0])
        {
            case MessageType.Welcome:
                reader.U16();
                // This Welcome comes from the server a redirect led to: the remembered room
                // request is sent on, and Connected is not raised again.
                if (_redirecting)
                {
                    ContinueRedirectedRequest();
                    return;
                }
                // A further Welcome on a connection that is already up is ignored, so it cannot
                // raise Connected twice.
                if (State != ClientState.Connecting) return;
                State = ClientState.Connected;
                Connected?.Invoke();
                // Comes after the event, so requests made in a Connected handler are issued ahead
                // of the lobby join.
                if (_options.AutoJoinLobby) JoinLobby();
                break;
            case MessageType.LobbyJoined:
                InLobby = true;
                JoinedLobby?.Invoke();
                break;
            case MessageType.LobbyLeft:
                InLobby = false;
                LeftLobby?.Invoke();
                break;
            case MessageType.RoomList:
                HandleRoomList(ref reader);
                break;
            case MessageType.JoinedRoom:
                HandleJoinedRoom(ref reader);
                break;
            case MessageType.RoomRequestFailed:
            {
                var kind = (RequestKind)reader.U8();
                var code = (RoomErrorCode)reader.U8();
                var text = reader.Str(1024);
                if (reader.Failed) return;
                RoomRequestFailed?.Invoke(new RequestFailure(kind, 0, code, text));
                // Does nothing unless a redirect took the client out of a lobby.
                RejoinLobbyAfterRedirect();
                break;
            }
            case MessageType.RoomRedirect:
                HandleRedirect(ref reader);
                break;
            case MessageType.RequestRefused:
            {
                var kind = (RequestKind)reader.U8();
                var viewId = reader.I32();
                var code = (RoomErrorCode)reader.U8();
                var text = reader.Str(1024);
                if (reader.Failed) return;
                // Takes back the object held for an Instantiate the server refused. The creator is
                // compared so that a refusal for an id that belongs to another actor's object
                // leaves that object in place.
                if (kind == RequestKind.Instantiate && _objects.TryGetValue(viewId, out var refused) && refused.CreatorActor == LocalActor)
                    _objects.Remove(viewId);
                RequestRefused?.Invoke(new RequestFailure(kind, viewId, code, text));
                break;
            }
            case MessageType.LeftRoom:
                // Ignored outside a room, so a late or repeated message does not raise LeftRoom
                // again.
                if (!InRoom) return;
                ResetRoom();
                LeftRoom?.Invoke();
                break;
            case MessageType.ActorJoined:
            {
                var actor = reader.I32();
                if (reader.Failed || !InRoom) return;
                _actors.Add(actor);
                // The count is taken from _actors after the change, not stepped up by one, so the
                // two cannot drift apart.
                Room = Room!.Value with { PlayerCount = _actors.Count };
                ActorJoined?.Invoke(actor);
                break;
            }
            case MessageType.ActorLeft:
            {
                var actor = reader.I32();
                if (reader.Failed || !InRoom) return;
                _actors.Remove(actor);
                Room = Room!.Value with { PlayerCount = _actors.Count };
                ActorLeft?.Invoke(actor);
                break;
            }
            case MessageType.MasterChanged:
            {
                var actor = reader.I32();
                if (reader.Failed || !InRoom) return;
                MasterActor = actor;
                MasterChanged?.Invoke(actor);
                break;
            }
            case MessageType.RoomOpenChanged:
            {
                var open = reader.Bool();
                if (reader.Failed || !InRoom) return;
                Room = Room!.Value with { IsOpen = open };
                RoomOpenChanged?.Invoke(open);
                break;
            }
            case MessageType.ObjectCreated:
                HandleObjectCreated(ref reader);
                break;
            case MessageType.ObjectDestroyed:
            {
                var viewId = reader.I32();
                var byActor = reader.I32();
                if (reader.Failed || !InRoom) return;
                // All three tables are keyed by view id; a state left behind would still answer
                // for the id if it came into use again.
                _objects.Remove(viewId);
                _localStates.Remove(viewId);
                _remoteStates.Remove(viewId);
                ObjectDestroyed?.Invoke(viewId, byActor);
                break;
            }
            case MessageType.RpcEvent:
            {
                var sender = reader.I32();
                var viewId = reader.I32();
                var methodBytes = reader.StrUtf8(ProtocolConstants.MaxMethodNameBytes);
                // Marks where the raw arguments begin, so RpcArrived can pass them on whether or
                // not they are decoded.
                var argsStart = reader.Position;
                // Arguments become objects only for a listener that takes them so.
                var decode = RpcReceived != null;
                var args = decode ? WireArguments.Read(ref reader) : null;
                // Skipping still walks over the arguments, so the validity check below covers them
                // in both cases.
                if (!decode) WireArguments.Skip(ref reader);
                if (!reader.IsCompleteAndValid || !InRoom) return;
                var method = _methodNames.Get(methodBytes);
                RpcArrived?.Invoke(sender, viewId, method, reader.From(argsStart));
                // The args test stands for the listener check made above: a handler that
                // subscribes to RpcReceived during RpcArrived gets its first call with the next
                // message.
                if (args != null) RpcReceived?.Invoke(new RpcMessage(sender, viewId, method, args));
                break;
            }
            case MessageType.StateEvent:
                HandleStateEvent(ref reader);
                break;
            case MessageType.OwnerChanged:
            {
                var viewId = reader.I32();
                var owner = reader.I32();
                if (reader.Failed || !InRoom || !_objects.TryGetValue(viewId, out var view)) return;
                _objects[viewId] = view with { OwnerActor = owner };
                // Drops the state that no longer applies: the local one when another actor becomes
                // owner, the received snapshots when this client does. Otherwise a view just
                // gained would keep old remote poses.
                if (owner != LocalActor) _localStates.Remove(viewId);
                else _remoteStates.Remove(viewId);
                OwnerChanged?.Invoke(viewId, owner);
                break;
            }
            case MessageType.ReplayComplete:
                if (InRoom) ReplayCompleted?.Invoke();
                break;
        }
    }

    private void HandleRoomList(ref PacketReader reader)
    {
        var count = reader.U16();
        // The count comes from the packet, so the capacity reserved up front stops at 1024; a
        // longer list grows as rooms are really read.
        var rooms = new List<RoomSummary>(Math.Min((int)count, 1024));
        // C# evaluates arguments from left to right, so their order here is the wire order: name,
        // players, maximum, open, visible.
        for (var i = 0; i < count && !reader.Failed; i++)
            rooms.Add(new RoomSummary(reader.Str(ProtocolConstants.MaxRoomNameBytes), reader.U8(), reader.U8(), reader.Bool(), reader.Bool()));
        if (reader.Failed) return;
        // Replaces the list object instead of refilling it, since RoomServiceClient notices an
        // update by the changed reference. A message that broke off has returned already, and the
        // previous list stays.
        _roomList = rooms;
        RoomListUpdated?.Invoke();
    }

    private void HandleJoinedRoom(ref PacketReader reader)
    {
        var name = reader.Str(ProtocolConstants.MaxRoomNameBytes);
        var maxPlayers = reader.U8();
        var open = reader.Bool();
        var visible = reader.Bool();
        var local = reader.I32();
        var master = reader.I32();
        var count = reader.U16();
        var actors = new List<int>(count);
        for (var i = 0; i < count && !reader.Failed; i++) actors.Add(reader.I32());
        if (reader.Failed) return;
        // Everything was read into locals first, so a broken message leaves the current state
        // alone. The reset has to precede the assignments below, or it would wipe the new room.
        ResetRoom();
        // The lobby ends here without a LeftLobby event. The join succeeded, so the return to the
        // lobby noted by a redirect is dropped as well.
        InLobby = false;
        _lobbyBeforeRedirect = false;
        LocalActor = local;
        MasterActor = master;
        _actors.AddRange(actors);
        Room = new RoomSummary(name, actors.Count, maxPlayers, open, visible);
        JoinedRoom?.Invoke();
    }

    private void HandleObjectCreated(ref PacketReader reader)
    {
        var viewId = reader.I32();
        var owner = reader.I32();
        var creator = reader.I32();
        var flags = reader.U8();
        var path = reader.Str(ProtocolConstants.MaxResourcePathBytes);
        var position = reader.Vec3();
        var rotation = reader.Quat();
        if (reader.Failed || !InRoom) return;
        var created = new NetObject(viewId, owner, creator, path, position, rotation, (flags & ObjectFlags.Transferable) != 0);
        // The indexer replaces an entry already held under this id, where Add would throw;
        // ObjectCreated is raised either way.
        _objects[viewId] = created;
        ObjectCreated?.Invoke(created);
    }

    /// <summary>
    /// A batch of other actors' newest states. Their times are on the server's clock (it moves each sender's
    /// own clock onto it); the offset from that clock to ours is still kept per sender, from its groups only.
    /// </summary>
    private void HandleStateEvent(ref PacketReader reader)
    {
        var timeBase = reader.U32();
        if (reader.Failed || !InRoom) return;
        var now = Now;
        // One stack buffer serves all states of the batch, as allocating inside the loop would use
        // up the stack. Values to be kept are therefore copied out below.
        Span<float> values = stackalloc float[ProtocolConstants.MaxStateValues];
        while (reader.Remaining > 0)
        {
            StateWire.ReadGroupHeader(ref reader, out var sender, out var age, out var count);
            if (reader.Failed) return;
            // Milliseconds to seconds: a base of 5000 with age 200 gives 4.8. The unsigned
            // subtraction wraps, so base 100 with age 200 gives 4294967.196, the end of the
            // previous round of the clock.
            var stamp = (timeBase - (uint)age) / 1000.0;
            // The clock difference plus this batch's delay, so a smaller value means a faster
            // packet. With a known offset of 2.000, a sample of 2.100 moves it only to 2.002,
            // while a sample of 1.950 is taken over at once.
            var sample = now - stamp;
            // Follows the least-delayed batch; a jump of many seconds is a new timeline (the server's clock wrapped).
            var offset = _clockOffsets.TryGetValue(sender, out var known) && known <= sample && sample - known < ClockJumpSeconds
                ? known + (sample - known) * OffsetCreep
                : sample;
            _clockOffsets[sender] = offset;
            // Moves the stamp onto this client's clock, 4.8 + 2.002 = 6.802; the states of one
            // group share this time.
            var time = stamp + offset;
            for (var i = 0; i < count; i++)
            {
                StateWire.Read(ref reader, sender, out var viewId, out var position, out var rotation, values, out var valueCount);
                if (reader.Failed) return;
                // Skipped only after reading, because the reader has to get past this state to
                // reach the next one.
                if (sender == LocalActor) continue;
                // Without a known object, only ids from 1 to SceneViewIdLimit - 1 are accepted.
                // Others are dropped, so a state that arrives after its object was destroyed does
                // not bring a buffer back.
                if (!_objects.ContainsKey(viewId) && viewId is <= 0 or >= ProtocolConstants.SceneViewIdLimit) continue;
                if (!_remoteStates.TryGetValue(viewId, out var buffer)) _remoteStates[viewId] = buffer = new SnapshotBuffer();
                buffer.Add(time, new ViewSnapshot(position, rotation, valueCount == 0 ? null : values[..valueCount].ToArray()));
                StatesReceived++;
            }
        }
    }
}
