/*
 * Plays one peer of the raw relay, so its figures can be set beside those of a room client.
 * Nothing moves until Step is called: it updates the manager, runs the queued events, then sends
 * whatever is due. Connecting sends the group message and makes the client Ready; the shared
 * stats' Sending flag then decides whether due states and calls really go out. Arriving calls feed
 * the shared latency histogram and counters.
 */
using System.Buffers.Binary;
using LiteNetLib;

namespace Islefall.RoomBench;

/// <summary>A peer of the raw relay sending the same sizes and rates as a room client; states come back in the relay's batches.</summary>
public sealed class RawClient : IBenchClient
{
    /// <summary>
    /// Calls and states go through the relay as sent, so these first bytes must differ from the
    /// relay's own JoinGroup (1) and StateBatch (4).
    /// </summary>
    private const byte StateType = 3;
    private const byte CallType = 2;
    private const int StateBytes = 39;
    private const int CallBytes = 33;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly NetPeer? _peer;
    private readonly int _index;
    private readonly TrafficPlan _plan;
    private readonly TrafficStats _stats;
    private readonly byte[] _state = new byte[StateBytes];
    private readonly byte[] _call = new byte[CallBytes];
    private double _lastUpdate;
    private double _nextState;
    private double _nextCall;
    private int _sequence;
    private bool _joined;

    public RawClient(int port, int index, int group, TrafficPlan plan, TrafficStats stats, Random random)
    {
        _index = index;
        _plan = plan;
        _stats = stats;
        _manager = new NetManager(_listener) { UpdateTime = 5, DisconnectTimeout = 5000, AutoRecycle = true, IPv6Enabled = false };
        _listener.PeerConnectedEvent += peer =>
        {
            // The group travels as one byte, so it must stay within 0 to 255.
            peer.Send([RawRelayServer.JoinGroup, (byte)group], DeliveryMethod.ReliableOrdered);
            _joined = true;
        };
        _listener.NetworkReceiveEvent += (_, reader, _, _) => OnReceive(reader.GetRemainingBytesSpan());
        _manager.StartInManualMode(0);
        _peer = _manager.Connect("127.0.0.1", port, "raw");
        // A random first offset spreads the peers over one period: at 5 states per second, each
        // starts somewhere within 0.2 s.
        _nextState = BenchClock.Seconds + random.NextDouble() / plan.StateRate;
        _nextCall = BenchClock.Seconds + random.NextDouble() / plan.RpcRate;
        _state[0] = StateType;
        _call[0] = CallType;
    }

    public bool Ready => _joined;

    public void Step(double now)
    {
        _manager.ManualUpdate((float)((now - _lastUpdate) * 1000));
        _lastUpdate = now;
        _manager.PollEvents();
        if (!_joined || _peer == null) return;
        if (now >= _nextState)
        {
            // The schedule advances even while Sending is off; otherwise a backlog of overdue
            // sends would go out in a burst when the window opens.
            _nextState += 1.0 / _plan.StateRate;
            if (_stats.Sending) _peer.Send(_state, DeliveryMethod.Unreliable);
        }
        if (now >= _nextCall)
        {
            _nextCall += 1.0 / _plan.RpcRate;
            if (!_stats.Sending) return;
            // Call layout: type at byte 0, index at 1, sequence at 5, send time in microseconds at
            // 9, the rest padding up to 33 bytes.
            BinaryPrimitives.WriteInt32LittleEndian(_call.AsSpan(1), _index);
            BinaryPrimitives.WriteInt32LittleEndian(_call.AsSpan(5), _sequence++);
            BinaryPrimitives.WriteInt32LittleEndian(_call.AsSpan(9), BenchClock.Micros);
            _peer.Send(_call, DeliveryMethod.ReliableOrdered);
            Interlocked.Increment(ref _stats.Sent);
        }
    }

    public void Dispose() => _manager.Stop();

    private void OnReceive(ReadOnlySpan<byte> data)
    {
        // The exact length ensures that the four bytes at offset 9 exist. A batch adds the count
        // in its second byte, so a packet holding 30 states counts as 30.
        if (data.Length == CallBytes && data[0] == CallType)
        {
            _stats.Latency.Record(BenchClock.Micros - BinaryPrimitives.ReadInt32LittleEndian(data[9..]));
            Interlocked.Increment(ref _stats.Received);
        }
        else if (data.Length >= 2 && data[0] == RawRelayServer.StateBatch) Interlocked.Add(ref _stats.StatesReceived, data[1]);
    }
}
