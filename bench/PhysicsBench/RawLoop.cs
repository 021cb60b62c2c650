using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Islefall.Bench;

/// <summary>
/// The same work written straight against Jitter2: the terrain as a static triangle mesh, buildings as static
/// boxes, movers as kinematic capsules pushed out of what they overlap after each move, rays through the tree.
/// </summary>
internal static class RawLoop
{
    public static Timing Run(Scenario s, int warmup, int steps)
    {
        using var world = new World();
        world.SubstepCount = 1;
        var triangles = new List<JTriangle>();
        var n = Scenario.Samples;
        JVector P(int x, int z) => new(s.Origin.X + x * Scenario.Cell, s.Heights[z * n + x], s.Origin.Z + z * Scenario.Cell);
        for (var z = 0; z < n - 1; z++)
            for (var x = 0; x < n - 1; x++)
            {
                triangles.Add(new JTriangle(P(x, z), P(x + 1, z + 1), P(x + 1, z)));
                triangles.Add(new JTriangle(P(x, z), P(x, z + 1), P(x + 1, z + 1)));
            }
        var mesh = new TriangleMesh(triangles);
        var terrain = world.CreateRigidBody();
        terrain.MotionType = MotionType.Static;
        var terrainShapes = new List<RigidBodyShape>();
        for (var i = 0; i < mesh.Indices.Length; i++) terrainShapes.Add(new TriangleShape(mesh, i));
        terrain.AddShapes(terrainShapes, MassInertiaUpdateMode.Preserve);
        foreach (var (p, size) in s.BuildingBoxes)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            b.Position = new JVector(p.X, s.HeightAt(p.X, p.Z) + size.Y / 2f - 1f, p.Z);
        }
        var half = Scenario.Height / 2f - Scenario.Radius;
        var capsules = new List<RigidBody>();
        for (var i = 0; i < Scenario.Movers; i++)
        {
            var c = world.CreateRigidBody();
            c.AddShape(new CapsuleShape(Scenario.Radius, 2f * half), MassInertiaUpdateMode.Preserve);
            c.MotionType = MotionType.Kinematic;
            var st = s.Starts[i];
            c.Position = new JVector(st.X, s.HeightAt(st.X, st.Z) + Scenario.Height / 2f + 0.05f, st.Z);
            capsules.Add(c);
        }
        world.Step(Scenario.Dt, false);
        var support = SupportPrimitives.CreateCapsule(Scenario.Radius, half);
        var proxies = new List<IDynamicTreeProxy>();
        var fall = new float[Scenario.Movers];
        var times = new List<double>(steps);
        var hits = 0;
        RigidBody? self = null;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is RigidBodyShape rs && rs.RigidBody != self;
        DynamicTree.RayCastFilterPost post = r => r.Lambda > 1e-5f;
        for (var step = 0; step < warmup + steps; step++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < capsules.Count; i++)
            {
                var c = capsules[i];
                self = c;
                var d = EngineLoop.Turn(s.Directions[i], step);
                var dir = new JVector(d.X, 0f, d.Z);
                fall[i] = MathF.Max(fall[i] - 9.81f * Scenario.Dt, -15f);
                var pos = c.Position + (dir * Scenario.WalkSpeed + new JVector(0f, fall[i], 0f)) * Scenario.Dt;
                var grounded = false;
                for (var iter = 0; iter < 4; iter++)
                {
                    proxies.Clear();
                    var ext = new JVector(Scenario.Radius, half + Scenario.Radius, Scenario.Radius);
                    world.DynamicTree.Query(proxies, new JBoundingBox(pos - ext, pos + ext));
                    var pushed = false;
                    foreach (var proxy in proxies)
                    {
                        if (proxy is not RigidBodyShape rs || rs.RigidBody == c) continue;
                        var body = rs.RigidBody!;
                        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
                        JVector pb = body.Position;
                        if (!NarrowPhase.MprEpa(support, rs, qa, qb, pos, pb, out _, out _, out var normal, out var depth) || depth <= 1e-5f) continue;
                        pos -= normal * depth;
                        if (-normal.Y > 0.7f) grounded = true;
                        pushed = true;
                    }
                    if (!pushed) break;
                }
                if (grounded) fall[i] = -1f;
                c.Velocity = (pos - c.Position) * (1f / Scenario.Dt);
                var feet = c.Position - new JVector(0f, Scenario.Height / 2f, 0f);
                if (world.DynamicTree.RayCast(feet + new JVector(0f, 0.75f, 0f), dir, 2f, pre, post, out _, out _, out _)) hits++;
                if (world.DynamicTree.RayCast(feet + new JVector(0f, 0.5f, 0f), new JVector(0f, -1f, 0f), 2f, pre, post, out _, out _, out _)) hits++;
                var shot = new JVector(d.X, -0.05f, d.Z);
                shot = JVector.Normalize(shot);
                if (world.DynamicTree.RayCast(feet + new JVector(0f, 1.5f, 0f), shot, 30f, pre, post, out _, out _, out _)) hits++;
            }
            world.Step(Scenario.Dt, false);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (step >= warmup) times.Add(ms);
        }
        GC.KeepAlive(hits);
        return Timing.Of(times);
    }
}
