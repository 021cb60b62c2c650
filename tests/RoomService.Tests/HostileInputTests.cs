/*
 * Sends broken, excessive and random messages from one member of a RoomHarness room and checks
 * that the server drops or delays them while the other members are still served. Build makes one
 * packet for each Bad value and Counter names the statistic that must rise for it. The rate tests
 * lower the message budget to tell reliable calls, which wait, from unreliable state, which is
 * dropped. The fuzz test lifts the budgets instead, so that the message handling itself takes the
 * load. Messages take effect only when the harness is stepped, so each check follows a Step.
 */
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.RoomService.Tests;

/// <summary>
/// Each test builds its own harness, so counters start afresh and can be compared with exact
/// numbers.
/// </summary>
public class HostileInputTests
{
    /// <summary>
    /// A value added here needs an InlineData row to be run, and its own arm in Build and Counter
    /// unless the default arms fit it.
    /// </summary>
    public enum Bad { Oversize, UnknownType, Empty, TruncatedRpc, GarbledMethodName, NaNPosition, UnknownView, TrailingBytes, UnknownTarget, SecondHello }

    /// <summary>
    /// Each packet is meant to be wrong in one way, so knownView must be a view that exists.
    /// TruncatedRpc announces a name of 10 bytes and gives one; GarbledMethodName holds 0xC3 0x28,
    /// which is not valid UTF-8; TrailingBytes adds one byte after a complete call. SecondHello
    /// takes the default arm and is wrong only because the sender has already connected.
    /// </summary>
    private static PacketWriter Build(Bad bad, int knownView) => bad switch
    {
        Bad.Oversize => new PacketWriter().Type(MessageType.Rpc).I32(knownView).U8(0).Str("X").U8(1).U8(5).Str(new string('a', 5000)),
        Bad.UnknownType => new PacketWriter().U8(42).I32(1),
        Bad.Empty => new PacketWriter(),
        Bad.TruncatedRpc => new PacketWriter().Type(MessageType.Rpc).I32(knownView).U8(0).U16(10).U8((byte)'a'),
        Bad.GarbledMethodName => new PacketWriter().Type(MessageType.Rpc).I32(knownView).U8(0).U16(2).U8(0xC3).U8(0x28).U8(0),
        Bad.NaNPosition => new PacketWriter().Type(MessageType.Instantiate).I32(knownView + 1).Bool(false).Str("A/B").F32(float.NaN).F32(0).F32(0).Quat(Quaternion.Identity),
        Bad.UnknownView => new PacketWriter().Type(MessageType.Rpc).I32(knownView + 12345).U8(1).Str("Hit").U8(0),
        Bad.TrailingBytes => new PacketWriter().Type(MessageType.Rpc).I32(knownView).U8(1).Str("Hit").U8(0).U8(9),
        Bad.UnknownTarget => new PacketWriter().Type(MessageType.Rpc).I32(knownView).U8(9).Str("Hit").U8(0),
        _ => new PacketWriter().Type(MessageType.Hello).U16(ProtocolConstants.Version).Str("islefall").Str("1.0"),
    };

    /// <summary>
    /// Three kinds have a counter of their own; the other seven, SecondHello among them, count as
    /// malformed.
    /// </summary>
    private static long Counter(ServerStatsSnapshot stats, Bad bad) => bad switch
    {
        Bad.Oversize => stats.DroppedOversize,
        Bad.UnknownType => stats.DroppedUnknownType,
        Bad.UnknownView => stats.DroppedUnknownView,
        _ => stats.DroppedMalformed,
    };

    /// <summary>
    /// Checks two stages for each kind: a first bad message costs the sender nothing but the
    /// message, and repeating it gets the sender kicked.
    /// </summary>
    [Theory]
    [InlineData(Bad.Oversize)]
    [InlineData(Bad.UnknownType)]
    [InlineData(Bad.Empty)]
    [InlineData(Bad.TruncatedRpc)]
    [InlineData(Bad.GarbledMethodName)]
    [InlineData(Bad.NaNPosition)]
    [InlineData(Bad.UnknownView)]
    [InlineData(Bad.TrailingBytes)]
    [InlineData(Bad.UnknownTarget)]
    [InlineData(Bad.SecondHello)]
    public void A_bad_message_is_dropped_and_counted_and_a_repeat_offender_is_disconnected(Bad bad)
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var honest = rooms.Joiner();
        var hostile = rooms.Joiner();
        var view = hostile.Spawn();
        rooms.Step(2);

        hostile.SendRaw(Build(bad, view));
        rooms.Step(2);
        Assert.Equal(1, Counter(rooms.Stats, bad));
        Assert.Empty(hostile.Disconnects);
        // X and Hit are the method names Build uses, so either one arriving would mean a bad call
        // was relayed.
        Assert.DoesNotContain(honest.Rpcs, r => r.Method == "X" || r.Method == "Hit");
        // The one object is the hostile member's own spawn; a second would be the NaN instantiate
        // let through.
        Assert.Single(honest.Created);

        // Stops at the first disconnect. The kick has to come within 60 repeats, or the Single
        // assertion below finds an empty list.
        for (var i = 0; i < 60 && hostile.Disconnects.Count == 0; i++)
        {
            hostile.SendRaw(Build(bad, view));
            rooms.Step(1);
        }
        Assert.Equal(DisconnectCause.Kicked, Assert.Single(hostile.Disconnects).Cause);
        Assert.Equal(1, rooms.Stats.OffendersDisconnected);

