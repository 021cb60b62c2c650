/*
 * Checks how ownership of a networked object moves from one peer to another, and when it must not.
 * Each test has a peer ask for an object someone else controls, steps the exchange through, then
 * compares what the peers and the server's drop counter report. Messages written by hand go past
 * the client's own check, so the server's answer is tested as well.
 */
using System.Numerics;
using Islefall.Game.Services;
using Islefall.RoomService.Protocol;

namespace Islefall.RoomService.Tests;

public class OwnershipTests
{
    [Theory]
    [InlineData(false)]   // a room-owned car, taken by a player
    [InlineData(true)]    // a player's horse, taken by another player
    public void A_transferable_object_changes_hands_for_every_peer_and_state_follows_the_new_owner(bool playerOwned)
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var rider = rooms.Joiner();
        var watcher = rooms.Joiner();
        var first = playerOwned ? watcher : master;
        var view = playerOwned
            ? watcher.Client.Instantiate("CarPrefabs/horse", Vector3.Zero, Quaternion.Identity, transferable: true)
            : master.Client.InstantiateRoomObject("CarPrefabs/Car", Vector3.Zero, Quaternion.Identity, transferable: true);
        var changes = new List<(int View, int Owner)>();
        // Three peers write into one list, so the result must be three equal pairs of view and new
        // owner, with the new owner told as well.
        foreach (var peer in new[] { master, rider, watcher }) peer.Client.OwnerChanged += (v, o) => changes.Add((v, o));
        rooms.Step(2);

        Assert.True(rider.Client.RequestOwnership(view));
        rooms.Step(3);

        Assert.Equal(Enumerable.Repeat((view, rider.Client.LocalActor), 3), changes);
        Assert.True(rider.Client.IsMine(view));
        Assert.False(first.Client.IsMine(view));
        Assert.Equal(rider.Client.LocalActor, watcher.Client.GetObject(view)!.OwnerActor);

        // The new owner's state is relayed; the previous controller's is refused.
        rider.Client.SetState(view, new ViewState(new Vector3(3, 0, 0), Quaternion.Identity));
        first.SendRaw(RawState.Message(1, view, new Vector3(-9, 0, 0)), Transport.Delivery.Unreliable);
        rooms.Step(3);
        // The observer is neither old controller nor new owner: the master when the watcher had
        // the horse, otherwise the watcher. It must see x = 3, not -9.
        var observer = playerOwned ? master : watcher;
        rooms.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(observer.Client.TryGetState(view, out var state));
        Assert.Equal(3f, state.Position.X);
        Assert.Equal(1, rooms.Stats.DroppedNotAllowed);

        var late = rooms.Joiner();
        Assert.Equal(rider.Client.LocalActor, late.Client.GetObject(view)!.OwnerActor);
        Assert.True(late.Client.GetObject(view)!.IsTransferable);
    }

    [Fact]
    public void An_object_not_made_transferable_cannot_be_taken_over()
    {
        using var rooms = new RoomHarness();
        var master = rooms.Creator();
        var thief = rooms.Joiner();
        var character = master.Spawn();
        rooms.Step(2);
        Assert.False(thief.Client.RequestOwnership(character));
        // Sent raw, the same request is judged by the server. Exactly one refusal and one drop
        // show that the call above was turned down locally.
        thief.SendRaw(new PacketWriter().Type(MessageType.RequestOwnership).I32(character));
        rooms.Step(3);
        Assert.Equal(master.Client.LocalActor, master.Client.GetObject(character)!.OwnerActor);
        Assert.Equal(RoomFailure.NotAllowed, Assert.Single(thief.Refusals).Cause);
        Assert.Equal(1, rooms.Stats.DroppedNotAllowed);
    }
}
