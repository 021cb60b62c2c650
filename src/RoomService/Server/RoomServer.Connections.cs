using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Server;

public sealed partial class RoomServer
{
    private const int ProtocolOffence = 5;
    private const int AuthorityOffence = 1;

    // Past the transport's disconnect time, so the peers that left are gone from it as well.
    private static readonly TimeSpan MemoryTrimDelay = TimeSpan.FromMilliseconds(Transport.UdpDefaults.DisconnectTimeoutMilliseconds + 1000);

    private sealed class TransportEvents(RoomServer server) : IServerTransportEvents
    {
        public byte[]? OnConnectionRequest(string address) => server.OnConnectionRequest(address);
        public void OnConnected(int connectionId, string address) => server.OnConnected(connectionId, address);
        public void OnReceived(int connectionId, ReadOnlySpan<byte> data, Delivery delivery) => server.OnReceived(connectionId, data, delivery);
        public void OnDisconnected(int connectionId) => server.OnDisconnected(connectionId);
    }

    private byte[]? OnConnectionRequest(string address) =>
        _addressBook.Admit(address) is { } refusal ? RefuseConnection(refusal.Reason, refusal.Text) : null;

    private byte[] RefuseConnection(RefusalReason reason, string text)
    {
        Stats.ConnectionsRefused++;
        return RefusalMessage(reason, text);
    }

    private void OnConnected(int connectionId, string address)
    {
        _sessions[connectionId] = new Session(connectionId, address, _time.GetTimestamp());
        _addressBook.Connected(address);
        Stats.ConnectionsAccepted++;
    }

    private void OnDisconnected(int connectionId)
    {
        if (_sessions.TryGetValue(connectionId, out var session)) RemoveSession(session);
    }

    private void RemoveSession(Session session)
    {
        if (!_sessions.Remove(session.ConnectionId)) return;
        if (session.Deferred.Count > 0)
        {
            session.Deferred.Clear();
            session.DeferredBytes = 0;
            if (!_replaying) _deferring.Remove(session);
        }
        if (session.Room != null) LeaveRoom(session, notifyLeaver: false);
        _addressBook.Disconnected(session.Address);
    }

    private void Close(Session session, RefusalReason reason, string text)
    {
        if (session.IsClosing) return;
        session.IsClosing = true;
        // Dropped for what it sent, a client's address waits before it connects again: reconnecting must not renew its budgets.
        if (reason is RefusalReason.Misbehaving or RefusalReason.Overloaded && _options.OffenderCooldown > TimeSpan.Zero)
            _addressBook.Cooldown(session.Address, _options.OffenderCooldown);
        _transport.Disconnect(session.ConnectionId, RefusalMessage(reason, text));
        RemoveSession(session);
    }

