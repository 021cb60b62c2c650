using System.Reflection;
using System.Security.Cryptography;
using Islefall.Game.Account;
using Islefall.Game.Services;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Net;

/// <summary>
/// The game's one connection to the room service, for the whole run of a game: connects, finds or creates
/// a room, holds incoming messages until the waiting scene is there, turns a lost connection into a return
/// to the menu, and carries the network views and remote procedure calls. The room service is polled once
/// a frame in the main-thread phase, so every event and every received call runs on the main thread.
/// </summary>
public sealed partial class LinkManager : EngineSystem, ILinkManager
{
    /// <summary>Alphabet of room names.</summary>
    public const string randomStr = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public const string RoomNamePrefix = "GameRoom";
    public const int RoomNameRandomLength = 10;

    /// <summary>Seconds between attempts of the room search while the connection is not ready.</summary>
    public const float RetryInterval = 0.5f;

    /// <summary>The name of the state dump's section.</summary>
    public const string DumpSection = "net";

    private readonly IRoomService? _room;
    private readonly List<(float Due, MethodInfo Method)> _invokes = new();
    private bool _everConnected;
    private bool _disposed;

    public LinkManager(IRoomService? room, LinkSettings? settings = null, RpcRegistry? registry = null)
    {
        _room = room;
        Settings = settings ?? new LinkSettings();
        lobbyName = Settings.lobbyName;
        Registry = registry ?? RpcRegistry.Game;
        if (_room != null) WireRoomEvents(_room);
    }

    /// <summary>Creates the game's link over <paramref name="room"/> (null: offline only), and its control receiver.</summary>
    public static LinkManager Attach(GameHost host, IRoomService? room, LinkSettings? settings = null, RpcRegistry? registry = null)
    {
        var link = host.AddSystem(new LinkManager(room, settings, registry));
        host.Instances.Set(link);
        host.Instances.Set<ILinkManager>(link);
        host.State.Register(DumpSection, link.Dump);
        host.Scenes.Loaded += link.OnSceneLoaded;
        host.App.FocusChanged += link.OnApplicationFocus;
        link.CreateControlReceiver();
        host.MainThread.Post(link.PollFrame);
        return link;
    }

    /// <summary>The link of the game running on this thread, or null.</summary>
    public static LinkManager? Instance => Instances.Get<LinkManager>();

    /// <summary>True: the next match is played offline even when online play is enabled.</summary>
    public bool soloMode { get; set; }

    /// <summary>The version text given to the room service when connecting.</summary>
    public string lobbyName { get; set; }

    /// <summary>The room list as last read from the room service.</summary>
    public RoomInfo[] roomInfos { get; private set; } = [];

    public event Action? OnJoinedRoomEvent;

    /// <summary>Raised when the room's master client changes (its actor number).</summary>
    public event Action<int>? MasterClientSwitched;

    public LinkSettings Settings { get; }

    public RpcRegistry Registry { get; }

    public NetStats Stats { get; } = new();

    /// <summary>The room service underneath; null when the game has none.</summary>
    public IRoomService? Room => _room;

    public bool InRoom => _room is { InRoom: true };

    public bool IsMasterClient => _room is { IsMasterClient: true };

    public int LocalActor => _room?.LocalActor ?? 0;

    /// <summary>True from entering a room until the waiting scene has loaded: received messages wait in order.</summary>
    public bool MessagesPaused { get; private set; }

    /// <summary>Why the last attempt to reach a room failed or where it stands, for the log.</summary>
    public string? LastProblem
    {
        get => _lastProblem ?? State switch
        {
            ConnectionState.Connecting => $"the room service at {Settings.ServerAddress} has not answered",
            ConnectionState.Connected or ConnectionState.InLobby => "connected, but no room was entered",
            _ => null,
        };
        private set => _lastProblem = value;
    }

    private string? _lastProblem;

    public ConnectionState State => _room == null ? ConnectionState.NoService
        : _room.InRoom ? ConnectionState.InRoom
        : _room.InLobby ? ConnectionState.InLobby
        : _room.IsConnectedAndReady ? ConnectionState.Connected
        : _room.IsConnected ? ConnectionState.Connecting
        : ConnectionState.Disconnected;

    /// <summary>Connects with the version text <see cref="lobbyName"/>; leavers' objects stay; send and serialisation rates from the settings.</summary>
    public void StartConnectToRoomService()
    {
        if (_room == null)
        {
            LastProblem = "no room service is configured";
            return;
        }
        if (_room.IsConnected) return;
        LastProblem = null;
        _room.CleanUpLeaverObjects = false;
        _room.SendRate = Settings.SendRate;
        _room.SyncRate = Settings.SerializationRate;
        Host.Log.Info($"Connecting to the room service at {Settings.ServerAddress} (version {lobbyName}).");
        _room.Connect(lobbyName);
    }

    /// <summary>Marks the current room closed: nobody else can join.</summary>
    public void CloseGameRoom()
    {
        if (InRoom) _room!.SetRoomOpen(false);
    }

    /// <summary>
    /// Ten characters of <see cref="randomStr"/>, drawn with repetition. Not from the game's seeded source:
    /// two games started with the same seed must still name their rooms apart.
    /// </summary>
    public string GetRandomString() => RandomNumberGenerator.GetString(randomStr, RoomNameRandomLength);

    /// <summary>Runs this object's parameterless operation <paramref name="method"/> after <paramref name="waitTime"/> seconds, on the main thread.</summary>
    public void DoInvoke(string method, float waitTime)
    {
        var m = typeof(LinkManager).GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (m == null)
        {
            Host.Log.Warn($"LinkManager has no operation '{method}' to invoke.");
            return;
        }
        _invokes.Add((Host.Time.UnscaledTime + waitTime, m));
    }

    public void LeaveAndDisconnect()
    {
        _invokes.Clear();
        if (_room == null) return;
        if (_room.InLobby) _room.LeaveLobby();
        if (_room.InRoom) _room.LeaveRoom();
        if (_room.IsConnected) _room.Disconnect();
        MessagesPaused = false;
        _room.ProcessIncoming = true;
    }

    /// <summary>The frame's main-thread work: due delayed operations, the room service's events and calls, remote poses.</summary>
    private void PollFrame()
    {
        if (_disposed) return;
        // Queued again first: whatever happens below, the next frame polls too.
        Host.MainThread.Post(PollFrame);
        try
        {
            RunDueInvokes();
            _room?.Poll();
            ApplyRemoteStates();
        }
        catch (Exception e)
        {
            Host.Log.Error($"Room service poll failed: {e.Message}");
        }
    }

    private void RunDueInvokes()
    {
        if (_invokes.Count == 0) return;
        var now = Host.Time.UnscaledTime;
        var due = _invokes.Where(i => i.Due <= now).ToList();
        _invokes.RemoveAll(i => i.Due <= now);
        foreach (var (_, method) in due) method.Invoke(this, null);
    }

    private void SetDisconnectFlag(int value) => Host.Settings.SetInt(ProfileKeys.IsDisconnect, value);

    /// <summary>Outgoing messages: the poses of the views this peer controls.</summary>
    public override void AfterLateUpdate(float deltaTime) => CaptureLocalStates();

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Scenes.Loaded -= OnSceneLoaded;
        Host.App.FocusChanged -= OnApplicationFocus;
        _room?.Dispose();
    }
}
