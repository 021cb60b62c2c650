/*
 * Checks how the room server gathers players' view states into batches and relays them: splitting
 * by size, leaving out a recipient's own states, refusing entries for views the sender does not
 * own, dropping stale states and stamping times. Each test drives a RoomHarness by hand: peers
 * join and spawn views, Step lets messages pass, and Time.Advance makes the next batch due. States
 * go in through SetState or as raw messages whose time the test picks. Results are read from the
 * batches a watching peer recorded, decoded by Entries, or from that peer's client.
 */
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

public class StateBatchTests
{
    /// <summary>
    /// The tests advance by two of these, 100 ms, wherever a waiting batch must become due.
    /// </summary>
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Lifts the message and byte limits, so a state missing from a test's result was held back by
    /// the batching and not by rate limiting.
    /// </summary>
    private static RoomHarness Unlimited() => new(o => o with
    {
        MaxMessagesPerSecond = int.MaxValue, MessageBurst = int.MaxValue, MaxBytesPerSecond = int.MaxValue, ByteBurst = int.MaxValue,
    });

    /// <summary>
    /// Flattens the recorded batches in the order they were recorded, which the tests on order and
    /// time rely on.
    /// </summary>
    private static IEnumerable<(int Sender, int ViewId, Vector3 Position, long Time)> Entries(RoomHarness.Peer peer) =>
        peer.StateBatches.SelectMany(StateRecorder.Entries);

    [Fact]
    public void A_batch_past_the_size_limit_is_split_into_datagrams_and_arrives_whole()
    {
        using var rooms = Unlimited();
        var owners = new[] { rooms.Creator(), rooms.Joiner(), rooms.Joiner() };
        var watcher = rooms.Joiner();
        // Three owners with 50 views each give the 150 entries; at 25 bytes apiece that is 3750
        // bytes.
        var views = owners.ToDictionary(o => o, o => Enumerable.Range(0, 50).Select(_ => o.Spawn()).ToList());
        rooms.Step(3);
        var clock = 1f;
        foreach (var (owner, list) in views)
            foreach (var view in list)
                owner.Client.SetState(view, new ViewState(new Vector3(view % 1000, 2, owner.Client.LocalActor), Quaternion.Identity, [clock++, 0.5f, 3f, 1.25f, 7f]));
        rooms.Step(3);

        // Each X was made from the view's own id, so a state that ended up under another view
        // would be noticed, for instance view 1007 must show 7.
        var all = views.Values.SelectMany(v => v).ToHashSet();
        Assert.All(all, view =>
        {
            Assert.True(watcher.Client.TryGetState(view, out var state));
            Assert.Equal(view % 1000, state.Position.X);
        });
        // 150 entries of 25 bytes do not fit one datagram: several messages, none past the limit, each view once.
        Assert.True(watcher.StateBatches.Count >= 4, $"{watcher.StateBatches.Count} batches");
        Assert.All(watcher.StateBatches, b => Assert.InRange(b.Length, 1, ProtocolConstants.MaxStateMessageBytes));
        var entries = Entries(watcher).ToList();
        // Both sides are sorted, not made distinct, so a view that is missing or sent twice breaks
        // the equality.
        Assert.Equal(all.Order(), entries.Select(e => e.ViewId).Order());
        // A sender's states of one moment are split over two datagrams where they do not fit: each part a group of its own.
        Assert.Contains(owners, o => watcher.StateBatches.Count(b => StateRecorder.Entries(b).Any(e => e.Sender == o.Client.LocalActor)) > 1);
        Assert.Equal(0, rooms.Stats.TotalDropped);
    }

    [Fact]
    public void A_recipient_never_gets_its_own_state_but_everyone_elses_in_one_message()
    {
        using var rooms = Unlimited();
        var peers = new[] { rooms.Creator(), rooms.Joiner(), rooms.Joiner(), rooms.Joiner() };
        var views = peers.ToDictionary(p => p, p => p.Spawn());
        rooms.Step(3);
        // All four states are set before the next step, so they can share a batch. A step between
        // them could spread them over several messages and break the Single below.
        foreach (var (peer, view) in views) peer.Client.SetState(view, new ViewState(new Vector3(peer.Client.LocalActor, 0, 0), Quaternion.Identity));
        rooms.Step(3);

        foreach (var peer in peers)
        {
            var batch = Assert.Single(peer.StateBatches);
            var senders = StateRecorder.Entries(batch).Select(e => e.Sender).ToList();
            Assert.DoesNotContain(peer.Client.LocalActor, senders);
            // Sorted because the order of senders within a batch is not part of the rule; with
            // four peers each batch names the three others.
            Assert.Equal(peers.Where(p => p != peer).Select(p => p.Client.LocalActor).Order(), senders.Order());
        }
    }

