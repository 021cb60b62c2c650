using System.Diagnostics;
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Bench;

/// <summary>
/// 100 capsule movers on our physics: move with gravity and cast three rays each, every fixed step. The ground is
/// either the game's own heightfield collider or the raw loop's triangles as a mesh collider. Still scenery may be
/// added far below the walkers, where nothing meets it: the same work among thousands of colliders that never move.
/// </summary>
internal sealed class EngineLoop : IDisposable
{
    // The game's walkable layer, so the bench loads the engine as the game does.
    private const int Walkable = 15;

    private readonly GameHost _host;
    private readonly Scenario _s;
    private readonly List<CharacterMover> _movers = new();
    private readonly float[] _fall = new float[Scenario.Movers];
    private int _step;
    private int _hits;

    public EngineLoop(Scenario s, bool terrainAsMesh, int sceneryHouses = 0)
    {
        _s = s;
        _host = HeadlessBackend.CreateHost(seed: 1);
        using var current = _host.MakeCurrent();
        var ground = _host.CreateObject("Ground");
        ground.Layer = Walkable;
        if (terrainAsMesh) ground.AddComponent<MeshCollider>().Mesh = new CollisionMesh(s.TerrainPositions(), s.TerrainIndices());
        else ground.AddComponent<TerrainCollider>().Field = new Heightfield(Scenario.Samples, Scenario.Samples, Scenario.Cell, s.Origin, s.Heights);
        foreach (var (p, size) in s.BuildingBoxes)
        {
            var b = _host.CreateObject("Building");
            b.Transform.Position = new Vector3(p.X, s.HeightAt(p.X, p.Z) + size.Y / 2f - 1f, p.Z);
            b.AddComponent<BoxCollider>().Size = size;
        }
        for (var h = 0; h < sceneryHouses; h++) AddHouse(h);
        for (var i = 0; i < Scenario.Movers; i++)
        {
            var o = _host.CreateObject("Mover");
            var st = s.Starts[i];
            o.Transform.Position = new Vector3(st.X, s.HeightAt(st.X, st.Z) + 0.05f, st.Z);
            var m = o.AddComponent<CharacterMover>();
            m.Radius = Scenario.Radius;
            m.Height = Scenario.Height;
            m.Center = new Vector3(0f, Scenario.Height / 2f, 0f);
            _movers.Add(m);
        }
        _host.Physics.FixedStep(Scenario.Dt);
    }

    /// <summary>Runs <paramref name="steps"/> steps and adds each one's milliseconds.</summary>
    public void Run(int steps, List<double> times)
    {
        using var current = _host.MakeCurrent();
        var physics = _host.Physics;
        for (var n = 0; n < steps; n++, _step++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < _movers.Count; i++)
            {
                var m = _movers[i];
                var dir = Turn(_s.Directions[i], _step);
                _fall[i] = MathF.Max(_fall[i] - 9.81f * Scenario.Dt, -15f);
                m.Move((dir * Scenario.WalkSpeed + new Vector3(0f, _fall[i], 0f)) * Scenario.Dt);
                if (m.IsGrounded) _fall[i] = -1f;
                var p = m.Transform.Position;
                // Wall probe, footstep probe, and a shot.
                if (physics.Raycast(p + new Vector3(0f, 0.75f, 0f), dir, out _, 2f)) _hits++;
                if (physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 2f, LayerMask.Only(Walkable))) _hits++;
                if (physics.Raycast(p + new Vector3(0f, 1.5f, 0f), Vector3.Normalize(dir + new Vector3(0f, -0.05f, 0f)), out _, 30f)) _hits++;
            }
            physics.FixedStep(Scenario.Dt);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    /// <summary>Colliders in the world, the terrain's included.</summary>
    public int Colliders => _host.Physics.ColliderCount;

    /// <summary>
    /// A house of the island's kind, 300 m under the ground: floors of parts, each part a collider three levels
    /// under the house, and a trigger beside it touching none of them.
    /// </summary>
    private void AddHouse(int index)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(Scenario.SceneryHouses));
        var house = _host.CreateObject("House");
        house.Transform.Position = new Vector3((index % side - side / 2) * 12f, -300f, (index / side - side / 2) * 12f);
        for (var f = 0; f < Scenario.FloorsPerHouse; f++)
        {
            var floor = _host.CreateObject("Floor", house.Transform);
            floor.Transform.LocalPosition = new Vector3(0f, f * 3f, 0f);
            for (var p = 0; p < Scenario.PartsPerFloor; p++)
            {
                var part = _host.CreateObject("Part", floor.Transform);
                part.Transform.LocalPosition = new Vector3(p * 1.5f - 3f, 0f, 0f);
                part.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2.5f, 1.2f);
            }
        }
        var zone = _host.CreateObject("Zone", house.Transform);
        zone.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.IsTrigger = true;
    }

    /// <summary>Rays that hit something so far: both sides should see about the same world.</summary>
    public int Hits => _hits;

    public void Dispose() => _host.Dispose();

    /// <summary>Walkers turn slowly so they meet walls and slopes from every side.</summary>
    public static Vector3 Turn(Vector3 d, int step)
    {
        var a = step * 0.004f;
        return new Vector3(d.X * MathF.Cos(a) - d.Z * MathF.Sin(a), 0f, d.X * MathF.Sin(a) + d.Z * MathF.Cos(a));
    }
}
