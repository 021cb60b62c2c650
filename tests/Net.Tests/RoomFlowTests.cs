/*
 * Drives whole games from the loading scene into a room, or into offline play, and checks what
 * each peer then sees: who is master, which calls arrive and in what order, and which scene
 * follows a failure. Each test builds its own PeerNetwork, sends peers online with PlayOnline and
 * waits on a scene name with Until. Where the master matters, the first peer must reach the
 * waiting scene before the next one starts. Calls are observed through each peer's Recorder, whose
 * list keeps the order in which handlers ran.
 */
using Islefall.Game;
using Islefall.Game.Account;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Diagnostics;

namespace Islefall.Net.Tests;

/// <summary>The loading scene's way into a room, with two and three games over the in-memory room service.</summary>
public sealed class RoomFlowTests
{
    [Fact]
    public void Empty_list_creates_a_game_room_and_the_next_peer_joins_it_under_the_first_as_master()
    {
        using var net = new PeerNetwork();
        var a = net.AddPeer().PlayOnline();
        // The first peer must be settled in its room before the second looks for one, or there
        // would be nothing to join.
        net.Until(() => a.Scene == SceneNames.Wait, "the first peer waits online");
        var room = a.Room.CurrentRoom!.Value.Name;
        Assert.Matches("^GameRoom[A-Z0-9]{10}$", room);
        Assert.True(a.Link.IsMasterClient);

        var b = net.AddPeer().PlayOnline();
        net.Until(() => b.Scene == SceneNames.Wait, "the second peer waits online");
        Assert.Equal(room, b.Room.CurrentRoom!.Value.Name);
        Assert.False(b.Link.IsMasterClient);
        // B's view of the master is compared with A's own actor number, so the two peers must
        // agree and not just B deny being master.
        Assert.Equal(a.Link.LocalActor, b.Room.MasterActor);
        var dump = b.Link.Dump();
        Assert.Equal((nameof(ConnectionState.InRoom), room, 2, false), (dump.connectionState, dump.room, dump.playerCount, dump.master));
    }

    [Theory]
    [InlineData("full")]
    [InlineData("closed")]
    public void A_full_or_closed_room_is_passed_over_for_a_new_one(string why)
    {
        using var net = new PeerNetwork();
        // A limit of one player makes the room full with its creator alone.
        var a = net.AddPeer(maxPlayers: why == "full" ? 1 : 100).PlayOnline();
        net.Until(() => a.Scene == SceneNames.Wait, "the first peer waits online");
        if (why == "closed")
        {
            a.Link.CloseGameRoom();
            // A sees its own room closed first; the list that B chooses from follows later, hence
            // the extra frames.
            net.Until(() => a.Room.CurrentRoom is { IsOpen: false }, "the room closes");
            net.Step(60); // the lobby's list catches up
        }
        var b = net.AddPeer().PlayOnline();
        net.Until(() => b.Scene == SceneNames.Wait, "the second peer waits online");
        Assert.NotEqual(a.Room.CurrentRoom!.Value.Name, b.Room.CurrentRoom!.Value.Name);
        Assert.True(b.Link.IsMasterClient);
        // The first room is still in B's list, so B saw it and passed it over rather than missing
        // it.
        Assert.Contains(b.Link.roomInfos, r => r.Name == a.Room.CurrentRoom!.Value.Name);
    }

