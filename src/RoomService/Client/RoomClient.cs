using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Client;

/// <summary>
/// The client core of the room service: connection, lobby, room, networked objects, RPCs and state sync.
/// Not thread-safe: the owner calls every member, <see cref="Poll"/> included, from one thread, and every
/// event is raised from inside <see cref="Poll"/>.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly Func<IClientTransport> _transportFactory;
    private readonly Func<string, int, IClientTransport> _redirectTransportFactory;
    private readonly RoomClientOptions _options;
    private readonly TimeProvider _time;
    private readonly long _epoch;
    private readonly PacketWriter _writer = new(512);
    private readonly Queue<byte[]> _pending = new();
    private readonly List<int> _actors = new();
    private readonly Dictionary<int, NetObject> _objects = new();
    private readonly Dictionary<int, ViewSnapshot> _localStates = new();
    private readonly Dictionary<int, SnapshotBuffer> _remoteStates = new();
    private readonly Dictionary<int, double> _clockOffsets = new();
    private TransportEvents? _events;
    private IClientTransport? _transport;
    private IReadOnlyList<RoomSummary> _roomList = [];
    private string _versionText = string.Empty;
    private double _lastStateSend = double.NegativeInfinity;
    private int _nextPlayerView = 1;
    private int _nextRoomView = ProtocolConstants.SceneViewIdLimit;
    private bool _processIncoming = true;

    /// <summary>
    /// A client that makes a fresh transport from <paramref name="transportFactory"/> for every connection,
    /// and from <paramref name="redirectTransportFactory"/> (UDP unless given) for the server a directory
    /// sends a room request on to.
    /// </summary>
    public RoomClient(Func<IClientTransport> transportFactory, RoomClientOptions? options = null,
        Func<string, int, IClientTransport>? redirectTransportFactory = null)
    {
        _transportFactory = transportFactory;
        _redirectTransportFactory = redirectTransportFactory ?? ((host, port) => new UdpClientTransport(host, port));
        _options = options ?? new RoomClientOptions();
        _time = _options.Time;
        _epoch = _time.GetTimestamp();
        SendRate = _options.SendRate;
        SyncRate = _options.SyncRate;
    }

    /// <summary>Connection state.</summary>
    public ClientState State { get; private set; }

    /// <summary>True when connected with the handshake accepted.</summary>
    public bool IsConnectedAndReady => State == ClientState.Connected;

    /// <summary>True while in the lobby.</summary>
    public bool InLobby { get; private set; }

    /// <summary>True while in a room.</summary>
    public bool InRoom => Room != null;

    /// <summary>The current room, or null.</summary>
    public RoomSummary? Room { get; private set; }

    /// <summary>This peer's actor number in the room (0 outside).</summary>
    public int LocalActor { get; private set; }

    /// <summary>The room's master client (0 outside a room).</summary>
    public int MasterActor { get; private set; }

    /// <summary>True when this peer is the room's master client.</summary>
    public bool IsMasterClient => InRoom && LocalActor == MasterActor;

    /// <summary>Actors in the room, in join order.</summary>
    public IReadOnlyList<int> Actors => _actors;

    /// <summary>The room list as the lobby last reported it.</summary>
    public IReadOnlyList<RoomSummary> RoomList => _roomList;

    /// <summary>Networked objects of the room by view id.</summary>
    public IReadOnlyDictionary<int, NetObject> Objects => _objects;

    /// <summary>Last measured round trip to the server, in milliseconds.</summary>
    public int RoundTripMs => _transport?.RoundTripMs ?? 0;

    /// <summary>Outgoing state packets per second (at most).</summary>
    public int SendRate { get; set; }

    /// <summary>State snapshots taken per second.</summary>
    public int SyncRate { get; set; }

    /// <summary>Whether rooms this client creates destroy a leaving player's objects (off: they stay).</summary>
    public bool CleanupLeaverObjects { get; set; }

    /// <summary>
    /// False holds every incoming message in a queue, in arrival order, until set true again; a lost
    /// connection is still reported at once.
    /// </summary>
    public bool ProcessIncoming
    {
        get => _processIncoming;
        set => _processIncoming = value;
    }

    /// <summary>View states received so far (for load tools).</summary>
    internal long StatesReceived { get; private set; }

    /// <summary>Messages held while <see cref="ProcessIncoming"/> is false.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Raised when the handshake is accepted.</summary>
    public event Action? Connected;

    /// <summary>Raised when the connection ends or could not be made.</summary>
    public event Action<ClientDisconnect>? Disconnected;

    /// <summary>Raised on entering the lobby.</summary>
    public event Action? JoinedLobby;

    /// <summary>Raised on leaving the lobby.</summary>
    public event Action? LeftLobby;

    /// <summary>Raised when a new room list arrived.</summary>
    public event Action? RoomListUpdated;

    /// <summary>Raised on entering a room (created or joined).</summary>
    public event Action? JoinedRoom;

    /// <summary>Raised when a create or join request failed.</summary>
    public event Action<RequestFailure>? RoomRequestFailed;

    /// <summary>Raised when the server refused an object or room request.</summary>
    public event Action<RequestFailure>? RequestRefused;

    /// <summary>Raised on leaving the room.</summary>
    public event Action? LeftRoom;

    /// <summary>Raised when another actor entered the room.</summary>
    public event Action<int>? ActorJoined;

    /// <summary>Raised when an actor left the room.</summary>
    public event Action<int>? ActorLeft;

    /// <summary>Raised when the room has a new master client.</summary>
    public event Action<int>? MasterChanged;

    /// <summary>Raised when the room was opened or closed.</summary>
    public event Action<bool>? RoomOpenChanged;

    /// <summary>Raised when another peer's networked object appears (live or replayed to a joiner).</summary>
    public event Action<NetObject>? ObjectCreated;

    /// <summary>Raised when a networked object was destroyed by another peer: view id and the actor that did it.</summary>
    public event Action<int, int>? ObjectDestroyed;

    /// <summary>Raised when a networked object was taken over: view id and its new owner.</summary>
    public event Action<int, int>? OwnerChanged;

    /// <summary>Raised for every RPC addressed to this peer.</summary>
    public event Action<RpcMessage>? RpcReceived;

    /// <summary>
    /// Raised for every RPC addressed to this peer, before <see cref="RpcReceived"/>, with its arguments still in
    /// wire form (read them with <see cref="WireArguments.TryReadInt"/>); the span is valid only during the call.
    /// For receivers of many calls that read a few arguments: nothing is allocated for them.
    /// </summary>
    public event RpcWireHandler? RpcArrived;

    /// <summary>Raised when the room's objects and buffered calls have all been delivered after joining.</summary>
    public event Action? ReplayCompleted;

    /// <summary>Starts connecting with <paramref name="versionText"/>; the outcome arrives as an event.</summary>
    public void Connect(string versionText)
    {
        if (State != ClientState.Disconnected) return;
        _versionText = versionText;
        State = ClientState.Connecting;
        UseTransport(_transportFactory());
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows in a poll.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        _transport?.Disconnect();
    }

    /// <summary>Receives and handles what arrived, raises the events, and sends state when due.</summary>
    public void Poll()
    {
        var transport = _transport;
        if (transport != null) transport.Poll(_events!);
        // A transport that reported its close, or was left for another server, is disposed here, outside its own callback.
        if (transport != null && _transport != transport)
        {
            transport.Dispose();
            if (_retiring == transport) _retiring = null;
        }
        DrainPending();
        if (_retiring != null)
        {
            _retiring.Dispose();
            _retiring = null;
        }
        SendStateIfDue();
    }

    /// <summary>Closes the connection at once, without events.</summary>
    public void Dispose()
    {
        _transport?.Dispose();
        _transport = null;
        _retiring?.Dispose();
        _retiring = null;
        ResetConnection();
    }

    private void UseTransport(IClientTransport transport)
    {
        _transport = transport;
        _events = new TransportEvents(this, transport);
        transport.Connect();
    }

    private double Now => _time.GetElapsedTime(_epoch).TotalSeconds;

    private void DrainPending()
    {
        var count = _pending.Count;
        while (count-- > 0 && _processIncoming && _pending.TryDequeue(out var message)) Handle(message);
    }

    private void ResetConnection()
    {
        State = ClientState.Disconnected;
        InLobby = false;
        _roomList = [];
        _pending.Clear();
        _redirecting = false;
        _lobbyBeforeRedirect = false;
        _heldForRedirect.Clear();
        ResetRoom();
    }

    private void ResetRoom()
    {
        Room = null;
        LocalActor = 0;
        MasterActor = 0;
        _actors.Clear();
        _objects.Clear();
        _localStates.Clear();
        _remoteStates.Clear();
        _clockOffsets.Clear();
        _nextPlayerView = 1;
        _nextRoomView = ProtocolConstants.SceneViewIdLimit;
    }

    /// <summary>Events of one transport; once the client has moved on to another, what the old one still reports is ignored.</summary>
    private sealed class TransportEvents(RoomClient client, IClientTransport transport) : IClientTransportEvents
    {
        private bool Current => ReferenceEquals(client._transport, transport);

        public void OnConnected()
        {
            if (Current) client.OnTransportConnected();
        }

        public void OnReceived(ReadOnlySpan<byte> data, Delivery delivery)
        {
            if (Current) client.OnTransportReceived(data);
        }

        public void OnDisconnected(TransportCloseReason reason, ReadOnlySpan<byte> farewell)
        {
            if (Current) client.OnTransportClosed(reason, farewell);
        }
    }
}
