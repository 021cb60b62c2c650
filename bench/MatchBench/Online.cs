using Islefall.Bench.Kit;

namespace Islefall.Bench;

/// <summary>
/// The master client's simulation with its bots beside the offline match with as many bots, and what the
/// same bots cost a peer that shows them: the online pair and the offline match take turns in rounds.
/// </summary>
internal static class Online
{
    /// <summary>
    /// With <paramref name="only"/> ("offline", "master" or "peer") the rounds run that side alone, for a
    /// profiler attached to the run to see one side's frames.
    /// </summary>
    public static void Run(int bots, int frames, string? only = null, bool fights = false)
    {
        const int warmupFrames = 600;
        const int roundCount = 24;
        var perRound = Math.Max(1, frames / roundCount);
        Report.Header($"MatchBench --online: {bots} online bots of the master in a town with one peer, beside the offline match with {bots} bots; fixed dt {MatchLoop.Dt}s, {roundCount} rounds of {perRound} frames a side after {warmupFrames} warm-up frames");
        using var offline = new MatchLoop(bots, withBots: true);
        // The master's frames alternate with the peer's, which evict much of the master's world from the caches
        // (each physics step reads every one of some ten thousand colliders); the offline match gets the same
        // neighbour: a match without bots stepped between its frames, untimed.
        using var neighbour = new MatchLoop(0, withBots: true);
        using var online = new OnlineLoop(bots) { BotsFightBots = fights };
        Report.Line(fights ? "  the online bots fight each other (the offline ones do not)" : "  the online bots look only for the players, as the offline ones do");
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
        neighbour.Run(warmupFrames, new List<double>());
        Report.Line($"  after the warm-up: master {online.MasterBots} bots, peer shows {online.PeerBots}, offline {offline.Active} active");
        Report.Line($"  physics: offline {offline.PhysicsCounts()}; {online.PhysicsCounts()}");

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
        var scratch = new List<double>();
        var spawnedBefore = online.Spawned;
        var offlineBefore = offline.Spawned;
        if (only != null)
        {
            var t = new List<double>();
            var mark = System.Diagnostics.Stopwatch.StartNew();
            for (var r = 0; r < roundCount; r++)
                if (only == "offline") for (var i = 0; i < perRound; i++) { offline.Run(1, t); neighbour.Run(1, scratch); }
                else online.Run(perRound, t, timeMaster: only == "master");
            Report.Line(FormattableString.Invariant($"  {only} alone: {t.Count} steps, mean {t.Average():0.000} ms, {mark.Elapsed.TotalSeconds:0.0} s"));
            return;
        }
        var sides = Rounds.Alternate(roundCount, 0,
            ("offline", () => Side(t => { for (var i = 0; i < perRound; i++) { offline.Run(1, t); neighbour.Run(1, scratch); } })),
            ("master", () => Side(t => online.Run(perRound, t, timeMaster: true), masterP99)),
            ("peer", () => Side(t => online.Run(perRound, t, timeMaster: false))));
        Report.Line(FormattableString.Invariant($"  bots that died and were replaced during the rounds: {online.Spawned - spawnedBefore} in {2 * roundCount * perRound * MatchLoop.Dt:0} s of the online pair; kill reports over the run by killer: {online.Deaths()}; offline bots replaced in as long: {offline.Spawned - offlineBefore}"));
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
