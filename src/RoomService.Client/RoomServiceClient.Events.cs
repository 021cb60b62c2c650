/*
 * Carries the room client core's events over to the events the game listens to. The constructor
 * calls WireEvents, which subscribes one lambda per core event; ToCause, ToFailure, ToInfo and
 * ToGameArgs convert the payloads on the way. Handlers run synchronously inside the core's own
 * raise and nothing is caught here, so an exception in a game handler travels back into the core.
 */
using Islefall.Game;
using Islefall.Game.Services;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Client;

public sealed partial class RoomServiceClient
{
    /// <inheritdoc/>
    public event Action? Connected;
    /// <inheritdoc/>
    public event Action<DisconnectCause, string>? Disconnected;
    /// <inheritdoc/>
    public event Action? JoinedLobby;
    /// <inheritdoc/>
    public event Action? LeftLobby;
    /// <inheritdoc/>
    public event Action? RoomListUpdated;
    /// <inheritdoc/>
    public event Action? JoinedRoom;
    /// <inheritdoc/>
    public event Action<RoomFailure, string>? JoinRoomFailed;
    /// <inheritdoc/>
    public event Action<RoomFailure, string>? CreateRoomFailed;
    /// <inheritdoc/>
    public event Action? LeftRoom;
    /// <inheritdoc/>
    public event Action<int>? ActorJoined;
    /// <inheritdoc/>
    public event Action<int>? ActorLeft;
    /// <inheritdoc/>
    public event Action<int>? MasterChanged;
    /// <inheritdoc/>
    public event Action<bool>? RoomOpenChanged;
    /// <inheritdoc/>
    public event Action<NetObjectInfo>? ObjectCreated;
    /// <inheritdoc/>
    public event Action<int, int>? ObjectDestroyed;
    /// <inheritdoc/>
    public event Action<int, int>? OwnerChanged;
    /// <inheritdoc/>
    public event Action<RpcCall>? RpcReceived;
    /// <inheritdoc/>
    public event Action<RefusedRequest>? RequestRefused;

    /// <summary>
    /// Must run once per instance, after _core is assigned; a second call would raise each event
    /// twice. The lambdas read the event field when they fire, so game handlers added later are
    /// heard as well.
    /// </summary>
    private void WireEvents()
    {
        _core.Connected += () => Connected?.Invoke();
        _core.Disconnected += info => Disconnected?.Invoke(ToCause(info), info.Message);
        _core.JoinedLobby += () => JoinedLobby?.Invoke();
        _core.LeftLobby += () => LeftLobby?.Invoke();
        _core.RoomListUpdated += () => RoomListUpdated?.Invoke();
        _core.JoinedRoom += () => JoinedRoom?.Invoke();
        _core.RoomRequestFailed += failure =>
        {
            // The core reports both kinds of failure through one event; any kind other than
            // CreateRoom goes out as a join failure.
            var handler = failure.Kind == RequestKind.CreateRoom ? CreateRoomFailed : JoinRoomFailed;
            handler?.Invoke(ToFailure(failure.Code), failure.Message);
        };
        _core.LeftRoom += () => LeftRoom?.Invoke();
        _core.ActorJoined += actor => ActorJoined?.Invoke(actor);
        _core.ActorLeft += actor => ActorLeft?.Invoke(actor);
        _core.MasterChanged += actor => MasterChanged?.Invoke(actor);
        _core.RoomOpenChanged += open => RoomOpenChanged?.Invoke(open);
        _core.ObjectCreated += view => ObjectCreated?.Invoke(ToInfo(view));
        _core.ObjectDestroyed += (viewId, actor) => ObjectDestroyed?.Invoke(viewId, actor);
        _core.OwnerChanged += (viewId, owner) => OwnerChanged?.Invoke(viewId, owner);
        // The core decodes arguments only while its RpcReceived has a listener, so this lasting
        // subscription keeps decoding on. ToGameArgs runs only when the game has a handler
        // attached.
        _core.RpcReceived += call => RpcReceived?.Invoke(new RpcCall(call.ViewId, call.Method, call.SenderActor, ToGameArgs(call.Args)));
        // The kind crosses as its enum name, such as "Instantiate", so renaming a RequestKind
        // member changes the text the game gets.
        _core.RequestRefused += refused => RequestRefused?.Invoke(new RefusedRequest(refused.Kind.ToString(), refused.ViewId, ToFailure(refused.Code), refused.Message));
    }

    /// <summary>
    /// Undoes the wrapping done in Rpc: a WireTeam with value 2 becomes (Team)2 and other arguments
    /// stay as they are. It writes into the array of the core's own message, so a later listener on
    /// the core sees the converted values.
    /// </summary>
    private static object[] ToGameArgs(object[] args)
    {
        for (var i = 0; i < args.Length; i++)
            if (args[i] is WireTeam team) args[i] = (Team)team.Value;
        return args;
    }

    /// <summary>
    /// The first four causes map directly; the default arm takes Refused and decides by the refusal
    /// instead. Refused with TooManyConnections gives ServerFull, with IdleTimeout it gives Kicked.
    /// A reason without an arm ends as ServerClosed, so a new one needs its own arm to be told
    /// apart.
    /// </summary>
    private static DisconnectCause ToCause(ClientDisconnect info) => info.Cause switch
    {
        ClientDisconnectCause.ClientRequest => DisconnectCause.ClientRequest,
        ClientDisconnectCause.ConnectFailed => DisconnectCause.ConnectFailed,
        ClientDisconnectCause.Timeout => DisconnectCause.Timeout,
        ClientDisconnectCause.ServerClosed => DisconnectCause.ServerClosed,
        _ => info.Refusal switch
        {
            RefusalReason.ProtocolMismatch => DisconnectCause.ProtocolMismatch,
            RefusalReason.ApplicationMismatch => DisconnectCause.ApplicationMismatch,
            RefusalReason.VersionMismatch => DisconnectCause.VersionMismatch,
            RefusalReason.ServerFull or RefusalReason.TooManyConnections => DisconnectCause.ServerFull,
            RefusalReason.Misbehaving or RefusalReason.Backlog or RefusalReason.Overloaded or RefusalReason.HandshakeTimeout or RefusalReason.IdleTimeout => DisconnectCause.Kicked,
            _ => DisconnectCause.ServerClosed,
        },
    };

    /// <summary>
    /// Maps by name, not by cast, so the numbers of the two enums may differ. A code without an arm
    /// becomes Other.
    /// </summary>
    private static RoomFailure ToFailure(RoomErrorCode code) => code switch
    {
        RoomErrorCode.RoomNotFound => RoomFailure.RoomNotFound,
        RoomErrorCode.RoomFull => RoomFailure.RoomFull,
        RoomErrorCode.RoomClosed => RoomFailure.RoomClosed,
        RoomErrorCode.RoomExists => RoomFailure.RoomExists,
        RoomErrorCode.InvalidRequest => RoomFailure.InvalidRequest,
        RoomErrorCode.TooManyRooms => RoomFailure.TooManyRooms,
        RoomErrorCode.AlreadyInRoom => RoomFailure.AlreadyInRoom,
        RoomErrorCode.NotInRoom => RoomFailure.NotInRoom,
        RoomErrorCode.NotAllowed => RoomFailure.NotAllowed,
        RoomErrorCode.UnknownView => RoomFailure.UnknownView,
        RoomErrorCode.InvalidViewId => RoomFailure.InvalidViewId,
        RoomErrorCode.LimitReached => RoomFailure.LimitReached,
        _ => RoomFailure.Other,
    };
}
