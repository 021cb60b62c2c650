/*
 * Runs a real RoomServer in the background and drives RoomServiceClient instances against it from
 * the test's own thread, to see who is cut off under abuse. One test lets four flooders call
 * beside twelve honest members and checks that only the flooders are kicked and each honest call
 * arrives. The other has one client join and leave a room until it is kicked, then checks that a
 * newcomer can still enter. Both go through the same stages: connect, reach the lobby, create the
 * room, join it. PollUntil separates the stages, because a request made before the earlier stage
 * has finished would race with it.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests;

/// <summary>Hostile members beside honest ones, on a real server over UDP on 127.0.0.1.</summary>
public sealed class FloodUdpTests
{
    /// <summary>
    /// Bounds one wait, not a whole test, since PollUntil starts a new clock at each call.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Tests the condition before the first poll, so a wait that is already met returns at once.
    /// Name every client whose progress matters in clients, as no other loop polls them during the
    /// wait.
    /// </summary>
    private static void PollUntil(Func<bool> condition, string what, IEnumerable<RoomServiceClient> clients)
    {
        // Copied once so that a lazy query is not evaluated again on each turn.
        var all = clients.ToArray();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout) Assert.Fail($"timed out waiting until {what}");
            foreach (var client in all) client.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The flooders send far more than they are allowed while the honest members keep to a steady
    /// pace, so a limit that hit the whole room instead of the sender would show up as missing Tick
    /// calls.
    /// </summary>
    [Fact]
    public void Members_flooding_calls_are_cut_off_while_every_honest_call_arrives_and_nobody_honest_is_dropped()
    {
        // All of them come from 127.0.0.1, so the per-address connect rate is raised; everything else is the default.
        using var server = new RoomServer(new RoomServerOptions { BindAddress = "127.0.0.1", Port = 0, MaxConnectsPerAddressPerSecond = 100 }).RunInBackground();
        RoomServiceClient NewClient() => new(new RoomServiceSettings { Host = "127.0.0.1", Port = server.Port });
        var honest = Enumerable.Range(0, 12).Select(_ => NewClient()).ToList();
        var flooders = Enumerable.Range(0, 4).Select(_ => NewClient()).ToList();
        var everyone = honest.Concat(flooders).ToList();
        try
        {
            var received = honest.ToDictionary(c => c, _ => 0);
            var dropped = new List<(RoomServiceClient Client, DisconnectCause Cause)>();
            foreach (var client in everyone)
            {
                var self = client;
                client.Disconnected += (cause, _) => dropped.Add((self, cause));
                // Counts Tick calls alone; Flood calls reach the honest members too and would
                // spoil the comparison with the expected number.
                if (honest.Contains(client))
                    client.RpcReceived += call => { if (call.Method == "Tick") received[self]++; };
                client.Connect(RoomServerOptions.DefaultVersionText);
            }
            PollUntil(() => everyone.All(c => c.InLobby), "everyone in the lobby", everyone);
            honest[0].CreateRoom("FloodRoom", new RoomOptions(100));
            PollUntil(() => honest[0].InRoom, "the room exists", everyone);
            // The creator is skipped because it is already in the room it made.
            foreach (var client in everyone.Skip(1)) client.JoinRoom("FloodRoom");
            PollUntil(() => everyone.All(c => c.InRoom), "everyone in the room", everyone);
            var views = honest.ToDictionary(c => c, c => c.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity));
            var floodViews = flooders.Select(c => c.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity)).ToList();

            // Three seconds of play: honest members at the game's send rate (state and a call 5 times a second),
            // flooders sending 200 calls to the others every poll.
            var ticksSent = 0;
            var clock = Stopwatch.StartNew();
            var nextSend = TimeSpan.Zero;
            while (clock.Elapsed < TimeSpan.FromSeconds(3))
            {
                // The due time moves on by a fixed 200 ms from the last due time, not from now, so
                // a slow turn is caught up on the turns after it. Three seconds give sends at 0,
                // 200 and so on to 2800 ms, normally 15.
                if (clock.Elapsed >= nextSend)
                {
                    nextSend += TimeSpan.FromMilliseconds(200);
                    ticksSent++;
                    foreach (var client in honest.Where(c => c.InRoom))
                    {
                        client.SetState(views[client], new ViewState(new Vector3(ticksSent, 0, 0), Quaternion.Identity));
                        client.Rpc(views[client], "Tick", RpcTarget.Others, ticksSent);
                    }
                }
                // InRoom is read before each call, so a flooder that has been cut off sends
                // nothing more while the rest carry on.
                for (var f = 0; f < flooders.Count; f++)
                    for (var i = 0; i < 200 && flooders[f].InRoom; i++)
                        flooders[f].Rpc(floodViews[f], "Flood", RpcTarget.Others, i, "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx");
                foreach (var client in everyone) client.Poll();
                Thread.Sleep(1);
            }
            // RpcTarget.Others leaves out the sender and flooders send no Tick, so each honest
            // member is owed calls from eleven others: 15 ticks make 165.
            var expected = ticksSent * (honest.Count - 1);
            PollUntil(() => received.Values.All(n => n >= expected), "every honest call arrives", everyone);

            Assert.DoesNotContain(dropped, d => honest.Contains(d.Client));
            Assert.All(flooders, f => Assert.Contains(dropped, d => d.Client == f && d.Cause == DisconnectCause.Kicked));
            var stats = server.Stats.Snapshot();
            // Past their budget the flooders' calls waited, in a bounded queue, until it overflowed and they were dropped.
            Assert.True(stats.Deferred > 0);
            // A flooder may be counted under either reason, so the sum is compared with the four
            // flooders.
            Assert.True(stats.OverloadDisconnected + stats.OffendersDisconnected >= flooders.Count);
        }
        finally
        {
            // Runs before the server is disposed, since the using variable outlives this block.
            foreach (var client in everyone) client.Dispose();
        }
    }

    [Fact]
    public void A_connection_churning_through_a_room_is_cut_off_and_the_room_still_takes_newcomers()
    {
        // Every client here shares 127.0.0.1, so the churner's address cooldown would shut the newcomer out too;
        // and the churner asks once a poll, far past its message budget, which would drop it before the churn limit does.
        using var server = new RoomServer(new RoomServerOptions
        {
            BindAddress = "127.0.0.1", Port = 0, OffenderCooldown = TimeSpan.Zero,
            MaxMessagesPerSecond = 10_000, MessageBurst = 10_000, InitialBudget = TimeSpan.FromSeconds(1),
        }).RunInBackground();
        RoomServiceClient NewClient() => new(new RoomServiceSettings { Host = "127.0.0.1", Port = server.Port });
        using var owner = NewClient();
        using var churner = NewClient();
        // Null means the churner is still connected; the loop below runs on that.
        var churnerDropped = (DisconnectCause?)null;
        churner.Disconnected += (cause, _) => churnerDropped = cause;
        owner.Connect(RoomServerOptions.DefaultVersionText);
        churner.Connect(RoomServerOptions.DefaultVersionText);
        PollUntil(() => owner.InLobby && churner.InLobby, "both in the lobby", [owner, churner]);
        owner.CreateRoom("ChurnRoom", new RoomOptions(20));
        PollUntil(() => owner.InRoom, "the room exists", [owner, churner]);

        var clock = Stopwatch.StartNew();
        // Ends at the kick or after ten seconds. In the second case the cause is still null and
        // the assertion after the loop fails.
        while (churnerDropped == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // One request a turn, chosen by where the client believes it is, which makes it swing
            // between entering and leaving.
            if (churner.InRoom) churner.LeaveRoom();
            else churner.JoinRoom("ChurnRoom");
            churner.Poll();
            owner.Poll();
            Thread.Sleep(1);
        }
        Assert.Equal(DisconnectCause.Kicked, churnerDropped);
        Assert.True(server.Stats.Snapshot().ChurnRefused > 0);

        // The churner is left out of the polling from here on; only the owner and the newcomer
        // matter.
        using var newcomer = NewClient();
        newcomer.Connect(RoomServerOptions.DefaultVersionText);
        PollUntil(() => newcomer.InLobby, "the newcomer connects", [owner, newcomer]);
        newcomer.JoinRoom("ChurnRoom");
        PollUntil(() => newcomer.InRoom, "the newcomer joins", [owner, newcomer]);
        // The owner hears of the newcomer a poll or two after the newcomer is in.
        PollUntil(() => owner.Actors.Count == 2, "the owner sees the newcomer", [owner, newcomer]);
    }
}
