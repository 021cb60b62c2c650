using Islefall.Bench;
using Islefall.Bench.Kit;

// Physics and navigation costs. The engine's movers against a raw Jitter2 loop doing the same work on the same
// terrain: Jitter2 has no heightfield shape, so the comparison puts the terrain in as the same triangle mesh on
// both sides (the engine through a mesh collider). The game's own heightfield collider runs beside them. The
// three sides alternate in rounds of steps, each side's movers carrying on where its last round stopped.
const int warmupRounds = 2;
const int rounds = 15;
const int stepsPerRound = 100;
var s = new Scenario();
Report.Header($"PhysicsBench: {Scenario.Movers} capsules, move + 3 rays each per fixed step, {Scenario.Buildings} buildings on a {Scenario.Samples}x{Scenario.Samples} terrain, {rounds} rounds of {stepsPerRound} steps; one side also holds {Scenario.SceneryHouses} still houses of parts far below");
using var field = new EngineLoop(s, terrainAsMesh: false);
using var scenery = new EngineLoop(s, terrainAsMesh: false, sceneryHouses: Scenario.SceneryHouses);
using var mesh = new EngineLoop(s, terrainAsMesh: true);
using var raw = new RawLoop(s);
using var nav = new NavLoop(s);
var fieldSteps = new List<double>();
var scenerySteps = new List<double>();
var meshSteps = new List<double>();
var rawSteps = new List<double>();
var navFrames = new List<double>();
double Mean(Action<int, List<double>> run, List<double> all)
{
    var times = new List<double>(stepsPerRound);
    run(stepsPerRound, times);
    all.AddRange(times);
    return times.Average();
}
var sides = Rounds.Alternate(rounds, warmupRounds,
    ("engine, terrain as mesh", () => Mean(mesh.Run, meshSteps)),
    ("raw Jitter2, terrain as mesh", () => Mean(raw.Run, rawSteps)),
    ("engine, heightfield", () => Mean(field.Run, fieldSteps)),
    ("engine, heightfield, among still scenery", () => Mean(scenery.Run, scenerySteps)),
    ("nav agents", () => Mean(nav.Run, navFrames)));
// The warm-up rounds' steps are not figures.
foreach (var list in new[] { meshSteps, rawSteps, fieldSteps, scenerySteps, navFrames }) list.RemoveRange(0, warmupRounds * stepsPerRound);
Report.Line("terrain: the same 32,768 triangles on both sides of the ratio; the game's heightfield collider beside them");
Report.Figure("engine (mesh) mean per step", sides[0], "0.000", " ms", Goal.AtMost(1.5, " ms"));
Report.Figure("raw Jitter2 (mesh) mean per step", sides[1], "0.000", " ms");
Report.Figure("ratio engine / raw, same mesh", Samples.Ratio(sides[0], sides[1], "ratio"), "0.00", "x", Goal.Within(1.5));
Report.Figure("engine (heightfield) mean per step", sides[2], "0.000", " ms", Goal.AtMost(1.5, " ms"));
Report.Figure("ratio heightfield / raw mesh", Samples.Ratio(sides[2], sides[1], "ratio"), "0.00", "x");
Report.Figure($"engine (heightfield) among {scenery.Colliders - field.Colliders:N0} still colliders", sides[3], "0.000", " ms");
Report.Figure("ratio among still scenery / without", Samples.Ratio(sides[3], sides[2], "ratio"), "0.00", "x", Goal.Within(1.2));
Report.Line($"p95 per step: engine mesh {Samples.Of("p95", meshSteps).Quantile(0.95):0.000} ms, raw {Samples.Of("p95", rawSteps).Quantile(0.95):0.000} ms, engine heightfield {Samples.Of("p95", fieldSteps).Quantile(0.95):0.000} ms");
Report.Line($"rays that hit over the whole run: engine mesh {mesh.Hits}, raw {raw.Hits}, engine heightfield {field.Hits}, among scenery {scenery.Hits}");
Report.Figure($"nav: {Scenario.Movers} agents re-aimed every frame", sides[4], "0.000", " ms");
Report.Line($"nav p95 {Samples.Of("p95", navFrames).Quantile(0.95):0.000} ms, {(double)nav.Plans / nav.Frames:0.00} plans per frame");
Report.Footer();
