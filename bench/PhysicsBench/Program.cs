using Islefall.Bench;

// Physics and navigation costs: our movers against a raw library loop doing the same work, and agents.
var s = new Scenario();
const int warmup = 200;
const int steps = 1500;
var ours = EngineLoop.Run(s, warmup, steps);
var raw = RawLoop.Run(s, warmup, steps);
var (nav, plans) = NavLoop.Run(s, warmup, 1200);
Console.WriteLine($"movers: {Scenario.Movers} capsules, move + 3 rays each per fixed step, {Scenario.Buildings} buildings on a {Scenario.Samples}x{Scenario.Samples} heightfield");
Console.WriteLine($"engine per step:   {ours}");
Console.WriteLine($"raw Jitter2 step:  {raw}");
Console.WriteLine($"ratio engine/raw:  {ours.Mean / raw.Mean:0.00}x (goal: at most 1.5 ms per step and 1.5x)");
Console.WriteLine($"nav agents: {Scenario.Movers} setting a destination every frame: {nav}, {plans:0.00} plans per frame");
