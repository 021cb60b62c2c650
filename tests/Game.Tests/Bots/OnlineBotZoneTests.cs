using System.Numerics;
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
        var zone = host.CreateObject("DuQuan").AddComponent<DuQuanTrigger>();
        zone.centerPoint = new SceneObject("center", zone.Transform).Transform;
        var edge = new SceneObject("edge", zone.Transform);
        edge.Transform.LocalPosition = new Vector3(StartRadius, 0f, 0f);
        zone.edgePoint = edge.Transform;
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
}
