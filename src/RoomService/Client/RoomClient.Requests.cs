using System.Numerics;
using System.Text;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Client;

public sealed partial class RoomClient
{
    private const byte VisibleFlag = 1;
    private const byte OpenFlag = 2;
    private const byte CleanupFlag = 4;

    /// <summary>Enters the lobby; the room list follows.</summary>
    public void JoinLobby()
    {
        if (IsConnectedAndReady) SendReliable(_writer.Reset().Type(MessageType.JoinLobby).Span);
    }

    /// <summary>Leaves the lobby.</summary>
    public void LeaveLobby()
    {
        if (IsConnectedAndReady && InLobby) SendReliable(_writer.Reset().Type(MessageType.LeaveLobby).Span);
    }

    /// <summary>Asks for a room; <see cref="JoinedRoom"/> or <see cref="RoomRequestFailed"/> follows.</summary>
    public void CreateRoom(string name, int maxPlayers, bool isVisible = true, bool isOpen = true)
    {
        if (!IsConnectedAndReady) return;
        var flags = (byte)((isVisible ? VisibleFlag : 0) | (isOpen ? OpenFlag : 0) | (CleanupLeaverObjects ? CleanupFlag : 0));
        var max = (byte)Math.Clamp(maxPlayers, 0, 255);
        RememberRequest(new RoomRequest(RequestKind.CreateRoom, name, max, flags));
        SendReliable(_writer.Reset().Type(MessageType.CreateRoom).Str(name).U8(max).U8(flags).Span);
    }

    /// <summary>Asks to join a room by name; <see cref="JoinedRoom"/> or <see cref="RoomRequestFailed"/> follows.</summary>
    public void JoinRoom(string name)
    {
        if (!IsConnectedAndReady) return;
        RememberRequest(new RoomRequest(RequestKind.JoinRoom, name, 0, 0));
        SendReliable(_writer.Reset().Type(MessageType.JoinRoom).Str(name).Span);
    }

    /// <summary>Leaves the room; <see cref="LeftRoom"/> follows.</summary>
    public void LeaveRoom()
    {
        if (InRoom) SendReliable(_writer.Reset().Type(MessageType.LeaveRoom).Span);
    }

    /// <summary>Opens or closes the room (master client only; the server refuses anyone else).</summary>
    public void SetRoomOpen(bool open)
    {
        if (InRoom) SendReliable(_writer.Reset().Type(MessageType.SetRoomOpen).Bool(open).Span);
    }