    private void OnReceived(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!_sessions.TryGetValue(connectionId, out var session) || session.IsClosing) return;
        Stats.MessagesReceived++;
        if (data.Length > _options.MaxMessageBytes)
        {
            Offend(session, ProtocolOffence, ref Stats.DroppedOversize);
            return;
        }
        if (data.IsEmpty)
        {
            Offend(session, ProtocolOffence, ref Stats.DroppedMalformed);
            return;
        }
        // Behind a client's waiting reliable messages, its newer ones wait too, so its order holds.
        if (delivery == Delivery.Reliable && session.Deferred.Count > 0)
        {
            Defer(session, data, charged: false);
            return;
        }
        if (!WithinRate(session, data.Length))
        {
            // Past its budget a reliable message waits for the budget to refill (the sender is slowed, not
            // robbed); only an unreliable one is dropped and held against the sender.
            if (delivery == Delivery.Reliable) Defer(session, data, charged: false);
            else Offend(session, AuthorityOffence, ref Stats.DroppedRateLimited);
            return;
        }
        Dispatch(session, data, delivery);
    }

    private void Dispatch(Session session, ReadOnlySpan<byte> data, Delivery delivery)
    {
        _delivery = delivery;
        var type = (MessageType)data[0];
        if (!session.HandshakeDone)
        {
            if (type == MessageType.Hello) HandleHello(session, data);
            else Offend(session, ProtocolOffence, ref Stats.DroppedMalformed);
            return;
        }
        var ok = type switch
        {
            MessageType.JoinLobby => HandleJoinLobby(session, data),
            MessageType.LeaveLobby => HandleLeaveLobby(session, data),
            MessageType.CreateRoom => HandleCreateRoom(session, data),
            MessageType.JoinRoom => HandleJoinRoom(session, data),
            MessageType.LeaveRoom => HandleLeaveRoom(session, data),
            MessageType.SetRoomOpen => HandleSetRoomOpen(session, data),
            MessageType.Instantiate => HandleInstantiate(session, data),
            MessageType.Destroy => HandleDestroy(session, data),
            MessageType.Rpc => HandleRpc(session, data),
            MessageType.State => HandleState(session, data),
            MessageType.RequestOwnership => HandleRequestOwnership(session, data),
            MessageType.Hello => false,
            _ => Unknown(session),
        };
        if (!ok) Offend(session, ProtocolOffence, ref Stats.DroppedMalformed);
    }

    /// <summary>
    /// Keeps a reliable message that is past its sender's budget or that the room could not relay in this poll.
    /// While the waiting messages themselves are being handled it only notes that the budget ran out again,
    /// leaving the message at the head.
    /// </summary>
    private void Defer(Session session, ReadOnlySpan<byte> data, bool charged = true)
    {
        if (_replaying)
        {
            _stalled = true;
            return;
        }
        // A waiting message is charged to the sender's budget when it is finally handled, not twice.
        if (charged) Refund(session, data.Length);
        if (session.Deferred.Count >= _options.MaxDeferredPerClient || session.DeferredBytes + data.Length > _options.MaxDeferredBytesPerClient)
        {
            Stats.OverloadDisconnected++;
            Log($"disconnecting connection {session.ConnectionId}: reliable messages waiting past the limit");
            Close(session, RefusalReason.Overloaded, "sending faster than the server can take");
            return;
        }
        if (session.Deferred.Count == 0) _deferring.Add(session);
        session.Deferred.Enqueue(data.ToArray());
        session.DeferredBytes += data.Length;
        Stats.Deferred++;
    }

    /// <summary>Handles waiting reliable messages first in each poll, every waiting client in turn, until the budget runs out again.</summary>
    private void DrainDeferred()
    {
        if (_deferring.Count == 0) return;
        var start = (int)(_pollNumber % _deferring.Count);
        _scratchSessions.Clear();
        for (var i = 0; i < _deferring.Count; i++) _scratchSessions.Add(_deferring[(start + i) % _deferring.Count]);
        _replaying = true;
        try
        {
            foreach (var session in _scratchSessions)
            {
                while (!session.IsClosing && session.Deferred.TryPeek(out var message))
                {
                    if (!WithinRate(session, message.Length)) break;
                    _stalled = false;
                    Dispatch(session, message, Delivery.Reliable);
                    if (_stalled) Refund(session, message.Length);
                    if (_stalled || session.IsClosing) break;
                    session.Deferred.Dequeue();
                    session.DeferredBytes -= message.Length;
                }
            }
        }
        finally
        {
            _replaying = false;
            _stalled = false;
        }
        _deferring.RemoveAll(s => s.Deferred.Count == 0 || s.IsClosing);
        _scratchSessions.Clear();
    }

    private bool Unknown(Session session)
    {
        Offend(session, ProtocolOffence, ref Stats.DroppedUnknownType);
        return true;
    }

    private void HandleHello(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data[1..]);
        var protocol = reader.U16();
        if (!reader.Failed && protocol != ProtocolConstants.Version)
        {
            RefuseHandshake(session, RefusalReason.ProtocolMismatch, $"server speaks protocol {ProtocolConstants.Version}, client {protocol}");
            return;
        }
        var applicationId = reader.Str(ProtocolConstants.MaxHandshakeTextBytes);
        var versionText = reader.Str(ProtocolConstants.MaxHandshakeTextBytes);
        if (!reader.IsCompleteAndValid)
        {
            Offend(session, ProtocolOffence, ref Stats.DroppedMalformed);
            return;
        }
        if (!string.Equals(applicationId, _options.ApplicationId, StringComparison.Ordinal))
        {
            RefuseHandshake(session, RefusalReason.ApplicationMismatch, "unknown application id");
            return;
        }
        if (_options.VersionText != null && !string.Equals(versionText, _options.VersionText, StringComparison.Ordinal))
        {
            RefuseHandshake(session, RefusalReason.VersionMismatch, $"server expects version {_options.VersionText}");
            return;
        }
        session.HandshakeDone = true;
        Send(session, _writer.Reset().Type(MessageType.Welcome).U16(ProtocolConstants.Version).Span);
    }

    private void RefuseHandshake(Session session, RefusalReason reason, string text)
    {
        Stats.HandshakesRefused++;
        Close(session, reason, text);
    }

    private void Refund(Session session, int bytes)
    {
        var now = _time.GetTimestamp();
        session.Messages.TryTake(-1, _options.MaxMessagesPerSecond, _options.MessageBurst, now, _time);
        session.Bytes.TryTake(-bytes, _options.MaxBytesPerSecond, _options.ByteBurst, now, _time);
    }

    // Both budgets are checked before either is charged, so a refused message costs nothing.
    private bool WithinRate(Session session, int bytes)
    {
        var now = _time.GetTimestamp();
        if (!session.Messages.TryTake(1, _options.MaxMessagesPerSecond, _options.MessageBurst, now, _time, _options.MaxMessagesPerSecond * _options.InitialBudget.TotalSeconds)) return false;
        if (session.Bytes.TryTake(bytes, _options.MaxBytesPerSecond, _options.ByteBurst, now, _time, _options.MaxBytesPerSecond * _options.InitialBudget.TotalSeconds)) return true;
        session.Messages.TryTake(-1, _options.MaxMessagesPerSecond, _options.MessageBurst, now, _time);
        return false;
    }

    /// <summary>Counts a dropped message against its sender and disconnects a repeat offender.</summary>
    private void Offend(Session session, int points, ref long counter)
    {
        counter++;
        var now = _time.GetTimestamp();
        if (_time.GetElapsedTime(session.OffenceWindowStart, now) >= _options.OffenceWindow)
        {
            session.OffenceWindowStart = now;
            session.OffenceScore = 0;
        }
        session.OffenceScore += points;
        if (session.OffenceScore < _options.OffenceLimit || session.IsClosing) return;
        Stats.OffendersDisconnected++;
        Log($"disconnecting connection {session.ConnectionId}: repeated invalid messages");
        Close(session, RefusalReason.Misbehaving, "too many invalid messages");
    }

    private void Housekeeping()
    {
        var now = _time.GetTimestamp();
        if (_lobbyDirty && _time.GetElapsedTime(_lastLobbyPush, now) >= _options.LobbyListInterval) PushRoomList(now);
        if (_time.GetElapsedTime(_lastHousekeeping, now) < TimeSpan.FromMilliseconds(250)) return;
        _lastHousekeeping = now;
        _scratchIds.Clear();
        _scratchIds.AddRange(_sessions.Keys);
        foreach (var id in _scratchIds)
        {
            if (!_sessions.TryGetValue(id, out var session)) continue;
            if (!session.HandshakeDone && _time.GetElapsedTime(session.ConnectedAt, now) >= _options.HandshakeTimeout)
                Close(session, RefusalReason.HandshakeTimeout, "no handshake");
            else if (session.Room == null && _time.GetElapsedTime(session.LastRoomActivity, now) >= _options.RoomlessTimeout)
            {
                Stats.IdleDisconnected++;
                Close(session, RefusalReason.IdleTimeout, "no room joined in time");
            }
            else if (_transport.Backlog(id) > _options.MaxSendBacklog)
            {
                Stats.BacklogDisconnected++;
                Close(session, RefusalReason.Backlog, "not acknowledging");
            }
        }
        _addressBook.Sweep();
        TrimMemoryAfterExodus();
        ReleaseSparesWhenEmpty(now);
    }

    /// <summary>
    /// A shard nobody has been connected to for a while lets its transport's spare packets go: they are sized
    /// for the busiest moment it had, and an empty shard needs none of them.
    /// </summary>
    private void ReleaseSparesWhenEmpty(long now)
    {
        if (_sessions.Count > 0)
        {
            _emptySince = 0;
            _sparesReleased = false;
            return;
        }
        if (_sparesReleased) return;
        if (_emptySince == 0) _emptySince = now;
        if (_time.GetElapsedTime(_emptySince, now) < MemoryTrimDelay) return;
        _sparesReleased = true;
        _transport.ReleaseSparePackets();
    }

    private long _emptySince;
    private bool _sparesReleased;

    /// <summary>
    /// Once most of a large crowd has gone (rooms closed) from every server sharing the address book, gives
    /// their memory back: our tables shrink to what they hold and one full compacting collection returns the
    /// freed heap to the system. An idle server allocates nothing, so without this no collection would ever run
    /// and the memory would stay taken. It waits a few seconds after the crowd left, until the transport has let
    /// go of the peers too. One server of the process runs the collection; the others shrink their own tables.
    /// </summary>
    private void TrimMemoryAfterExodus()
    {
        var collect = _addressBook.TryBeginTrim(MemoryTrimDelay);
        if (!collect && _trimGeneration == _addressBook.TrimGeneration) return;
        _trimGeneration = _addressBook.TrimGeneration;
        _sessions.TrimExcess();
        _rooms.TrimExcess();
        _deferring.TrimExcess();
        _scratchIds.Clear();
        _scratchIds.TrimExcess();
        // The spares were sized for the crowd; the few left build what they need again.
        _transport.ReleaseSparePackets();
        if (!collect) return;
        Stats.MemoryTrims++;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static byte[] RefusalMessage(RefusalReason reason, string text) =>
        new PacketWriter(64).Type(MessageType.Refused).U8((byte)reason).Str(text).ToArray();
}
