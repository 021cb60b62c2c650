using System.Numerics;

namespace Islefall.Game.Services;

/// <summary>
/// The realtime room service as the game sees it: connection, lobby and room list, rooms, master client,
/// networked objects by view id, RPCs and state sync. Every event is raised only from inside
/// <see cref="Poll"/>, which the game calls once per frame on its main thread.
/// </summary>
public interface IRoomService : IDisposable
{
    /// <summary>True from the accepted handshake until the connection ends.</summary>
    bool IsConnectedAndReady { get; }

    /// <summary>True while a connection is being made or is open.</summary>
    bool IsConnected { get; }

    /// <summary>True while in the lobby.</summary>
    bool InLobby { get; }

    /// <summary>True while in a room.</summary>
    bool InRoom { get; }

    /// <summary>True when this peer is its room's master client.</summary>
    bool IsMasterClient { get; }

    /// <summary>This peer's actor number in its room (0 outside a room).</summary>
    int LocalActor { get; }

    /// <summary>The room's master client (0 outside a room).</summary>
    int MasterActor { get; }

    /// <summary>The current room, or null.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>Actors in the room, in join order.</summary>
    IReadOnlyList<int> Actors { get; }

    /// <summary>The room list as the lobby last reported it.</summary>
    IReadOnlyList<RoomInfo> RoomList { get; }

    /// <summary>Round trip to the server in milliseconds.</summary>
    int PingMs { get; }

    /// <summary>Outgoing state packets per second (default 5).</summary>
    int SendRate { get; set; }

    /// <summary>State snapshots per second (default 5).</summary>
    int SyncRate { get; set; }

    /// <summary>Whether rooms this peer creates remove a leaving player's objects (default off: they stay).</summary>
    bool CleanUpLeaverObjects { get; set; }

    /// <summary>False holds incoming messages in arrival order until set true again.</summary>
    bool ProcessIncoming { get; set; }

    /// <summary>Connects with the configured application id and <paramref name="versionText"/>.</summary>
    void Connect(string versionText);

    /// <summary>Disconnects; <see cref="Disconnected"/> follows.</summary>
    void Disconnect();

    /// <summary>Enters the lobby.</summary>
    void JoinLobby();

    /// <summary>Leaves the lobby.</summary>
    void LeaveLobby();

    /// <summary>Creates a room and joins it; <see cref="JoinedRoom"/> or <see cref="CreateRoomFailed"/> follows.</summary>
    void CreateRoom(string name, RoomOptions options);

    /// <summary>Joins a room by name; <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/> follows.</summary>
    void JoinRoom(string name);

    /// <summary>Leaves the room; <see cref="LeftRoom"/> follows.</summary>
    void LeaveRoom();

    /// <summary>Opens or closes the room to new players (master client only).</summary>
    void SetRoomOpen(bool open);

    /// <summary>True when <paramref name="actor"/> is in the room now.</summary>
    bool IsActorInRoom(int actor);

    /// <summary>
    /// Creates a networked object owned by this peer; returns its view id, or 0 outside a room. A
    /// transferable object may be taken over by any peer (<see cref="RequestOwnership"/>).
    /// </summary>
    int Instantiate(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false);

    /// <summary>Creates a networked object owned by the room; master client only, else 0.</summary>
    int InstantiateRoomObject(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false);

    /// <summary>
    /// Asks to take over a transferable object (a vehicle or mount). False when it is unknown, not
    /// transferable or already this peer's; otherwise <see cref="OwnerChanged"/> follows for every peer.
    /// </summary>
    bool RequestOwnership(int viewId);

    /// <summary>Destroys a networked object for every peer (owner or master client only); false when not allowed.</summary>
    bool Destroy(int viewId);

    /// <summary>The networked object with this view id, or null.</summary>
    NetObjectInfo? GetObject(int viewId);

    /// <summary>Every networked object of the room.</summary>
    IReadOnlyCollection<NetObjectInfo> Objects { get; }

    /// <summary>True when this peer controls the view: its owner, or the master client for room and scene views.</summary>
    bool IsMine(int viewId);

    /// <summary>
    /// Sends an RPC by method name. Arguments must be bool, byte, int, float, string, Vector3, Quaternion or
    /// <see cref="Team"/>. Returns false outside a room, or when a string argument (over 1024 bytes) or the
    /// whole call (over 4096 bytes) is too large; nothing is sent then.
    /// </summary>
    bool Rpc(int viewId, string method, RpcTarget target, params object[] args);

    /// <summary>Sets the latest state of a view this peer controls; it is sent at the sync rate.</summary>
    void SetState(int viewId, ViewState state);

    /// <summary>The interpolated state of a remote view, if any arrived.</summary>
    bool TryGetState(int viewId, out ViewState state);

    /// <summary>Receives, handles and raises everything that arrived, and sends state when due. Main thread, once per frame.</summary>
    void Poll();

    /// <summary>The handshake was accepted.</summary>
    event Action? Connected;

    /// <summary>The connection ended or failed, with its cause and the server's text.</summary>
    event Action<DisconnectCause, string>? Disconnected;

    /// <summary>This peer entered the lobby.</summary>
    event Action? JoinedLobby;

    /// <summary>This peer left the lobby.</summary>
    event Action? LeftLobby;

    /// <summary>A new room list arrived.</summary>
    event Action? RoomListUpdated;

    /// <summary>This peer entered a room.</summary>
    event Action? JoinedRoom;

    /// <summary>Joining a room failed.</summary>
    event Action<RoomFailure, string>? JoinRoomFailed;

    /// <summary>Creating a room failed.</summary>
    event Action<RoomFailure, string>? CreateRoomFailed;

    /// <summary>This peer left its room.</summary>
    event Action? LeftRoom;

    /// <summary>Another actor entered the room.</summary>
    event Action<int>? ActorJoined;

    /// <summary>An actor left the room; its objects stay unless the room cleans up after leavers.</summary>
    event Action<int>? ActorLeft;

    /// <summary>The room has a new master client.</summary>
    event Action<int>? MasterChanged;

    /// <summary>The room was opened or closed.</summary>
    event Action<bool>? RoomOpenChanged;

    /// <summary>Another peer's networked object appeared (live, or replayed on joining).</summary>
    event Action<NetObjectInfo>? ObjectCreated;

    /// <summary>Another peer destroyed a networked object: view id, and the actor that did it.</summary>
    event Action<int, int>? ObjectDestroyed;

    /// <summary>A networked object was taken over: view id and its new owner.</summary>
    event Action<int, int>? OwnerChanged;

    /// <summary>An RPC for this peer.</summary>
    event Action<RpcCall>? RpcReceived;

    /// <summary>The server refused an object or room request of this peer.</summary>
    event Action<RefusedRequest>? RequestRefused;
}
