using System.Diagnostics;
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Bench;

/// <summary>100 agents chasing a moving point, each setting its destination every frame.</summary>
internal static class NavLoop
{
    public static (Timing Frame, double PlansPerFrame) Run(Scenario s, int warmup, int frames)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var current = host.MakeCurrent();
        var field = new Heightfield(Scenario.Samples, Scenario.Samples, Scenario.Cell, s.Origin, s.Heights);
        var obstacles = new List<Collider>();
        foreach (var (p, size) in s.BuildingBoxes)
        {
            var b = host.CreateObject("Building");
            b.Transform.Position = new Vector3(p.X, field.HeightAt(p.X, p.Z) + size.Y / 2f - 1f, p.Z);
            var box = b.AddComponent<BoxCollider>();
            box.Size = size;
            obstacles.Add(box);
        }
        host.Physics.FixedStep(Scenario.Dt);
        var nav = host.Navigation;
        nav.Bake(field, obstacles, new NavGridSettings { CellSize = 2f });
        var agents = new List<NavAgent>();
        for (var i = 0; i < Scenario.Movers; i++)
        {
            var o = host.CreateObject("Bot");
            var st = s.Starts[i] * 2.5f;
            o.Transform.Position = new Vector3(st.X, 0f, st.Z);
            var a = o.AddComponent<NavAgent>();
            a.Speed = 8f;
            a.StoppingDistance = 2f;
            agents.Add(a);
        }
        var times = new List<double>(frames);
        var plans = 0L;
        const float dt = 1f / 60f;
        for (var f = 0; f < warmup + frames; f++)
        {
            // A point moving at running speed (about 6 m/s), as a chased player does.
            var target = new Vector3(60f * MathF.Sin(f * 0.0017f), 0f, 60f * MathF.Cos(f * 0.0013f));
            var t0 = Stopwatch.GetTimestamp();
            foreach (var a in agents) a.SetDestination(target);
            nav.AfterUpdate(dt);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f >= warmup)
            {
                times.Add(ms);
                plans += nav.PlansThisFrame;
            }
        }
        return (Timing.Of(times), (double)plans / frames);
    }
}
