namespace Islefall.RoomService.Server;

/// <summary>Settings of a room server. Every limit bounds what one peer can make the server hold.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Default port of the standalone server.</summary>
    public const int DefaultPort = 27450;

    /// <summary>Default application id; clients must send the same.</summary>
    public const string DefaultApplicationId = "islefall";

    /// <summary>Default version text; clients must send the same.</summary>
    public const string DefaultVersionText = "1.0";

    /// <summary>Address the UDP socket binds; loopback unless told otherwise.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>UDP port (0: any free port, see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Application id a client must present.</summary>
    public string ApplicationId { get; init; } = DefaultApplicationId;

    /// <summary>Version text a client must present; null accepts any.</summary>
    public string? VersionText { get; init; } = DefaultVersionText;

    /// <summary>
    /// Shards a standalone process runs (<see cref="RoomServerHost"/>): each its own port (the ones after
    /// <see cref="Port"/>), socket and thread, holding its share of <see cref="MaxRooms"/>. 0: one per core, at
    /// most <see cref="RoomServerHost.MaxShards"/>. A <see cref="RoomServer"/> on its own is one shard and ignores it.
    /// </summary>
    public int Shards { get; init; }

    /// <summary>Most connections at once (over every shard of the process).</summary>
    public int MaxConnections { get; init; } = 2000;

    /// <summary>Most connections at once from one address (over every shard of the process).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Most new connections from one address within one second.</summary>
    public int MaxConnectsPerAddressPerSecond { get; init; } = 10;

    /// <summary>Most rooms at once.</summary>
    public int MaxRooms { get; init; } = 200;

    /// <summary>Most networked objects in one room.</summary>
    public int MaxViewsPerRoom { get; init; } = 4096;

    /// <summary>Most buffered calls one room keeps.</summary>
    public int MaxBufferedRpcsPerRoom { get; init; } = 4096;

    /// <summary>Most bytes of buffered calls one room keeps.</summary>
    public int MaxBufferedBytesPerRoom { get; init; } = 2 * 1024 * 1024;

    /// <summary>Largest message a client may send.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>
    /// Messages per second one client may send over time. A player sends its character's state 5 times a
    /// second and its calls in the same sends; a master client adds its bots' and vehicles' states. 100 is
    /// several times that. Messages past the budget are dropped, counted and held against the sender.
    /// </summary>
    public int MaxMessagesPerSecond { get; init; } = 100;

    /// <summary>
    /// Messages a client may send at once above <see cref="MaxMessagesPerSecond"/> (a master setting up a
    /// match). A new connection starts with <see cref="InitialBudget"/> and earns the rest at the rate, so
    /// reconnecting does not renew it; what goes past the budget waits (reliable) or is dropped (state).
    /// </summary>
    public int MessageBurst { get; init; } = 1000;

    /// <summary>
    /// How much of its per-second message and byte budgets a new connection starts with (0.2 s: 20 messages,
    /// enough to join a room and spawn a player). A flooder that reconnects gets only this, and a fresh
    /// connection cannot pour a full burst into a room; an honest burst beyond it waits a moment.
    /// </summary>
    public TimeSpan InitialBudget { get; init; } = TimeSpan.FromSeconds(0.2);

    /// <summary>Bytes per second one client may send over time (a master's full state messages at 5 a second fit many times).</summary>
    public int MaxBytesPerSecond { get; init; } = 64 * 1024;

    /// <summary>Bytes a client may send at once above <see cref="MaxBytesPerSecond"/>.</summary>
    public int ByteBurst { get; init; } = 512 * 1024;

    /// <summary>
    /// Most relayed copies (messages times receivers) one room sends within one poll. Past it, a sender that
    /// has already had its share (this over the room's member count) waits for the next poll: its messages
    /// are dropped and counted, so one sender cannot crowd out everyone's acknowledgements.
    /// </summary>
    public int MaxFanOutPerRoomPerPoll { get; init; } = 5_000;

    /// <summary>
    /// Time the <see cref="MaxFanOutPerRoomPerPoll"/> budget is for (the poll loop's own pace). A poll that comes
    /// later covers more time and gets as many more budgets: the bound is a rate, whatever the poll's pace.
    /// </summary>
    public TimeSpan FanOutBudgetPeriod { get; init; } = TimeSpan.FromMilliseconds(1);

    /// <summary>Most time one poll's relay budget makes up for (a stall past it is not caught up in one poll).</summary>
    public TimeSpan MaxFanOutCatchUp { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Messages to all the others a member may always have relayed in one poll, past the room's budget or not:
    /// a member's state and call, and a few more that arrived together, are never taken for a flood.
    /// </summary>
    public int MinFanOutMessagesPerMemberPerPoll { get; init; } = 4;

    /// <summary>
    /// Tick of the state relay: the newest state of each view waits for it, then every member gets the others'
    /// in one batch. Zero sends a batch at every poll that has new states.
    /// </summary>
    public TimeSpan StateBatchInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Share of a room's buffered calls one member may hold (room objects are the room's, not the master's).</summary>
    public int MaxBufferedRpcsPerMember { get; init; } = 256;

    /// <summary>Share of a room's buffered-call bytes one member may hold.</summary>
    public int MaxBufferedBytesPerMember { get; init; } = 128 * 1024;

    /// <summary>Share of a room's networked objects one member may have created and not destroyed.</summary>
    public int MaxViewsPerMember { get; init; } = 256;

    /// <summary>Rooms one connection may enter (create or join) within <see cref="ChurnWindow"/>.</summary>
    public int MaxRoomEntriesPerConnection { get; init; } = 10;

    /// <summary>Rooms all connections of one address together may enter within <see cref="ChurnWindow"/>.</summary>
    public int MaxRoomEntriesPerAddress { get; init; } = 60;

    /// <summary>Window of the room-entry limits.</summary>
    public TimeSpan ChurnWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Time a connection may spend outside any room without a room request (the game searches for a room
    /// for at most 10 s and has no lobby screen). Past it the connection is dropped.
    /// </summary>
    public TimeSpan RoomlessTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Connections kept for addresses that have none yet: once the server holds all but these, an address
    /// that already has a connection gets no further one.
    /// </summary>
    public int ConnectionsReservedForNewAddresses { get; init; } = 200;

    /// <summary>Offence points within <see cref="OffenceWindow"/> after which a client is disconnected.</summary>
    public int OffenceLimit { get; init; } = 50;

    /// <summary>Window over which offence points add up.</summary>
    public TimeSpan OffenceWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Time a new connection has to complete the handshake.</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Reliable messages one client may have waiting for its own message budget or the room's relay budget
    /// (see <see cref="MaxFanOutPerRoomPerPoll"/>); past it, or past <see cref="MaxDeferredBytesPerClient"/>, the client
    /// is disconnected with <see cref="Protocol.RefusalReason.Overloaded"/>: a reliable call is delivered late or
    /// its sender told, never dropped unseen.
    /// </summary>
    public int MaxDeferredPerClient { get; init; } = 500;

    /// <summary>Bytes of reliable messages one client may have waiting for the relay budget.</summary>
    public int MaxDeferredBytesPerClient { get; init; } = 128 * 1024;

    /// <summary>
    /// Connections the server must have held before it gives memory back when most of them are gone; below
    /// it the runtime's own collections suffice.
    /// </summary>
    public int MemoryTrimPeakConnections { get; init; } = 200;

    /// <summary>Least time between two of those trims (each is a full compacting collection).</summary>
    public TimeSpan MemoryTrimInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Time an address must wait before it connects again after one of its connections was dropped for
    /// what it sent (<see cref="Protocol.RefusalReason.Misbehaving"/>, <see cref="Protocol.RefusalReason.Overloaded"/>);
    /// its open connections stay. Zero turns it off.
    /// </summary>
    public TimeSpan OffenderCooldown { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Unacknowledged reliable packets after which a client is dropped.</summary>
    public int MaxSendBacklog { get; init; } = 8192;

    /// <summary>Least time between two room-list pushes to the lobby.</summary>
    public TimeSpan LobbyListInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Most rooms one room list carries.</summary>
    public int MaxListedRooms { get; init; } = 500;

    /// <summary>
    /// Room directory shared by several servers, <c>redis://HOST:PORT</c>; null: this server alone, as before.
    /// With it the lobby lists every server's rooms, joins and creates may be sent to another server, and a
    /// room name is held at most once across all of them.
    /// </summary>
    public string? Directory { get; init; }

    /// <summary>HOST:PORT clients reach this server at, as the directory hands it out; null: the bind address and the bound port.</summary>
    public string? PublicAddress { get; init; }

    /// <summary>This server's id in the directory; null: a fresh random one each start.</summary>
    public string? DirectoryServerId { get; init; }

    /// <summary>Prefix of every directory key, so several deployments (or tests) can share one Redis.</summary>
    public string DirectoryKeyPrefix { get; init; } = DefaultDirectoryKeyPrefix;

    /// <summary>Default <see cref="DirectoryKeyPrefix"/>.</summary>
    public const string DefaultDirectoryKeyPrefix = "islefall:";

    /// <summary>How often the server renews its directory entry.</summary>
    public TimeSpan DirectoryHeartbeat { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long an entry lives without a heartbeat: a server that died leaves the list this long after its last one.</summary>
    public TimeSpan DirectoryExpiry { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>How often the server reads the whole directory for its lobby and for placing rooms.</summary>
    public TimeSpan DirectoryRefresh { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Highest actor number handed out; below the protocol's only so tests can run a room out of numbers.</summary>
    internal int ActorNumberLimit { get; init; } = Protocol.ProtocolConstants.MaxActorNumber;

    /// <summary>Clock of the server; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where the server writes its log lines; null: nowhere.</summary>
    public Action<string>? Log { get; init; }
}
