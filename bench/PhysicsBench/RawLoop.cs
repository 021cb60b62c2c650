/*
 * Moves the capsules by hand against Jitter2's tree and narrow phase, as the baseline for the
 * engine's figures. The constructor builds the world from the scenario's terrain, boxes and
 * starts. In each step of Run a capsule gets a wanted position, is pushed out of what it overlaps,
 * receives the velocity that leads there and casts three rays; the world step then moves all
 * capsules together. The step index and fall speeds persist between calls, so each round continues
 * the last.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Islefall.Bench;

/// <summary>
/// The same work written straight against Jitter2: the terrain as a static triangle mesh (the library has no
/// heightfield shape), buildings as static boxes, movers as kinematic capsules pushed out of what they overlap
/// after each move, rays through the tree.
/// </summary>
internal sealed class RawLoop : IDisposable
{
    private readonly World _world = new();
    private readonly Scenario _s;
    private readonly List<RigidBody> _capsules = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    /// <summary>
    /// Vertical speed of each mover in m/s, by the same index as _capsules and the scenario's
    /// Directions.
    /// </summary>
    private readonly float[] _fall = new float[Scenario.Movers];
    /// <summary>
    /// Half the length of the capsule's straight part: 1.8 / 2 - 0.4 = 0.5. With a cap of 0.4 at
    /// each end the full height is 1.8 again.
    /// </summary>
    private readonly float _half = Scenario.Height / 2f - Scenario.Radius;
    private readonly DynamicTree.RayCastFilterPre _pre;
    /// <summary>
    /// Drops hits at practically zero distance, where a ray begins on a surface.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost _post = r => r.Lambda > 1e-5f;
    /// <summary>
    /// The capsule whose turn it is. The _pre filter reads this field at each ray, so it must be
    /// set before the casts or a mover's rays could hit its own body.
    /// </summary>
    private RigidBody? _self;
    private int _step;
    private int _hits;

    public RawLoop(Scenario s)
    {
        _s = s;
        _pre = proxy => proxy is RigidBodyShape rs && rs.RigidBody != _self;
        _world.SubstepCount = 1;
        var triangles = new List<JTriangle>();
        var p = s.TerrainPositions();
        var idx = s.TerrainIndices();
        for (var i = 0; i < idx.Length; i += 3)
            triangles.Add(new JTriangle(J(p[idx[i]]), J(p[idx[i + 1]]), J(p[idx[i + 2]])));
        var mesh = new TriangleMesh(triangles);
        var terrain = _world.CreateRigidBody();
        terrain.MotionType = MotionType.Static;
        var terrainShapes = new List<RigidBodyShape>();
        // One shape per triangle, 128 x 128 x 2 = 32,768 in all, on a single static body.
        for (var i = 0; i < mesh.Indices.Length; i++) terrainShapes.Add(new TriangleShape(mesh, i));
        terrain.AddShapes(terrainShapes, MassInertiaUpdateMode.Preserve);
        foreach (var (b0, size) in s.BuildingBoxes)
        {
            var b = _world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            b.Position = new JVector(b0.X, s.HeightAt(b0.X, b0.Z) + size.Y / 2f - 1f, b0.Z);
        }
        for (var i = 0; i < Scenario.Movers; i++)
        {
            var c = _world.CreateRigidBody();
            c.AddShape(new CapsuleShape(Scenario.Radius, 2f * _half), MassInertiaUpdateMode.Preserve);
            c.MotionType = MotionType.Kinematic;
            var st = s.Starts[i];
            // Starts 0.05 m clear of the ground: at ground height 2 the centre is at 2 + 0.9 +
            // 0.05 = 2.95.
            c.Position = new JVector(st.X, s.HeightAt(st.X, st.Z) + Scenario.Height / 2f + 0.05f, st.Z);
            _capsules.Add(c);
        }
        _world.Step(Scenario.Dt, false);
    }

    public int Hits => _hits;

    /// <summary>Runs <paramref name="steps"/> steps and adds each one's milliseconds.</summary>
    public void Run(int steps, List<double> times)
    {
        // Takes the half length, while CapsuleShape above takes the whole one; both must describe
        // the same capsule, or the push-out would not match the body the others meet.
        var support = SupportPrimitives.CreateCapsule(Scenario.Radius, _half);
        for (var n = 0; n < steps; n++, _step++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < _capsules.Count; i++)
            {
                var c = _capsules[i];
                _self = c;
                var d = EngineLoop.Turn(_s.Directions[i], _step);
                var dir = new JVector(d.X, 0f, d.Z);
                // Gravity adds 0.196 m/s a step, and the fall is held to 15 m/s, which is 0.3 m a
                // step.
                _fall[i] = MathF.Max(_fall[i] - 9.81f * Scenario.Dt, -15f);
                var pos = c.Position + (dir * Scenario.WalkSpeed + new JVector(0f, _fall[i], 0f)) * Scenario.Dt;
                var grounded = false;
                // Leaving one shape can push the capsule into another, so the tree is asked again
                // around the new position. It ends at the first pass without a push, or after
                // four.
                for (var iter = 0; iter < 4; iter++)
                {
                    _proxies.Clear();
                    var ext = new JVector(Scenario.Radius, _half + Scenario.Radius, Scenario.Radius);
                    _world.DynamicTree.Query(_proxies, new JBoundingBox(pos - ext, pos + ext));
                    var pushed = false;
                    foreach (var proxy in _proxies)
                    {
                        // Only the capsule's own body is skipped; other movers count as obstacles
                        // too.
                        if (proxy is not RigidBodyShape rs || rs.RigidBody == c) continue;
                        var body = rs.RigidBody!;
                        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
                        JVector pb = body.Position;
                        if (!NarrowPhase.MprEpa(support, rs, qa, qb, pos, pb, out _, out _, out var normal, out var depth) || depth <= 1e-5f) continue;
                        // The normal points from the capsule towards the other shape, so going
                        // against it by the depth separates them. Later shapes in this pass are
                        // tested from the corrected position.
                        pos -= normal * depth;
                        // Counts as ground when the push is mostly upward, which allows slopes up
                        // to about 45 degrees.
                        if (-normal.Y > 0.7f) grounded = true;
                        pushed = true;
                    }
                    if (!pushed) break;
                }
                // A small downward speed instead of zero: the next step sinks about 0.024 m, meets
                // the floor again and so stays grounded.
                if (grounded) _fall[i] = -1f;
                // The move is handed over as a velocity, so 0.08 m becomes 4 m/s for one step. The
                // position stays the old one until the world step, and the rays below and the
                // later movers see the capsule there.
                c.Velocity = (pos - c.Position) * (1f / Scenario.Dt);
                var feet = c.Position - new JVector(0f, Scenario.Height / 2f, 0f);
                if (_world.DynamicTree.RayCast(feet + new JVector(0f, 0.75f, 0f), dir, 2f, _pre, _post, out _, out _, out _)) _hits++;
                if (_world.DynamicTree.RayCast(feet + new JVector(0f, 0.5f, 0f), new JVector(0f, -1f, 0f), 2f, _pre, _post, out _, out _, out _)) _hits++;
                // Normalised because the slight downward tilt lengthens the vector, and the 30
                // should be a distance in metres.
                var shot = JVector.Normalize(new JVector(d.X, -0.05f, d.Z));
                if (_world.DynamicTree.RayCast(feet + new JVector(0f, 1.5f, 0f), shot, 30f, _pre, _post, out _, out _, out _)) _hits++;
            }
            _world.Step(Scenario.Dt, false);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    public void Dispose() => _world.Dispose();

    private static JVector J(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
