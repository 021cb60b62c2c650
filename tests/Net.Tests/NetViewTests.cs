/*
 * Plays two peers, a and b, in one room and compares an object on one with its copy on the other,
 * found by the shared view id. Each change is made on one peer and becomes visible on the other
 * only after the network has been stepped, so assertions about the far side follow a Step. Calls
 * that act for a peer mostly run inside its Current, which makes that peer's host the current one.
 * Ownership decides the outcomes: who moves an object, who may destroy it and whose copy follows.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>Objects created, moved, handed over and destroyed over the network.</summary>
public sealed class NetViewTests
{
    [Fact]
    public void An_object_created_over_the_network_has_one_id_on_every_peer_and_follows_its_owner()
    {
        using var net = new PeerNetwork();
        var (a, b) = BadPeerTests.TwoInRoom(net);
        var box = a.Current(() => a.Link.Instantiate(NetScenes.BoxTemplate, new Vector3(0, 0, 0), Quaternion.Identity))!;
        var id = box.GetComponent<NetView>()!.viewID;
        // The id lies in a block of 99999 numbers belonging to the creating actor: actor 1 gets
        // 100001 to 199999, actor 2 gets 200001 to 299999. Peers can thus number their objects
        // without colliding.
        Assert.InRange(id, a.Link.LocalActor * 100000 + 1, a.Link.LocalActor * 100000 + 99999);
        net.Step(5);
        var copy = b.Link.FindView(id);
        Assert.NotNull(copy);
        Assert.False(copy.IsMine);
        Assert.True(box.GetComponent<NetView>()!.IsMine);

        // The owner walks at 5 m/s; the copy trails a little behind, moving smoothly.
        for (var i = 0; i < 100; i++)
        {
            box.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            net.Step();
        }
        // The box ends at X 9.9. At 5 m/s the allowed 0.5 to 4 m is a delay of 0.1 to 0.8 s; the
        // lower bound also shows that the copy is not simply set to the newest position.
        var lag = box.Transform.Position.X - copy.Transform.Position.X;
        Assert.InRange(lag, 0.5f, 4f);
        // The master controls the scene views (control receiver, recorder) and owns the box; the other sees all three.
        Assert.Equal((3, 0), (a.Link.Dump().viewsOwned, a.Link.Dump().viewsSeen));
        Assert.Equal((0, 3), (b.Link.Dump().viewsOwned, b.Link.Dump().viewsSeen));

        // Calls on the view reach the copy's components.
        a.Current(() => { RPCSender.CallRPC(box.GetComponent<NetView>(), nameof(Recorder.Note), Game.Services.RpcTarget.All, 5); return 0; });
        net.Step(5);
        Assert.Equal(["Note 5"], copy.GetComponent<Recorder>()!.Calls);
        // A missing text travels as an empty one; a text beside it arrives as it was.
        a.Current(() => { RPCSender.CallRPC(box.GetComponent<NetView>(), nameof(Recorder.Note), Game.Services.RpcTarget.All, (string?)null); return 0; });
        a.Current(() => { RPCSender.CallRPC(box.GetComponent<NetView>(), nameof(Recorder.Note), Game.Services.RpcTarget.All, "x"); return 0; });
        net.Step(5);
        Assert.Equal(["Note 5", "Note ''", "Note 'x'"], copy.GetComponent<Recorder>()!.Calls);

        // Destroy answers true on the owner. The copy fetched earlier is kept, so the test can
        // check both that the id is forgotten and that the object itself is gone.
        Assert.True(a.Current(() => a.Link.Destroy(box.GetComponent<NetView>()!)));
        net.Step(5);
        Assert.Null(b.Link.FindView(id));
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_transferable_object_changes_owner_on_request_and_only_its_owner_may_destroy_it()
    {
        using var net = new PeerNetwork();
        var (a, b) = BadPeerTests.TwoInRoom(net);
        var car = a.Current(() => a.Link.InstantiateRoomObject(NetScenes.CarTemplate, Vector3.Zero, Quaternion.Identity, transferable: true))!;
        var id = car.GetComponent<NetView>()!.viewID;
        // A room object's id stays below 100000, outside the blocks of actors 1 and up, so it is
        // tied to no actor and can stay the same when the owner changes.
        Assert.InRange(id, NetViewIds.SceneViewLimit, 99999);
        net.Step(5);
        var copy = b.Link.FindView(id)!;
        // This has to come before the request below: b is refused only while a still owns the car.
        Assert.False(b.Current(() => b.Link.Destroy(copy)));

        // True says only that the request was made; ownership changes on both peers during the
        // steps that follow.
        Assert.True(copy.RequestOwnership());
        net.Step(5);
        Assert.True(copy.IsMine);
        Assert.False(car.GetComponent<NetView>()!.IsMine);
        Assert.Equal(b.Link.LocalActor, car.GetComponent<NetView>()!.ownerActor);
        // The new owner's moves now drive the first copy.
        for (var i = 0; i < 60; i++)
        {
            copy.Transform.Position = new Vector3(0, 0, 20);
            net.Step();
        }
        // Compared to one decimal, because the first copy approaches the new position over the 60
        // steps instead of jumping there.
        Assert.Equal(20f, car.Transform.Position.Z, 1);
    }

    [Fact]
    public void Networked_items_survive_the_way_into_the_match_and_go_with_the_menu_and_only_the_owner_removes_them_for_all()
    {
        using var net = new PeerNetwork();
        var (a, b) = BadPeerTests.TwoInRoom(net);
        var item = a.Current(() => a.Link.Instantiate(NetScenes.CarTemplate, Vector3.Zero, Quaternion.Identity))!;
        var id = item.GetComponent<NetView>()!.viewID;
        net.Step(5);
        Assert.True(item.GetComponent<NetItemData>()!.netView != null, "started");
        // Being in this scene is what lets the item outlive the load of the main scene below.
        Assert.Equal("KeptAcrossScenes", item.Scene?.Name);
        a.Host.Scenes.Load(SceneNames.Main);
        net.Step(5);
        Assert.False(item.IsDestroyed);

        // A peer that does not own it changes nothing; the owner removes it everywhere.
        a.Current(() => { RPCSender.CallRPC(item.GetComponent<NetView>(), nameof(NetItemData.DestroyThisThing), Game.Services.RpcTarget.Others); return 0; });
        net.Step(5);
        Assert.False(item.IsDestroyed);
        Assert.NotNull(b.Link.FindView(id));
        // The sender does not matter, only who receives the call. Sent by a to the others, it
        // reached just b, which does not own the item; sent by b to all, it also reaches the owner
        // a, whose removal then takes away b's copy.
        b.Current(() => { RPCSender.CallRPC(b.Link.FindView(id), nameof(NetItemData.DestroyThisThing), Game.Services.RpcTarget.All); return 0; });
        net.Step(5);
        Assert.True(item.IsDestroyed);
        Assert.Null(b.Link.FindView(id));

        var other = b.Current(() => b.Link.Instantiate(NetScenes.CarTemplate, Vector3.Zero, Quaternion.Identity))!;
        net.Step(5);
        // Unlike the main scene, the menu ends networked items, even one that b itself owns.
        b.Host.Scenes.Load(SceneNames.Begin);
        net.Step(3);
        Assert.True(other.IsDestroyed);
    }
}
