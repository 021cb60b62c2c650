using System.Diagnostics;
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>
/// The transport keeps spare packets for a busy moment and lets them go once nobody is connected: the
/// library has no call for that, so this also catches a library version whose pool can no longer be emptied.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SparePacketsUdpTests
{
    private static void PollUntil(Func<bool> condition, string what, params RoomClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"timed out waiting until {what}");
            foreach (var client in clients) client.Poll();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Spare_packets_of_a_busy_moment_go_once_the_server_has_been_empty_a_while()
    {
        Assert.True(SparePacketPool.IsSupported, "this version of the transport library cannot have its spare packets emptied");
        var time = new ManualTime();
        var transport = new UdpServerTransport(System.Net.IPAddress.Loopback, 0);
        using var server = new RoomServer(new RoomServerOptions { Time = time, BindAddress = "127.0.0.1", InitialBudget = TimeSpan.FromSeconds(1000) }, transport).RunInBackground();
        using var a = new RoomClient(() => new UdpClientTransport("127.0.0.1", server.Port, manualMode: true));
        using var b = new RoomClient(() => new UdpClientTransport("127.0.0.1", server.Port, manualMode: true));
        var calls = new List<int>();
        // Only the wire-form listener: the arguments are read in place, in the order sent.
        b.RpcArrived += (_, _, method, args) =>
        {
            if (method == "Ping" && WireArguments.TryReadInt(args, 0, out var i)) calls.Add(i);
        };
        a.Connect(RoomServerOptions.DefaultVersionText);
        b.Connect(RoomServerOptions.DefaultVersionText);
        PollUntil(() => a.IsConnectedAndReady && b.IsConnectedAndReady, "both connected", a, b);
        a.CreateRoom("SpareRoom", 10);
        PollUntil(() => a.InRoom, "a creates", a, b);
        b.JoinRoom("SpareRoom");
        PollUntil(() => b.InRoom, "b joins", a, b);
        var view = a.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        for (var i = 0; i < 50; i++) a.Rpc(view, "Ping", RpcTargetCode.Others, [i]);
        PollUntil(() => calls.Count == 50, "the calls arrive", a, b);
        Assert.Equal(Enumerable.Range(0, 50), calls);
        Assert.True(server.SparePackets > 0, "the traffic left no spare packets: the test sees nothing");

        a.Disconnect();
        b.Disconnect();
        PollUntil(() => server.ConnectionCount == 0, "both gone", a, b);
        Assert.True(server.SparePackets > 0, "spares went before the server had been empty a while");
        // The server's clock runs on (a tenth of a second per look) until the spares go.
        var waited = TimeSpan.Zero;
        PollUntil(() =>
        {
            time.Advance(TimeSpan.FromMilliseconds(100));
            waited += TimeSpan.FromMilliseconds(100);
            return server.SparePackets == 0;
        }, "the spares go");
        Assert.True(waited > TimeSpan.FromSeconds(5), $"the spares went after {waited.TotalSeconds:F1} s empty, before the transport let go of the peers");
    }
}