    /// <summary>Creates a networked object owned by this peer; returns its view id, or 0 outside a room.</summary>
    public int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false) =>
        Spawn(resourcePath, position, rotation, roomObject: false, transferable);

    /// <summary>Creates a networked object owned by the room; master client only, else 0.</summary>
    public int InstantiateRoomObject(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false) =>
        IsMasterClient ? Spawn(resourcePath, position, rotation, roomObject: true, transferable) : 0;

    /// <summary>
    /// Asks to take over a transferable object (a vehicle being mounted). Returns false when the object is
    /// unknown, not transferable or already this peer's; otherwise the new owner arrives as an event.
    /// </summary>
    public bool RequestOwnership(int viewId)
    {
        if (!InRoom || !_objects.TryGetValue(viewId, out var view) || !view.IsTransferable || view.OwnerActor == LocalActor) return false;
        SendReliable(_writer.Reset().Type(MessageType.RequestOwnership).I32(viewId).Span);
        return true;
    }

    /// <summary>
    /// Destroys a networked object for every peer. Allowed for its owner and for the master client; returns
    /// false (and does nothing) otherwise or for an unknown view.
    /// </summary>
    public bool Destroy(int viewId)
    {
        if (!InRoom || !_objects.TryGetValue(viewId, out var view)) return false;
        if (!IsMasterClient && (view.IsRoomObject || view.OwnerActor != LocalActor)) return false;
        _objects.Remove(viewId);
        _localStates.Remove(viewId);
        _remoteStates.Remove(viewId);
        SendReliable(_writer.Reset().Type(MessageType.Destroy).I32(viewId).Span);
        return true;
    }

    /// <summary>True when this peer controls the view: its owner, or the master client for room and scene views.</summary>
    public bool IsMine(int viewId)
    {
        if (!InRoom) return false;
        if (viewId is > 0 and < ProtocolConstants.SceneViewIdLimit) return IsMasterClient;
        if (!_objects.TryGetValue(viewId, out var view)) return false;
        return view.IsRoomObject ? IsMasterClient : view.OwnerActor == LocalActor;
    }

    /// <summary>
    /// Sends an RPC. Returns false outside a room, or when a string argument or the whole call exceeds the wire's limits. Targets that
    /// include the sender deliver to it locally, in the next poll, in order with what arrives.
    /// </summary>
    public bool Rpc(int viewId, string method, RpcTargetCode target, ReadOnlySpan<object?> args)
    {
        if (!InRoom) return false;
        if (string.IsNullOrEmpty(method) || Encoding.UTF8.GetByteCount(method) > ProtocolConstants.MaxMethodNameBytes)
            throw new ArgumentException("RPC method name must be 1 to 64 bytes.", nameof(method));
        var writer = _writer.Reset().Type(MessageType.Rpc).I32(viewId).U8((byte)target);
        var callStart = writer.Length;
        writer.Str(method);
        if (!WireArguments.TryWrite(writer, args) || writer.Length > _options.MaxMessageBytes) return false;
        _transport!.Send(writer.Span, Delivery.Reliable);
        if (RpcTargetCodes.IncludesSender(target))
        {
            var call = writer.Span[callStart..].ToArray();
            _pending.Enqueue(new PacketWriter(call.Length + 9).Type(MessageType.RpcEvent).I32(LocalActor).I32(viewId).Raw(call).ToArray());
        }
        return true;
    }

    /// <summary>Sets the latest state of a view this peer controls; it is sent at the sync rate.</summary>
    public void SetLocalState(int viewId, ViewSnapshot state)
    {
        if (state.Values is { Length: > ProtocolConstants.MaxStateValues })
            throw new ArgumentException($"At most {ProtocolConstants.MaxStateValues} state values.", nameof(state));
        if (IsMine(viewId)) _localStates[viewId] = state;
    }

    /// <summary>The interpolated state of a remote view, if any arrived.</summary>
    public bool TryGetState(int viewId, out ViewSnapshot state)
    {
        if (_remoteStates.TryGetValue(viewId, out var buffer)) return buffer.TrySample(Now - InterpolationDelaySeconds, out state);
        state = default;
        return false;
    }

    private double InterpolationDelaySeconds =>
        _options.InterpolationDelay?.TotalSeconds ?? 1.5 / Math.Max(1, Math.Min(SendRate, SyncRate));

    private int Spawn(string resourcePath, Vector3 position, Quaternion rotation, bool roomObject, bool transferable)
    {
        if (!InRoom) return 0;
        if (string.IsNullOrEmpty(resourcePath) || Encoding.UTF8.GetByteCount(resourcePath) > ProtocolConstants.MaxResourcePathBytes)
            throw new ArgumentException("Resource path must be 1 to 128 bytes.", nameof(resourcePath));
        var viewId = roomObject ? NextFreeRoomViewId() : NextFreePlayerViewId();
        if (viewId == 0) return 0;
        var owner = roomObject ? ProtocolConstants.RoomOwner : LocalActor;
        _objects[viewId] = new NetObject(viewId, owner, LocalActor, resourcePath, position, rotation, transferable);
        var flags = (byte)((roomObject ? ObjectFlags.RoomObject : 0) | (transferable ? ObjectFlags.Transferable : 0));
        SendReliable(_writer.Reset().Type(MessageType.Instantiate).I32(viewId).U8(flags).Str(resourcePath).Vec3(position).Quat(rotation).Span);
        return viewId;
    }

    private int NextFreePlayerViewId()
    {
        var baseId = LocalActor * ProtocolConstants.ViewIdsPerActor;
        for (var tries = 1; tries < ProtocolConstants.ViewIdsPerActor; tries++)
        {
            var id = baseId + _nextPlayerView;
            _nextPlayerView = _nextPlayerView % (ProtocolConstants.ViewIdsPerActor - 1) + 1;
            if (!_objects.ContainsKey(id)) return id;
        }
        return 0;
    }

    private int NextFreeRoomViewId()
    {
        const int span = ProtocolConstants.ViewIdsPerActor - ProtocolConstants.SceneViewIdLimit;
        for (var tries = 0; tries < span; tries++)
        {
            var id = _nextRoomView;
            _nextRoomView = ProtocolConstants.SceneViewIdLimit + (_nextRoomView - ProtocolConstants.SceneViewIdLimit + 1) % span;
            if (!_objects.ContainsKey(id)) return id;
        }
        return 0;
    }

    private void SendStateIfDue()
    {
        if (!InRoom || _localStates.Count == 0) return;
        var rate = Math.Max(1, Math.Min(SendRate, SyncRate));
        var now = Now;
        var interval = 1.0 / rate;
        if (now - _lastStateSend < interval) return;
        // Keep to the schedule instead of drifting late by one poll each time; after a stall, start afresh.
        _lastStateSend = now - _lastStateSend < 2 * interval ? _lastStateSend + interval : now;
        var timestamp = (uint)(now * 1000);
        var writer = StartStateMessage(timestamp);
        var count = 0;
        foreach (var (viewId, state) in _localStates)
        {
            if (!IsMine(viewId)) continue;
            var entryStart = writer.Length;
            // A pose that is not a number is not sent at all: the server would refuse the whole message.
            if (!StateWire.TryWrite(writer, viewId, LocalActor, state.Position, state.Rotation, state.Values ?? [],
                    _options.ExactStateValues, _options.HalfValueTolerance)) continue;
            if (writer.Length > ProtocolConstants.MaxStateMessageBytes || count == ProtocolConstants.MaxStatesPerMessage)
            {
                // Full: send what came before this entry and start a new message with it.
                var entry = writer.Span[entryStart..].ToArray();
                writer.Truncate(entryStart);
                FinishStateMessage(writer, count);
                writer = StartStateMessage(timestamp).Raw(entry);
                count = 0;
            }
            count++;
        }
        if (count > 0) FinishStateMessage(writer, count);
    }

    private PacketWriter StartStateMessage(uint timestamp) => _writer.Reset().Type(MessageType.State).U32(timestamp).U8(0);

    private void FinishStateMessage(PacketWriter writer, int count)
    {
        writer.PatchU8(5, (byte)count);
        _transport!.Send(writer.Span, Delivery.Unreliable);
    }

    private void SendReliable(ReadOnlySpan<byte> message)
    {
        // While the client moves to another server, what the game asks for waits for the new connection.
        if (_redirecting) _heldForRedirect.Enqueue(message.ToArray());
        else _transport?.Send(message, Delivery.Reliable);
    }

    /// <summary>Sends bytes as they are, bypassing every local check: for tests and tools that play a hostile peer.</summary>
    internal void SendRaw(ReadOnlySpan<byte> message, Delivery delivery) => _transport?.Send(message, delivery);
}
