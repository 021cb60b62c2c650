/*
 * Stands between the game and a RoomClient, with little state of its own: members forward straight
 * to _core, and values are converted on the way in or out. The UDP constructor chains to the
 * general one, which builds the core and then wires its events, so the wiring is in place before
 * anyone can call Connect. Requests such as JoinRoom return no result; their outcome arrives later
 * as an event, so the game has to keep calling Poll. The one thing cached here is the converted
 * room list.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Services;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Client;

/// <summary>
/// The game's <see cref="IRoomService"/> over the room client core: converts the game's types to the wire's
/// and re-raises the core's events, all from inside <see cref="Poll"/>.
/// </summary>
public sealed partial class RoomServiceClient : IRoomService
{
    private readonly RoomClient _core;
    /// <summary>
    /// The core's list that _roomList was made from, compared by reference to tell whether the
    /// converted copy is stale. It starts null, so the first read with a list converts it.
    /// </summary>
    private IReadOnlyList<RoomSummary>? _listSource;
    private IReadOnlyList<RoomInfo> _roomList = [];

    /// <summary>A client over UDP to the server the settings name.</summary>
    public RoomServiceClient(RoomServiceSettings settings)
        : this(() => new UdpClientTransport(settings.Host, settings.Port),
            new RoomClientOptions { ApplicationId = settings.ApplicationId, AutoJoinLobby = settings.AutoJoinLobby })
    {
    }

    /// <summary>
    /// A client over any transport (the in-memory one for tests and local play); a directory's redirect to
    /// another server goes over <paramref name="redirectTransportFactory"/>, UDP unless given.
    /// </summary>
    public RoomServiceClient(Func<IClientTransport> transportFactory, RoomClientOptions options,
        Func<string, int, IClientTransport>? redirectTransportFactory = null)
    {
        // WireEvents subscribes to _core, so the core has to be assigned before it is called.
        _core = new RoomClient(transportFactory, options, redirectTransportFactory);
        WireEvents();
    }

    /// <summary>The client core underneath, for tools that need its lower-level view.</summary>
    public RoomClient Core => _core;

    /// <inheritdoc/>
    public bool IsConnectedAndReady => _core.IsConnectedAndReady;

    /// <inheritdoc/>
    public bool IsConnected => _core.State != ClientState.Disconnected;

    /// <inheritdoc/>
    public bool InLobby => _core.InLobby;

    /// <inheritdoc/>
    public bool InRoom => _core.InRoom;

    /// <inheritdoc/>
    public bool IsMasterClient => _core.IsMasterClient;

    /// <inheritdoc/>
    public int LocalActor => _core.LocalActor;

    /// <inheritdoc/>
    public int MasterActor => _core.MasterActor;

    /// <inheritdoc/>
    public RoomInfo? CurrentRoom => _core.Room is { } room ? ToInfo(room) : null;

    /// <inheritdoc/>
    public IReadOnlyList<int> Actors => _core.Actors;

    /// <inheritdoc/>
    public IReadOnlyList<RoomInfo> RoomList
    {
        get
        {
            // Reads between two updates return the same array without converting again. This
            // depends on the core putting a new list in place for each update, as HandleRoomList
            // does; a list edited in place would keep its reference and the game would go on
            // seeing the old rooms.
            if (!ReferenceEquals(_listSource, _core.RoomList))
            {
                _listSource = _core.RoomList;
                _roomList = _listSource.Select(ToInfo).ToArray();
            }
            return _roomList;
        }
    }

    /// <inheritdoc/>
    public int PingMs => _core.RoundTripMs;

    /// <inheritdoc/>
    public int SendRate
    {
        get => _core.SendRate;
        // Values below 1 are raised to 1, so setting 0 or -5 hands the core 1. No upper bound is
        // applied here.
        set => _core.SendRate = Math.Max(1, value);
    }

    /// <inheritdoc/>
    public int SyncRate
    {
        get => _core.SyncRate;
        // Keeps the same floor of 1 as SendRate.
        set => _core.SyncRate = Math.Max(1, value);
    }

    /// <inheritdoc/>
    public bool CleanUpLeaverObjects
    {
        get => _core.CleanupLeaverObjects;
        set => _core.CleanupLeaverObjects = value;
    }

    /// <inheritdoc/>
    public bool ProcessIncoming
    {
        get => _core.ProcessIncoming;
        // While this is false the core queues incoming messages instead of handling them, so the
        // events they would raise wait too.
        set => _core.ProcessIncoming = value;
    }

    /// <inheritdoc/>
    public IReadOnlyCollection<NetObjectInfo> Objects => _core.Objects.Values.Select(ToInfo).ToArray();

    /// <inheritdoc/>
    public void Connect(string versionText) => _core.Connect(versionText);

    /// <inheritdoc/>
    public void Disconnect() => _core.Disconnect();

    /// <inheritdoc/>
    public void JoinLobby() => _core.JoinLobby();

    /// <inheritdoc/>
    public void LeaveLobby() => _core.LeaveLobby();

    /// <inheritdoc/>
    public void CreateRoom(string name, RoomOptions options) => _core.CreateRoom(name, options.MaxPlayers, options.IsVisible, options.IsOpen);

    /// <inheritdoc/>
    public void JoinRoom(string name) => _core.JoinRoom(name);

    /// <inheritdoc/>
    public void LeaveRoom() => _core.LeaveRoom();

    /// <inheritdoc/>
    public void SetRoomOpen(bool open) => _core.SetRoomOpen(open);

    /// <inheritdoc/>
    public bool IsActorInRoom(int actor) => _core.InRoom && _core.Actors.Contains(actor);

    /// <inheritdoc/>
    public int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false) =>
        _core.Instantiate(resourcePath, position, rotation, transferable);

    /// <inheritdoc/>
    public int InstantiateRoomObject(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false) =>
        _core.InstantiateRoomObject(resourcePath, position, rotation, transferable);

    /// <inheritdoc/>
    public bool RequestOwnership(int viewId) => _core.RequestOwnership(viewId);

    /// <inheritdoc/>
    public bool Destroy(int viewId) => _core.Destroy(viewId);

    /// <inheritdoc/>
    public NetObjectInfo? GetObject(int viewId) => _core.Objects.TryGetValue(viewId, out var view) ? ToInfo(view) : null;

    /// <inheritdoc/>
    public bool IsMine(int viewId) => _core.IsMine(viewId);

    /// <inheritdoc/>
    public bool Rpc(int viewId, string method, RpcTarget target, params object[] args)
    {
        // A new array, so the caller's own arguments are not overwritten. Each Team is wrapped as
        // a WireTeam, which ToGameArgs unwraps on the receiving side; the cast to byte means Team
        // values have to fit 0 to 255. Other arguments pass through unchanged.
        var wire = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) wire[i] = args[i] is Team team ? new WireTeam((byte)team) : args[i];
        // The target is cast by number, with no mapping switch as the failure codes have, so
        // RpcTarget and RpcTargetCode must give the same number to the same target.
        return _core.Rpc(viewId, method, (RpcTargetCode)target, wire);
    }

    /// <inheritdoc/>
    public void SetState(int viewId, ViewState state) => _core.SetLocalState(viewId, new ViewSnapshot(state.Position, state.Rotation, state.Values));

    /// <inheritdoc/>
    public bool TryGetState(int viewId, out ViewState state)
    {
        // A false result leaves the state at its default, not at a last known pose, so callers
        // must check the result before using it.
        if (_core.TryGetState(viewId, out var snapshot))
        {
            state = new ViewState(snapshot.Position, snapshot.Rotation, snapshot.Values);
            return true;
        }
        state = default;
        return false;
    }

    /// <inheritdoc/>
    public void Poll() => _core.Poll();

    /// <inheritdoc/>
    public void Dispose() => _core.Dispose();

    /// <summary>
    /// Arguments go by position: the two counts, or the two flags, could be swapped without a
    /// compile error, so check their order when either record changes.
    /// </summary>
    private static RoomInfo ToInfo(RoomSummary room) => new(room.Name, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsVisible);

    /// <summary>
    /// Three ints in a row go by position here, so keep view, owner and creator in order. Incoming
    /// state batches fill separate buffers and leave the NetObject as it was; for an object that
    /// moves, ask TryGetState instead of reading this pose.
    /// </summary>
    private static NetObjectInfo ToInfo(NetObject view) =>
        new(view.ViewId, view.OwnerActor, view.CreatorActor, view.ResourcePath, view.Position, view.Rotation, view.IsTransferable);
}
