using Islefall.RoomService.Client;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.Net.Tests;

/// <summary>An in-memory room server and headless games, stepped together on one clock in the test's thread.</summary>
public sealed class PeerNetwork : IDisposable
{
    public const int MaxRounds = 3000;

    private readonly InMemoryNetwork _network = new();
    private readonly List<NetPeer> _peers = new();

    public PeerNetwork(bool startServer = true)
    {
        if (startServer) StartServer();
    }

    public StepClock Clock { get; } = new();

    public RoomServer? Server { get; private set; }

    public IReadOnlyList<NetPeer> Peers => _peers;

    /// <summary>Raised for each new peer before it starts, so a test can add its templates.</summary>
    public event Action<NetPeer>? PeerAdded;

    public void StartServer() => Server = new RoomServer(new RoomServerOptions { Time = Clock }, _network.CreateServer()).Start();

    public void StopServer()
    {
        Server?.Dispose();
        Server = null;
    }

    public NetPeer AddPeer(int maxPlayers = 100, bool withMatch = false)
    {
        var client = new RoomServiceClient(() => _network.CreateClient(),
            new RoomClientOptions { Time = Clock, InterpolationDelay = TimeSpan.Zero });
        var peer = new NetPeer(client, maxPlayers, withMatch);
        _peers.Add(peer);
        PeerAdded?.Invoke(peer);
        return peer;
    }

    /// <summary>One frame of every game and of the server, with the clock moved by a frame.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(NetPeer.FrameTime));
            Server?.Poll();
            foreach (var peer in _peers) peer.Host.Step();
            Server?.Poll();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after a bounded number of frames.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = MaxRounds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.True(condition(), $"timed out waiting until {what}; logs:\n" +
            string.Join("\n", _peers.Select((p, n) => $"peer {n} in {p.Scene}: " + string.Join(" | ", p.Log.Lines.Select(l => l.Message).Take(20)))));
    }

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        Server?.Dispose();
    }
}
