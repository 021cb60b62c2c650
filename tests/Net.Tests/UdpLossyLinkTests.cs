using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;
using Islefall.Game;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.Net.Tests;

/// <summary>Two headless games over real UDP on 127.0.0.1 through a link of 100 ms ± 30 one way with 2 % loss each way.</summary>
[Trait("Category", "Slow")]
public sealed class UdpLossyLinkTests(ITestOutputHelper output)
{
    private const float WalkSpeed = 3f, Radius = 8f;
    private const int WalkFrames = 600, CallEvery = 3;

    /// <summary>A walk round a circle (so every snapshot lies on a curve and a skipped or misplaced one shows).</summary>
    private static Vector3 Walk(float t) => new(Radius * MathF.Cos(t * WalkSpeed / Radius), 0f, Radius * MathF.Sin(t * WalkSpeed / Radius));

    [Fact]
    public void A_remote_copy_follows_its_owner_closely_and_every_reliable_call_arrives_in_order()
    {
        using var server = new RoomServer(new RoomServerOptions { Port = 0 }).RunInBackground();
        using var relay = new LossyUdpRelay(server.Port, 0.070, 0.130, 0.02);
        NetPeer Peer() => new(new RoomServiceClient(() => new UdpClientTransport("127.0.0.1", relay.Port),
            new RoomClientOptions { InterpolationDelay = TimeSpan.Zero }));
        using var a = Peer().PlayOnline();
        using var b = Peer();
        var pace = new Pace();

        var started = false;
        pace.Until(() => a.Scene == SceneNames.Wait && b.Scene == SceneNames.Wait, TimeSpan.FromSeconds(30), () =>
        {
            a.Host.Step();
            if (started) b.Host.Step();
            else if (a.Room.InRoom) started = b.PlayOnline() != null;
        });
        Assert.Equal((SceneNames.Wait, SceneNames.Wait), (a.Scene, b.Scene));

        var box = a.Current(() => a.Link.Instantiate(NetScenes.BoxTemplate, Walk(0f), Quaternion.Identity))!;
        var id = box.GetComponent<NetView>()!.viewID;
        pace.Until(() => b.Link.FindView(id) != null, TimeSpan.FromSeconds(10), () => { a.Host.Step(); b.Host.Step(); });
        var copy = b.Link.FindView(id)!;

        // The owner walks and calls; the copy is measured against the owner's own trail.
        var trail = new List<(float Time, Vector3 Position)>();
        var offPath = 0f;
        var lag = 0f;
        var measured = 0;
        var sent = 0;
        var firstMove = -1;
        for (var f = 0; f < WalkFrames; f++)
        {
            pace.Frame(() =>
            {
                var t = f * NetPeer.FrameTime;
                box.Transform.Position = Walk(t);
                trail.Add((a.Host.Time.UnscaledTime, box.Transform.Position));
                if (f % CallEvery == 0)
                {
                    var n = sent++;
                    a.Current(() => { RPCSender.CallRPC(box.GetComponent<NetView>(), nameof(Recorder.Note), RpcTarget.Others, n); return 0; });
                }
                a.Host.Step();
                b.Host.Step();
                var seen = copy.Transform.Position;
                if (firstMove < 0 && Vector3.Distance(seen, Walk(0f)) > 0.01f) firstMove = f;
                // After a second of walking the copy has its interpolation running; from then on it is judged.
                if (firstMove < 0 || f < firstMove + 50) return;
                var now = a.Host.Time.UnscaledTime;
                var nearest = trail.Where(p => p.Time >= now - 2f).Min(p => Vector3.Distance(p.Position, seen));
                offPath = MathF.Max(offPath, nearest);
                lag = MathF.Max(lag, Vector3.Distance(seen, box.Transform.Position));
                measured++;
            });
        }
        var recorder = copy.GetComponent<Recorder>()!;
        pace.Until(() => recorder.Calls.Count >= sent, TimeSpan.FromSeconds(10), () => { a.Host.Step(); b.Host.Step(); });

        output.WriteLine($"off the path at most {offPath:0.000} m, behind the owner at most {lag:0.00} m over {measured} frames; {relay.Dropped} of {relay.Relayed + relay.Dropped} datagrams dropped; {recorder.Calls.Count}/{sent} calls");
        Assert.True(measured > WalkFrames / 2, $"the copy moved only from frame {firstMove}");
        Assert.True(relay.Dropped > 0, "the link lost nothing, so the test proved nothing");
        // On the owner's path (a circle's chords between snapshots sag by millimetres), and at most a second of walk behind.
        Assert.True(offPath < 0.25f, $"the copy strayed {offPath:0.00} m from the owner's path");
        Assert.True(lag < WalkSpeed * 1f, $"the copy trailed its owner by up to {lag:0.00} m");
        Assert.Equal(Enumerable.Range(0, sent).Select(n => $"Note {n}"), recorder.Calls);
        Assert.Equal(0, a.Host.Log.Errors + b.Host.Log.Errors);
    }

    /// <summary>Steps the games in wall-clock time, a frame per frame time, so latency in milliseconds means what it says.</summary>
    private sealed class Pace
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _next;

        public void Frame(Action step)
        {
            var wait = _next - _clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            // A late frame starts the schedule afresh instead of racing to catch up.
            _next = Math.Max(_next, _clock.Elapsed.TotalSeconds - NetPeer.FrameTime) + NetPeer.FrameTime;
            step();
        }

        public void Until(Func<bool> done, TimeSpan limit, Action step)
        {
            var end = _clock.Elapsed + limit;
            while (!done() && _clock.Elapsed < end) Frame(step);
        }
    }
}
