namespace Islefall.RoomService.Server;

/// <summary>One client connection as the server tracks it.</summary>
internal sealed class Session
{
    public Session(int connectionId, string address, long connectedAt)
    {
        ConnectionId = connectionId;
        Address = address;
        ConnectedAt = connectedAt;
        OffenceWindowStart = connectedAt;
        LastRoomActivity = connectedAt;
        ChurnWindowStart = connectedAt;
    }

    public int ConnectionId { get; }
    public string Address { get; }
    public long ConnectedAt { get; }
    public bool HandshakeDone { get; set; }
    public bool InLobby { get; set; }
    public Room? Room { get; set; }
    public int Actor { get; set; }
    public bool IsClosing { get; set; }

    public int OffenceScore { get; set; }
    public long OffenceWindowStart { get; set; }

    /// <summary>What the client may still send now: messages and bytes, refilled at the per-second budget.</summary>
    public TokenBucket Messages;
    public TokenBucket Bytes;

    /// <summary>Relayed copies this client caused in poll <see cref="FanOutPoll"/>.</summary>
    public int FanOutInPoll { get; set; }
    public long FanOutPoll { get; set; }

    /// <summary>Server clock minus the client's state clock (ms), following its least-delayed state message.</summary>
    public double StateClockOffset { get; set; }
    public bool HasStateClock { get; set; }

    /// <summary>Server time of the newest state of this client a batch carried: later ones are stamped after it.</summary>
    public long LastStateTimeSent { get; set; } = long.MinValue;

    /// <summary>Last time the connection entered or left a room or asked for one; the roomless time-out counts from it.</summary>
    public long LastRoomActivity { get; set; }

    /// <summary>
    /// Reliable messages that arrived while the room's relay budget of the poll was spent, in arrival order;
    /// they are handled at the start of the next polls, before anything newer from the same client.
    /// </summary>
    public Queue<byte[]> Deferred { get; } = new();
    public int DeferredBytes { get; set; }

    /// <summary>The room request waiting for the directory's answer (0: none).</summary>
    public long DirectoryToken { get; set; }

    /// <summary>Rooms entered since <see cref="ChurnWindowStart"/>.</summary>
    public int RoomEntries { get; set; }
    public long ChurnWindowStart { get; set; }
}

/// <summary>
/// A budget refilled continuously at <c>rate</c> per second up to <c>burst</c>. It starts at <c>initial</c>,
/// so the burst is earned by time connected, not handed to every new connection.
/// </summary>
internal struct TokenBucket
{
    private double _tokens;
    private long _refilledAt;
    private bool _started;

    /// <summary>Takes <paramref name="cost"/> when the budget holds it; false, taking nothing, when it does not.</summary>
    public bool TryTake(double cost, double rate, double burst, long now, TimeProvider time, double initial = double.MaxValue)
    {
        if (!_started)
        {
            _started = true;
            _tokens = Math.Min(burst, initial);
            _refilledAt = now;
        }
        else
        {
            _tokens = Math.Min(burst, _tokens + time.GetElapsedTime(_refilledAt, now).TotalSeconds * rate);
            _refilledAt = now;
        }
        if (_tokens < cost) return false;
        _tokens -= cost;
        return true;
    }
}
