/*
 * Drives one room-service client through lobby, room and view, then loads the room at the plan's
 * rates. Reaching the lobby creates or joins the room, joining it instantiates the view, and a
 * non-zero view id makes the client Ready. Step must be called repeatedly: it polls the client,
 * retries a failed room request, passes on newly received states and sends what is due while the
 * shared stats say Sending. Probe calls from other members come back through OnRpc as latency
 * samples.
 */
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomBench;

/// <summary>A room-service peer: joins its room, owns one view, sends state and reliable calls to the others.</summary>
public sealed class RoomBenchClient : IBenchClient
{
    /// <summary>Method name of the measured call.</summary>
    public const string ProbeMethod = "Probe";

    private readonly RoomClient _client;
    private readonly string _room;
    private readonly bool _creates;
    private readonly bool _pinned;
    private readonly int _index;
    private readonly TrafficPlan _plan;
    private readonly TrafficStats _stats;
    /// <summary>
    /// Reused for each call: index, sequence, send time. OnRpc reads the time back from position 2,
    /// so the order must match there.
    /// </summary>
    private readonly object?[] _args = new object?[3];
    private double _nextState;
    private double _nextCall;
    /// <summary>
    /// MaxValue means that no retry is pending.
    /// </summary>
    private double _retryJoinAt = double.MaxValue;
    private long _statesCounted;
    private int _sequence;
    private int _view;

    public RoomBenchClient(int port, int index, string room, bool creates, TrafficPlan plan, TrafficStats stats, Random random, bool pinned = false)
    {
        _pinned = pinned;
        _index = index;
        _room = room;
        _creates = creates;
        _plan = plan;
        _stats = stats;
        _client = new RoomClient(() => new UdpClientTransport("127.0.0.1", port, manualMode: true),
            new RoomClientOptions { SendRate = plan.StateRate, SyncRate = plan.StateRate },
            (host, redirectPort) => new UdpClientTransport(host, redirectPort, manualMode: true));
        _client.JoinedLobby += OnLobby;
        _client.JoinedRoom += () => _view = _client.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        // A joiner may ask for the room before its creator has made it, so a refused request is
        // tried again 0.2 s later from Step.
        _client.RoomRequestFailed += _ => _retryJoinAt = BenchClock.Seconds + 0.2;
        // Read in place, as the raw peer reads its calls: a thousand peers in one process decoding every call
        // into objects would measure this process's collections, not the server.
        _client.RpcArrived += OnRpc;
        _client.Disconnected += d =>
        {
            // Ending the connection from this side is not counted, so the figure holds only
            // disconnects with another cause.
            if (d.Cause != ClientDisconnectCause.ClientRequest) Interlocked.Increment(ref _stats.Disconnected);
        };
        _client.Connect(Islefall.RoomService.Server.RoomServerOptions.DefaultVersionText);
        _nextState = BenchClock.Seconds + random.NextDouble() / plan.StateRate;
        _nextCall = BenchClock.Seconds + random.NextDouble() / plan.RpcRate;
    }

    /// <summary>The client core, for scenarios that drive it directly.</summary>
    public RoomClient Client => _client;

    public bool Ready => _view != 0;

    public void Step(double now)
    {
        _client.Poll();
        if (now >= _retryJoinAt)
        {
            _retryJoinAt = double.MaxValue;
            OnLobby();
        }
        var states = _client.StatesReceived;
        // StatesReceived is a running total; only the growth since the last step goes into the
        // shared counter. A rise from 40 to 55 adds 15.
        if (states != _statesCounted)
        {
            Interlocked.Add(ref _stats.StatesReceived, states - _statesCounted);
            _statesCounted = states;
        }
        if (_view == 0) return;
        if (now >= _nextState)
        {
            // Due times advance by one period (0.2 s at 5 per second) whether or not anything is
            // sent, so no backlog builds up before the window opens.
            _nextState += 1.0 / _plan.StateRate;
            if (_stats.Sending) _client.SetLocalState(_view, new ViewSnapshot(new Vector3((float)now, 0, _index), Quaternion.Identity));
        }
        if (now >= _nextCall)
        {
            _nextCall += 1.0 / _plan.RpcRate;
            if (!_stats.Sending) return;
            _args[0] = _index;
            _args[1] = _sequence++;
            _args[2] = BenchClock.Micros;
            _client.Rpc(_view, ProbeMethod, RpcTargetCode.Others, _args);
            // Counts the call once, however many members get it; LoadScenario multiplies by the
            // group size less one, so in a room of 100 one call means 99 expected deliveries.
            Interlocked.Increment(ref _stats.Sent);
        }
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Runs on reaching the lobby and again on each retry, hence the check for already being in a
    /// room. Pinning matters only to the creator; other members join by name either way.
    /// </summary>
    private void OnLobby()
    {
        if (_client.InRoom) return;
        if (_creates && _pinned)
        {
            // Created where this client is, as a directory-placed room is: the layout stays the one chosen by hand.
            const byte visibleAndOpen = 3;
            _client.SendRaw(new PacketWriter().Type(MessageType.CreateRoom).Str(_room).U8(ProtocolConstants.MaxPlayersLimit)
                .U8(visibleAndOpen | ProtocolConstants.PlacedRoomFlag).Span, Delivery.Reliable);
        }
        else if (_creates) _client.CreateRoom(_room, ProtocolConstants.MaxPlayersLimit);
        else _client.JoinRoom(_room);
    }

    /// <summary>
    /// Other methods, and calls whose third argument is not an int, are left out of both the
    /// latency and the received count.
    /// </summary>
    private void OnRpc(int senderActor, int viewId, string method, ReadOnlySpan<byte> args)
    {
        if (method != ProbeMethod || !WireArguments.TryReadInt(args, 2, out var sentMicros)) return;
        _stats.Latency.Record(BenchClock.Micros - sentMicros);
        Interlocked.Increment(ref _stats.Received);
    }
}
