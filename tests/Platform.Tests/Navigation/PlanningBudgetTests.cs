using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.Tests.Physics;
using Islefall.Platform.Terrain;

namespace Islefall.Platform.Tests.Navigation;

/// <summary>
/// Plans that cannot succeed are refused without a search, and long ones are spread over frames, so no frame
/// plans more than a fixed number of cells; the spread plan is the one a whole search would have made.
/// </summary>
public class PlanningBudgetTests
{
    private const int Budget = 150;

    /// <summary>
    /// The most one frame may work: the budget, plus the one step that crossed it (a pulled corner's sight tests,
    /// or a plan's start with its straight-line test across this 256 m field).
    /// </summary>
    private const int FrameLimit = Budget + 400;

    private static readonly Vector3 Start = new(-110f, 1f, -110f);

    /// <summary>
    /// A 256 m field, ground at 1 m: four walls across it with gaps at alternate ends (a winding way east), water
    /// from z = 90 to 100 with a strip of land beyond, and a closed yard inside walls at x 70..120, z -90..-30.
    /// </summary>
    private static GameHost Field(bool walls = true)
    {
        var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        const int samples = 129;
        const float cell = 2f;
        var heights = new float[samples * samples];
        for (var z = 0; z < samples; z++)
            for (var x = 0; x < samples; x++)
            {
                var wz = -128f + z * cell;
                heights[z * samples + x] = wz is > 88f and < 102f ? -2f : 1f;
            }
        var field = new Heightfield(samples, samples, cell, new Vector3(-128f, 0f, -128f), heights);
        var boxes = new List<Collider>();
        if (walls)
        {
            boxes.Add(Wall(host, -60f, -128f, 60f));
            boxes.Add(Wall(host, -20f, -100f, 90f));
            boxes.Add(Wall(host, 20f, -128f, 60f));
            boxes.Add(Wall(host, 60f, -100f, 90f));
            boxes.Add(Box(host, new Vector3(95f, 2.5f, -90f), new Vector3(52f, 3f, 2f)));
            boxes.Add(Box(host, new Vector3(95f, 2.5f, -30f), new Vector3(52f, 3f, 2f)));
            boxes.Add(Box(host, new Vector3(70f, 2.5f, -60f), new Vector3(2f, 3f, 62f)));
            boxes.Add(Box(host, new Vector3(120f, 2.5f, -60f), new Vector3(2f, 3f, 62f)));
        }
        host.Step();
        host.Navigation.Bake(field, boxes, new NavGridSettings { CellSize = 2f, WaterLevel = 0f });
        host.Navigation.CellBudgetPerFrame = Budget;
        return host;
    }

    private static BoxCollider Wall(GameHost host, float x, float z0, float z1)
        => Box(host, new Vector3(x, 2.5f, (z0 + z1) / 2f), new Vector3(2f, 3f, z1 - z0));

    private static BoxCollider Box(GameHost host, Vector3 at, Vector3 size) => PhysicsFixtures.StaticBox(host, "Wall", at, size);