    [Fact]
    public void Master_hands_over_when_it_leaves_and_the_rest_agree_on_the_next()
    {
        using var net = new PeerNetwork();
        var peers = new[] { net.AddPeer().PlayOnline() };
        net.Until(() => peers[0].Scene == SceneNames.Wait, "the first peer waits online");
        peers = [peers[0], net.AddPeer().PlayOnline(), net.AddPeer().PlayOnline()];
        net.Until(() => peers.All(p => p.Scene == SceneNames.Wait), "three peers wait online");
        Assert.Single(peers, p => p.Link.IsMasterClient);
        var switched = new List<int>();
        // Listens on one remaining peer only; the list must end with exactly one entry, so a
        // repeated or interim switch would fail the test.
        peers[1].Link.MasterClientSwitched += switched.Add;

        peers[0].Current(() => { peers[0].Link.LeaveAndDisconnect(); return 0; });
        net.Until(() => peers[1].Room.Actors.Count == 2 && peers[2].Room.Actors.Count == 2, "the others see the master leave");
        net.Step(5);
        Assert.Single(peers[1..], p => p.Link.IsMasterClient);
        // Each peer holds its own idea of the master, so both are compared after the handover.
        Assert.Equal(peers[1].Room.MasterActor, peers[2].Room.MasterActor);
        Assert.Equal([peers[1].Room.MasterActor], switched);
        // Leaving on purpose is no lost connection: the first peer stays where it was.
        Assert.Equal(SceneNames.Wait, peers[0].Scene);
    }