    [Fact]
    public void A_non_owners_entry_inside_a_flood_is_refused_and_counted_and_the_flood_reaches_others_as_its_newest_state()
    {
        // Besides lifting the rates, this raises the offence limit so that the refused entry does
        // not cost the flooder its connection.
        using var rooms = new RoomHarness(o => o with
        {
            MaxMessagesPerSecond = int.MaxValue, MessageBurst = int.MaxValue, MaxBytesPerSecond = int.MaxValue, ByteBurst = int.MaxValue, OffenceLimit = 1000,
        });
        var victim = rooms.Creator();
        var flooder = rooms.Joiner();
        var watcher = rooms.Joiner();
        var victimView = victim.Spawn();
        var floodView = flooder.Spawn();
        rooms.Step(3);
        victim.Client.SetState(victimView, new ViewState(new Vector3(5, 0, 0), Quaternion.Identity));
        for (var i = 1; i <= 200; i++)
        {
            // The time i rises with each message, so each is newer than the last. The final byte
            // is the number of entries and must match the writes below: 2 for message 100, 1 for
            // the others.
            var message = new PacketWriter().Type(MessageType.State).U32((uint)i).U8(i == 100 ? (byte)2 : (byte)1);
            StateWire.TryWrite(message, floodView, flooder.Client.LocalActor, new Vector3(i, 0, 0), Quaternion.Identity, [], 1, 0);
            // Names the victim's view under the flooder's own actor number. X is -50 where the
            // victim itself sent 5, so an entry that got through could not be mistaken for the
            // real one.
            if (i == 100) StateWire.TryWrite(message, victimView, flooder.Client.LocalActor, new Vector3(-50, 0, 0), Quaternion.Identity, [], 1, 0);
            flooder.SendRaw(message, Delivery.Unreliable);
        }
        rooms.Step(3);
        // Makes any batch still held back due, so a second copy of a state would show in the
        // Single checks below.
        rooms.Time.Advance(TimeSpan.FromSeconds(1));
        rooms.Step(3);

        Assert.Equal(1, rooms.Stats.DroppedNotAllowed);
        var entries = Entries(watcher).ToList();
        Assert.DoesNotContain(entries, e => e.ViewId == victimView && e.Sender == flooder.Client.LocalActor);
        Assert.Equal(new Vector3(5, 0, 0), Assert.Single(entries, e => e.ViewId == victimView).Position);
        // 200 messages in one tick: the others get the newest once.
        Assert.Equal(new Vector3(200, 0, 0), Assert.Single(entries, e => e.ViewId == floodView).Position);
        Assert.True(watcher.Client.TryGetState(victimView, out var state));
        Assert.Equal(5f, state.Position.X);
    }

    [Fact]
    public void Stale_states_are_neither_relayed_nor_sent_again()
    {
        using var rooms = Unlimited();
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var view = owner.Spawn();
        rooms.Step(3);
        owner.SendRaw(RawState.Message(2000, view, new Vector3(20, 0, 0)), Delivery.Unreliable);
        rooms.Step(2);
        // Older than the one kept: a reordered datagram.
        owner.SendRaw(RawState.Message(1000, view, new Vector3(10, 0, 0)), Delivery.Unreliable);
        // Five rounds of 100 ms give the server several chances to relay the old state or repeat
        // the kept one; neither may appear.
        for (var i = 0; i < 5; i++)
        {
            rooms.Time.Advance(Tick * 2);
            rooms.Step(2);
        }
        Assert.Equal([new Vector3(20, 0, 0)], Entries(watcher).Select(e => e.Position));
        // A newer time, 2200 after 2000, still gets through, so the silence before it was not a
        // blocked view.
        owner.SendRaw(RawState.Message(2200, view, new Vector3(22, 0, 0)), Delivery.Unreliable);
        rooms.Time.Advance(Tick * 2);
        rooms.Step(2);
        Assert.Equal([new Vector3(20, 0, 0), new Vector3(22, 0, 0)], Entries(watcher).Select(e => e.Position));
    }

    /// <summary>
    /// The run without leaving is the control: it shows that the second state really was waiting
    /// and goes out once time advances. With leaving, only the first ever arrives.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_state_waiting_for_the_tick_is_dropped_when_its_sender_leaves(bool leaves)
    {
        using var rooms = Unlimited();
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var view = owner.Spawn();
        rooms.Step(3);
        owner.SendRaw(RawState.Message(1000, view, new Vector3(1, 0, 0)), Delivery.Unreliable);
        rooms.Step(2);
        // Within the tick that just sent the first: the second waits.
        owner.SendRaw(RawState.Message(1200, view, new Vector3(2, 0, 0)), Delivery.Unreliable);
        if (leaves) owner.Client.LeaveRoom();
        rooms.Step(2);
        // The clock has not moved since the first batch, so the second state must still be held
        // here.
        Assert.Single(Entries(watcher));
        rooms.Time.Advance(Tick * 2);
        rooms.Step(2);
        Assert.Equal(leaves ? [new Vector3(1, 0, 0)] : [new Vector3(1, 0, 0), new Vector3(2, 0, 0)], Entries(watcher).Select(e => e.Position));
    }

