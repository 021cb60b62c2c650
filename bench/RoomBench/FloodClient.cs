using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomBench;

/// <summary>
/// A hostile member: joins the room, then sends reliable calls to the others and state as fast as it can,
/// every step; when the server drops it, it comes back with a fresh connection and starts again.
/// </summary>
public sealed class FloodClient : IBenchClient
{
    private const int CallsPerStep = 100;
    private readonly int _port;
    private readonly string _room;
    private readonly object?[] _args = [0, new string('x', 40)];
    private RoomClient _client;
    private int _view;

    public FloodClient(int port, string room)
    {
        _port = port;
        _room = room;
        _client = Connect();
    }

    /// <summary>Calls sent, and times the server dropped this member.</summary>
    public long Sent { get; private set; }
    public int Dropped { get; private set; }

    public bool Ready => true;

    public void Step(double now)
    {
        _client.Poll();
        if (_client.State == ClientState.Disconnected)
        {
            Dropped++;
            _client.Dispose();
            _client = Connect();
            return;
        }
        if (_view == 0 || !_client.InRoom) return;
        for (var i = 0; i < CallsPerStep; i++)
        {
            _args[0] = i;
            if (_client.Rpc(_view, "Flood", RpcTargetCode.Others, _args)) Sent++;
        }
        _client.SetLocalState(_view, new ViewSnapshot(new Vector3((float)now, 0, 0), Quaternion.Identity));
    }

    public void Dispose() => _client.Dispose();

    private RoomClient Connect()
    {
        _view = 0;
        var client = new RoomClient(() => new UdpClientTransport("127.0.0.1", _port, manualMode: true),
            new RoomClientOptions { SendRate = 1000, SyncRate = 1000 });
        client.JoinedLobby += () => client.JoinRoom(_room);
        client.RoomRequestFailed += _ => client.JoinRoom(_room);
        client.JoinedRoom += () => _view = client.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        client.Connect(Islefall.RoomService.Server.RoomServerOptions.DefaultVersionText);
        return client;
    }
}
