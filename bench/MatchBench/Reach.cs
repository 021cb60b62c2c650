/*
 * Loads the offline island on a headless backend and measures path planning in two ways, printing
 * to the console. Run first times direct path requests between random path points of one area,
 * then hands the host and the random generator to FarWalks, which sends agents between towns and
 * steps the host until they arrive or the frames run out. Both move their points onto the grid
 * with Snap and accept an end within one and a half cells, measured by Flat. FarWalks relies on
 * the scene Run has loaded and continues its random sequence, so a change to the draws in Run
 * changes the walks too.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.Content;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Bench;

/// <summary>How well the island's navigation grid joins each town's path points: share of plans that arrive, and their cost.</summary>
internal static class Reach
{
    public static void Run()
    {
        var host = new GameHost(new HostOptions { Seed = 3, PrepareScenesInline = true }, new HeadlessBackend(MatchLoop.Dt));
        try
        {
            ContentCatalog.RegisterAll(host);
            host.Scenes.Load(SceneNames.MainOffline);
            host.Step(2);
            using var _ = host.MakeCurrent();
            var nav = host.Navigation;
            var grid = nav.Grid!;
            // The fixed seed repeats the same draws on each run, so two runs compare the same
            // pairs as long as the areas and their points come in the same order.
            var rng = new Rng(5);
            var corners = new List<Vector3>();
            var times = new List<double>();
            var cells = new List<int>();
            int arrived = 0, plans = 0, refused = 0;
            foreach (var area in host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null).Select(o => o.GetComponent<EnemyCreatTriggerOffline>()!))
            {
                var points = area.path?.m_Paths;
                // An area without a path, or with a single point, has no pair to plan between.
                if (points == null || points.Count < 2) continue;
                for (var i = 0; i < 20; i++)
                {
                    // The two picks are independent, so one point can be drawn twice; such a
                    // trivial plan still counts in the averages.
                    var a = Snap(nav, rng.Pick(points).Transform.Position);
                    var b = Snap(nav, rng.Pick(points).Transform.Position);
                    var t0 = Stopwatch.GetTimestamp();
                    // A refused request is still timed and counted as a plan. Arrival is judged
                    // apart from the return value, by how near the last corner lies to the goal,
                    // so a path that ends short is a plan that did not arrive.
                    if (!nav.FindPath(a, b, corners)) refused++;
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    cells.Add(nav.LastFindCells);
                    plans++;
                    if (corners.Count > 0 && Flat(corners[^1] - b) < grid.CellSize * 1.5f) arrived++;
                }
            }
            var rate = cells.Sum() / Math.Max(1e-9, times.Sum());
            // Sorting makes a percentile a plain index: of 140 samples, (int)(140 * 0.99) is 138,
            // the second largest. From here on the two lists no longer match index by index.
            times.Sort();
            cells.Sort();
            Console.WriteLine($"nav cell {grid.CellSize} m: {grid.WalkableCount} walkable cells in {grid.RegionCount} regions; {arrived}/{plans} plans between town path points arrive, {refused} are refused");
            Console.WriteLine($"  plan mean {times.Average():0.00} ms, p99 {times[(int)(times.Count * 0.99)]:0.00} ms, max {times[^1]:0.00} ms; cells expanded mean {cells.Average():0}, p99 {cells[(int)(cells.Count * 0.99)]}, max {cells[^1]}; {rate:0} cells/ms");
            FarWalks(host, rng);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Agents sent from one town to another through the planner's queue, under its budget and its cap on cells a
    /// plan: how many arrive, in how many pieces, and the worst frame's planning.
    /// </summary>
    private static void FarWalks(GameHost host, Rng rng)
    {
        const int walkers = 16, maxFrames = 6000;
        var nav = host.Navigation;
        var grid = nav.Grid!;
        var towns = host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null).Select(o => o.GetComponent<EnemyCreatTriggerOffline>()!.path?.m_Paths)
            .OfType<List<SceneObject>>().Where(p => p.Count > 0).ToList();
        // These counters are running totals, so their values are kept here and subtracted in the
        // report, leaving only what the walks added.
        var (plans, partial, stalled, refused) = (nav.TotalPlans, nav.PartialPlans, nav.StalledPlans, nav.RefusedPlans);
        var agents = new List<(NavAgent Agent, Vector3 Goal, float Distance)>();
        // At most 320 pairs are tried, so the run can go on with fewer than 16 walkers; the report
        // prints the number really sent.
        for (var i = 0; agents.Count < walkers && i < walkers * 20; i++)
        {
            var from = Snap(nav, rng.Pick(rng.Pick(towns)).Transform.Position);
            var to = Snap(nav, rng.Pick(rng.Pick(towns)).Transform.Position);
            // Short walks are passed over, and so are pairs the grid cannot join, which could
            // never arrive however well the planner works.
            if (Flat(to - from) < 300f || !grid.Reachable(from, to)) continue;
            var o = host.CreateObject("FarWalker");
            o.Transform.Position = from;
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 150f;
            agent.StoppingDistance = 0.5f;
            agent.SetDestination(to);
            agents.Add((agent, to, Flat(to - from)));
        }
        var worstMs = 0.0;
        var worstCells = 0;
        var log = new List<(double Ms, int Cells, int Plans, int Frame)>();
        var frames = 0;
        // Looks at where the agent stands now and ignores height, so it can be asked again after
        // each step and once more for the report.
        bool Arrived((NavAgent Agent, Vector3 Goal, float Distance) w) => Flat(w.Agent.Transform.Position - w.Goal) <= grid.CellSize * 1.5f;
        for (; frames < maxFrames && !agents.All(Arrived); frames++)
        {
            host.Step();
            // These values belong to the frame just stepped, so they are read before the next one.
            // The two maxima may come from different frames; the log keeps each frame's figures
            // together.
            worstMs = Math.Max(worstMs, nav.PlanningTimeThisFrame.TotalMilliseconds);
            worstCells = Math.Max(worstCells, nav.CellsThisFrame);
            log.Add((nav.PlanningTimeThisFrame.TotalMilliseconds, nav.CellsThisFrame, nav.PlansThisFrame, frames));
        }
        Console.WriteLine("    worst frames (ms / cells / plans / frame): " + string.Join(", ", log.OrderByDescending(f => f.Ms).Take(8).Select(f => FormattableString.Invariant($"{f.Ms:0.00} / {f.Cells} / {f.Plans} / {f.Frame}"))));
        Console.WriteLine(FormattableString.Invariant(
            $"  far walks between towns ({agents.Count}, {agents.Average(w => w.Distance):0} m apart on average, cap {nav.MaxCellsPerPlan} cells a plan): {agents.Count(Arrived)} arrive in {frames} frames; {nav.TotalPlans - plans} plans, {nav.PartialPlans - partial} partial, {nav.StalledPlans - stalled} stalled, {nav.RefusedPlans - refused} refused; worst frame {worstMs:0.00} ms planning, {worstCells} cells"));
    }

    /// <summary>
    /// Falls back to the point itself when the grid has nothing within the radius, so the result is
    /// not certain to lie on the grid.
    /// </summary>
    private static Vector3 Snap(NavWorld nav, Vector3 p) => nav.TrySnap(p, Enemy.SnapRadius, out var s) ? s : p;

    /// <summary>
    /// Length on the ground plane, without height: (3, 10, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
