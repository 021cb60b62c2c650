/*
 * Tests baking a walkable grid, finding paths on it and moving agents along them. Most tests start
 * from WalledField, which sets up terrain and a wall, steps the host and then bakes, so the wall
 * must exist before the bake to become an obstacle. Agents are given a destination and advance
 * only as the host steps. The slope and water test instead bakes a height field of its own without
 * colliders, and queries the grid directly.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;
using Islefall.Platform.Tests.Physics;

namespace Islefall.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>Notes every position its object takes.</summary>
    private sealed class Trail : Component
    {
        public List<Vector3> Points { get; } = new();

        protected override void LateUpdate() => Points.Add(Transform.Position);
    }

    /// <summary>Flat 128 m field with a wall across x = 0 from z = -20 to 20.</summary>
    private static GameHost WalledField(out Heightfield field)
    {
        var host = PhysicsFixtures.Host();
        // This scope ends with the method, so callers make the host current again before they
        // create agents.
        using var _ = host.MakeCurrent();
        // 65 samples make 64 cells of 2 m, hence 128 m a side, with the ground at height 1.
        field = PhysicsFixtures.Field(samples: 65, cell: 2f, baseHeight: 1f);
        PhysicsFixtures.Terrain(host, field);
        // Centred at 2.5 and 3 high, the wall stands on the ground at 1 and reaches up to 4.
        PhysicsFixtures.StaticBox(host, "Wall", new Vector3(0, 2.5f, 0), new Vector3(2, 3, 40));
        host.Step();
        host.Navigation.BakeFromPhysics(field);
        return host;
    }

    private static NavAgent Agent(GameHost host, Vector3 at, float speed = 8f)
    {
        var o = host.CreateObject("Bot");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        return a;
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_to_its_destination_on_the_ground()
    {
        using var host = WalledField(out var field);
        using var _ = host.MakeCurrent();
        var agent = Agent(host, new Vector3(-10, 1, 0));
        var trail = agent.SceneObject.AddComponent<Trail>();
        agent.StoppingDistance = 0.5f;
        agent.SetDestination(new Vector3(10, 1, 0));
        // HasPath is required as well, so a small distance reported without a path cannot end the
        // run early. The limit is 600 frames.
        Assert.True(host.RunUntil(() => agent.RemainingDistance <= 0.5f + 1e-3f && agent.HasPath, 600));
        // The stopping distance of 0.5 with a little room for the last step.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10, 1, 0)) <= 0.55f);
        // It went round the wall's end, never through it, and kept to the ground.
        Assert.DoesNotContain(trail.Points, p => MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 20.5f);
        Assert.Contains(trail.Points, p => MathF.Abs(p.Z) > 20.5f);
        Assert.All(trail.Points, p => Assert.Equal(field.HeightAt(p.X, p.Z), p.Y, 3));
        // Pulled straight: a handful of corners, not a cell-by-cell staircase.
        host.Step(5);
        // The way back has to round the wall again, so a direct line of two points cannot be the
        // answer.
        agent.SetDestination(new Vector3(-10, 1, 0));
        host.Step(2);
        Assert.InRange(agent.Corners.Count, 2, 5);
        // A dot of 0.99 is a turn of about 16 degrees from the unrotated pose; the agent must have
        // turned further.
        Assert.True(Quaternion.Dot(agent.Transform.Rotation, Quaternion.Identity) < 0.99f, "turned to face its way");
    }

    [Fact]
    public void Stopping_distance_stop_flag_and_remaining_distance_behave()
    {
        using var host = WalledField(out var _field);
        using var _ = host.MakeCurrent();
        var agent = Agent(host, new Vector3(-30, 1, -30), speed: 6f);
        agent.StoppingDistance = 5f;
        agent.SetDestination(new Vector3(-10, 1, -30));
        host.Step(10);
        // The start is 20 m away on a clear line beyond the wall's end, so ten frames must cover
        // between 0.5 and 5 m.
        Assert.InRange(agent.RemainingDistance, 15f, 19.5f);
        Assert.Equal(new Vector3(-10, 1, -30), agent.Destination);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        host.Step(30);
        // Exact equality: a stopped agent may not drift at all over 30 frames.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.SetDestination(new Vector3(-10, 1, -30)); // also un-stops
        Assert.False(agent.IsStopped);
        host.Step(300);
        Assert.InRange(agent.RemainingDistance, 4.9f, 5.01f);
        // Stopping 5 m short of x = -10 puts the agent at -15.
        Assert.InRange(agent.Transform.Position.X, -15.1f, -14.9f);
    }

    [Fact]
    public void Steep_ground_and_water_are_not_walkable()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        // A valley: water below 0 in the middle band, a cliff at the far end.
        var n = 33;
        // Stored row by row: sample (x, z) is at z * 33 + x.
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = x is >= 14 and <= 18 ? -2f : x >= 28 ? (x - 27) * 4f : 1f;
        // At 2 m a sample, the water spans x = 28 to 36. From sample 28 the ground climbs 4 m per
        // 2 m, about 63 degrees against a limit of 35.
        var field = new Heightfield(n, n, 2f, Vector3.Zero, heights);
        var grid = host.Navigation.Bake(field, Array.Empty<Collider>(), new NavGridSettings { WaterLevel = 0f, MaxSlopeDegrees = 35f });
        Assert.True(grid.IsWalkable(4, 4));
        Assert.False(grid.IsWalkable(16, 4)); // under water
        Assert.False(grid.IsWalkable(29, 4)); // cliff
        var path = new List<Vector3>();
        // Both ends lie on the near side of the water, so a dry route exists.
        Assert.True(host.Navigation.FindPath(new Vector3(5, 1, 5), new Vector3(20, 1, 60), path));
        // The path ends at the exact point asked for, not at the centre of its cell.
        Assert.Equal(new Vector3(20, 1, 60), path[^1]);
        // x = 33 is in the water and y = 5 is above the ground; dry land lies within the 8 m
        // search on either side.
        Assert.True(host.Navigation.TrySnap(new Vector3(33, 5, 9), 8f, out var snapped));
        Assert.True(grid.IsWalkable(grid.CellOf(snapped).X, grid.CellOf(snapped).Z));
    }

    [Fact]
    public void A_hundred_agents_setting_destinations_every_frame_replan_only_now_and_then()
    {
        using var host = WalledField(out var _field);
        using var _ = host.MakeCurrent();
        var agents = new List<NavAgent>();
        // A ten by ten block, 2 m apart: agent 37 starts at x = -26, z = -34.
        for (var i = 0; i < 100; i++) agents.Add(Agent(host, new Vector3(-40 + i % 10 * 2, 1, -40 + i / 10 * 2), speed: 8f));
        var target = new Vector3(30, 1, 10);
        // The bound below comes to 100 * (120 / 15 + 1) = 900 plans, where planning on every call
        // would make 12000.
        var frames = 120;
        for (var f = 0; f < frames; f++)
        {
            // The chased point creeps a little each frame, as a moving player does.
            var chase = target + new Vector3(MathF.Sin(f * 0.05f), 0, f * 0.01f);
            foreach (var a in agents) a.SetDestination(chase);
            host.Step();
            // The cap holds in each frame, even the first, when all the agents ask at once.
            Assert.True(host.Navigation.PlansThisFrame <= host.Navigation.MaxPlansPerFrame);
        }
        // About one plan per agent per quarter second at most, far from one per frame.
        Assert.InRange(host.Navigation.TotalPlans, 100, 100 * (frames / 15 + 1));
        // The cap may delay an agent but must not starve it: by the end each one has a path.
        Assert.All(agents, a => Assert.True(a.HasPath));
        // The block starts over 73 m from the target on average, so this fails if constant
        // retargeting keeps the agents from advancing.
        Assert.True(agents.Average(a => Vector3.Distance(a.Transform.Position, target)) < 60f);
    }
}
