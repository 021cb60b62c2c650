using System.Diagnostics;
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Bench;

/// <summary>100 capsule movers on our physics: move with gravity and cast three rays each, every fixed step.</summary>
internal static class EngineLoop
{
    // The game's walkable layer, so the bench loads the engine as the game does.
    private const int Walkable = 15;

    public static Timing Run(Scenario s, int warmup, int steps)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var current = host.MakeCurrent();
        var ground = host.CreateObject("Ground");
        ground.Layer = Walkable;
        ground.AddComponent<TerrainCollider>().Field = new Heightfield(Scenario.Samples, Scenario.Samples, Scenario.Cell, s.Origin, s.Heights);
        foreach (var (p, size) in s.BuildingBoxes)
        {
            var b = host.CreateObject("Building");
            b.Transform.Position = new Vector3(p.X, s.HeightAt(p.X, p.Z) + size.Y / 2f - 1f, p.Z);
            b.AddComponent<BoxCollider>().Size = size;
        }
        var movers = new List<CharacterMover>();
        for (var i = 0; i < Scenario.Movers; i++)
        {
            var o = host.CreateObject("Mover");
            var st = s.Starts[i];
            o.Transform.Position = new Vector3(st.X, s.HeightAt(st.X, st.Z) + 0.05f, st.Z);
            var m = o.AddComponent<CharacterMover>();
            m.Radius = Scenario.Radius;
            m.Height = Scenario.Height;
            m.Center = new Vector3(0f, Scenario.Height / 2f, 0f);
            movers.Add(m);
        }
        var physics = host.Physics;
        physics.FixedStep(Scenario.Dt);
        var fall = new float[Scenario.Movers];
        var times = new List<double>(steps);
        var hits = 0;
        for (var step = 0; step < warmup + steps; step++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < movers.Count; i++)
            {
                var m = movers[i];
                var dir = Turn(s.Directions[i], step);
                fall[i] = MathF.Max(fall[i] - 9.81f * Scenario.Dt, -15f);
                m.Move((dir * Scenario.WalkSpeed + new Vector3(0f, fall[i], 0f)) * Scenario.Dt);
                if (m.IsGrounded) fall[i] = -1f;
                var p = m.Transform.Position;
                // Wall probe, footstep probe, and a shot.
                if (physics.Raycast(p + new Vector3(0f, 0.75f, 0f), dir, out _, 2f)) hits++;
                if (physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 2f, LayerMask.Only(Walkable))) hits++;
                if (physics.Raycast(p + new Vector3(0f, 1.5f, 0f), Vector3.Normalize(dir + new Vector3(0f, -0.05f, 0f)), out _, 30f)) hits++;
            }
            physics.FixedStep(Scenario.Dt);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (step >= warmup) times.Add(ms);
        }
        GC.KeepAlive(hits);
        return Timing.Of(times);
    }

    /// <summary>Walkers turn slowly so they meet walls and slopes from every side.</summary>
    public static Vector3 Turn(Vector3 d, int step)
    {
        var a = step * 0.004f;
        return new Vector3(d.X * MathF.Cos(a) - d.Z * MathF.Sin(a), 0f, d.X * MathF.Sin(a) + d.Z * MathF.Cos(a));
    }
}
