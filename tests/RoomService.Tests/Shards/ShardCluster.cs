using System.Diagnostics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests.Shards;

/// <summary>A room server process's shards in this process on 127.0.0.1 (free ports), with clients of any shard.</summary>
public sealed class ShardCluster : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly List<RoomClient> _clients = new();

    public ShardCluster(int shards, Func<RoomServerOptions, RoomServerOptions>? adjust = null)
    {
        var options = new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0, Shards = shards, LobbyListInterval = TimeSpan.FromMilliseconds(100) };
        Host = new RoomServerHost(adjust?.Invoke(options) ?? options).RunInBackground();
    }

    public RoomServerHost Host { get; }

    public RoomServer Shard(int k) => Host.Shards[k];

    /// <summary>A client that connects to shard <paramref name="k"/> (and follows redirects); not waited for.</summary>
    public RoomClient Connect(int k)
    {
        var port = Shard(k).Port;
        var client = new RoomClient(() => new UdpClientTransport("127.0.0.1", port));
        _clients.Add(client);
        client.Connect(RoomServerOptions.DefaultVersionText);
        return client;
    }

    /// <summary>A client of shard <paramref name="k"/>, in its lobby.</summary>
    public RoomClient Client(int k)
    {
        var client = Connect(k);
        WaitUntil(() => client.InLobby, $"a client reaches shard {k}'s lobby");
        return client;
    }

    /// <summary>A client that created <paramref name="room"/> on shard <paramref name="k"/> itself, whatever the placement would say.</summary>
    public RoomClient HostOn(int k, string room, int maxPlayers = 10)
    {
        var client = Client(k);
        CreatePlaced(client, room, maxPlayers);
        WaitUntil(() => client.InRoom, $"room {room} is created");
        return client;
    }

    /// <summary>Sends a create marked as already placed, so the shard makes the room itself or refuses.</summary>
    public static void CreatePlaced(RoomClient client, string room, int maxPlayers = 10)
    {
        const byte visibleAndOpen = 3;
        client.SendRaw(new PacketWriter().Type(MessageType.CreateRoom).Str(room).U8((byte)maxPlayers)
            .U8(visibleAndOpen | ProtocolConstants.PlacedRoomFlag).Span, Delivery.Reliable);
    }

    /// <summary>Which shard holds a room of that name (-1: none).</summary>
    public int ShardOf(string room)
    {
        for (var k = 0; k < Host.Shards.Count; k++)
            if (Shard(k).DirectorySnapshot.Rooms.Any(r => r.Name == room && r.ServerId == Shard(k).DirectoryServerId)) return k;
        return -1;
    }

    public void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout) Assert.Fail($"timed out after {Timeout.TotalSeconds:F0} s waiting until {what}");
            Poll();
            Thread.Sleep(2);
        }
    }

    /// <summary>Polls every client for a while (to see that something does not happen).</summary>
    public void PollFor(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Poll();
            Thread.Sleep(2);
        }
    }

    public void Poll()
    {
        foreach (var client in _clients.ToArray()) client.Poll();
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        Host.Dispose();
    }
}
