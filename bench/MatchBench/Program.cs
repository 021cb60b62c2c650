using Islefall.Bench;

// A running offline match on the island with a fixed number of active bots around the landed player, against
// the same island with the same number of bare agents (capsule and navigation only) walking the same paths.
var bots = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 60;
var frames = args.Length > 1 && int.TryParse(args[1], out var m) ? m : 3000;
const int warmup = 600;
if (args.Contains("--reach"))
{
    Reach.Run();
    return;
}
MatchLoop.NoAnimation = args.Contains("--no-animation");
var match = MatchLoop.Run(bots, warmup, frames, withBots: true);
if (args.Contains("--bots-only")) return;
var bare = MatchLoop.Run(bots, warmup, frames, withBots: false);
Console.WriteLine($"offline match, {bots} active bots, fixed dt {MatchLoop.Dt}s, {frames} frames after {warmup} warm-up");
Console.WriteLine($"match with bots:   {match}");
Console.WriteLine($"physics-only run:  {bare}");
Console.WriteLine($"ratio bots/bare:   {match.Mean / bare.Mean:0.00}x (goal: mean under 1.7 ms, p99 under 4 ms, at most 1.5x)");
