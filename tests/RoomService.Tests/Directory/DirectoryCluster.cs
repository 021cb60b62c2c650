using System.Diagnostics;
using Islefall.Game.Services;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests.Directory;

/// <summary>
/// Room servers on 127.0.0.1, each on its own thread, sharing one Redis under a key prefix of their own, so
/// tests running side by side never see each other's rooms.
/// </summary>
public sealed class DirectoryCluster : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly List<RoomServer> _servers = new();
    private readonly List<RoomServiceClient> _clients = new();

    public DirectoryCluster(string redisEndpoint, int servers)
    {
        Redis = "redis://" + redisEndpoint;
        Prefix = "t" + Guid.NewGuid().ToString("N")[..12] + ":";
        for (var i = 0; i < servers; i++) AddServer();
        WaitUntil(() => _servers.All(s => s.IsDirectoryAvailable && s.DirectorySnapshot.Servers.Count == _servers.Count), "every server sees every server");
    }

    public string Redis { get; }

    public string Prefix { get; }

    public IReadOnlyList<RoomServer> Servers => _servers;

    public RoomServer AddServer()
    {
        var server = new RoomServer(Options()).RunInBackground();
        _servers.Add(server);
        return server;
    }

    public RoomServerOptions Options() => new()
    {
        BindAddress = "127.0.0.1",
        Port = 0,
        Directory = Redis,
        DirectoryKeyPrefix = Prefix,
        DirectoryRefresh = TimeSpan.FromMilliseconds(200),
        LobbyListInterval = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>A client of <paramref name="server"/>, connected and in its lobby.</summary>
    public RoomServiceClient Client(RoomServer server) => Client(server.Port);

    public RoomServiceClient Client(int port)
    {
        // On a saturated machine a first handshake can be lost while a child server settles; a client whose
        // connection failed is replaced, a few times, before the wait counts as a failure.
        for (var attempt = 1; ; attempt++)
        {
            var client = new RoomServiceClient(new RoomServiceSettings { Host = "127.0.0.1", Port = port });
            _clients.Add(client);
            client.Connect(RoomServerOptions.DefaultVersionText);
            var clock = Stopwatch.StartNew();
            while (!client.InLobby && clock.Elapsed < Timeout / 2)
            {
                PollClients();
                Thread.Sleep(5);
            }
            if (client.InLobby) return client;
            if (attempt == 3) Assert.Fail($"no client reached the lobby of port {port} in {attempt} tries");
        }
    }

    /// <summary>A client that has created <paramref name="room"/> wherever the directory placed it.</summary>
    public RoomServiceClient Host(RoomServer server, string room)
    {
        var client = Client(server);
        client.CreateRoom(room, new RoomOptions(10));
        WaitUntil(() => client.InRoom, $"room {room} is created");
        return client;
    }

    /// <summary>Polls every client until the condition holds; fails the test after <see cref="Timeout"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what) => WaitUntil(condition, what, Timeout);

    public void WaitUntil(Func<bool> condition, string what, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) Assert.Fail($"timed out after {timeout.TotalSeconds:F0} s waiting until {what}");
            PollClients();
            Thread.Sleep(5);
        }
    }

    public void PollClients()
    {
        foreach (var client in _clients.ToArray()) client.Poll();
    }

    public static bool Lists(RoomServiceClient client, string room) => client.RoomList.Any(r => r.Name == room);

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        foreach (var server in _servers) server.Dispose();
    }
}
