/*
 * Measures one side of a round by driving a real GamePeer through three stages: joining, warm-up
 * and a timed window. Counters are read before and after the window, and their differences become
 * the rates in SideResult. Pace starts the frames of all three stages by wall clock, while the
 * stopwatch covers the game's step alone, so sleeping between frames adds nothing to the frame
 * times.
 */
using System.Diagnostics;
using System.Globalization;
using Islefall.Platform.Diagnostics;

namespace Islefall.NetBench;

/// <summary>What one measured side of a round saw: frame times and the game peer's traffic.</summary>
public sealed record SideResult(bool WithPeers, int Remote, double MedianMs, double P99Ms, double MeanMs,
    double DownKBps, double UpKBps, double DownPayloadKBps, double UpPayloadKBps, double DownDatagramsPerSecond,
    IReadOnlyDictionary<FramePhase, double> PhaseMeansMs, double RemotePosesPerFrame, double AllocatedKBps)
{
    /// <summary>
    /// Render and Settings are left out of the printed phases but stay in PhaseMeansMs.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(WithPeers ? "with peers" : "alone"),-10} remote={Remote,3}  frame median {MedianMs,6:F3} ms  p99 {P99Ms,6:F3} ms  mean {MeanMs,6:F3} ms  " +
        $"down {DownKBps,6:F1} KB/s ({DownDatagramsPerSecond,4:F0} datagrams/s)  up {UpKBps,5:F2} KB/s  (room messages: down {DownPayloadKBps,6:F1}, up {UpPayloadKBps,5:F2} KB/s)\n" +
        $"             phases (mean ms): {string.Join("  ", PhaseMeansMs.Where(p => p.Key != FramePhase.Render && p.Key != FramePhase.Settings).Select(p => $"{FrameTimes.ToKey(p.Key)} {p.Value:F3}"))}" +
        $"  remote poses a frame {RemotePosesPerFrame:F1}  allocated {AllocatedKBps:F0} KB/s");
}

/// <summary>Runs one game peer for a warm-up and a measured window, a frame each frame time of wall clock.</summary>
public static class Side
{
    public static SideResult Run(int port, string room, bool withPeers, int expectedRemote, double warmup, double window)
    {
        // Alone, the peer creates its own room; with peers, it joins the one the swarm's first
        // peer created.
        using var game = new GamePeer(port, room, create: !withPeers);
        var deadline = BenchClock.Seconds + 90;
        var pace = new Pace();
        // Stepping must go on while waiting, since GamePeer.Step creates the character that makes
        // Ready true. Alone, expectedRemote is 0 and Ready decides.
        while (!(game.Ready && game.RemoteCharacters >= expectedRemote))
        {
            if (BenchClock.Seconds > deadline)
                throw new TimeoutException($"the game peer saw {game.RemoteCharacters} of {expectedRemote} remote characters (ready: {game.Ready}, scene {game.Host.Scenes.Active.Name})");
            pace.Frame(game.Step);
        }
        var end = BenchClock.Seconds + warmup;
        while (BenchClock.Seconds < end) pace.Frame(game.Step);

        // The counters have been running since the peer was made, so these baselines keep joining
        // and warm-up traffic out of the rates.
        var wire0 = game.Wire;
        var (in0, out0) = (game.Payload.In, game.Payload.Out);
        var poses0 = game.RemotePoses;
        var allocated0 = GC.GetTotalAllocatedBytes();
        var start = BenchClock.Seconds;
        var times = new List<double>();
        var phases = Enum.GetValues<FramePhase>();
        var phaseTotals = new double[phases.Length];
        end = start + window;
        while (BenchClock.Seconds < end)
            pace.Frame(() =>
            {
                var t0 = Stopwatch.GetTimestamp();
                game.Step();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                for (var i = 0; i < phases.Length; i++) phaseTotals[i] += game.Host.Frame.LastMs(phases[i]);
            });
        // The last frame can run past the end of the window, so rates divide by the time really
        // spent.
        var seconds = BenchClock.Seconds - start;
        var allocated = GC.GetTotalAllocatedBytes() - allocated0;
        var wire = game.Wire;
        // No baseline is subtracted here, so errors logged while joining count too.
        var errors = game.Host.Log.Errors;
        if (errors > 0) Console.WriteLine($"  ({errors} errors in the game's log)");
        // The median and p99 below are picked by index from the sorted times: with 500 frames,
        // entries 250 and 495.
        times.Sort();
        const double kb = 1024.0;
        // Payload bytes plus one IP and UDP header per datagram, so many small datagrams cost more
        // than a few large ones.
        double Rate(long bytes, long datagrams) => (bytes + datagrams * CountingUdpRelay.IpUdpHeaderBytes) / seconds / kb;
        return new SideResult(withPeers, game.RemoteCharacters, times[times.Count / 2], times[(int)(times.Count * 0.99)], times.Average(),
            Rate(wire.DownBytes - wire0.DownBytes, wire.DownDatagrams - wire0.DownDatagrams),
            Rate(wire.UpBytes - wire0.UpBytes, wire.UpDatagrams - wire0.UpDatagrams),
            (game.Payload.In - in0) / seconds / kb, (game.Payload.Out - out0) / seconds / kb,
            (wire.DownDatagrams - wire0.DownDatagrams) / seconds,
            phases.Select((p, i) => (p, phaseTotals[i] / times.Count)).ToDictionary(x => x.p, x => x.Item2),
            (double)(game.RemotePoses - poses0) / times.Count, allocated / seconds / 1024.0);
    }

    /// <summary>Frames at the frame time of wall clock, so the link's clocks and the game's agree.</summary>
    private sealed class Pace
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _next;

        public void Frame(Action step)
        {
            var wait = _next - _clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            // Short delays are caught up, long ones dropped. Due at 1.00 s and run at 1.10, the
            // next frame is due at max(1.00, 1.08) + 0.02 = 1.10, not 1.02, so a stall brings no
            // long burst of frames.
            _next = Math.Max(_next, _clock.Elapsed.TotalSeconds - GamePeer.Dt) + GamePeer.Dt;
            step();
        }
    }
}