    [Fact]
    public void Incoming_calls_wait_until_the_waiting_scene_has_loaded_then_run_in_order()
    {
        using var net = new PeerNetwork();
        var a = net.AddPeer().PlayOnline();
        net.Until(() => a.Scene == SceneNames.Wait, "the first peer waits online");
        var b = net.AddPeer().PlayOnline();
        net.Until(() => b.Room.InRoom, "the second peer enters the room");
        // B is in the room but its scene is still loading: the three calls must be sent inside
        // this window for the test to mean anything.
        Assert.True(b.Link.MessagesPaused);
        for (var i = 1; i <= 3; i++)
            a.Current(() => { RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), RpcTarget.Others, i); return 0; });
        net.Step(20);
        // Twenty frames are enough for the calls to arrive, and B still being in the loading scene
        // shows that they are held back rather than late.
        Assert.Equal(SceneNames.Loading, b.Scene);
        Assert.Empty(b.Recorder.Calls);

        net.Until(() => b.Scene == SceneNames.Wait, "the second peer's waiting scene loads");
        net.Step(2);
        Assert.False(b.Link.MessagesPaused);
        Assert.Equal(["Note 1", "Note 2", "Note 3"], b.Recorder.Calls);
        Assert.Empty(a.Recorder.Calls);
    }

    [Fact]
    public void Buffered_calls_reach_a_late_joiner_in_the_order_sent()
    {
        using var net = new PeerNetwork();
        var a = net.AddPeer().PlayOnline();
        net.Until(() => a.Scene == SceneNames.Wait, "the first peer waits online");
        var receiver = a.Current(() => GameControlReceiver.instance!);
        a.Current(() =>
        {
            // The plane's ends are sent twice, around the notes; the late peer must end with the
            // second pair, 3 and 4, which a replay in the wrong order would overwrite with 1 and
            // 2.
            receiver.SendPlaneLeftRight(new(1, 0, 0), new(2, 0, 0));
            RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), RpcTarget.AllBuffered, "first");
            RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), RpcTarget.OthersBuffered, 2);
            // This call is not buffered, so 99 must be missing from the late peer's list.
            RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), RpcTarget.Others, 99);
            receiver.SendPlaneLeftRight(new(3, 0, 0), new(4, 0, 0));
            return 0;
        });
        net.Step(10);
        // A runs only "first": the other two notes are aimed at others, buffered or not.
        Assert.Equal(["Note 'first'"], a.Recorder.Calls);

        var late = net.AddPeer().PlayOnline();
        net.Until(() => late.Scene == SceneNames.Wait, "the late peer waits online");
        net.Step(5);
        Assert.Equal(["Note 'first'", "Note 2"], late.Recorder.Calls);
        var lateReceiver = late.Current(() => GameControlReceiver.instance!);
        Assert.Equal((new System.Numerics.Vector3(3, 0, 0), new System.Numerics.Vector3(4, 0, 0)), (lateReceiver.planeLeft, lateReceiver.planeRight));
    }

    [Fact]
    public void Outside_a_room_every_target_runs_the_handler_once_here_and_in_a_room_others_skips_the_sender()
    {
        // This peer is stepped but not yet sent online, so the calls below are made outside a
        // room.
        using var net = new PeerNetwork();
        var a = net.AddPeer();
        net.Step(2);
        foreach (var target in Enum.GetValues<RpcTarget>())
            a.Current(() => { RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), target, (int)target); return 0; });
        Assert.Equal(Enum.GetValues<RpcTarget>().Select(t => $"Note {(int)t}"), a.Recorder.Calls);
        // One local run for each of the five targets, Others included, since outside a room there
        // is nobody else to run it.
        Assert.Equal(5, a.Link.Stats.RpcsLocal);

        a.PlayOnline();
        net.Until(() => a.Scene == SceneNames.Wait, "the peer waits online");
        var b = net.AddPeer().PlayOnline();
        net.Until(() => b.Scene == SceneNames.Wait, "the second peer waits online");
        // The offline notes are cleared so that the lists below hold only what came through the
        // room.
        a.Recorder.Calls.Clear();
        a.Current(() =>
        {
            RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), RpcTarget.Others, 1);
            RPCSender.CallRPC(a.SceneView, nameof(Recorder.Note), RpcTarget.All, 2);
            RPCSender.CallRPC(a.SceneView, nameof(Recorder.Mixed), RpcTarget.MasterClient, true, (byte)7, 0.5f, Team.AI);
            return 0;
        });
        // Online a call never runs inside the caller: even "all" comes back through the room.
        Assert.Empty(a.Recorder.Calls);
        net.Step(10);
        // A is the master, so it gets the MasterClient call as well as the one to All, but not the
        // one to Others. B gets the first two and no Mixed.
        Assert.Equal(["Note 2", "Mixed True 7 0.5 AI"], a.Recorder.Calls);
        Assert.Equal(["Note 1", "Note 2"], b.Recorder.Calls);
        Assert.Equal(3, a.Link.Stats.RpcsSent);
    }

    [Fact]
    public void Without_a_server_the_loading_scene_plays_offline_after_ten_seconds_with_one_line_saying_why()
    {
        using var net = new PeerNetwork(startServer: false);
        var a = net.AddPeer().PlayOnline();
        net.Step(10);
        var decidedAt = a.Host.Time.Time;
        net.Until(() => a.Scene == SceneNames.WaitOffline, "the peer plays offline");
        // Read from the game's own clock, which moves only with the steps, so the ten seconds cost
        // no real waiting.
        Assert.InRange(a.Host.Time.Time, 10.9f, 16f);
        var lines = a.Log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.Single(lines);
        Assert.Contains("no room was joined within 10 s", lines[0].Message);
        Assert.Equal(nameof(ConnectionState.Disconnected), a.Link.Dump().connectionState);
        _ = decidedAt;
    }

    [Fact]
    public void A_lost_connection_returns_to_the_menu_with_the_disconnect_notice()
    {
        using var net = new PeerNetwork();
        var a = net.AddPeer().PlayOnline();
        net.Until(() => a.Scene == SceneNames.Wait, "the peer waits online");
        // The starting value 0 shows that the 1 read at the end comes from the lost connection.
        Assert.Equal(0, a.Host.Settings.GetInt(ProfileKeys.IsDisconnect));
        // The server goes away under a connected peer. Unlike a deliberate leave, which keeps the
        // scene, this must lead back to the menu.
        net.StopServer();
        net.Until(() => a.Scene == SceneNames.Begin, "the peer is back in the menu");
        Assert.Equal(1, a.Host.Settings.GetInt(ProfileKeys.IsDisconnect));
        Assert.True(a.Log.Contains("Lost the connection to the room service"));
    }

    [Fact]
    public void Solo_mode_never_connects()
    {
        using var net = new PeerNetwork();
        var a = net.AddPeer();
        // Must be set before PlayOnline, which starts the way into a room.
        a.Link.soloMode = true;
        a.PlayOnline();
        net.Until(() => a.Scene == SceneNames.WaitOffline, "the peer plays offline");
        // The server is running here, so zero connections come from solo mode and not from a
        // server that could not be reached.
        Assert.Equal(0, net.Server!.ConnectionCount);
        Assert.False(a.Room.IsConnected);
    }
}
