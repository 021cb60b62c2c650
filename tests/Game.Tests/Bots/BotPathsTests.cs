/*
 * Covers the two layers that give a bot somewhere to go: AIWayPaths, the turning ring of points it
 * carries with it, and BotPathTargets, which remembers the current patrol, escape or flight point
 * and decides when to replace it. Bot builds a ring with known positions and Registry a set of
 * zones whose z tells them apart. The target tests pass positions in by hand, so nothing has to
 * walk, except in the planner test, where a real agent moves over baked ground.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Game.Tests.Bots;

/// <summary>A bot's own ring of way points, and the patrol, escape and flight points its motor is given.</summary>
public class BotPathsTests
{
    private const int Fps = 60;

    /// <summary>A bot at the origin with <paramref name="points"/> way points on a 20 m ring (the first at +x), under a child "Ring".</summary>
    private static (SceneObject Bot, AIWayPaths Ring) Bot(TestGame game, int points = 8)
    {
        var bot = game.Host.CreateObject("Bot");
        var ring = new SceneObject("Ring", bot.Transform);
        for (var i = 0; i < points; i++)
        {
            // Eight points stand 45 degrees apart and four stand 90 degrees apart, the latter on
            // the axes, which makes the farthest one easy to name.
            var a = i * MathF.Tau / points;
            new SceneObject(AIWayPaths.WayPathName, ring.Transform).Transform.Position = new Vector3(20f * MathF.Cos(a), 0f, 20f * MathF.Sin(a));
        }
        // Not a way point: a different name.
        new SceneObject("ShootPoint", bot.Transform);
        // The component is added after the points exist, since it gathers them from the children.
        return (bot, ring.AddComponent<AIWayPaths>());
    }

    /// <summary>
    /// Gives 0 for +z and 90 for +x, in the range -180 to 180, so differences between two readings
    /// have to be wrapped.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// Cosine and sine leave tiny remainders on the axes, so positions are compared to within a
    /// millimetre.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    [Fact]
    public void The_ring_holds_the_bots_way_points_and_turns_a_whole_10_to_44_degrees_every_ten_seconds()
    {
        using var game = new TestGame();
        var (bot, ring) = Bot(game);
        game.Host.Step();
        Assert.Equal(8, ring.wayPathList.Count);
        Assert.All(ring.wayPathList, p => Assert.Equal(AIWayPaths.WayPathName, p.SceneObject.Name));
        var turns = new List<float>();
        var last = Yaw(ring.Transform);
        for (var second = 1; second <= 65; second++)
        {
            game.Host.Step(Fps);
            var yaw = Yaw(ring.Transform);
            // Wraps the difference to the shorter way round. From 170 to -160 it is -330; adding
            // 540 gives 210, modulo 360 leaves 210, and minus 180 makes 30. The sign is dropped,
            // so a turn may go either way.
            var turned = MathF.Abs(((yaw - last) % 360f + 540f) % 360f - 180f);
            if (turned > 0.01f)
            {
                turns.Add(turned);
                // The ring is read once a second, so a turn on the border shows up either in the
                // tenth reading or in the one after it.
                Assert.True(second % 10 == 0 || second % 10 == 1, $"turned at {second} s");
            }
            last = yaw;
        }
        // In 65 s the turns fall at about 10, 20, 30, 40, 50 and 60 s.
        Assert.Equal(6, turns.Count);
        Assert.All(turns, t => Assert.InRange(MathF.Round(t), AIWayPaths.MinTurnDegrees, AIWayPaths.MaxTurnDegrees));
        Assert.All(turns, t => Assert.Equal(MathF.Round(t), t, 2));
        Assert.True(turns.Distinct().Count() > 1, "every turn the same");
        // The points went round with it; the bot itself did not turn.
        Assert.NotEqual(new Vector3(20f, 0f, 0f), ring.wayPathList[0].Position);
        // The distance is unchanged, so the points circle the bot and do not drift away from it.
        Assert.Equal(20f, ring.wayPathList[0].Position.Length(), 3);
        Assert.Equal(Quaternion.Identity, bot.Transform.Rotation);
        // Switched off and on again, it goes on turning.
        bot.SetActive(false);
        bot.SetActive(true);
        var before = Yaw(ring.Transform);
        // Eleven seconds are longer than one period, so at least one turn falls within them
        // wherever the timer stood.
        game.Host.Step(11 * Fps);
        Assert.NotEqual(before, Yaw(ring.Transform), 2);
    }

    [Fact]
    public void Way_points_are_drawn_uniformly_and_the_flight_point_is_the_farthest_from_the_threat()
    {
        using var game = new TestGame();
        var (_, ring) = Bot(game, points: 4);
        game.Host.Step();
        var counts = new Dictionary<Transform, int>();
        for (var i = 0; i < 4000; i++)
        {
            var p = ring.GetRandomPath()!;
            counts[p] = counts.GetValueOrDefault(p) + 1;
        }
        Assert.Equal(4, counts.Count);
        // Each of four points is expected 1000 times in 4000 draws, with a standard deviation of
        // about 27. A margin of 150 is over five times that, so an even draw stays inside it.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
        // Points at +x, +z, -x, -z: a threat at +x sends the bot to -x; one at the centre, to the first of equals.
        AssertNear(new Vector3(-20f, 0f, 0f), ring.GetFarthestPath(new Vector3(50f, 0f, 0f))!.Position);
        Assert.Same(ring.wayPathList[0], ring.GetFarthestPath(Vector3.Zero));
    }

    [Fact]
    public void Before_its_first_frame_the_ring_draws_from_its_own_children()
    {
        using var game = new TestGame();
        var o = game.Host.CreateObject("Ring");
        new SceneObject(AIWayPaths.WayPathName, o.Transform).Transform.Position = new Vector3(5f, 0f, 0f);
        new SceneObject("Other", o.Transform);
        var ring = o.AddComponent<AIWayPaths>();
        // No frame has run yet, so the ring cannot have been filled at start-up. The draw still
        // has to skip "Other", and a ring without children gives null instead of failing.
        Assert.Equal(new Vector3(5f, 0f, 0f), ring.GetRandomPath()!.Position);
        Assert.Null(new SceneObject("Empty").AddComponent<AIWayPaths>().GetRandomPath());
    }

    /// <summary>A registry with zones 0..2, ten points each along x (100 m apart) at z = 1000 × zone.</summary>
    private static AIPath Registry(TestGame game)
    {
        var root = game.Host.CreateObject("AIPath");
        for (var z = 0; z < 3; z++)
        {
            var zone = new SceneObject("Zone" + z, root.Transform);
            for (var i = 0; i < 10; i++) new SceneObject("P" + i, zone.Transform).Transform.Position = new Vector3(100f * i, 0f, 1000f * z);
            zone.AddComponent<Paths>().triggerID = z;
        }
        var registry = root.AddComponent<AIPath>();
        game.Host.Step();
        return registry;
    }

    [Fact]
    public void A_patrol_point_is_kept_until_the_bot_comes_within_fifteen_metres_then_another_of_its_zone_is_drawn()
    {
        using var game = new TestGame();
        var registry = Registry(game);
        var targets = new BotPathTargets();
        var first = targets.Patrol(Vector3.Zero, registry, 2, null)!;
        Assert.Equal(2000f, first.Position.Z);
        // Set by hand as a marker: it must survive while the patrol point is kept and be cleared
        // once a new one is drawn.
        targets.escapeTarget = first;
        Assert.Same(first, targets.Patrol(first.Position + new Vector3(0f, 0f, 15.5f), registry, 2, null));
        Assert.NotNull(targets.escapeTarget);
        var drawn = new HashSet<Transform>();
        for (var i = 0; i < 100; i++)
        {
            // At 14 m the bot is within reach of its point, so each pass forces a new draw, which
            // must stay in zone 2.
            var at = targets.patrolTarget!.Position + new Vector3(0f, 0f, 14f);
            var next = targets.Patrol(at, registry, 2, null)!;
            Assert.Equal(2000f, next.Position.Z);
            drawn.Add(next);
        }
        Assert.Null(targets.escapeTarget);
        // A hundred draws from ten points should meet nearly all of them; the lower bound of 8
        // leaves room for chance.
        Assert.InRange(drawn.Count, 8, 10);
        // Without a registry the bot keeps what it has.
        var kept = targets.patrolTarget;
        // The bot stands right on its point, which would normally trigger a new draw, but there is
        // nothing to draw from.
        Assert.Same(kept, targets.Patrol(kept!.Position, null, 2, null));
    }

    [Fact]
    public void A_patrol_point_the_planner_refuses_is_replaced_at_once()
    {
        using var game = new TestGame();
        var host = game.Host;
        var registry = Registry(game);
        // Ground under zone 1 only, split by a wall at x = 450: points 5..9 cannot be reached from x = 0.
        const int samples = 101;
        // With 10 m between samples the flat ground covers x from -20 to 980 and z from 500 to
        // 1500.
        var field = new Heightfield(samples, samples, 10f, new Vector3(-20f, 0f, 500f), new float[samples * samples]);
        var wall = host.CreateObject("Wall");
        wall.Transform.Position = new Vector3(450f, 2f, 1000f);
        var box = wall.AddComponent<BoxCollider>();
        // Centred on z = 1000, the wall reaches from 400 to 1600 and so beyond the ground on both
        // sides, which leaves no way around it.
        box.Size = new Vector3(4f, 4f, 1200f);
        host.Step();
        host.Navigation.Bake(field, new Collider[] { box }, new NavGridSettings { CellSize = 5f });
        var bot = host.CreateObject("Bot");
        bot.Transform.Position = new Vector3(0f, 0f, 1000f);
        var agent = bot.AddComponent<NavAgent>();
        var targets = new BotPathTargets();
        var refusals = 0;
        Transform? standing = null;
        for (var frame = 0; frame < 400; frame++)
        {
            // The agent is passed in so that Patrol can see a plan refused in the previous frame
            // and replace the point, even though the bot is far from it.
            var p = targets.Patrol(bot.Transform.Position, registry, 1, agent)!;
            agent.SetDestination(p.Position);
            host.Step();
            // A refusal counts only if it concerns the point just set. In any other case the run
            // of refusals is broken and standing is reset.
            if (!agent.PathRefused || agent.Destination != p.Position)
            {
                standing = null;
                continue;
            }
            refusals++;
            Assert.True(p.Position.X > 450f, "a point on the bot's side was refused");
            // Here standing is the point refused in the frame before. Being given it again would
            // mean the bot waits in front of a wall.
            Assert.True(standing != p, "the bot stood before a refused point");
            standing = p;
        }
        Assert.True(refusals > 0, "no point beyond the wall was drawn");
        Assert.True(host.Navigation.RefusedPlans >= refusals);
        // The bot never stood before a refused point: it kept walking its side.
        Assert.InRange(bot.Transform.Position.X, 0f, 450f);
        Assert.NotEqual(new Vector3(0f, 0f, 1000f), bot.Transform.Position);
    }

    [Fact]
    public void Escape_and_flight_points_are_kept_until_reached_and_each_clears_the_others()
    {
        using var game = new TestGame();
        var registry = Registry(game);
        var (bot, ring) = Bot(game, points: 4);
        game.Host.Step();
        var targets = new BotPathTargets();
        targets.patrolTarget = registry.paths[0];
        var attacker = game.Host.CreateObject("Attacker").Transform;
        // No wall anywhere: no point is hidden, so the escape is a random point of the zone.
        var escape = targets.Escape(Vector3.Zero, registry, 1, new[] { attacker }, bot.Transform)!;
        Assert.Equal(1000f, escape.Position.Z);
        Assert.Null(targets.patrolTarget);
        // Exactly 15 m away the point is still kept, so it is replaced only below that distance.
        Assert.Same(escape, targets.Escape(escape.Position + new Vector3(15f, 0f, 0f), registry, 1, new[] { attacker }, bot.Transform));
        // Put back so that the next call can be seen to clear it together with the escape point.
        targets.patrolTarget = registry.paths[1];
        // The threat is on +z, so the farthest of the four points is the one at z = -20.
        var flight = targets.InjuredEscape(Vector3.Zero, new Vector3(0f, 0f, 60f), ring)!;
        AssertNear(new Vector3(0f, 0f, -20f), flight.Position);
        Assert.Null(targets.patrolTarget);
        Assert.Null(targets.escapeTarget);
        // Kept while the bot is 15 m or more away, whatever the threat does.
        Assert.Same(flight, targets.InjuredEscape(new Vector3(0f, 0f, -5f + 0.1f), new Vector3(0f, 0f, -60f), ring));
        // At z = -10 the bot is 10 m from its point, so a new one is chosen, and with the threat
        // now on -z it is the opposite one.
        var next = targets.InjuredEscape(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, -60f), ring)!;
        AssertNear(new Vector3(0f, 0f, 20f), next.Position);
        // A strafe point may be any of the ring, so only membership is checked; without a ring
        // there is none.
        Assert.Contains(BotPathTargets.Strafe(ring), ring.wayPathList);
        Assert.Null(BotPathTargets.Strafe(null));
        targets.Clear();
        Assert.Null(targets.InjuredEscTarget);
    }
}
