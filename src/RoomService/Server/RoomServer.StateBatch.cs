using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Server;

/// <summary>
/// State relay by batches: the newest accepted state of every view is kept, and once per tick each member
/// gets one message (split to fit a datagram) with every other sender's states that came since the last tick.
/// </summary>
public sealed partial class RoomServer
{
    // Like the client's: the offset follows the least-delayed message and creeps up slowly; past a jump of many
    // seconds the sender's clock started afresh (it wrapped, or it is another clock).
    private const double StateOffsetCreep = 0.02;
    private const double StateClockJumpMs = 10_000;

    private static readonly Comparison<StateSlot> BySenderThenTime = (a, b) =>
    {
        var order = a.Sender!.Actor.CompareTo(b.Sender!.Actor);
        if (order == 0) order = a.ServerTime.CompareTo(b.ServerTime);
        return order != 0 ? order : a.ViewId.CompareTo(b.ViewId);
    };

    private readonly List<(int ViewId, int Start, int End)> _acceptedStates = new();
    private readonly List<StateSlot> _batchSlots = new();
    private readonly List<StateGroup> _batchGroups = new();
    private readonly PacketWriter _batchWriter = new(ProtocolConstants.MaxStateMessageBytes + StateWire.MaxEntryBytes);
    private long _stateEpoch;
    private bool _stateClockStarted;
    private long _lastStateBatch = long.MinValue;

    /// <summary>Milliseconds on the server's state clock.</summary>
    private long StateClockMs()
    {
        if (!_stateClockStarted)
        {
            _stateClockStarted = true;
            _stateEpoch = _time.GetTimestamp();
        }
        return (long)_time.GetElapsedTime(_stateEpoch).TotalMilliseconds;
    }

    /// <summary>Keeps the accepted entries of one state message as their views' newest states; older ones than kept are stale and go.</summary>
    private void KeepStates(Session session, Room room, uint timestamp, ReadOnlySpan<byte> data)
    {
        var serverTime = ToServerTime(session, timestamp, StateClockMs());
        foreach (var (viewId, start, end) in _acceptedStates)
        {
            if (!room.States.TryGetValue(viewId, out var slot)) room.States[viewId] = slot = new StateSlot(viewId);
            else if (slot.Sender == session && (int)(timestamp - slot.SenderTime) <= 0) continue;
            slot.Sender = session;
            slot.SenderTime = timestamp;
            slot.ServerTime = serverTime;
            data[start..end].CopyTo(slot.Entry);
            slot.EntryLength = end - start;
            if (slot.Pending) continue;
            slot.Pending = true;
            room.PendingStates.Add(slot);
        }
    }

    /// <summary>The sender's stamp moved onto the server's clock: the sender's spacing is kept, the jitter of its link is not.</summary>
    private static long ToServerTime(Session session, uint timestamp, long now)
    {
        var sample = now - (double)timestamp;
        var known = session.StateClockOffset;
        session.StateClockOffset = session.HasStateClock && known <= sample && sample - known < StateClockJumpMs
            ? known + (sample - known) * StateOffsetCreep
            : sample;
        session.HasStateClock = true;
        return (long)Math.Round(timestamp + session.StateClockOffset);
    }

    /// <summary>Sends the rooms' waiting states, at most once per <see cref="RoomServerOptions.StateBatchInterval"/>.</summary>
    private void FlushStateBatches()
    {
        if (_rooms.Count == 0) return;
        var now = StateClockMs();
        if (_lastStateBatch != long.MinValue && now - _lastStateBatch < _options.StateBatchInterval.TotalMilliseconds) return;
        var sent = false;
        foreach (var room in _rooms.Values)
        {
            if (room.PendingStates.Count == 0) continue;
            SendStateBatch(room, now);
            sent = true;
        }
        // After a quiet spell the first state goes out at once; the interval bounds how often batches follow.
        if (sent) _lastStateBatch = now;
    }

    private void SendStateBatch(Room room, long now)
    {
        _batchSlots.Clear();
        foreach (var slot in room.PendingStates)
        {
            slot.Pending = false;
            if (!slot.Dropped && slot.Sender is { IsClosing: false } sender && sender.Room == room) _batchSlots.Add(slot);
        }
        room.PendingStates.Clear();
        if (_batchSlots.Count == 0) return;
        _batchSlots.Sort(BySenderThenTime);

        // Groups of one sender's states of one moment; each sender's moments strictly after the ones it had sent.
        _batchGroups.Clear();
        var timeBase = now;
        for (var i = 0; i < _batchSlots.Count;)
        {
            var first = _batchSlots[i];
            var end = i + 1;
            while (end < _batchSlots.Count && _batchSlots[end].Sender == first.Sender && _batchSlots[end].ServerTime == first.ServerTime) end++;
            var sender = first.Sender!;
            var time = Math.Max(first.ServerTime, sender.LastStateTimeSent + 1);
            sender.LastStateTimeSent = time;
            timeBase = Math.Max(timeBase, time);
            _batchGroups.Add(new StateGroup(sender, i, end - i, time));
            i = end;
        }

        foreach (var member in room.Members)
        {
            if (member.IsClosing) continue;
            var writer = StartBatch(timeBase);
            foreach (var group in _batchGroups)
            {
                // Nothing goes back to its own sender.
                if (group.Sender == member) continue;
                var age = (int)(timeBase - group.Time);
                var next = group.First;
                var left = group.Count;
                while (left > 0)
                {
                    var take = 0;
                    var space = ProtocolConstants.MaxStateMessageBytes - writer.Length - StateWire.MaxGroupHeaderBytes;
                    for (var size = 0; take < left && take < ProtocolConstants.MaxStatesPerMessage; take++)
                    {
                        size += _batchSlots[next + take].EntryLength;
                        if (size > space) break;
                    }
                    if (take == 0 && writer.Length == StateWire.BatchHeaderBytes) break; // cannot happen: an entry is far below the limit
                    if (take == 0)
                    {
                        // Full: this message goes, the group goes on in the next.
                        Send(member, writer.Span, Delivery.Unreliable);
                        writer = StartBatch(timeBase);
                        continue;
                    }
                    StateWire.WriteGroupHeader(writer, group.Sender.Actor, age, take);
                    for (var k = 0; k < take; k++)
                    {
                        var slot = _batchSlots[next + k];
                        writer.Raw(slot.Entry.AsSpan(0, slot.EntryLength));
                    }
                    next += take;
                    left -= take;
                }
            }
            if (writer.Length > StateWire.BatchHeaderBytes) Send(member, writer.Span, Delivery.Unreliable);
        }
        _batchSlots.Clear();
    }

    private PacketWriter StartBatch(long timeBase) => _batchWriter.Reset().Type(MessageType.StateEvent).U32((uint)timeBase);

    private readonly record struct StateGroup(Session Sender, int First, int Count, long Time);
}
