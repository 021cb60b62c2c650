using System.Diagnostics;
using Islefall.Game;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.Net.Tests;

/// <summary>Two headless games and an embedded room server over real UDP on 127.0.0.1.</summary>
public sealed class UdpRoomTests
{
    [Fact]
    public void Two_games_reach_the_same_room_through_an_embedded_server()
    {
        using var server = new RoomServer(new RoomServerOptions { Port = 0 }).RunInBackground();
        NetPeer Peer() => new(new RoomServiceClient(() => new UdpClientTransport("127.0.0.1", server.Port),
            new RoomClientOptions { InterpolationDelay = TimeSpan.Zero }));
        using var a = Peer().PlayOnline();
        using var b = Peer();
        var clock = Stopwatch.StartNew();
        var started = false;
        // Real sockets: each frame stands for about a frame of wall time, bounded at 20 s in all.
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && !(a.Scene == SceneNames.Wait && b.Scene == SceneNames.Wait))
        {
            a.Host.Step();
            if (started) b.Host.Step();
            else if (a.Room.InRoom) started = b.PlayOnline() != null;
            Thread.Sleep(5);
        }
        Assert.Equal((SceneNames.Wait, SceneNames.Wait), (a.Scene, b.Scene));
        Assert.Equal(a.Link.Dump().room, b.Link.Dump().room);
        Assert.Single(new[] { a, b }, p => p.Link.Dump().master);
        Assert.Equal(2, b.Link.Dump().playerCount);
    }
}