        // Everyone else is still served, and the offender's departure was announced.
        master.Client.Rpc(view, "StillHere", RpcTarget.Others);
        rooms.Step(2);
        Assert.Contains("StillHere", honest.RpcMethods);
        // Compares content and order: the two remaining actors, without the hostile one.
        Assert.Equal(new[] { master.Client.LocalActor, honest.Client.LocalActor }, honest.Client.Actors);
    }

    /// <summary>
    /// The budget is 20 calls a second with a burst of 20, and 51 calls are sent at once.
    /// OffenceLimit is raised so that passing the rate does not end the connection.
    /// </summary>
    [Fact]
    public void Calls_beyond_the_message_rate_wait_and_go_out_at_the_rate_in_order()
    {
        using var rooms = new RoomHarness(o => o with { MaxMessagesPerSecond = 20, MessageBurst = 20, OffenceLimit = 1000 });
        var master = rooms.Creator();
        var other = rooms.Joiner();
        rooms.Time.Advance(TimeSpan.FromSeconds(2));
        for (var i = 0; i < 50; i++) master.Client.Rpc(3, "Flood" + i, RpcTarget.Others);
        master.Client.Rpc(3, "AfterFlood", RpcTarget.Others);
        rooms.Step(3);
        // No more than the burst of 20 may arrive before the clock moves on.
        Assert.InRange(other.Rpcs.Count, 1, 20);
        Assert.True(rooms.Stats.Deferred > 0);
        // Three more seconds allow 60 calls, enough for the 50 at most that are still waiting.
        for (var second = 0; second < 3; second++)
        {
            rooms.Time.Advance(TimeSpan.FromSeconds(1));
            rooms.Step(3);
        }
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "Flood" + i).Append("AfterFlood"), other.RpcMethods);
        Assert.Equal(0, rooms.Stats.DroppedRateLimited);
    }

    /// <summary>
    /// Unlike a reliable call, state over the budget is not kept. Of 50 messages about 30 exceed
    /// the burst of 20; asking for 20 drops leaves some margin.
    /// </summary>
    [Fact]
    public void Unreliable_state_beyond_the_message_rate_is_dropped_and_counted()
    {
        using var rooms = new RoomHarness(o => o with { MaxMessagesPerSecond = 20, MessageBurst = 20, OffenceLimit = 1000 });
        var master = rooms.Creator();
        rooms.Joiner();
        var view = master.Spawn();
        rooms.Step(2);
        for (var i = 0; i < 50; i++)
            master.Core.SendRaw(RawState.Message((uint)i, view, new Vector3(i, 0, 0)).ToArray(), Delivery.Unreliable);
        rooms.Step(2);
        Assert.True(rooms.Stats.DroppedRateLimited >= 20);
    }

    /// <summary>
    /// With offences and rates unlimited the fuzzer stays connected unless something else ends it,
    /// and the two room caps of 64 are what keeps memory down.
    /// </summary>
    [Fact]
    public void Random_and_mutated_messages_never_break_the_server_and_room_memory_stays_bounded()
    {
        using var rooms = new RoomHarness(o => o with { MaxViewsPerRoom = 64, MaxBufferedRpcsPerRoom = 64, OffenceLimit = int.MaxValue, MaxMessagesPerSecond = int.MaxValue,
            MessageBurst = int.MaxValue, MaxBytesPerSecond = int.MaxValue, ByteBurst = int.MaxValue });
        var master = rooms.Creator();
        var honest = rooms.Joiner();
        var fuzzer = rooms.Joiner();
        var seedView = fuzzer.Spawn();
        // The fixed seed repeats the same messages, so a failure can be run again.
        var random = new Random(99);
        // Well-formed messages to mutate: small changes to these get deeper into the parsing than
        // pure noise does.
        var templates = new List<byte[]>
        {
            new PacketWriter().Type(MessageType.Rpc).I32(seedView).U8(3).Str("Init").U8(2).U8(3).I32(5).U8(5).Str("n").ToArray(),
            new PacketWriter().Type(MessageType.Instantiate).I32(seedView + 1).Bool(false).Str("A/B").Vec3(Vector3.One).Quat(Quaternion.Identity).ToArray(),
            RawState.Message(5, seedView, Vector3.One, 2f, 0.5f).ToArray(),
            new PacketWriter().Type(MessageType.CreateRoom).Str("R").U8(10).U8(3).ToArray(),
            new PacketWriter().Type(MessageType.Destroy).I32(seedView).ToArray(),
            new PacketWriter().Type(MessageType.SetRoomOpen).Bool(false).ToArray(),
        };
        for (var i = 0; i < 5000; i++)
        {
            byte[] message;
            // Every third message is noise of 0 to 199 bytes; the others are templates with one to
            // three bytes overwritten.
            if (i % 3 == 0)
            {
                message = new byte[random.Next(0, 200)];
                random.NextBytes(message);
            }
            else
            {
                // Cloned so that the changes do not pile up in the shared template.
                message = (byte[])templates[random.Next(templates.Count)].Clone();
                for (var flips = random.Next(1, 4); flips > 0 && message.Length > 0; flips--)
                    message[random.Next(message.Length)] = (byte)random.Next(256);
                // One mutated message in four is cut to a random length, from nothing up to its
                // full size.
                if (random.Next(4) == 0) Array.Resize(ref message, random.Next(message.Length + 1));
            }
            fuzzer.Core.SendRaw(message, i % 2 == 0 ? Delivery.Reliable : Delivery.Unreliable);
            if (i % 50 == 0) rooms.Step(1);
        }
        rooms.Step(3);

        // Shows that the fuzzing did reach the rejecting paths; otherwise the checks below would
        // prove little.
        Assert.True(rooms.Stats.TotalDropped > 1000);
        Assert.True(rooms.Server.RoomCount <= 2);
        Assert.True(honest.Client.Objects.Count <= 64 + 1);
        master.Client.Rpc(5, "AfterFuzz", RpcTarget.Others);
        rooms.Step(2);
        Assert.Contains("AfterFuzz", honest.RpcMethods);
    }
}
