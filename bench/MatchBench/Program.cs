using Islefall.Bench;
using Islefall.Bench.Kit;

// A running offline match on the island with a fixed number of active bots around the landed player, against
// the same island with the same number of bare agents (capsule and navigation only) walking the same paths.
// Both matches are loaded side by side and take turns in rounds of frames.
// Arguments: [bots (100)] [frames per side (3000; 15000 with --planning)] [--bots-only] [--no-animation] [--no-lod]
// [--reach] [--planning]; --online [bots (60)] [frames per side (2400)]: the master client's bots against the offline match's,
// and the peer showing them against a peer without bots; --only offline|master|peer runs that side alone after the
// warm-up (for a profiler); --fights lets the online bots fight each other; --online --planning [bots (60)] [frames
// (15000)]: the master's planning frame by frame over a long run
if (args.Contains("--online"))
{
    var only = Array.IndexOf(args, "--only") is var o and >= 0 && o + 1 < args.Length ? args[o + 1] : null;
    var counts = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && a != only).ToArray();
    if (args.Contains("--planning"))
    {
        Online.RunPlanning(counts.Length > 0 && int.TryParse(counts[0], out var pb) ? pb : 60, counts.Length > 1 && int.TryParse(counts[1], out var pf) ? pf : 15000);
        return;
    }
    Online.Run(counts.Length > 0 && int.TryParse(counts[0], out var b) ? b : 60, counts.Length > 1 && int.TryParse(counts[1], out var f) ? f : 2400, only, args.Contains("--fights"));
    return;
}
if (args.Contains("--reach"))
{
    Reach.Run();
    return;
}
var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var bots = numbers.Length > 0 && int.TryParse(numbers[0], out var n) ? n : 100;
var planning = args.Contains("--planning");
var frames = numbers.Length > 1 && int.TryParse(numbers[1], out var m) ? m : planning ? 15000 : 3000;
if (planning)
{
    Planning.Run(bots, frames);
    return;
}
var botsOnly = args.Contains("--bots-only");
var noAnimation = args.Contains("--no-animation");
var lod = !args.Contains("--no-lod");
const int warmupFrames = 600;
const int roundCount = 24;
var perRound = Math.Max(1, frames / roundCount);

Report.Header($"MatchBench: offline match, {bots} active bots{(noAnimation ? " (animators off)" : "")}{(lod ? "" : " (animation level of detail off)")}, fixed dt {MatchLoop.Dt}s, {roundCount} rounds of {perRound} frames a side after {warmupFrames} warm-up frames");
using var withBots = new MatchLoop(bots, withBots: true, noAnimation, lod);
using var bare = botsOnly ? null : new MatchLoop(bots, withBots: false);
var botSteps = new List<double>();
var bareSteps = new List<double>();
var botP99 = new Samples("p99");
var bareP99 = new Samples("p99");
// The warm-up fills the field and lets the bots settle into their rounds before anything counts.
withBots.Run(warmupFrames, new List<double>());
bare?.Run(warmupFrames, new List<double>());

var intervals = new SortedDictionary<int, double>();
double Round(MatchLoop loop, List<double> all, Samples p99)
{
    var times = new List<double>(perRound);
    loop.Run(perRound, times);
    if (loop == withBots)
        foreach (var (k, count) in loop.PoseIntervals())
            intervals[k] = intervals.GetValueOrDefault(k) + count / (double)roundCount;
    all.AddRange(times);
    p99.Add(Samples.Of("steps", times).Quantile(0.99));
    return times.Average();
}

var sides = bare == null
    ? Rounds.Alternate(roundCount, 0, ("bots", () => Round(withBots, botSteps, botP99)))
    : Rounds.Alternate(roundCount, 0, ("bots", () => Round(withBots, botSteps, botP99)), ("bare", () => Round(bare, bareSteps, bareP99)));
Report.Line($"  bots: {withBots.Census()}");
string Band(int k) => k == 0 ? "not posed" : k == 1 ? "posed every frame" : $"posed once in {k} frames";
Report.Line("  bots' animators, on average over the rounds: " + (intervals.Count == 0 ? "none" :
    string.Join(", ", intervals.OrderBy(kv => kv.Key == 0 ? int.MaxValue : kv.Key).Select(kv => FormattableString.Invariant($"{kv.Value:0.0} {Band(kv.Key)}")))));
Report.Figure("match with bots: mean per step", sides[0], "0.000", " ms", Goal.Below(1.7, " ms"));
Report.Figure("match with bots: p99 per step", botP99, "0.000", " ms", Goal.Below(4, " ms"));
var all = Samples.Of("steps", botSteps);
Report.Line(FormattableString.Invariant($"  bots over all {all.Count} steps: mean {all.Mean:0.000} ms, p99 {all.Quantile(0.99):0.000} ms, {1000 / all.Mean:0} steps/s, {withBots.Active} bots active at the end"));
if (bare != null)
{
    Report.Line($"  bare: {bare.Census()}");
    Report.Figure("bare agents: mean per step", sides[1], "0.000", " ms");
    Report.Figure("bare agents: p99 per step", bareP99, "0.000", " ms");
    Report.Figure("ratio bots / bare, round by round", Samples.Ratio(sides[0], sides[1], "ratio"), "0.00", "x", Goal.Within(1.5));
}
Report.Footer();
