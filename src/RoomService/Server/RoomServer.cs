using System.Net;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Server;

/// <summary>
/// The room server: lobby, rooms, master clients, networked objects, RPC relay with buffering, and state relay.
/// Single-threaded by design: everything happens inside <see cref="Poll"/>, called by the host or by the
/// server's own thread (<see cref="RunInBackground"/>). A process spreads rooms over its cores by running
/// several of these side by side (<see cref="RoomServerHost"/>), each a shard with its own socket and thread;
/// a room lives on one shard, so nothing inside a room is ever touched by two threads. It trusts nothing a client claims: actor numbers,
/// ownership and master status come from its own records.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly IServerTransport _transport;
    private readonly TimeProvider _time;
    private readonly Dictionary<int, Session> _sessions = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly AddressBook _addressBook;
    private readonly PacketWriter _writer = new(1024);
    private readonly List<int> _scratchIds = new();
    private readonly List<Session> _deferring = new();
    private readonly List<Session> _scratchSessions = new();
    private Delivery _delivery;
    private bool _replaying;
    private bool _stalled;
    private int _trimGeneration;
    private Thread? _thread;
    private volatile bool _stopping;
    private bool _started;
    private bool _lobbyDirty;
    private long _lastLobbyPush;
    private long _lastHousekeeping;
    private bool _sentSinceFlush;
    private long _pollNumber;

    /// <summary>A server on UDP at the options' address and port.</summary>
    public RoomServer(RoomServerOptions options)
        : this(options, new UdpServerTransport(IPAddress.Parse(options.BindAddress), options.Port))
    {
    }

    /// <summary>A server on the given transport (the in-memory one for tests).</summary>
    public RoomServer(RoomServerOptions options, IServerTransport transport)
        : this(options, transport, new AddressBook(options), null)
    {
    }

    /// <summary>
    /// One shard of a process (see <see cref="RoomServerHost"/>): its address limits are the process's, shared
    /// with the other shards through <paramref name="addressBook"/>, and without a Redis directory its rooms are
    /// listed and placed through <paramref name="shards"/>.
    /// </summary>
    internal RoomServer(RoomServerOptions options, IServerTransport transport, AddressBook addressBook, Directory.LocalDirectory? shards)
    {
        _options = options;
        _transport = transport;
        _time = options.Time;
        _addressBook = addressBook;
        _shards = shards;
    }

    /// <summary>Counters of dropped messages, refusals and disconnections.</summary>
    public ServerStats Stats { get; } = new();

    /// <summary>The bound port, after <see cref="Start"/>.</summary>
    public int Port => _transport.Port;

    /// <summary>Open connections (after the handshake or not).</summary>
    public int ConnectionCount => _sessions.Count;

    /// <summary>Rooms that exist now.</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>Spare packet buffers the transport keeps for reuse.</summary>
    public int SparePackets => _transport.SparePackets;

    /// <summary>Starts listening. Returns this server, for chaining.</summary>
    public RoomServer Start()
    {
        if (_started) return this;
        _transport.Start();
        _started = true;
        _lastHousekeeping = _time.GetTimestamp();
        Log($"room server started on {_options.BindAddress}:{Port}");
        try
        {
            StartDirectory();
        }
        catch
        {
            _transport.Dispose();
            _started = false;
            throw;
        }
        return this;
    }

    /// <summary>Runs one step: receives and handles every pending message, then does the timed housekeeping.</summary>
    public void Poll()
    {
        if (!_started) return;
        _pollNumber++;
        TimePoll();
        DrainDeferred();
        _transport.Poll(_events ??= new TransportEvents(this));
        PollDirectory();
        Housekeeping();
        FlushStateBatches();
        if (_sentSinceFlush)
        {
            _sentSinceFlush = false;
            _transport.Flush();
        }
    }

    /// <summary>Starts the server and polls it on a thread of its own until disposed.</summary>
    public RoomServer RunInBackground()
    {
        Start();
        if (_thread != null) return this;
        _thread = new Thread(() =>
        {
            while (!_stopping)
            {
                Poll();
                // A shard nobody is connected to looks less often: a process of many idle shards stays idle,
                // and a new connection waits a few milliseconds at most.
                Thread.Sleep(_sessions.Count == 0 ? IdlePollMilliseconds : 1);
            }
        })
        { IsBackground = true, Name = "room-server" };
        _thread.Start();
        return this;
    }

    /// <summary>Stops the server, closing every connection.</summary>
    public void Dispose()
    {
        _stopping = true;
        _thread?.Join(TimeSpan.FromSeconds(2));
        if (_started)
        {
            var farewell = RefusalMessage(RefusalReason.ServerShutdown, "server shutting down");
            foreach (var id in _sessions.Keys.ToArray()) _transport.Disconnect(id, farewell);
        }
        _transport.Dispose();
        _directory?.Dispose();
        _directory = null;
        _started = false;
    }

    private const int IdlePollMilliseconds = 5;

    // A poll this much later than the one before counts as late (the loop's own pace is about a millisecond).
    private const double LatePollMilliseconds = 20;

    /// <summary>
    /// Sizes this poll's relay budget by the time since the last poll: <see cref="RoomServerOptions.MaxFanOutPerRoomPerPoll"/>
    /// is for a poll of <see cref="RoomServerOptions.FanOutBudgetPeriod"/>, a later one gets as many more
    /// periods' worth as passed, up to <see cref="RoomServerOptions.MaxFanOutCatchUp"/>. A flood is bounded at the
    /// same rate whatever the poll's pace; honest traffic that piled up while the thread waited for a core is not.
    /// </summary>
    private void TimePoll()
    {
        var now = _time.GetTimestamp();
        var gap = _lastPollStart == 0 ? TimeSpan.Zero : _time.GetElapsedTime(_lastPollStart, now);
        _lastPollStart = now;
        var period = _options.FanOutBudgetPeriod.TotalMilliseconds;
        var periods = period <= 0 ? 1 : Math.Clamp(gap.TotalMilliseconds, period, Math.Max(period, _options.MaxFanOutCatchUp.TotalMilliseconds)) / period;
        _fanOutBudget = (long)(_options.MaxFanOutPerRoomPerPoll * periods);
        if (gap.TotalMilliseconds >= LatePollMilliseconds) Stats.LatePolls++;
        var micros = (long)(gap.TotalMilliseconds * 1000);
        if (micros > Stats.MaxPollGapMicros) Stats.MaxPollGapMicros = micros;
    }

    private long _lastPollStart;
    private long _fanOutBudget;

    private TransportEvents? _events;

    private void Log(string line) => _options.Log?.Invoke(line);
}
