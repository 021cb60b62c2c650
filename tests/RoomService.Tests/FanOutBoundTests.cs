using System.Numerics;
using Islefall.Game.Services;

namespace Islefall.RoomService.Tests;

/// <summary>
/// The room's relay bound against a full room at the game's rate: whether the server polls at its pace or a
/// poll comes late (a busy machine), honest members pass under it, and a member flooding calls is still held.
/// </summary>
public sealed class FanOutBoundTests
{
    private const int Members = 100;

    // The senders' own message budgets are lifted so that what is tested is the room's relay bound alone.
    private static RoomHarness Room(out List<RoomHarness.Peer> members, out Dictionary<RoomHarness.Peer, int> views)
    {
        var rooms = new RoomHarness(o => o with { MaxMessagesPerSecond = int.MaxValue, MessageBurst = int.MaxValue, MaxBytesPerSecond = int.MaxValue, ByteBurst = int.MaxValue });
        members = [rooms.Creator(Members)];
        // Players on addresses of their own, as they would be: the per-address connection limits stay as they ship.
        for (var i = 1; i < Members; i++) members.Add(rooms.Joiner($"10.0.0.{i}"));
        views = members.ToDictionary(m => m, m => m.Spawn());
        rooms.Step(3);
        return rooms;
    }

    /// <summary>The clients send what they have, then the server takes it all in one poll <paramref name="late"/> after the last, then the clients read.</summary>
    private static void OnePoll(RoomHarness rooms, IEnumerable<RoomHarness.Peer> members, TimeSpan late)
    {
        foreach (var member in members) member.Client.Poll();
        rooms.Time.Advance(late);
        rooms.Server.Poll();
        foreach (var member in members) member.Client.Poll();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(200)]
    [InlineData(1000)]
    public void A_room_of_100_sending_state_and_a_call_each_all_in_one_poll_is_never_deferred_or_dropped(int lateMs)
    {
        using var rooms = Room(out var members, out var views);
        rooms.Server.Poll();
        // A state and a call from every member reach the server in the same poll: 200 messages to 99 others each.
        foreach (var member in members)
        {
            member.Client.SetState(views[member], new ViewState(new Vector3(member.Client.LocalActor, 0, 0), Quaternion.Identity));
            member.Client.Rpc(views[member], "Tick", RpcTarget.Others, member.Client.LocalActor);
        }
        OnePoll(rooms, members, TimeSpan.FromMilliseconds(lateMs));
        rooms.Time.Advance(TimeSpan.FromMilliseconds(60));
        rooms.Step(2);

        Assert.All(members, m => Assert.Equal(Members - 1, m.Rpcs.Count(r => r.Method == "Tick")));
        var watcher = members[^1];
        Assert.All(members.Take(Members - 1), m => Assert.True(watcher.Client.TryGetState(views[m], out _)));
        var stats = rooms.Stats;
        Assert.Equal(0, stats.Deferred);
        Assert.Equal(0, stats.DroppedFanOut);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    public void A_member_flooding_calls_is_held_at_its_share_while_every_honest_call_goes_out_in_the_same_poll(int lateMs)
    {
        using var rooms = Room(out var members, out var views);
        var flooder = members[1];
        var honest = members.Where(m => m != flooder).ToList();
        // Past what the room may relay in the time this poll covers (the budget is for a millisecond, up to 100 caught up).
        var budget = rooms.Options.MaxFanOutPerRoomPerPoll * Math.Clamp(lateMs, 1, 100);
        var floods = budget / (Members - 1) + 200;
        rooms.Server.Poll();
        for (var i = 0; i < floods; i++) flooder.Client.Rpc(views[flooder], "Flood", RpcTarget.Others, i);
        foreach (var member in honest) member.Client.Rpc(views[member], "Tick", RpcTarget.Others, member.Client.LocalActor);
        OnePoll(rooms, members, TimeSpan.FromMilliseconds(lateMs));

        // Honest calls all went out in that poll; the flood did not.
        Assert.All(honest, m => Assert.Equal(Members - 2, m.Rpcs.Count(r => r.Method == "Tick")));
        var watcher = honest[^1];
        Assert.InRange(watcher.Rpcs.Count(r => r.Method == "Flood"), 1, floods - 100);
        Assert.True(rooms.Stats.Deferred > 0);

        // What waited follows in order in the next polls (the flood is slowed, its calls not lost), unless its queue overflowed.
        for (var i = 0; i < 100 && flooder.Disconnects.Count == 0 && watcher.Rpcs.Count(r => r.Method == "Flood") < floods; i++)
        {
            rooms.Time.Advance(TimeSpan.FromMilliseconds(1));
            rooms.Step();
        }
        var got = watcher.Rpcs.Where(r => r.Method == "Flood").Select(r => (int)r.Args[0]!).ToList();
        Assert.Equal(Enumerable.Range(0, got.Count), got);
        if (flooder.Disconnects.Count == 0) Assert.Equal(floods, got.Count);
        Assert.All(honest, m => Assert.Empty(m.Disconnects));
        Assert.Equal(0, rooms.Stats.DroppedFanOut);
    }
}
