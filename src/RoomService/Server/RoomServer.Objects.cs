using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Server;

public sealed partial class RoomServer
{
    private readonly PacketWriter _rpcWriter = new(512);

    private bool HandleInstantiate(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var viewId = reader.I32();
        var flags = reader.U8();
        var roomObject = (flags & ObjectFlags.RoomObject) != 0;
        var path = reader.Str(ProtocolConstants.MaxResourcePathBytes);
        var position = reader.Vec3();
        var rotation = reader.Quat();
        if (!reader.IsCompleteAndValid || !TextRules.IsValidResourcePath(path) || flags > ObjectFlags.All) return false;
        var room = session.Room;
        if (room == null)
        {
            Refuse(session, RequestKind.Instantiate, viewId, RoomErrorCode.NotInRoom);
            return true;
        }
        var inRange = roomObject
            ? viewId >= ProtocolConstants.SceneViewIdLimit && ProtocolConstants.ActorOfViewId(viewId) == ProtocolConstants.RoomOwner
            : viewId > 0 && ProtocolConstants.ActorOfViewId(viewId) == session.Actor && viewId % ProtocolConstants.ViewIdsPerActor != 0;
        var error = roomObject && !room.IsMaster(session) ? RoomErrorCode.NotAllowed
            : !inRange || room.Views.ContainsKey(viewId) ? RoomErrorCode.InvalidViewId
            : room.Views.Count >= _options.MaxViewsPerRoom ? RoomErrorCode.LimitReached
            : !roomObject && room.UsageOf(session.Actor).Views >= _options.MaxViewsPerMember ? RoomErrorCode.LimitReached
            : RoomErrorCode.None;
        if (error != RoomErrorCode.None)
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedNotAllowed);
            Refuse(session, RequestKind.Instantiate, viewId, error);
            return true;
        }
        var view = new ViewRecord(viewId, session.Actor, path, position, rotation, room.NextViewSequence++, (flags & ObjectFlags.Transferable) != 0)
        {
            OwnerActor = roomObject ? ProtocolConstants.RoomOwner : session.Actor,
        };
        room.AddView(view);
        var created = CreatedMessage(view);
        foreach (var member in room.Members)
            if (member != session) Send(member, created);
        return true;
    }

    /// <summary>How peers learn of an object, with its owner as of now (a late joiner sees the current one).</summary>
    private ReadOnlySpan<byte> CreatedMessage(ViewRecord view)
    {
        var flags = (byte)((view.OwnerActor == ProtocolConstants.RoomOwner ? ObjectFlags.RoomObject : 0) | (view.Transferable ? ObjectFlags.Transferable : 0));
        return _writer.Reset().Type(MessageType.ObjectCreated).I32(view.ViewId).I32(view.OwnerActor).I32(view.CreatorActor).U8(flags)
            .Str(view.ResourcePath).Vec3(view.Position).Quat(view.Rotation).Span;
    }

    private bool HandleRequestOwnership(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var viewId = reader.I32();
        if (!reader.IsCompleteAndValid) return false;
        var room = session.Room;
        if (room == null)
        {
            Refuse(session, RequestKind.Ownership, viewId, RoomErrorCode.NotInRoom);
            return true;
        }
        if (!room.Views.TryGetValue(viewId, out var view))
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedUnknownView);
            Refuse(session, RequestKind.Ownership, viewId, RoomErrorCode.UnknownView);
            return true;
        }
        if (!view.Transferable)
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedNotAllowed);
            Refuse(session, RequestKind.Ownership, viewId, RoomErrorCode.NotAllowed);
            return true;
        }
        if (view.OwnerActor == session.Actor) return true;
        view.OwnerActor = session.Actor;
        _writer.Reset().Type(MessageType.OwnerChanged).I32(viewId).I32(session.Actor);
        foreach (var member in room.Members) Send(member, _writer.Span);
        return true;
    }

    private bool HandleDestroy(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var viewId = reader.I32();
        if (!reader.IsCompleteAndValid) return false;
        var room = session.Room;
        if (room == null)
        {
            Refuse(session, RequestKind.Destroy, viewId, RoomErrorCode.NotInRoom);
            return true;
        }
        if (!room.Views.TryGetValue(viewId, out var view))
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedUnknownView);
            Refuse(session, RequestKind.Destroy, viewId, RoomErrorCode.UnknownView);
            return true;
        }
        // The owner destroys its own objects; the master client may destroy anything, room objects and leavers' included.
        var allowed = room.IsMaster(session) || (view.OwnerActor != ProtocolConstants.RoomOwner && view.OwnerActor == session.Actor);
        if (!allowed)
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedNotAllowed);
            Refuse(session, RequestKind.Destroy, viewId, RoomErrorCode.NotAllowed);
            return true;
        }
        RemoveView(room, viewId, session.Actor, except: session);
        return true;
    }

    private void RemoveView(Room room, int viewId, int byActor, Session? except)
    {
        room.RemoveView(viewId);
        room.RemoveBufferedFor(viewId);
        room.DropState(viewId);
        var destroyed = _writer.Reset().Type(MessageType.ObjectDestroyed).I32(viewId).I32(byActor).ToArray();
        foreach (var member in room.Members)
            if (member != except) Send(member, destroyed);
    }

    private bool HandleRpc(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var viewId = reader.I32();
        var targetCode = reader.U8();
        var methodStart = reader.Position + 1;
        reader.SkipStr(ProtocolConstants.MaxMethodNameBytes);
        var methodLength = reader.Position + 1 - methodStart;
        WireArguments.Skip(ref reader);
        if (!reader.IsCompleteAndValid || !RpcTargetCodes.IsDefined(targetCode) || methodLength <= 2) return false;
        var room = session.Room;
        if (room == null) return true;
        if (!IsKnownView(room, viewId))
        {
            Offend(session, AuthorityOffence, ref Stats.DroppedUnknownView);
            return true;
        }
        var target = (RpcTargetCode)targetCode;
        if (!MayFanOut(session, room, target == RpcTargetCode.MasterClient ? 1 : room.Members.Count - 1))
        {
            // A reliable call waits for the next poll's budget; only an unreliable one may be dropped.
            if (_delivery == Delivery.Reliable) Defer(session, data);
            else Stats.DroppedFanOut++;
            return true;
        }
        // Wire form of the event: the server's own record of the sender, then the call exactly as sent.
        var message = _rpcWriter.Reset().Type(MessageType.RpcEvent).I32(session.Actor).I32(viewId).Raw(data[methodStart..]).Span;
        if (target == RpcTargetCode.MasterClient)
        {
            var master = room.Master;
            if (master != null) Send(master, message);
            return true;
        }
        foreach (var member in room.Members)
            if (member != session) Send(member, message);
        if (!RpcTargetCodes.IsBuffered(target)) return true;
        var usage = room.UsageOf(session.Actor);
        if (room.Buffered.Count >= _options.MaxBufferedRpcsPerRoom || room.BufferedBytes + message.Length > _options.MaxBufferedBytesPerRoom
            || usage.BufferedCalls >= _options.MaxBufferedRpcsPerMember || usage.BufferedBytes + message.Length > _options.MaxBufferedBytesPerMember)
        {
            // Relayed live but not kept: the sender learns that late joiners will not see it.
            Stats.BufferedRefused++;
            Refuse(session, RequestKind.Rpc, viewId, RoomErrorCode.LimitReached);
            return true;
        }
        room.AddBuffered(new BufferedRpc(viewId, session.Actor, message.ToArray()));
        return true;
    }

    private bool HandleState(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var timestamp = reader.U32();
        var count = reader.U8();
        if (count > ProtocolConstants.MaxStatesPerMessage) return false;
        var room = session.Room;
        Span<float> values = stackalloc float[ProtocolConstants.MaxStateValues];
        _acceptedStates.Clear();
        var refused = false;
        for (var i = 0; i < count; i++)
        {
            var entryStart = reader.Position + 1;
            StateWire.Read(ref reader, session.Actor, out var viewId, out _, out _, values, out _);
            if (reader.Failed) return false;
            if (room != null && Controls(room, session, viewId)) _acceptedStates.Add((viewId, entryStart, reader.Position + 1));
            else refused = true;
        }
        if (!reader.IsCompleteAndValid) return false;
        // While the sender's own reliable messages wait, its objects may not exist yet: not an offence then.
        if (refused && session.Deferred.Count == 0) Offend(session, AuthorityOffence, ref Stats.DroppedNotAllowed);
        else if (refused) Stats.DroppedNotAllowed++;
        if (room == null || _acceptedStates.Count == 0) return true;
        if (!MayFanOut(session, room, room.Members.Count - 1))
        {
            // State is sent again a moment later; a stale copy is worth nothing.
            Stats.DroppedFanOut++;
            return true;
        }
        KeepStates(session, room, timestamp, data);
        return true;
    }

    /// <summary>State of a view comes only from whoever controls it: the owner, or the master client for room and scene views.</summary>
    private static bool Controls(Room room, Session session, int viewId)
    {
        if (viewId > 0 && viewId < ProtocolConstants.SceneViewIdLimit) return room.IsMaster(session);
        if (!room.Views.TryGetValue(viewId, out var view)) return false;
        return view.OwnerActor == ProtocolConstants.RoomOwner ? room.IsMaster(session) : view.OwnerActor == session.Actor;
    }

    private static bool IsKnownView(Room room, int viewId) =>
        (viewId > 0 && viewId < ProtocolConstants.SceneViewIdLimit) || room.Views.ContainsKey(viewId);

    /// <summary>
    /// Charges <paramref name="copies"/> relayed copies to the room's budget of this poll. Once the room is past
    /// it, a sender that has had its share of this poll is refused (dropped and counted) until the next one,
    /// while senders below their share go on: a flood waits, everyone else's traffic and acknowledgements flow.
    /// The budget is for the time this poll covers (<see cref="_fanOutBudget"/>), so a poll that comes late on a
    /// busy machine does not hold back what honest members sent meanwhile; and every member's share is at least
    /// <see cref="RoomServerOptions.MinFanOutMessagesPerMemberPerPoll"/> whole messages to the others, so members
    /// whose messages happen to arrive together are not taken for a flood.
    /// </summary>
    private bool MayFanOut(Session session, Room room, int copies)
    {
        if (room.FanOutPoll != _pollNumber)
        {
            room.FanOutPoll = _pollNumber;
            room.FanOutInPoll = 0;
        }
        if (session.FanOutPoll != _pollNumber)
        {
            session.FanOutPoll = _pollNumber;
            session.FanOutInPoll = 0;
        }
        var members = Math.Max(1, room.Members.Count);
        var share = Math.Max(_fanOutBudget / members, (long)_options.MinFanOutMessagesPerMemberPerPoll * (members - 1));
        if (room.FanOutInPoll + copies > _fanOutBudget && session.FanOutInPoll >= share) return false;
        room.FanOutInPoll += copies;
        session.FanOutInPoll += copies;
        return true;
    }

    private void Send(Session session, ReadOnlySpan<byte> message, Delivery delivery = Delivery.Reliable)
    {
        if (session.IsClosing) return;
        _transport.Send(session.ConnectionId, message, delivery);
        _sentSinceFlush = true;
    }
}
