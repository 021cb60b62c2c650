using Islefall.Game.Services;
using Islefall.Platform.Scenes;

namespace Islefall.Game.Net;

public sealed partial class LinkManager
{
    /// <summary>The room search: join the first listed room that is open and has space, else create a fresh one.</summary>
    public void CreateOrJoinRoom()
    {
        if (_room == null) return;
        if (!_room.IsConnectedAndReady)
        {
            if (_room.IsConnected) DoInvoke(nameof(CreateOrJoinRoom), RetryInterval);
            return;
        }
        if (_room.InRoom) return;
        var candidate = RoomNamePrefix + GetRandomString();
        roomInfos = _room.RoomList.ToArray();
        foreach (var info in roomInfos)
        {
            if (!info.IsOpen || info.PlayerCount >= info.MaxPlayers) continue;
            Host.Log.Info($"Joining room {info.Name} ({info.PlayerCount}/{info.MaxPlayers}).");
            _room.JoinRoom(info.Name);
            return;
        }
        CreateGameRoom(candidate);
    }

    private void CreateGameRoom(string name)
    {
        Host.Log.Info($"Creating room {name}.");
        _room!.CreateRoom(name, new RoomOptions(Settings.MaxPlayers, IsVisible: true, IsOpen: true));
    }

    private void WireRoomEvents(IRoomService room)
    {
        room.Connected += OnConnected;
        room.Disconnected += OnDisconnected;
        room.JoinedLobby += OnJoinedLobby;
        room.RoomListUpdated += () => roomInfos = room.RoomList.ToArray();
        room.JoinedRoom += OnJoinedRoom;
        room.JoinRoomFailed += (cause, text) =>
        {
            Host.Log.Info($"Joining the room failed ({cause}: {text}); creating one.");
            CreateGameRoom(RoomNamePrefix + GetRandomString());
        };
        room.CreateRoomFailed += (cause, text) => Host.Log.Warn($"Creating a room failed: {cause} ({text}).");
        room.LeftRoom += OnLeftRoom;
        room.MasterChanged += OnMasterChanged;
        room.ObjectCreated += OnObjectCreated;
        room.ObjectDestroyed += OnObjectDestroyed;
        room.OwnerChanged += OnOwnerChanged;
        room.RpcReceived += OnRpcReceived;
        room.RequestRefused += r => Host.Log.Warn($"The room service refused {r.Request} on view {r.ViewId}: {r.Cause} ({r.Message}).");
    }

    private void OnConnected()
    {
        _everConnected = true;
        Host.Log.Info($"Connected to the room service at {Settings.ServerAddress}.");
    }

    private void OnDisconnected(DisconnectCause cause, string text)
    {
        var wasConnected = _everConnected;
        _everConnected = false;
        _invokes.Clear();
        MessagesPaused = false;
        if (_room != null) _room.ProcessIncoming = true;
        if (cause == DisconnectCause.ClientRequest) return;
        if (!wasConnected)
        {
            // A connection never made is not a lost one: the loading scene's time-out moves to offline play and says why.
            LastProblem = $"{cause}: {text}";
            return;
        }
        Host.Log.Warn($"Lost the connection to the room service: {cause} ({text}).");
        SetDisconnectFlag(1);
        if (Host.Scenes.Active.Name != SceneNames.Begin) Host.Scenes.Load(SceneNames.Begin);
    }

    private void OnJoinedLobby()
    {
        if (Host.Scenes.Active.Name == SceneNames.Loading)
        {
            SetDisconnectFlag(0);
            DoInvoke(nameof(CreateOrJoinRoom), RetryInterval);
        }
        else if (_room!.IsConnected) _room.Disconnect();
    }

    private void OnJoinedRoom()
    {
        var room = _room!;
        room.ProcessIncoming = false;
        MessagesPaused = true;
        Host.Log.Info($"Joined room {room.CurrentRoom?.Name} as actor {room.LocalActor}{(room.IsMasterClient ? ", master client" : "")}; {room.Actors.Count} player(s).");
        OnJoinedRoomEvent?.Invoke();
    }

    private void OnLeftRoom()
    {
        MessagesPaused = false;
        if (_room != null) _room.ProcessIncoming = true;
        ForgetRoomViews();
    }

    private void OnMasterChanged(int actor)
    {
        Host.Log.Info($"Actor {actor} is the room's master client{(actor == LocalActor ? " (this peer)" : "")}.");
        MasterClientSwitched?.Invoke(actor);
    }

    private string _holdUntilScene = SceneNames.Wait;

    /// <summary>
    /// Holds received messages from now until <paramref name="scene"/> has loaded: objects created for the next
    /// scene must not be born into the scene that is about to go.
    /// </summary>
    public void HoldIncomingUntil(string scene)
    {
        if (_room is not { InRoom: true }) return;
        _holdUntilScene = scene;
        MessagesPaused = true;
        _room.ProcessIncoming = false;
    }

    /// <summary>Held messages run once the scene they wait for is there (the online waiting scene after joining).</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (!MessagesPaused || scene.Name != _holdUntilScene || _room == null) return;
        _holdUntilScene = SceneNames.Wait;
        MessagesPaused = false;
        _room.ProcessIncoming = true;
    }

    /// <summary>Regaining the application's focus clears the disconnect notice for the next start.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (focused) SetDisconnectFlag(0);
    }
}
