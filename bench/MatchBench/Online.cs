/*
 * Measures frame times of online and offline matches with equal bot counts and reports them
 * against goals. Run warms the matches up, then either times one chosen side and returns early, or
 * alternates four sides and compares them round by round. RunPlanning drops the comparison and
 * follows the master's path planning minute by minute. Both attach an empty planning list and read
 * the navigation's running totals only after the warm-up; Describe turns that list and the
 * differences in those totals into report lines, so the order of warm-up, attach, run and describe
 * matters.
 */
using Islefall.Bench.Kit;

namespace Islefall.Bench;

/// <summary>
/// The master client's simulation with its bots beside the offline match with as many bots, and what the
/// same bots cost a peer that shows them, beside a peer of a second online pair that has no bots: the four
/// sides take turns in rounds.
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
        // Integer division drops the remainder: 1000 frames over 24 rounds give 41 a round, so 984
        // are timed on a side. The floor of 1 keeps each round non-empty, which the averages and
        // maxima below need.
        var perRound = Math.Max(1, frames / roundCount);
        Report.Header($"MatchBench --online: {bots} online bots of the master in a town with one peer, beside the offline match with {bots} bots and an online pair without bots; fixed dt {MatchLoop.Dt}s, {roundCount} rounds of {perRound} frames a side after {warmupFrames} warm-up frames");
        using var offline = new MatchLoop(bots, withBots: true);
        // The master's frames alternate with the peer's, which evict much of the master's world from the caches
        // (each physics step reads every one of some ten thousand colliders); the offline match gets the same
        // neighbour: a match without bots stepped between its frames, untimed.
        using var neighbour = new MatchLoop(0, withBots: true);
        using var online = new OnlineLoop(bots) { BotsFightBots = fights };
        // The peer's baseline: the same pair of games in the same town with no bots, its master stepped between
        // the peer's frames as the measured peer's is, in the same rounds.
        using var bare = only == null ? new OnlineLoop(0) : null;
        Report.Line(fights ? "  the online bots fight each other (the offline ones do not)" : "  the online bots look only for the players, as the offline ones do");
        Report.Line($"  town: area {online.Area} with {online.PathPoints} path points");

        // The warm-up also fills the field: the loops' constructors only land the players, and
        // bots are created inside Run when the count falls short. The times go into throwaway
        // lists.
        online.Run(warmupFrames, new List<double>(), timeMaster: true);
        bare?.Run(warmupFrames, new List<double>(), timeMaster: false);
        offline.Run(warmupFrames, new List<double>());
        neighbour.Run(warmupFrames, new List<double>());
        // With a single side chosen there is no pair without bots, and its two counts print as
        // empty text.
        Report.Line($"  after the warm-up: master {online.MasterBots} bots, peer shows {online.PeerBots}, offline {offline.Active} active; pair without bots: master {bare?.MasterBots}, peer {bare?.PeerBots}");
        Report.Line($"  physics: offline {offline.PhysicsCounts()}; {online.PhysicsCounts()}");

        // The loops add phase times to running sums, and the warm-up has already added to them.
        // They are cleared here so that dividing by the timed frames gives a true mean per step.
        offline.Phases.Clear();
        online.MasterPhases.Clear();
        online.PeerPhases.Clear();
        var masterPlanning = new List<(double Ms, int Cells, int Plans)>();
        // Attached only now, so the list holds no warm-up frames. OnlineLoop records collections
        // by position in this list, so it must start empty and stay the same list until Describe
        // has read it. Frames are logged only in runs that time the master.
        online.MasterPlanning = masterPlanning;
        var masterNav = online.MasterNavigation;
        // These counters are running totals that are not reset here, so the values at this point
        // are subtracted later to leave out the warm-up.
        var plansBefore = masterNav.TotalPlans;
        var refusedBefore = masterNav.RefusedPlans;
        var spreadBefore = masterNav.SpreadPlans;
        var masterP99 = new Samples("p99");
        // Runs one side for a round and returns its mean step in milliseconds, the round's single
        // sample. Given p99, it also stores that round's own 99th percentile, so the figure
        // reported later is built from per-round percentiles and not from one pool of steps.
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
            // The else belongs to the if, not to the inner for. The offline side goes one frame at
            // a time so that the neighbour's step falls between its timed frames; the neighbour's
            // times land in scratch and are not reported. A value other than "offline" or "master"
            // times the peer.
            for (var r = 0; r < roundCount; r++)
                if (only == "offline") for (var i = 0; i < perRound; i++) { offline.Run(1, t); neighbour.Run(1, scratch); }
                else online.Run(perRound, t, timeMaster: only == "master");
            // The elapsed seconds cover the untimed steps of the neighbour or the other game too,
            // so they exceed the step count times the mean.
            Report.Line(FormattableString.Invariant($"  {only} alone: {t.Count} steps, mean {t.Average():0.000} ms, {mark.Elapsed.TotalSeconds:0.0} s"));
            if (only == "master") Describe(online, masterPlanning, masterNav.TotalPlans - plansBefore, masterNav.RefusedPlans - refusedBefore, masterNav.SpreadPlans - spreadBefore, bots);
            return;
        }
        var bareMaster = new Samples("master without bots");
        // The order of this list fixes the indexes used below: 0 offline, 1 master, 2 peer with
        // bots, 3 peer without.
        var sides = Rounds.Alternate(roundCount, 0,
            ("offline", () => Side(t => { for (var i = 0; i < perRound; i++) { offline.Run(1, t); neighbour.Run(1, scratch); } })),
            ("master", () => Side(t => online.Run(perRound, t, timeMaster: true), masterP99)),
            ("peer", () => Side(t => online.Run(perRound, t, timeMaster: false))),
            ("peer without bots", () =>
            {
                // With the peer timed, the other game's times are the master's, so one run yields
                // both baselines: the peer's mean is returned and the master's is stored aside.
                var m = new List<double>(perRound);
                var v = Side(t => bare!.Run(perRound, t, timeMaster: false, m));
                bareMaster.Add(m.Average());
                return v;
            }));
        // The online pair advances in both the master's and the peer's turns, hence the factor 2:
        // with 100 frames a round, 2 * 24 * 100 * 0.02 is 96 s of match.
        Report.Line(FormattableString.Invariant($"  bots that died and were replaced during the rounds: {online.Spawned - spawnedBefore} in {2 * roundCount * perRound * MatchLoop.Dt:0} s of the online pair; kill reports over the run by killer: {online.Deaths()}; offline bots replaced in as long: {offline.Spawned - offlineBefore}"));
        Report.Line($"  at the end: master {online.MasterBots} bots, peer shows {online.PeerBots}, offline {offline.Active} active; {online.Traffic()}");
        // Divides by the frames one side was timed for, since each dictionary gathers only that
        // side's timed frames. Phases that took no time are left out.
        string Phases(Dictionary<Islefall.Platform.Diagnostics.FramePhase, double> p) =>
            string.Join(", ", p.Where(kv => kv.Value > 0).Select(kv => FormattableString.Invariant($"{kv.Key} {kv.Value / (roundCount * perRound):0.000}")));
        Report.Line("  offline phases per step (ms): " + Phases(offline.Phases));
        Report.Line("  master's phases per step (ms): " + Phases(online.MasterPhases));
        Report.Line("  peer's phases per step (ms): " + Phases(online.PeerPhases));
        Describe(online, masterPlanning, masterNav.TotalPlans - plansBefore, masterNav.RefusedPlans - refusedBefore, masterNav.SpreadPlans - spreadBefore, bots);
        Report.Figure("offline match with bots: mean per step", sides[0], "0.000", " ms");
        Report.Figure("online master with bots: mean per step", sides[1], "0.000", " ms");
        Report.Figure("online master: p99 per step", masterP99, "0.000", " ms");
        Report.Figure("ratio master / offline, round by round", Samples.Ratio(sides[1], sides[0], "ratio"), "0.00", "x", Goal.Within(1.3));
        Report.Figure("master without bots: mean per step", bareMaster, "0.000", " ms");
        Report.Figure("peer without bots: mean per step", sides[3], "0.000", " ms");
        Report.Figure("peer showing the bots: mean per step", sides[2], "0.000", " ms");
        var cost = new Samples("cost");
        // Subtracts within the same round, so a slow spell of the machine that spans both turns
        // largely cancels out.
        for (var i = 0; i < sides[2].Count; i++) cost.Add(sides[2].Values[i] - sides[3].Values[i]);
        Report.Figure($"peer's cost of {bots} remote bots, round by round", cost, "0.000", " ms", Goal.Below(1.5, " ms"));
        Report.Value("master: worst frame's planning", masterPlanning.Max(f => f.Ms), "0.000", " ms", Goal.Below(Planning.GoalMs, " ms"));
        Report.Footer();
    }

    /// <summary>The master's long run: its planning frame by frame over minutes of match, alone with its peer.</summary>
    public static void RunPlanning(int bots, int frames)
    {
        const int warmupFrames = 600;
        Report.Header($"MatchBench --online --planning: the master's {bots} online bots in a town with one peer, fixed dt {MatchLoop.Dt}s, {frames} frames ({frames * MatchLoop.Dt / 60:0.0} min of match) after {warmupFrames} warm-up frames");
        using var online = new OnlineLoop(bots);
        online.Run(warmupFrames, new List<double>(), timeMaster: true);
        var log = new List<(double Ms, int Cells, int Plans)>();
        online.MasterPlanning = log;
        var nav = online.MasterNavigation;
        var (plans, refused, spread) = (nav.TotalPlans, nav.RefusedPlans, nav.SpreadPlans);
        var steps = new List<double>(frames);
        var worstOfMinute = new Samples("worst frame of a minute");
        // Frames in a minute of match time, not of wall time: 60 / 0.02 is 3000.
        var perMinute = (int)(60 / MatchLoop.Dt);
        for (var done = 0; done < frames; done += perMinute)
        {
            // Marks where this minute's entries begin, so the maximum below covers only them. The
            // last chunk is cut to what remains: 7000 frames run as 3000, 3000 and 1000.
            var from = log.Count;
            online.Run(Math.Min(perMinute, frames - done), steps, timeMaster: true);
            worstOfMinute.Add(log.Skip(from).Max(f => f.Ms));
            Report.Line($"  after {(done + perMinute) * MatchLoop.Dt / 60:0} min: {online.MasterCensus()}");
        }
        Describe(online, log, nav.TotalPlans - plans, nav.RefusedPlans - refused, nav.SpreadPlans - spread, bots);
        // Spawned counts the first field as well, so taking off the initial bots leaves the
        // replacements, those of the warm-up included.
        Report.Line(FormattableString.Invariant($"  master's step: mean {steps.Average():0.000} ms over {steps.Count} steps; bots replaced {online.Spawned - bots}; kill reports by killer: {online.Deaths()}"));
        Report.Figure("master: worst planning frame of a minute", worstOfMinute, "0.000", " ms", Goal.Below(Planning.GoalMs, " ms"));
        Report.Value("master: worst frame's planning", log.Max(f => f.Ms), "0.000", " ms", Goal.Below(Planning.GoalMs, " ms"));
        Report.Footer();
    }

    private static void Describe(OnlineLoop online, List<(double Ms, int Cells, int Plans)> log, long plans, long refused, long spread, int bots)
    {
        // The averages and maxima below throw on an empty sequence.
        if (log.Count == 0) return;
        var ms = Samples.Of("ms", log.Select(f => f.Ms));
        var seconds = log.Count * MatchLoop.Dt;
        Report.Line("  master's bots now: " + online.MasterCensus());
        // Plans, refused and spread are the caller's differences since the warm-up, while partial
        // and stalled are read straight from the navigation as totals.
        Report.Line(FormattableString.Invariant(
            $"  master's planning over {log.Count} frames: {plans} plans ({plans / seconds / Math.Max(1, bots):0.00} a bot a second), {refused} refused, {spread} spread over frames, {online.MasterNavigation.PartialPlans} partial and {online.MasterNavigation.StalledPlans} stalled in all (cap {online.MasterNavigation.MaxCellsPerPlan} cells a plan); cells a frame mean {log.Average(f => f.Cells):0}, max {log.Max(f => f.Cells)}, frames at the budget {log.Count(f => f.Cells >= online.MasterNavigation.CellBudgetPerFrame)}; planning mean {ms.Mean:0.000} ms, p99 {ms.Quantile(0.99):0.000} ms, p99.9 {ms.Quantile(0.999):0.000} ms, max {ms.Max:0.000} ms, {log.Count(f => f.Ms >= Planning.GoalMs)} frames of {Planning.GoalMs} ms or more"));
        var gc = online.MasterPlanningCollections;
        // The index is paired with each frame before sorting, because the collection set refers to
        // positions in the unsorted log. For times 0.2, 0.9, 0.4 and a set holding 1, the 0.9
        // frame prints first and carries the star.
        Report.Line("    its five worst frames (ms / cells / plans, * a collection ran meanwhile): " + string.Join(", ", log.Select((f, i) => (f, i)).OrderByDescending(x => x.f.Ms).Take(5)
            .Select(x => FormattableString.Invariant($"{x.f.Ms:0.00} / {x.f.Cells} / {x.f.Plans}{(gc.Contains(x.i) ? " *" : "")}"))) + $"; {gc.Count} frames with a collection while planning");
    }
}
