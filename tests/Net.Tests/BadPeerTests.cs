/*
 * Sends calls and objects that the receiver can't accept from one peer to another and reads the
 * receiver's drop counters, log and recorded calls. TwoInRoom brings both peers into the waiting
 * scene first; A then always plays the sender and B the receiver. The Recorder on B shows which
 * calls really ran, so a test can tell a dropped call from a handled one.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Net;
using Islefall.Game.Services;

namespace Islefall.Net.Tests;

/// <summary>Whatever a peer sends, a receiving game drops what does not fit, counts it, and keeps running.</summary>
public sealed class BadPeerTests
{
    /// <summary>
    /// Each row breaks one thing: the method name, the arguments, the handler's own run, the
    /// receiver on a known view, or the view id itself.
    /// </summary>
    [Theory]
    [InlineData(Recorder.SceneViewId, "NoSuchHandler", DropReasons.UnknownName)]
    [InlineData(Recorder.SceneViewId, nameof(Recorder.Note), DropReasons.ArgumentMismatch)]
    [InlineData(Recorder.SceneViewId, nameof(Recorder.Place), DropReasons.ArgumentMismatch)]
    [InlineData(Recorder.SceneViewId, nameof(Recorder.Boom), DropReasons.HandlerFailed)]
    [InlineData(NetViewIds.GameControlReceiver, nameof(Recorder.Boom), DropReasons.NoReceiver)]
    [InlineData(555, nameof(Recorder.Note), DropReasons.UnknownView)]
    public void A_call_that_does_not_fit_is_dropped_counted_and_logged_once(int viewId, string method, string reason)
    {
        using var net = new PeerNetwork();
        var (a, b) = TwoInRoom(net);
        // Note takes a single int. The mismatch row gets a float and a string instead, while the
        // unknown-view row gets a valid 3, so that only its view id can be the cause of the drop.
        object[] args = method switch
        {
            nameof(Recorder.Note) when viewId == Recorder.SceneViewId => [1.5f, "two"],
            nameof(Recorder.Note) => [3],
            nameof(Recorder.Place) => ["x", Vector3.One, Quaternion.Identity, 1],
            _ => [],
        };
        a.Room.Rpc(viewId, method, RpcTarget.Others, args);
        a.Room.Rpc(Recorder.SceneViewId, nameof(Recorder.Note), RpcTarget.Others, 42);
        net.Step(10);

        Assert.Equal(1, b.Link.Stats.RpcsDropped);
        // The indexer throws for a reason that was never counted, so a drop filed under another
        // reason fails here too.
        Assert.Equal(1, b.Link.Stats.DroppedBy[reason]);
        Assert.Single(b.Log.Lines, l => l.Message.StartsWith("Dropped RPC", StringComparison.Ordinal));
        // The call after the bad one still runs, and the frame goes on.
        Assert.Equal(["Note 42"], b.Recorder.Calls);
        // Holds for the Boom row as well: a handler that throws is counted as a drop and leaves no
        // error in the host's log.
        Assert.Equal(0, b.Host.Log.Errors);
        Assert.Equal(1, b.Link.Dump().rpcsDropped);
    }

    /// <summary>
    /// Sends 200 calls with a surplus bool before the int. The counter must reach 200, while the
    /// log stops growing.
    /// </summary>
    [Fact]
    public void A_flood_of_bad_calls_is_counted_in_full_but_logged_only_up_to_the_cap()
    {
        using var net = new PeerNetwork();
        var (a, b) = TwoInRoom(net);
        for (var i = 0; i < 200; i++) a.Room.Rpc(Recorder.SceneViewId, nameof(Recorder.Note), RpcTarget.Others, true, i);
        net.Step(20);
        Assert.Equal(200, b.Link.Stats.DroppedBy[DropReasons.ArgumentMismatch]);
        // One line more than the cap is expected, and that extra line also starts with "Dropped",
        // so the filter counts it in.
        Assert.Equal(LinkManager.MaxDropLogLines + 1, b.Log.Lines.Count(l => l.Message.StartsWith("Dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_from_an_unknown_template_is_not_built()
    {
        using var net = new PeerNetwork();
        var (a, b) = TwoInRoom(net);
        // The sender still gets a non-zero id: the unknown path is refused by the receiver, not at
        // the call.
        Assert.NotEqual(0, a.Room.Instantiate("Nowhere/Thing", Vector3.Zero, Quaternion.Identity));
        net.Step(10);
        Assert.Equal(1, b.Link.Stats.DroppedBy[DropReasons.UnknownTemplate]);
        Assert.Equal(SceneNames.Wait, b.Scene);
    }

    /// <summary>
    /// The first peer must be waiting online before the second is added, which fixes the order of
    /// arrival. The last two steps let the join settle before a test sends anything.
    /// </summary>
    internal static (NetPeer A, NetPeer B) TwoInRoom(PeerNetwork net)
    {
        var a = net.AddPeer().PlayOnline();
        net.Until(() => a.Scene == SceneNames.Wait, "the first peer waits online");
        var b = net.AddPeer().PlayOnline();
        net.Until(() => b.Scene == SceneNames.Wait, "the second peer waits online");
        net.Step(2);
        return (a, b);
    }
}