    private static NavAgent Agent(GameHost host, Vector3 at)
    {
        var o = host.CreateObject("Walker");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = 120f;
        a.StoppingDistance = 0.5f;
        return a;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    public enum Outcome
    {
        /// <summary>Refused: the agent stands where it was.</summary>
        Refused,

        /// <summary>Found and walked, ending at the destination itself.</summary>
        Arrives,

        /// <summary>Found and walked, ending at the closest walkable ground to a destination off it (within 16 m).</summary>
        EndsNearby,
    }

    [Theory]
    // Beyond the water: another region.
    [InlineData(0f, 115f, Outcome.Refused, false)]
    // The middle of the closed yard, further than the goal search reaches from its walls.
    [InlineData(95f, -60f, Outcome.Refused, false)]
    // Just inside the yard's wall: the nearest walkable ground is the yard's own, though outside lies near.
    [InlineData(95f, -34f, Outcome.Refused, false)]
    // On the yard's wall itself, beyond every turn: the closest ground outside it.
    [InlineData(95f, -29f, Outcome.EndsNearby, true)]
    // In the water by the shore, beyond two turns: the shore.
    [InlineData(0f, 94f, Outcome.EndsNearby, true)]
    // Through every turn of the winding way: spread over frames.
    [InlineData(110f, 0f, Outcome.Arrives, true)]
    [InlineData(40f, 80f, Outcome.Arrives, true)]
    // In straight sight: found at once.
    [InlineData(-90f, -90f, Outcome.Arrives, false)]
    public void Each_plan_is_refused_or_found_within_the_frame_budget_and_found_ones_arrive(float x, float z, Outcome outcome, bool spread)
    {
        using var host = Field();
        using var _ = host.MakeCurrent();
        var nav = host.Navigation;
        var destination = new Vector3(x, 1f, z);
        // The same plan searched whole, for comparison.
        var whole = new List<Vector3>();
        var found = nav.FindPath(Start, destination, whole);
        Assert.Equal(outcome != Outcome.Refused, found);
        var agent = Agent(host, Start);
        agent.SetDestination(destination);
        var cells = 0;
        var frames = 0;
        List<Vector3>? delivered = null;
        for (; frames < 1200 && !(delivered != null && agent.RemainingDistance <= 0.6f) && !agent.PathRefused; frames++)
        {
            host.Step();
            Assert.InRange(nav.CellsThisFrame, 0, FrameLimit);
            cells += nav.CellsThisFrame;
            if (delivered == null && agent.HasPath && !agent.PathPending) delivered = agent.Corners.ToList();
        }
        if (outcome == Outcome.Refused)
        {
            Assert.True(agent.PathRefused);
            Assert.Equal(1, nav.RefusedPlans);
            // Refused before any search: only the look for walkable ground at both ends.
            Assert.InRange(cells, 1, 2);
            Assert.Equal(Start.X, agent.Transform.Position.X);
            Assert.Equal(Start.Z, agent.Transform.Position.Z);
            return;
        }
        Assert.False(agent.PathRefused);
        Assert.NotNull(delivered);
        // Spread or not, the path is the one the whole search made.
        Assert.Equal(whole, delivered);
        Assert.Equal(spread ? 1 : 0, nav.SpreadPlans);
        if (spread) Assert.True(cells > 2 * Budget, $"a spread plan worked {cells} cells");
        var end = delivered![^1];
        if (outcome == Outcome.Arrives) Assert.True(Flat(end - destination) < 0.01f);
        else Assert.InRange(Flat(end - destination), 0.5f, 16f);
        Assert.True(Flat(agent.Transform.Position - end) <= 0.6f, $"stopped {Flat(agent.Transform.Position - end):0.0} m short after {frames} frames");
        // It walked round the walls, never through one.
        Assert.True(nav.Grid!.IsWalkable(nav.Grid.CellOf(agent.Transform.Position).X, nav.Grid.CellOf(agent.Transform.Position).Z));
    }

    [Fact]
    public void Many_far_plans_queue_behind_each_other_and_every_agent_arrives()
    {
        using var host = Field();
        using var _ = host.MakeCurrent();
        var nav = host.Navigation;
        var goals = new[] { new Vector3(110f, 1f, 0f), new Vector3(40f, 1f, 80f), new Vector3(0f, 1f, -120f), new Vector3(-40f, 1f, 80f) };
        var agents = new List<(NavAgent Agent, Vector3 Goal)>();
        for (var i = 0; i < 12; i++)
        {
            var a = Agent(host, Start + new Vector3(i % 4 * 3f, 0f, i / 4 * 3f));
            agents.Add((a, goals[i % goals.Length]));
        }
        var peak = 0;
        var frames = 0;
        for (; frames < 3000 && agents.Any(p => Flat(p.Agent.Transform.Position - p.Goal) > 0.6f); frames++)
        {
            // Asked every frame, as the bots do: the plan is not asked for again meanwhile.
            foreach (var (a, goal) in agents) a.SetDestination(goal);
            host.Step();
            peak = Math.Max(peak, nav.CellsThisFrame);
        }
        Assert.All(agents, p => Assert.True(Flat(p.Agent.Transform.Position - p.Goal) <= 0.6f, $"an agent stopped {Flat(p.Agent.Transform.Position - p.Goal):0} m short"));
        Assert.InRange(peak, Budget, FrameLimit);
        Assert.True(nav.SpreadPlans >= 6, $"only {nav.SpreadPlans} plans were spread");
        Assert.Equal(0, nav.RefusedPlans);
    }

    [Fact]
    public void Regions_follow_the_grid_and_a_search_under_way_starts_again_on_a_new_one()
    {
        using var host = Field();
        using var _ = host.MakeCurrent();
        var nav = host.Navigation;
        var grid = nav.Grid!;
        Assert.True(grid.Reachable(Start, new Vector3(110f, 1f, 0f)));
        Assert.False(grid.Reachable(Start, new Vector3(95f, 1f, -60f)));
        Assert.False(grid.Reachable(Start, new Vector3(0f, 1f, 115f)));
        Assert.True(grid.Reachable(new Vector3(0f, 1f, 115f), new Vector3(100f, 1f, 120f)));
        // Main land, the strip beyond the water, the yard.
        Assert.Equal(3, grid.RegionCount);

        var agent = Agent(host, Start);
        var goal = new Vector3(110f, 1f, 0f);
        agent.SetDestination(goal);
        host.Step();
        Assert.True(agent.PathPending);
        // The walls come down: the search under way is dropped, and the agent plans again on the new grid.
        using var open = Field(walls: false);
        NavGrid openGrid;
        using (open.MakeCurrent()) openGrid = open.Navigation.Grid!;
        Assert.Equal(2, openGrid.RegionCount);
        nav.Use(openGrid);
        Assert.True(nav.Grid!.Reachable(Start, new Vector3(95f, 1f, -60f)));
        host.RunUntil(() => agent.HasPath && !agent.PathPending, 50);
        // With no walls the way east is a straight line.
        Assert.Single(agent.Corners);
        Assert.True(host.RunUntil(() => Flat(agent.Transform.Position - goal) <= 0.6f, 600));
    }

    [Fact]
    public void An_agent_that_drops_its_path_mid_search_gets_the_plan_for_its_new_destination()
    {
        using var host = Field();
        using var _ = host.MakeCurrent();
        var agent = Agent(host, Start);
        agent.SetDestination(new Vector3(110f, 1f, 0f));
        host.Step();
        Assert.True(agent.PathPending);
        agent.ResetPath();
        var near = new Vector3(-90f, 1f, -100f);
        agent.SetDestination(near);
        host.Step();
        Assert.False(agent.PathPending);
        Assert.Equal(new[] { near }, agent.Corners);
        Assert.True(host.RunUntil(() => Flat(agent.Transform.Position - near) <= 0.6f, 60));
        // The abandoned search never comes back to send it east.
        host.Step(120);
        Assert.True(Flat(agent.Transform.Position - near) <= 0.6f);
    }

    [Theory]
    // Far east through the winding walls, across them to the north, near the start; in the closed yard and
    // beyond the water (refused).
    [InlineData(110f, 0f, true)]
    [InlineData(40f, 80f, true)]
    [InlineData(-90f, -90f, true)]
    [InlineData(95f, -60f, false)]
    [InlineData(0f, 115f, false)]
    public void With_a_cap_on_cells_each_plan_is_found_whole_or_in_part_or_refused_never_expands_more_and_the_agent_still_arrives(float x, float z, bool reachable)
    {
        const int cap = 120;
        using var host = Field();
        using var _ = host.MakeCurrent();
        var nav = host.Navigation;
        nav.MaxCellsPerPlan = cap;
        var goal = new Vector3(x, 1f, z);
        var whole = new PathFinder(nav.Grid!);
        var wholeFound = whole.Find(Start, goal, new List<Vector3>());
        Assert.Equal(reachable, wholeFound);
        var capped = new PathFinder(nav.Grid!);
        if (capped.Begin(Start, goal, cap) == PathStatus.Searching) capped.Continue(int.MaxValue);
        Assert.Equal(reachable ? PathStatus.Found : PathStatus.Refused, capped.Status);
        Assert.InRange(capped.Expanded, 0, cap);
        Assert.Equal(whole.Expanded > cap, capped.Partial);

        var agent = Agent(host, Start);
        agent.Speed = 30f;
        agent.SetDestination(goal);
        var frames = 0;
        for (; frames < 3000 && Flat(agent.Transform.Position - goal) > 0.6f && !agent.PathRefused; frames++)
        {
            host.Step();
            Assert.InRange(nav.CellsThisFrame, 0, FrameLimit);
            // Walking a piece never leaves walkable ground.
            var cell = nav.Grid!.CellOf(agent.Transform.Position);
            Assert.True(nav.Grid.IsWalkable(cell.X, cell.Z), $"off walkable ground at {agent.Transform.Position}");
        }
        if (!reachable)
        {
            Assert.True(agent.PathRefused);
            Assert.Equal(0, nav.PartialPlans);
            return;
        }
        Assert.True(Flat(agent.Transform.Position - goal) <= 0.6f, $"stopped {Flat(agent.Transform.Position - goal):0} m short after {frames} frames, {nav.PartialPlans} partial plans");
        // A search longer than the cap went in pieces, each ending nearer the goal; a short one in one.
        if (whole.Expanded > cap) Assert.InRange(nav.PartialPlans, 1, whole.Expanded);
        else Assert.Equal(0, nav.PartialPlans);
        Assert.False(agent.PathPartial);
    }
}
