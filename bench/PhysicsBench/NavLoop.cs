/*
 * Measures the navigation system alone, on a headless host that holds the shared terrain and
 * buildings. The constructor places the buildings, bakes a grid from them and the heightfield, and
 * adds the agents. Run then gives each agent a new destination every frame and times that together
 * with the navigation update. The frame index carries on between calls, so the target resumes its
 * path where the last round left it. Plans and Frames also add up over all calls, which makes
 * their quotient an average over the whole run.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Bench;

/// <summary>100 agents chasing a moving point, each setting its destination every frame.</summary>
internal sealed class NavLoop : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private readonly GameHost _host;
    private readonly List<NavAgent> _agents = new();
    private int _frame;

    public NavLoop(Scenario s)
    {
        _host = HeadlessBackend.CreateHost(seed: 1);
        using var current = _host.MakeCurrent();
        var field = new Heightfield(Scenario.Samples, Scenario.Samples, Scenario.Cell, s.Origin, s.Heights);
        var obstacles = new List<Collider>();
        foreach (var (p, size) in s.BuildingBoxes)
        {
            var b = _host.CreateObject("Building");
            // The centre sits half the box's height above the ground, less 1, so the bottom is
            // sunk 1 m at that point: ground 2 and height 6 give centre 4 and bottom 1.
            b.Transform.Position = new Vector3(p.X, field.HeightAt(p.X, p.Z) + size.Y / 2f - 1f, p.Z);
            var box = b.AddComponent<BoxCollider>();
            box.Size = size;
            obstacles.Add(box);
        }
        _host.Physics.FixedStep(Scenario.Dt);
        _host.Navigation.Bake(field, obstacles, new NavGridSettings { CellSize = 2f });
        for (var i = 0; i < Scenario.Movers; i++)
        {
            var o = _host.CreateObject("Bot");
            // Starts lie within 80 m of the centre on each axis; the factor spreads them to 200 m,
            // still inside the terrain, which begins at -258 and ends at 254.
            var st = s.Starts[i] * 2.5f;
            o.Transform.Position = new Vector3(st.X, 0f, st.Z);
            var a = o.AddComponent<NavAgent>();
            a.Speed = 8f;
            a.StoppingDistance = 2f;
            _agents.Add(a);
        }
    }

    public long Plans { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames and adds each one's milliseconds.</summary>
    public void Run(int frames, List<double> times)
    {
        using var current = _host.MakeCurrent();
        var nav = _host.Navigation;
        for (var n = 0; n < frames; n++, _frame++)
        {
            // A point moving at running speed (about 6 m/s), as a chased player does.
            var target = new Vector3(60f * MathF.Sin(_frame * 0.0017f), 0f, 60f * MathF.Cos(_frame * 0.0013f));
            // The clock covers only the new destinations and the navigation update. The host is
            // not stepped in this loop, so no physics or scene work enters the figure.
            var t0 = Stopwatch.GetTimestamp();
            foreach (var a in _agents) a.SetDestination(target);
            nav.AfterUpdate(FrameTime);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Plans += nav.PlansThisFrame;
            Frames++;
        }
    }

    public void Dispose() => _host.Dispose();
}