    [Fact]
    public void Batches_go_at_most_once_a_tick_and_carry_the_newest_state_of_each_view()
    {
        using var rooms = new RoomHarness(o => o with
        {
            MaxMessagesPerSecond = int.MaxValue, MessageBurst = int.MaxValue, MaxBytesPerSecond = int.MaxValue, ByteBurst = int.MaxValue,
            StateBatchInterval = TimeSpan.FromMilliseconds(100),
        });
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var view = owner.Spawn();
        rooms.Step(3);
        // 100 states, 10 ms apart, cover 1000 ms. One batch per 100 ms makes about 10, with one
        // more or less allowed for the edges, and the last must carry the final state, X = 990.
        for (var ms = 0; ms < 1000; ms += 10)
        {
            owner.SendRaw(RawState.Message((uint)(1000 + ms), view, new Vector3(ms, 0, 0)), Delivery.Unreliable);
            rooms.Step();
            rooms.Time.Advance(TimeSpan.FromMilliseconds(10));
        }
        rooms.Step(2);
        var entries = Entries(watcher).ToList();
        Assert.InRange(entries.Count, 9, 11);
        Assert.Equal(990f, entries[^1].Position.X);
    }

    [Fact]
    public void Times_per_sender_stay_monotone_and_interpolation_moves_forward_however_late_the_server_reads()
    {
        using var rooms = Unlimited();
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var view = owner.Spawn();
        rooms.Step(3);
        // A fixed seed gives the same read delays on each run, so a failure can be repeated.
        var random = new Random(5);
        var start = rooms.Time.GetTimestamp();
        // The first state waits long, the next ones not: the sender's clock offset drops by more than a send interval.
        var serverNextReadsAt = 0.45;
        var lastShown = float.NegativeInfinity;
        for (var step = 0; step < 600; step++)
        {
            var now = rooms.Time.GetElapsedTime(start).TotalSeconds;
            // X is the simulated time in seconds, so a drop in the shown X means that the picture
            // ran backwards.
            owner.Client.SetState(view, new ViewState(new Vector3((float)now, 0, 0), Quaternion.Identity, [(float)now]));
            owner.Client.Poll();
            // The server reads late by a varying amount: up to 150 ms, and a long stall once.
            if (now >= serverNextReadsAt)
            {
                rooms.Server.Poll();
                serverNextReadsAt = now + (step is > 200 and < 260 ? 0.45 : random.NextDouble() * 0.15);
            }
            watcher.Client.Poll();
            // The first second is left out while the watcher has little to interpolate between.
            // Later an unchanged X is allowed, a smaller one is not.
            if (now > 1 && watcher.Client.TryGetState(view, out var shown))
            {
                Assert.True(shown.Position.X >= lastShown, $"shown {shown.Position.X} after {lastShown} at {now:F2} s");
                lastShown = shown.Position.X;
            }
            rooms.Time.Advance(TimeSpan.FromMilliseconds(10));
        }
        var times = Entries(watcher).Where(e => e.ViewId == view).Select(e => e.Time).ToList();
        // 6 s at 5 a second; in a stall two states meet at the server and only the newer goes on.
        Assert.True(times.Count >= 24, $"{times.Count} states arrived");
        // Pairs each time with the one after it; equal times fail too, as the order must be
        // strict.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} after {pair.First}"));
        // Guards the check in the loop, which a picture frozen at its first value would also pass.
        // After 6 s the shown X must be beyond 4.
        Assert.True(lastShown > 4f);
    }

    [Fact]
    public void A_late_datagram_of_another_view_is_still_stamped_after_what_its_sender_had_sent()
    {
        using var rooms = Unlimited();
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var first = owner.Spawn();
        var second = owner.Spawn();
        rooms.Step(3);
        owner.SendRaw(RawState.Message(2000, first, Vector3.One), Delivery.Unreliable);
        rooms.Step(2);
        rooms.Time.Advance(Tick * 2);
        // Sent before the first, arriving after it: new for its own view, so relayed, but not placed before it.
        owner.SendRaw(RawState.Message(1500, second, Vector3.One), Delivery.Unreliable);
        rooms.Step(2);
        var entries = Entries(watcher).ToList();
        Assert.Equal([first, second], entries.Select(e => e.ViewId));
        // Staleness is judged per view, so 1500 is accepted for the second view, but stamps rise
        // per sender: its entry must come out later than the one sent with 2000.
        Assert.True(entries[1].Time > entries[0].Time, $"{entries[1].Time} after {entries[0].Time}");
    }
}
