/*
 * Runs two matches with the same bot count in alternating rounds, one under the navigation's own
 * cell limits and one with both limits lifted, and compares their planning time frame by frame.
 * Run warms both up, attaches a log to each, lets Rounds.Alternate call the local Round for either
 * side, then prints a summary of each through Describe. The goal is applied to the budgeted side;
 * the unlimited side's figures stand beside it for comparison.
 */
using Islefall.Bench.Kit;

namespace Islefall.Bench;

/// <summary>
/// The bots' path planning over a long run on the island: each frame's planning time with the per-frame budget
/// of expanded cells and the cap on cells a plan, beside the same match planning every search to its end in the frame it was asked.
/// </summary>
internal static class Planning
{
    /// <summary>The worst frame may spend this long planning.</summary>
    public const double GoalMs = 2.0;

    public static void Run(int bots, int frames)
    {
        const int roundCount = 24;
        const int warmupFrames = 600;
        // Integer division drops the remainder: 15000 frames give 24 rounds of 625, 1000 give 24
        // of 41 (984 in all), and fewer than 24 still give rounds of one frame.
        var perRound = Math.Max(1, frames / roundCount);
        Report.Header($"MatchBench --planning: offline match on the island, {bots} active bots, fixed dt {MatchLoop.Dt}s, {roundCount} rounds of {perRound} frames a side ({perRound * roundCount * MatchLoop.Dt / 60:0.0} min of match each) after {warmupFrames} warm-up frames");
        using var budgeted = new MatchLoop(bots, withBots: true);
        using var whole = new MatchLoop(bots, withBots: true);
        // Both limits are lifted before the warm-up, so this side's bots don't settle in under
        // them. Describe tests the budget for int.MaxValue to print "none".
        whole.Navigation.CellBudgetPerFrame = int.MaxValue;
        whole.Navigation.MaxCellsPerPlan = int.MaxValue;
        budgeted.Run(warmupFrames, new List<double>());
        whole.Run(warmupFrames, new List<double>());
        var frameLog = new Dictionary<MatchLoop, List<(double Ms, int Cells, int Plans)>> { [budgeted] = new(), [whole] = new() };
        // Attached only after the warm-up, which keeps those frames out of the maxima and out of
        // Describe's averages.
        budgeted.Planning = frameLog[budgeted];
        whole.Planning = frameLog[whole];
        double Round(MatchLoop loop)
        {
            var log = frameLog[loop];
            // The log runs on through all rounds, so a round's frames are the ones added after
            // this count: with 625 a round, the third round starts at index 1250.
            var from = log.Count;
            loop.Run(perRound, new List<double>(perRound));
            return log.Skip(from).Max(f => f.Ms);
        }
        var sides = Rounds.Alternate(roundCount, 0, ("budgeted", () => Round(budgeted)), ("whole", () => Round(whole)));
        Describe("budgeted", budgeted, frameLog[budgeted]);
        Describe("whole searches", whole, frameLog[whole]);
        Report.Figure("budgeted: worst frame of a round", sides[0], "0.000", " ms", Goal.Below(GoalMs, " ms"));
        Report.Value("budgeted: worst frame of the run", frameLog[budgeted].Max(f => f.Ms), "0.000", " ms", Goal.Below(GoalMs, " ms"));
        Report.Figure("whole searches: worst frame of a round", sides[1], "0.000", " ms");
        Report.Value("whole searches: worst frame of the run", frameLog[whole].Max(f => f.Ms), "0.000", " ms");
        Report.Footer();
    }

    private static void Describe(string name, MatchLoop loop, List<(double Ms, int Cells, int Plans)> log)
    {
        // The frame figures come from the log, which begins after the warm-up, while the plan
        // counters are read from the navigation and are not reset here, so the two sets of plans
        // need not agree.
        var nav = loop.Navigation;
        var ms = Samples.Of("ms", log.Select(f => f.Ms));
        var cells = log.Select(f => f.Cells).ToList();
        Report.Line(FormattableString.Invariant(
            $"  {name}: {log.Count} frames, {log.Sum(f => f.Plans) / (double)log.Count:0.00} plans a frame; planning mean {ms.Mean:0.000} ms, p99 {ms.Quantile(0.99):0.000} ms, p99.9 {ms.Quantile(0.999):0.000} ms; cells a frame mean {cells.Average():0}, max {cells.Max()} (budget {(nav.CellBudgetPerFrame == int.MaxValue ? "none" : nav.CellBudgetPerFrame.ToString())}); over the match {nav.TotalPlans} plans, {nav.RefusedPlans} refused, {nav.SpreadPlans} spread over frames, {nav.RepairedPlans} kept with a new last leg, {nav.PartialPlans} partial (cap {nav.MaxCellsPerPlan} cells), {nav.StalledPlans} stalled and planned again uncapped"));
        Report.Line("    its five worst frames (ms / cells / plans): " + string.Join(", ", log.OrderByDescending(f => f.Ms).Take(5).Select(f => FormattableString.Invariant($"{f.Ms:0.00} / {f.Cells} / {f.Plans}"))));
    }
}
