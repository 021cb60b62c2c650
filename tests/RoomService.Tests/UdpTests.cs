/*
 * Runs the client and server against each other over real loopback sockets: a full session between
 * two clients, a refused version, and a server hit by random bytes. Each test starts its own
 * server and polls its clients through PollUntil until the expected result shows or ten seconds
 * pass. Clients are declared after the server, so they are disposed before it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests;

/// <summary>The wire itself: a real server on 127.0.0.1 with an ephemeral port, clients over UDP.</summary>
[Trait("Category", "Slow")]
public class UdpTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers do not collide; clients must then take
    /// the number from server.Port.
    /// </summary>
    private static RoomServer StartServer() =>
        new RoomServer(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0 }).RunInBackground();

    private static RoomServiceClient Client(RoomServer server) =>
        new(new RoomServiceSettings { Host = "127.0.0.1", Port = server.Port });

    /// <summary>
    /// Polls every client given, so a test must pass all those that have to make progress, not just
    /// the one its condition looks at.
    /// </summary>
    private static void PollUntil(Func<bool> condition, string what, params RoomServiceClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout) Assert.Fail($"timed out waiting until {what}");
            foreach (var client in clients) client.Poll();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Two_clients_meet_in_a_room_and_exchange_calls_objects_and_state_over_udp()
    {
        using var server = StartServer();
        using var a = Client(server);
        using var b = Client(server);
        var received = new List<RpcCall>();
        // Both handlers are attached before connecting, so no event can come too early to be
        // recorded.
        b.RpcReceived += received.Add;
        NetObjectInfo? seen = null;
        b.ObjectCreated += o => seen = o;

        a.Connect(RoomServerOptions.DefaultVersionText);
        b.Connect(RoomServerOptions.DefaultVersionText);
        PollUntil(() => a.InLobby && b.InLobby, "both in the lobby", a, b);
        a.CreateRoom("UdpRoom", new RoomOptions(100));
        PollUntil(() => a.InRoom, "a creates", a, b);
        b.JoinRoom("UdpRoom");
        // Waits for both sides: b being in the room does not yet mean that a has heard of it.
        PollUntil(() => b.InRoom && a.Actors.Count == 2, "b joins", a, b);

        var view = a.Instantiate("PlayerPrefab/Player", new Vector3(1, 2, 3), Quaternion.Identity);
        a.Rpc(view, "Init", RpcTarget.AllBuffered, "Ann", Game.Team.Player);
        a.SetState(view, new ViewState(new Vector3(4, 5, 6), Quaternion.Identity));
        // The wait does not look at seen; the first assertion relies on the object having been
        // announced to b before its call and state are in.
        PollUntil(() => received.Count == 1 && b.TryGetState(view, out _), "call and state arrive", a, b);

        Assert.Equal(view, seen!.ViewId);
        Assert.Equal("Init", received[0].Method);
        // Boxed values are equal only if their types match, so the team must arrive as the enum
        // and not as a bare number.
        Assert.Equal(new object[] { "Ann", Game.Team.Player }, received[0].Args);
        Assert.True(a.IsMasterClient);
        Assert.Equal(0, server.Stats.Snapshot().TotalDropped);
    }

    [Fact]
    public void A_version_mismatch_is_refused_with_its_reason_over_udp()
    {
        using var server = StartServer();
        using var client = Client(server);
        (DisconnectCause Cause, string Text)? result = null;
        // The result stays null until the event fires, which is what the wait below tests.
        client.Disconnected += (cause, text) => result = (cause, text);
        client.Connect("0.0-old");
        PollUntil(() => result != null, "refusal", client);
        Assert.Equal(DisconnectCause.VersionMismatch, result!.Value.Cause);
        // The refusal names the version the server expects, so the player can be told which one is
        // needed.
        Assert.Contains(RoomServerOptions.DefaultVersionText, result.Value.Text);
    }

    [Fact]
    public void Garbage_datagrams_leave_the_server_serving()
    {
        using var server = StartServer();
        using (var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            // A fixed seed gives the same 2000 datagrams, of 1 to 599 bytes, on every run, so a
            // failure can be repeated.
            var random = new Random(7);
            var target = new IPEndPoint(IPAddress.Loopback, server.Port);
            for (var i = 0; i < 2000; i++)
            {
                var datagram = new byte[random.Next(1, 600)];
                random.NextBytes(datagram);
                socket.Send(datagram, datagram.Length, target);
            }
        }
        // Connects only after the random data has been sent. Reaching the lobby shows that the
        // server still answers and accepts newcomers.
        using var client = Client(server);
        client.Connect(RoomServerOptions.DefaultVersionText);
        PollUntil(() => client.InLobby, "a client still gets in", client);
    }
}
