/*
 * Drives the game-side client of peers made by RoomHarness and checks both ends: what a call or
 * spawn returns to its sender, and what the peers and the server's counters show afterwards. Each
 * test makes its own harness, takes peers from it, acts, and calls Step before it reads what was
 * received. A refused call returns false and a refused spawn returns 0.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Services;

namespace Islefall.RoomService.Tests;

public class AdapterTests
{
    [Fact]
    public void Every_wire_type_of_the_game_arrives_with_its_type_including_Team()
    {
        using var rooms = new RoomHarness();
        var sender = rooms.Creator();
        var receiver = rooms.Joiner();
        var rotation = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.25f);
        object[] args = [true, (byte)200, -5, 1.25f, "Killer", new Vector3(1, 2, 3), rotation, Team.AI];
        Assert.True(sender.Client.Rpc(3, "Everything", RpcTarget.Others, args));
        rooms.Step(2);
        var call = Assert.Single(receiver.Rpcs);
        Assert.Equal(args, call.Args);
        // Index 7 is Team.AI, the last of the eight arguments. The exact type check fails if the
        // enum came back as a plain number.
        Assert.IsType<Team>(call.Args[7]);
    }

    [Fact]
    public void Outside_a_room_calls_and_spawns_are_refused_without_sending()
    {
        using var rooms = new RoomHarness();
        var peer = rooms.Connected();
        Assert.False(peer.Client.Rpc(3, "X", RpcTarget.All));
        Assert.Equal(0, peer.Spawn());
        Assert.False(peer.Client.Destroy(5));
        rooms.Step(2);
        Assert.Empty(peer.Rpcs);
        // The handshake and the lobby request are all the server ever received from this peer.
        Assert.Equal(2, rooms.Stats.MessagesReceived);
    }

    [Theory]
    [InlineData(1025, 1)]     // one string over the argument limit
    [InlineData(1000, 5)]     // strings within the limit, call over the message limit
    public void Calls_over_the_wire_limits_are_refused_locally_and_never_count_against_the_sender(int stringBytes, int strings)
    {
        using var rooms = new RoomHarness();
        var sender = rooms.Creator();
        var other = rooms.Joiner();
        // 1025 is one past the 1024 characters that pass below; five strings of 1000 each pass
        // that limit but add up to 5000.
        var args = Enumerable.Repeat<object>(new string('x', stringBytes), strings).ToArray();
        Assert.False(sender.Client.Rpc(3, "TooBig", RpcTarget.All, args));
        Assert.True(sender.Client.Rpc(3, "Fine", RpcTarget.Others, new string('x', 1024)));
        rooms.Step(3);
        Assert.Equal(new[] { "Fine" }, other.RpcMethods);
        Assert.Empty(sender.Rpcs);
        // Zero drops show that the oversized call was stopped in the client and not by the server.
        Assert.Equal(0, rooms.Stats.TotalDropped);
    }

    [Fact]
    public void Only_the_master_can_spawn_room_objects_and_ids_stay_unique_and_in_range()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var other = rooms.Joiner();
        Assert.Equal(0, other.Client.InstantiateRoomObject("A/B", Vector3.Zero, Quaternion.Identity));
        // ToList runs the 100 spawns once; left lazy, each later use of ids would spawn again.
        var ids = Enumerable.Range(0, 50).Select(_ => master.Client.InstantiateRoomObject("A/B", Vector3.Zero, Quaternion.Identity))
            .Concat(Enumerable.Range(0, 50).Select(_ => other.Spawn())).ToList();
        rooms.Step(3);
        // Refused spawns return 0, so two of them would collapse here as duplicates; one alone
        // would fail the comparison with the objects below.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(ids.Order(), master.Client.Objects.Select(o => o.ViewId).Order());
        Assert.Equal(ids.Order(), other.Client.Objects.Select(o => o.ViewId).Order());
        Assert.Empty(master.Refusals);
        Assert.Empty(other.Refusals);
        Assert.All(ids.Take(50), id => Assert.True(master.Client.GetObject(id)!.IsRoomObject));
    }
}
