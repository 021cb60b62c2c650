using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>One in-memory server and its clients, stepped together in the test's thread.</summary>
public sealed class RoomHarness : IDisposable
{
    public const string Version = RoomServerOptions.DefaultVersionText;
    public const string RoomName = "GameRoomTEST000001";

    private readonly InMemoryNetwork _network = new();
    private readonly List<Peer> _peers = new();

    public RoomHarness(Func<RoomServerOptions, RoomServerOptions>? configure = null)
    {
        // The clock stands still unless a test moves it, so budgets never refill by themselves here: every
        // connection starts with its full burst, as it would after a moment connected. Budget tests set their own.
        var options = new RoomServerOptions { Time = Time, InitialBudget = TimeSpan.FromSeconds(1000) };
        Options = configure?.Invoke(options) ?? options;
        Server = new RoomServer(Options, _network.CreateServer()).Start();
    }

    public ManualTime Time { get; } = new();
    public RoomServerOptions Options { get; }
    public RoomServer Server { get; }
    public ServerStatsSnapshot Stats => Server.Stats.Snapshot();

    /// <summary>A game-side client (not yet connected) whose events are recorded in order.</summary>
    public Peer NewPeer(string address = "127.0.0.1", string applicationId = RoomServerOptions.DefaultApplicationId)
    {
        var batches = new List<byte[]>();
        var client = new RoomServiceClient(() => new StateRecorder(_network.CreateClient(address), batches),
            new RoomClientOptions { ApplicationId = applicationId, Time = Time });
        var peer = new Peer(client, batches);
        _peers.Add(peer);
        return peer;
    }

    /// <summary>A connected client in the lobby.</summary>
    public Peer Connected(string address = "127.0.0.1")
    {
        var peer = NewPeer(address);
        peer.Client.Connect(Version);
        Until(() => peer.Client.InLobby, "peer reaches the lobby");
        return peer;
    }

    /// <summary>A client that created the test room (and so is its master).</summary>
    public Peer Creator(int maxPlayers = 100)
    {
        var peer = Connected();
        peer.Client.CreateRoom(RoomName, new RoomOptions(maxPlayers));
        Until(() => peer.Client.InRoom, "creator enters the room");
        return peer;
    }

    /// <summary>A client that joined the test room.</summary>
    public Peer Joiner(string address = "127.0.0.1")
    {
        var peer = Connected(address);
        peer.Client.JoinRoom(RoomName);
        Until(() => peer.Client.InRoom, "joiner enters the room");
        Step(2);
        return peer;
    }

    /// <summary>Polls the server and every client, <paramref name="rounds"/> times.</summary>
    public void Step(int rounds = 1)
    {
        for (var i = 0; i < rounds; i++)
        {
            Server.Poll();
            foreach (var peer in _peers) peer.Client.Poll();
            Server.Poll();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after a bounded number of rounds.</summary>
    public void Until(Func<bool> condition, string what, int maxRounds = 50)
    {
        for (var i = 0; i < maxRounds; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"timed out waiting until {what}");
    }

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Client.Dispose();
        Server.Dispose();
    }

    /// <summary>A client and the log of what it received.</summary>
    public sealed class Peer
    {
        public Peer(RoomServiceClient client, List<byte[]> stateBatches)
        {
            Client = client;
            StateBatches = stateBatches;
            client.RpcReceived += call => { Rpcs.Add(call); Log.Add($"rpc {call.Method}"); };
            client.ObjectCreated += view => { Created.Add(view); Log.Add($"created {view.ViewId}"); };
            client.ObjectDestroyed += (viewId, _) => { Destroyed.Add(viewId); Log.Add($"destroyed {viewId}"); };
            client.MasterChanged += actor => MasterChanges.Add(actor);
            client.Disconnected += (cause, text) => Disconnects.Add((cause, text));
            client.JoinRoomFailed += (cause, _) => JoinFailures.Add(cause);
            client.CreateRoomFailed += (cause, _) => CreateFailures.Add(cause);
            client.RequestRefused += refused => Refusals.Add(refused);
            client.ActorLeft += actor => Log.Add($"left {actor}");
        }

        public RoomServiceClient Client { get; }
        public RoomClient Core => Client.Core;
        public List<RpcCall> Rpcs { get; } = new();
        public List<NetObjectInfo> Created { get; } = new();
        public List<int> Destroyed { get; } = new();
        public List<int> MasterChanges { get; } = new();
        public List<(DisconnectCause Cause, string Text)> Disconnects { get; } = new();
        public List<RoomFailure> JoinFailures { get; } = new();
        public List<RoomFailure> CreateFailures { get; } = new();
        public List<RefusedRequest> Refusals { get; } = new();
        public List<string> Log { get; } = new();

        /// <summary>Every state batch the server sent this peer, as it came.</summary>
        public List<byte[]> StateBatches { get; }

        public IEnumerable<string> RpcMethods => Rpcs.Select(r => r.Method);

        public void SendRaw(PacketWriter message, Delivery delivery = Delivery.Reliable) => Core.SendRaw(message.Span, delivery);

        public int Spawn(string path = "PlayerPrefab/Player") => Client.Instantiate(path, new Vector3(1, 2, 3), Quaternion.Identity);
    }
}
