/*
 * Checks how view states travel from their owner to the other clients of a room, on a harness
 * whose clock the tests move by hand. The usual path is SetState on the owner, a few harness steps
 * to carry the messages, then TryGetState on the watcher, whose answer depends on the clock. The
 * last test feeds SnapshotBuffer directly, without a room.
 */
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Client;

namespace Islefall.RoomService.Tests;

public class StateSyncTests
{
    [Fact]
    public void Owned_state_reaches_the_others_at_the_send_rate_and_is_interpolated_between_snapshots()
    {
        using var rooms = new RoomHarness();
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var view = owner.Spawn();
        rooms.Step(2);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        owner.Client.SetState(view, new ViewState(Vector3.Zero, Quaternion.Identity, [0f, 1f]));
        rooms.Step(2);
        // Within one send interval nothing new goes out even if the state changes.
        rooms.Time.Advance(TimeSpan.FromMilliseconds(100));
        // This state is replaced before the 200 ms interval is over. Had it gone out, the sample
        // taken 100 ms after the first snapshot would show 99 and not the midpoint.
        owner.Client.SetState(view, new ViewState(new Vector3(99, 0, 0), Quaternion.Identity, [0f, 1f]));
        rooms.Step(2);
        rooms.Time.Advance(TimeSpan.FromMilliseconds(100));
        owner.Client.SetState(view, new ViewState(new Vector3(10, 0, 0), turned, [4f, 1f]));
        rooms.Step(2);

        // Shown 1.5 send intervals (300 ms) behind: at 200 ms after the first snapshot we see the first one,
        // 100 ms later the midpoint between the two.
        Assert.True(watcher.Client.TryGetState(view, out var early));
        Assert.Equal(Vector3.Zero, early.Position);
        // The clock now stands 400 ms after the first snapshot, so the time shown is 400 - 300 =
        // 100 ms, halfway between the snapshots at 0 and 200: X is 5, the first value 2 and the
        // turn 45 degrees.
        rooms.Time.Advance(TimeSpan.FromMilliseconds(200));
        Assert.True(watcher.Client.TryGetState(view, out var mid));
        Assert.Equal(5f, mid.Position.X, 3);
        Assert.Equal(2f, mid.Values![0], 3);
        Assert.Equal(Quaternion.Slerp(Quaternion.Identity, turned, 0.5f).Y, mid.Rotation.Y, 3);
        // The time shown is now far past the newest snapshot, which is held as it is and not
        // extrapolated.
        rooms.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(watcher.Client.TryGetState(view, out var late));
        Assert.Equal(new Vector3(10, 0, 0), late.Position);
        // The owner gets no remote state for its own view.
        Assert.False(owner.Client.TryGetState(view, out _));
    }

    [Fact]
    public void A_destroyed_view_forgets_its_remote_state()
    {
        using var rooms = new RoomHarness();
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var view = owner.Spawn();
        owner.Client.SetState(view, new ViewState(Vector3.One, Quaternion.Identity));
        rooms.Step(3);
        Assert.True(watcher.Client.TryGetState(view, out _));
        owner.Client.Destroy(view);
        rooms.Step(2);
        Assert.False(watcher.Client.TryGetState(view, out _));
    }

    [Fact]
    public void Many_owned_views_are_split_over_messages_that_fit_a_datagram()
    {
        // 150 objects at once are past a new connection's budget; the budget is not what this is about.
        using var rooms = new RoomHarness(o => o with { MaxMessagesPerSecond = 1000 });
        var owner = rooms.Creator();
        var watcher = rooms.Joiner();
        var views = Enumerable.Range(0, 150).Select(_ => owner.Spawn()).ToList();
        rooms.Step(2);
        // Sixteen values of at least two bytes each make 4800 bytes over 150 views, too much for
        // one ordinary datagram. X carries the view's id, so a state credited to the wrong view is
        // noticed.
        foreach (var view in views) owner.Client.SetState(view, new ViewState(new Vector3(view, 0, 0), Quaternion.Identity, new float[16]));
        rooms.Step(3);
        Assert.All(views, view =>
        {
            Assert.True(watcher.Client.TryGetState(view, out var state));
            Assert.Equal(view, state.Position.X);
        });
        Assert.Equal(0, rooms.Stats.TotalDropped);
    }

    [Fact]
    public void Out_of_order_snapshots_are_ignored()
    {
        var buffer = new SnapshotBuffer();
        buffer.Add(1.0, new ViewSnapshot(Vector3.Zero, Quaternion.Identity));
        buffer.Add(2.0, new ViewSnapshot(new Vector3(10, 0, 0), Quaternion.Identity));
        // Older than the newest entry, so it is dropped. If it were kept, the sample at 1.5 would
        // be -100 and not 5, the midpoint of 0 and 10.
        buffer.Add(1.5, new ViewSnapshot(new Vector3(-100, 0, 0), Quaternion.Identity));
        Assert.True(buffer.TrySample(1.5, out var state));
        Assert.Equal(5f, state.Position.X, 3);
        // A time before the oldest snapshot gives that snapshot, not a failure.
        Assert.True(buffer.TrySample(0.0, out var before));
        Assert.Equal(Vector3.Zero, before.Position);
    }
}
