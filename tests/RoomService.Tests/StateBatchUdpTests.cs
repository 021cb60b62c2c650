/*
 * Runs a real server on a loopback port picked by the system, with four clients in one room: three
 * own 120 views each and the fourth watches. The test moves in stages, each ended by PollUntil,
 * because each needs the one before: lobby, room, members, objects, states. It passes once the
 * watcher holds a six-value state for each of the 360 views and the server has dropped nothing.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests;

/// <summary>State batches on the real wire, where an unreliable message past the transport's datagram size cannot be sent at all.</summary>
[Trait("Category", "Slow")]
public class StateBatchUdpTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The condition is checked before each round of polling, so one with side effects repeats them
    /// on every pass until it holds or the time runs out.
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
    public void Many_senders_with_many_views_reach_a_watcher_over_udp_in_datagrams_that_fit()
    {
        // Each sender creates its 120 views in one go. The raised burst and starting budget make
        // room for that, and the check for zero drops at the end depends on it.
        using var server = new RoomServer(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0, MessageBurst = 1000, InitialBudget = TimeSpan.FromSeconds(10) })
            .RunInBackground();
        var clients = Enumerable.Range(0, 4).Select(_ => new RoomServiceClient(new RoomServiceSettings { Host = "127.0.0.1", Port = server.Port })).ToArray();
        try
        {
            foreach (var client in clients) client.Connect(RoomServerOptions.DefaultVersionText);
            PollUntil(() => clients.All(c => c.InLobby), "all in the lobby", clients);
            clients[0].CreateRoom("UdpBatches", new RoomOptions(100));
            PollUntil(() => clients[0].InRoom, "the room exists", clients);
            foreach (var client in clients.Skip(1)) client.JoinRoom("UdpBatches");
            PollUntil(() => clients.All(c => c.InRoom && c.Actors.Count == 4), "all in the room", clients);

            // Three senders of 120 views with six values each: about 10 KB of states for the watcher every send.
            var senders = clients[..3];
            var views = senders.ToDictionary(s => s, s => Enumerable.Range(0, 120).Select(_ => s.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity)).ToList());
            var watcher = clients[3];
            PollUntil(() => views.Values.SelectMany(v => v).All(v => watcher.GetObject(v) != null), "the watcher knows every view", clients);
            var clock = Stopwatch.StartNew();
            // States are set again on every pass, so a later batch makes up for a lost one. A
            // view's X is the same each time, so interpolation cannot shift it, and a whole number
            // under 1000 can be compared with ==.
            PollUntil(() =>
            {
                var t = (float)clock.Elapsed.TotalSeconds;
                foreach (var (sender, list) in views)
                    foreach (var view in list)
                        sender.SetState(view, new ViewState(new Vector3(view % 1000, 1, t), Quaternion.Identity, [t, 0.5f, 1f, 0f, 0.25f, 9f]));
                return views.Values.SelectMany(v => v).All(v => watcher.TryGetState(v, out var s) && s.Position.X == v % 1000 && s.Values is { Length: 6 });
            }, "every view's state reaches the watcher", clients);
            Assert.Equal(0, server.Stats.Snapshot().TotalDropped);
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }
}
