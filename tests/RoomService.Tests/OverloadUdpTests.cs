/*
 * Puts small relay, queue and backlog limits on a real RoomServer and checks what becomes of
 * numbered calls. Start launches the server, Room_of fills a room with Member objects, and each
 * Member records the numbers it receives by sender. Since every sender counts up from zero, a gap,
 * a repeat or a change of order shows in those lists. The three tests cover calls that wait and
 * then arrive, a sender cut off for too many waiting calls, and a receiver cut off for not
 * acknowledging.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.RoomService.Client;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>
/// A server past its relay budget or a client past its backlog, on a real server over UDP on 127.0.0.1:
/// reliable calls arrive late or their sender or receiver is told, never lost unseen.
/// </summary>
public sealed class OverloadUdpTests
{
    /// <summary>
    /// Applies to each PollUntil call separately.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);
    private const string Room = "OverloadRoom";
    private const string Method = "Seq";

    /// <summary>
    /// Wraps one client with what the tests need to know about it. The handlers are attached before
    /// Connect so that no event is missed.
    /// </summary>
    private sealed class Member : IDisposable
    {
        public Member(int port)
        {
            Client = new RoomClient(() => new UdpClientTransport("127.0.0.1", port, manualMode: true));
            Client.Disconnected += d => Dropped = d;
            Client.RpcReceived += call =>
            {
                // Takes only Seq calls with exactly one int argument; anything else is left out of
                // the record.
                if (call.Method != Method || call.Args is not [int sequence]) return;
                // A list is made at the first call from a sender, so a missing key means nothing
                // has arrived from it.
                if (!Received.TryGetValue(call.SenderActor, out var list)) Received[call.SenderActor] = list = new List<int>();
                list.Add(sequence);
            };
            Client.Connect(RoomServerOptions.DefaultVersionText);
        }

        public RoomClient Client { get; }
        /// <summary>
        /// Null for as long as no disconnect has been reported.
        /// </summary>
        public ClientDisconnect? Dropped { get; private set; }
        public Dictionary<int, List<int>> Received { get; } = new();
        /// <summary>
        /// Holds 0 until Room_of instantiates the member's object; calls must not use it earlier.
        /// </summary>
        public int View { get; set; }
        public void Dispose() => Client.Dispose();
    }

    /// <summary>
    /// Polls all the members passed in, so a member meant to stay silent must not take part in a
    /// wait during that time.
    /// </summary>
    private static void PollUntil(Func<bool> condition, string what, IEnumerable<Member> members)
    {
        var all = members.ToArray();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout) Assert.Fail($"timed out waiting until {what}");
            foreach (var member in all) member.Client.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns only when each member sees all actors and all objects, so calls sent afterwards have
    /// a known set of receivers. The creator is the first in the list.
    /// </summary>
    private static List<Member> Room_of(RoomServer server, int count)
    {
        var members = Enumerable.Range(0, count).Select(_ => new Member(server.Port)).ToList();
        PollUntil(() => members.All(m => m.Client.IsConnectedAndReady), "everyone connected", members);
        members[0].Client.CreateRoom(Room, 20);
        PollUntil(() => members[0].Client.InRoom, "the room exists", members);
        foreach (var member in members.Skip(1)) member.Client.JoinRoom(Room);
        PollUntil(() => members.All(m => m.Client.InRoom && m.Client.Actors.Count == count), "everyone in the room", members);
        foreach (var member in members) member.View = member.Client.Instantiate("PlayerPrefab/Player", Vector3.Zero, Quaternion.Identity);
        PollUntil(() => members.All(m => m.Client.Objects.Count == count), "every object seen", members);
        return members;
    }

    // The senders' own budgets are lifted so that what is tested is the room's relay budget and the receiver's backlog.
    private static RoomServer Start(RoomServerOptions options) =>
        new RoomServer(options with
        {
            BindAddress = "127.0.0.1", Port = 0, MaxConnectsPerAddressPerSecond = 100,
            MaxMessagesPerSecond = 10_000, MessageBurst = 10_000, InitialBudget = TimeSpan.FromSeconds(1),
        }).RunInBackground();

    [Fact]
    public void Calls_past_the_rooms_relay_budget_wait_and_every_one_arrives_in_order()
    {
        // A tiny relay budget stands in for an overloaded machine: most calls cannot go out in the poll they arrive in.
        using var server = Start(new RoomServerOptions { MaxFanOutPerRoomPerPoll = 20 });
        // With six members a call to the others costs five relays, so a budget of 20 covers four
        // calls, against the 900 that three senders make.
        var members = Room_of(server, 6);
        try
        {
            const int calls = 300;
            var senders = members.Take(3).ToList();
            foreach (var sender in senders)
                for (var i = 0; i < calls; i++)
                    Assert.True(sender.Client.Rpc(sender.View, Method, RpcTargetCode.Others, [i]));
            // A sender does not hear itself, so it waits for two lists and the others for three. A
            // list that does not exist yet compares as false.
            PollUntil(() => members.All(m => senders.Where(s => s != m).All(s => m.Received.GetValueOrDefault(s.Client.LocalActor)?.Count >= calls)),
                "every call arrives", members);

            // The wait accepts a count of 300 or more; this comparison is the strict one and also
            // fails on a repeat or a wrong order.
            foreach (var member in members)
                foreach (var sender in senders.Where(s => s != member))
                    Assert.Equal(Enumerable.Range(0, calls), member.Received[sender.Client.LocalActor]);
            Assert.All(members, m => Assert.Null(m.Dropped));
            var stats = server.Stats.Snapshot();
            Assert.True(stats.Deferred > 0, "the budget never ran out: the test shows nothing");
            Assert.Equal(0, stats.DroppedFanOut);
        }
        finally
        {
            foreach (var member in members) member.Dispose();
        }
    }

    [Fact]
    public void A_sender_whose_waiting_calls_pass_the_bound_is_disconnected_with_the_overload_reason()
    {
        // Among three members a call costs two relays, so a budget of 4 covers two calls, and 600
        // calls soon pass the bound of 50 waiting.
        using var server = Start(new RoomServerOptions { MaxFanOutPerRoomPerPoll = 4, MaxDeferredPerClient = 50 });
        var members = Room_of(server, 3);
        try
        {
            var sender = members[0];
            for (var i = 0; i < 600; i++) sender.Client.Rpc(sender.View, Method, RpcTargetCode.Others, [i]);
            PollUntil(() => sender.Dropped != null, "the sender is dropped", members);

            Assert.Equal(ClientDisconnectCause.Refused, sender.Dropped!.Value.Cause);
            Assert.Equal(RefusalReason.Overloaded, sender.Dropped.Value.Refusal);
            Assert.False(string.IsNullOrEmpty(sender.Dropped.Value.Message));
            Assert.Equal(1, server.Stats.Snapshot().OverloadDisconnected);
            // What the others got is an unbroken run from the start: nothing went missing in between.
            foreach (var other in members.Skip(1))
            {
                Assert.Null(other.Dropped);
                // The lookup by actor number can miss once the sender has been dropped. As it is
                // the only one sending, the single list present must be its own, and an empty list
                // stands for no calls at all.
                var got = other.Received.GetValueOrDefault(sender.Client.LocalActor) ?? other.Received.Values.SingleOrDefault() ?? [];
                // The run may be shorter than 600, but it must be 0, 1, 2 and so on without a gap.
                Assert.Equal(Enumerable.Range(0, got.Count), got);
            }
        }
        finally
        {
            foreach (var member in members) member.Dispose();
        }
    }

    [Fact]
    public void A_client_that_stops_acknowledging_is_disconnected_with_the_backlog_reason_it_can_show()
    {
        using var server = Start(new RoomServerOptions { MaxSendBacklog = 100 });
        var members = Room_of(server, 2);
        try
        {
            var sender = members[0];
            var silent = members[1];
            // The silent member stops polling: it neither reads nor acknowledges while calls pile up for it.
            var clock = Stopwatch.StartNew();
            var sent = 0;
            // Two calls a turn need at least 50 turns to reach the backlog limit of 100; the loop
            // gives up after four seconds, and the counter check then fails.
            while (server.Stats.Snapshot().BacklogDisconnected == 0 && clock.Elapsed < TimeSpan.FromSeconds(4))
            {
                for (var i = 0; i < 2; i++) sender.Client.Rpc(sender.View, Method, RpcTargetCode.Others, [sent++]);
                sender.Client.Poll();
                Thread.Sleep(5);
            }
            Assert.Equal(1, server.Stats.Snapshot().BacklogDisconnected);
            // This wait polls the silent member again, which is what lets it read the reason for
            // its disconnection.
            PollUntil(() => silent.Dropped != null, "the silent member learns it was dropped", members);

            Assert.Equal(ClientDisconnectCause.Refused, silent.Dropped!.Value.Cause);
            Assert.Equal(RefusalReason.Backlog, silent.Dropped.Value.Refusal);
            // Matches the stem only, so the message may use any form of the word.
            Assert.Contains("acknowledg", silent.Dropped.Value.Message, StringComparison.Ordinal);
            Assert.Null(sender.Dropped);
        }
        finally
        {
            foreach (var member in members) member.Dispose();
        }
    }
}
