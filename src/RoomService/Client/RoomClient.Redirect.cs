using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Client;

public sealed partial class RoomClient
{
    private readonly Queue<byte[]> _heldForRedirect = new();
    private IClientTransport? _retiring;
    private RoomRequest? _lastRequest;
    private bool _redirecting;
    private bool _lobbyBeforeRedirect;
    private int _redirects;

    /// <summary>Times this client followed a server's redirect to another server (for tools and tests).</summary>
    public int RedirectsFollowed { get; private set; }

    private void RememberRequest(RoomRequest request)
    {
        _lastRequest = request;
        _redirects = 0;
    }

    /// <summary>
    /// The room asked for lives on (or was placed on) another server: leave this one and ask there. The
    /// game sees no disconnect and no new connection, only a longer wait for its join; what it asks for in
    /// the meantime waits for the new connection.
    /// </summary>
    private void HandleRedirect(ref PacketReader reader)
    {
        var kind = (RequestKind)reader.U8();
        var name = reader.Str(ProtocolConstants.MaxRoomNameBytes);
        var host = reader.Str(ProtocolConstants.MaxHandshakeTextBytes);
        var port = reader.U16();
        if (!reader.IsCompleteAndValid || _lastRequest is not { } request || request.Kind != kind || request.Name != name || InRoom) return;
        if (_redirects >= ProtocolConstants.MaxRedirects || port == 0 || host.Length == 0)
        {
            RoomRequestFailed?.Invoke(new RequestFailure(kind, 0, RoomErrorCode.RoomNotFound, "the room's server could not be settled"));
            return;
        }
        _redirects++;
        RedirectsFollowed++;
        _lobbyBeforeRedirect |= InLobby;
        InLobby = false;
        _roomList = [];
        _pending.Clear();
        if (_retiring != null && _retiring != _transport) _retiring.Dispose();
        _retiring = _transport;
        _redirecting = true;
        UseTransport(_redirectTransportFactory(host, port));
    }

    private void ContinueRedirectedRequest()
    {
        _redirecting = false;
        if (_lastRequest is { } request)
        {
            if (request.Kind == RequestKind.CreateRoom)
                SendReliable(_writer.Reset().Type(MessageType.CreateRoom).Str(request.Name).U8(request.MaxPlayers)
                    .U8((byte)(request.Flags | ProtocolConstants.PlacedRoomFlag)).Span);
            else
                SendReliable(_writer.Reset().Type(MessageType.JoinRoom).Str(request.Name).Span);
        }
        while (_heldForRedirect.TryDequeue(out var held)) _transport?.Send(held, Delivery.Reliable);
    }

    /// <summary>A redirected request failed on the new server: the client goes back to the lobby it was in, now this server's.</summary>
    private void RejoinLobbyAfterRedirect()
    {
        if (!_lobbyBeforeRedirect) return;
        _lobbyBeforeRedirect = false;
        if (!InLobby && !InRoom) JoinLobby();
    }

    private readonly record struct RoomRequest(RequestKind Kind, string Name, byte MaxPlayers, byte Flags);
}
