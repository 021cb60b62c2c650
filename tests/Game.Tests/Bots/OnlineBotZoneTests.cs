using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Bots.Online;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Game.Tests.Bots;

/// <summary>
/// Online bots outside a shrinking zone, with a patrol point out in the poison: they head back in and stay in,
/// on a few short plans each, and never ask the planner for a point it must refuse.
/// </summary>
public class OnlineBotZoneTests
{
    private const int Fps = 60;
    private const float StartRadius = 150f, EndRadius = 70f, Seconds = 40f;

    private static BoxCollider Wall(GameHost host, Vector3 at, Vector3 size)
    {
        var o = host.CreateObject("Wall");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Four walls closing a square yard of side <paramref name="side"/> around <paramref name="centre"/>.</summary>
    private static IEnumerable<Collider> Yard(GameHost host, Vector3 centre, float side)
    {
        var h = side / 2f;
        yield return Wall(host, centre + new Vector3(0f, 2f, h), new Vector3(side + 2f, 4f, 2f));
        yield return Wall(host, centre + new Vector3(0f, 2f, -h), new Vector3(side + 2f, 4f, 2f));
        yield return Wall(host, centre + new Vector3(h, 2f, 0f), new Vector3(2f, 4f, side + 2f));
        yield return Wall(host, centre + new Vector3(-h, 2f, 0f), new Vector3(2f, 4f, side + 2f));
    }

    /// <summary>A zone centred on the origin whose rim is moved through the returned edge point.</summary>
    private static (DuQuanTrigger Zone, SceneObject Edge) Zone(GameHost host, float radius)
    {
        var zone = host.CreateObject("DuQuan").AddComponent<DuQuanTrigger>();
        zone.centerPoint = new SceneObject("center", zone.Transform).Transform;
        var edge = new SceneObject("edge", zone.Transform);
        edge.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
        zone.edgePoint = edge.Transform;
        return (zone, edge);
    }

    [Fact]
    public void Bots_outside_a_shrinking_zone_get_in_and_stay_in_on_a_few_plans_each_and_none_is_refused()
    {
        using var game = new TestGame();
        var host = game.Host;
        // A 440 m field; a closed yard at the zone's centre and another on the first bot's way in, both
        // unreachable from outside them.
        const int samples = 221;
        var field = new Heightfield(samples, samples, 2f, new Vector3(-220f, 0f, -220f), new float[samples * samples]);
        var walls = Yard(host, Vector3.Zero, 30f).Concat(Yard(host, new Vector3(StartRadius - AIMotor.ZoneGoalDepth, 0f, 0f), 30f)).ToList();
        var (zone, edge) = Zone(host, StartRadius);
        host.Step();
        host.Navigation.Bake(field, walls, new NavGridSettings { CellSize = 2f });
        Assert.True(host.Navigation.Grid!.RegionCount >= 3);

        // Ten bots 30-40 m outside the rim all round, each patrolling to a point further out in the poison.
        const int count = 10;
        var bots = new List<AIMotor>();
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var o = host.CreateObject("Bot");
            o.Transform.Position = dir * (StartRadius + 30f + i);
            o.AddComponent<NavAgent>().Speed = 6f;
            var motor = o.AddComponent<AIMotor>();
            motor.searchTargetDis = 0f;
            motor.wanderPoint = dir * (StartRadius + 60f);
            bots.Add(motor);
        }
        host.Step();
        foreach (var b in bots) b.HP = b.MaxHP = 1_000_000;

        var nav = host.Navigation;
        var plans0 = nav.TotalPlans;
        var frames = (int)(Seconds * Fps);
        var cells = 0L;
        var lastOutside = new float[count];
        for (var f = 0; f < frames; f++)
        {
            var radius = StartRadius + (EndRadius - StartRadius) * f / frames;
            edge.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
            host.Step();
            cells += nav.CellsThisFrame;
            for (var i = 0; i < count; i++)
            {
                var p = bots[i].Transform.Position;
                if (MathF.Sqrt(p.X * p.X + p.Z * p.Z) > zone.duQuanRadius) lastOutside[i] = f / (float)Fps;
            }
        }

        // Every bot got in long before the end and stayed in while the zone went on shrinking.
        for (var i = 0; i < count; i++)
            Assert.True(lastOutside[i] < Seconds - 10f, $"bot {i} was outside the zone at {lastOutside[i]:0.0} s");
        Assert.All(bots, b => Assert.Null(b.ZoneGoal));
        // A few plans each (the way in, a deeper one as the rim caught up), not one every few frames; and no
        // point the planner had to refuse, though the centre and the first bot's way in lie in closed yards.
        var perBotSecond = (nav.TotalPlans - plans0) / (double)count / Seconds;
        Assert.InRange(perBotSecond, 1.0 / Seconds, 0.2);
        Assert.Equal(0, nav.RefusedPlans);
        Assert.InRange(cells / (double)count / Seconds, 0, 100);
    }

    [Fact]
    public void A_bot_whose_patrol_point_the_shrinking_zone_leaves_outside_patrols_inside_instead_of_walking_into_the_poison()
    {
        using var game = new TestGame();
        var host = game.Host;
        const int samples = 121;
        var field = new Heightfield(samples, samples, 2f, new Vector3(-120f, 0f, -120f), new float[samples * samples]);
        var (zone, edge) = Zone(host, 80f);
        var root = host.CreateObject("AIPath");
        var points = new SceneObject("Zone0", root.Transform);
        var outer = new SceneObject("Outer", points.Transform).Transform;
        outer.Position = new Vector3(60f, 0f, 0f);
        new SceneObject("Inner", points.Transform).Transform.Position = new Vector3(-20f, 0f, 0f);
        points.AddComponent<Paths>().triggerID = 0;
        root.AddComponent<AIPath>();
        host.Step();
        host.Navigation.Bake(field, Array.Empty<Collider>(), new NavGridSettings { CellSize = 2f });

        var o = host.CreateObject("Bot");
        o.AddComponent<NavAgent>().Speed = 6f;
        var motor = o.AddComponent<AIMotor>();
        motor.searchTargetDis = 0f;
        host.Step();
        motor.HP = motor.MaxHP = 1_000_000;
        motor.patrolTarget = outer;
        for (var f = 0; f < 2 * Fps; f++) host.Step();
        Assert.True(motor.Transform.Position.X > 5f, "the bot sets out for its patrol point");

        // The zone shrinks past the patrol point while the bot is on its way, still inside.
        edge.Transform.LocalPosition = new Vector3(40f, 0f, 0f);
        var farthest = 0f;
        for (var f = 0; f < 12 * Fps; f++)
        {
            host.Step();
            var p = motor.Transform.Position;
            farthest = MathF.Max(farthest, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        }
        Assert.True(farthest <= zone.duQuanRadius, $"the bot went {farthest:0.0} m out, past the zone's {zone.duQuanRadius} m");
        Assert.True(Vector3.Distance(motor.Transform.Position, new Vector3(-20f, 0f, 0f)) < 20f, $"the bot ended at {motor.Transform.Position}");
    }
}
