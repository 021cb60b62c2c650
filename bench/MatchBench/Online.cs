using Islefall.Bench.Kit;

namespace Islefall.Bench;

/// <summary>
/// The master client's simulation with its bots beside the offline match with as many bots, and what the
/// same bots cost a peer that shows them: the online pair and the offline match take turns in rounds.
/// </summary>
internal static class Online
{
    public static void Run(int bots, int frames)
    {
        const int warmupFrames = 600;
        const int roundCount = 24;
        var perRound = Math.Max(1, frames / roundCount);
        Report.Header($"MatchBench --online: {bots} online bots of the master in a town with one peer, beside the offline match with {bots} bots; fixed dt {MatchLoop.Dt}s, {roundCount} rounds of {perRound} frames a side after {warmupFrames} warm-up frames");
        using var offline = new MatchLoop(bots, withBots: true);
        using var online = new OnlineLoop(bots);
        Report.Line($"  town: area {online.Area} with {online.PathPoints} path points");

        // The peer alone with the players, before any bot exists.
        online.Spawning = false;
        online.Run(warmupFrames / 2, new List<double>(), timeMaster: false);
        var bare = new List<double>();
        online.Run(perRound * 4, bare, timeMaster: false);
        var masterBare = new List<double>();
        online.Run(perRound * 4, masterBare, timeMaster: true);
        online.Spawning = true;
        online.Run(warmupFrames, new List<double>(), timeMaster: true);
        offline.Run(warmupFrames, new List<double>());
        Report.Line($"  after the warm-up: master {online.MasterBots} bots, peer shows {online.PeerBots}, offline {offline.Active} active");

        offline.Phases.Clear();
        online.MasterPhases.Clear();
        online.PeerPhases.Clear();
        var masterP99 = new Samples("p99");
        double Side(Action<List<double>> run, Samples? p99 = null)
        {
            var times = new List<double>(perRound);
            run(times);
            p99?.Add(Samples.Of("steps", times).Quantile(0.99));
            return times.Average();
        }
        var spawnedBefore = online.Spawned;
        var sides = Rounds.Alternate(roundCount, 0,
            ("offline", () => Side(t => offline.Run(perRound, t))),
            ("master", () => Side(t => online.Run(perRound, t, timeMaster: true), masterP99)),
            ("peer", () => Side(t => online.Run(perRound, t, timeMaster: false))));
        Report.Line(FormattableString.Invariant($"  bots that died and were replaced during the rounds: {online.Spawned - spawnedBefore} in {2 * roundCount * perRound * MatchLoop.Dt:0} s of the online pair"));
        Report.Line($"  at the end: master {online.MasterBots} bots, peer shows {online.PeerBots}, offline {offline.Active} active; {online.Traffic()}");
        string Phases(Dictionary<Islefall.Platform.Diagnostics.FramePhase, double> p) =>
            string.Join(", ", p.Where(kv => kv.Value > 0).Select(kv => FormattableString.Invariant($"{kv.Key} {kv.Value / (roundCount * perRound):0.000}")));
        Report.Line("  offline phases per step (ms): " + Phases(offline.Phases));
        Report.Line("  master's phases per step (ms): " + Phases(online.MasterPhases));
        Report.Line("  peer's phases per step (ms): " + Phases(online.PeerPhases));
        Report.Figure("offline match with bots: mean per step", sides[0], "0.000", " ms");
        Report.Figure("online master with bots: mean per step", sides[1], "0.000", " ms");
        Report.Figure("online master: p99 per step", masterP99, "0.000", " ms");
        Report.Figure("ratio master / offline, round by round", Samples.Ratio(sides[1], sides[0], "ratio"), "0.00", "x", Goal.Within(1.3));
        Report.Value("master without bots: mean per step", masterBare.Average(), "0.000", " ms");
        var alone = Samples.Of("peer without bots", bare);
        Report.Value("peer without bots: mean per step", alone.Mean, "0.000", " ms");
        Report.Figure("peer showing the bots: mean per step", sides[2], "0.000", " ms");
        var cost = new Samples("cost");
        foreach (var v in sides[2].Values) cost.Add(v - alone.Mean);
        Report.Figure($"peer's cost of {bots} remote bots", cost, "0.000", " ms", Goal.Below(1.5, " ms"));
        Report.Footer();
    }
}
