/*
 * Makes a heightfield collide in two ways. Rays, sphere contacts and sphere casts go straight to
 * HeightfieldGeometry and need no shapes in the simulation. For dynamic bodies, StreamChunks finds
 * the patches under each body's bounds, has BuildChunk create the absent ones as static bodies,
 * and stamps them with the step number; patches whose stamp grows old are removed. The _chunks
 * dictionary holds the live patches, and it must be emptied through DropChunks so that their
 * bodies leave the world too.
 */
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.Terrain;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Islefall.Platform.Physics;

/// <summary>
/// The ground as a collider over a shared <see cref="Heightfield"/>, placed by the field's own origin (the
/// object's transform does not move it). Queries and the character mover test the field directly; dynamic bodies
/// meet small static triangle patches that are built under them as they move and dropped once left behind.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>Cells along each side of one streamed patch.</summary>
    internal const int ChunkCells = 8;

    // A patch nobody stood on for this many steps is dropped.
    private const int ChunkIdleSteps = 50;

    /// <summary>
    /// Keyed by patch index counted from the field's origin, not by cell or world position: cell 17
    /// along X lies in patch 2.
    /// </summary>
    private readonly Dictionary<(int X, int Z), Chunk> _chunks = new();
    private readonly List<(int X, int Z)> _chunkScratch = new();
    private Heightfield? _field;

    private sealed class Chunk(ColliderLink link)
    {
        public ColliderLink Link { get; } = link;

        /// <summary>
        /// The step of the latest StreamChunks pass in which a dynamic body's extended bounds
        /// covered this patch.
        /// </summary>
        public long LastUsed;
    }

    public Heightfield? Field
    {
        get => _field;
        set
        {
            if (_field == value) return;
            // Built patches hold triangles from the old field, so they go before the swap and
            // StreamChunks builds new ones. Assigning the same field again returns early, so this
            // setter does not refresh patches after heights are edited in place.
            if (World != null) DropChunks(World);
            _field = value;
        }
    }

    /// <summary>Patches currently built for dynamic bodies.</summary>
    public int ActivePatchCount => _chunks.Count;

    internal override bool IsCustom => true;

    /// <summary>
    /// Adds nothing, because the simulation's triangles come from StreamChunks instead.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody) { }

    internal Bounds FieldBounds()
    {
        if (_field == null) return default;
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        // Scans all samples on each call, so the cost grows with the field. Heights are relative
        // to the origin: with origin Y at 10, heights from -2 to 5 give bounds from 8 to 15.
        foreach (var h in _field.Heights)
        {
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        var o = _field.Origin;
        return new Bounds(new Vector3(o.X, o.Y + min, o.Z), new Vector3(o.X + _field.SizeX, o.Y + max, o.Z + _field.SizeZ));
    }

    internal void StreamChunks(PhysicsWorld world, List<RigidBody> bodies, long step)
    {
        var f = _field;
        if (f == null) return;
        var dt = Host.Time.FixedDeltaTime;
        var span = ChunkCells * f.CellSize;
        foreach (var rb in bodies)
        {
            var j = rb.Jbody;
            // Sleeping bodies are not skipped, so the ground beneath them keeps a fresh stamp and
            // stays. At least one shape is needed because the bounds start from the first.
            if (j == null || j.MotionType != MotionType.Dynamic || j.Shapes.Count == 0) continue;
            var box = j.Shapes[0].WorldBoundingBox;
            var min = box.Min.ToV();
            var max = box.Max.ToV();
            for (var i = 1; i < j.Shapes.Count; i++)
            {
                var b = j.Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            // Reach ahead by two steps of travel, so a fast body finds its patch already there.
            var reach = Vector3.Abs(j.Velocity.ToV()) * (2f * dt) + new Vector3(0.5f);
            // At 50 units per second and a 0.02 step, the reach on that axis is 50 * 0.04 + 0.5 =
            // 2.5 units on both sides.
            min -= reach;
            max += reach;
            // This is the only height test, so a body far above the ground still gets patches.
            if (max.Y < f.Origin.Y - 1000f) continue;
            // Floor matters left of the origin: -0.2 must become patch -1, which the loop leaves
            // out, while a bare cast would give 0.
            var cx0 = (int)MathF.Floor((min.X - f.Origin.X) / span);
            var cx1 = (int)MathF.Floor((max.X - f.Origin.X) / span);
            var cz0 = (int)MathF.Floor((min.Z - f.Origin.Z) / span);
            var cz1 = (int)MathF.Floor((max.Z - f.Origin.Z) / span);
            // N samples make N - 1 cells, the last numbered N - 2. So 65 samples give 63 / 8 = 7
            // as the last patch, and 66 give 8, a patch one cell wide.
            var lastX = (f.SamplesX - 2) / ChunkCells;
            var lastZ = (f.SamplesZ - 2) / ChunkCells;
            for (var cz = Math.Max(cz0, 0); cz <= Math.Min(cz1, lastZ); cz++)
                for (var cx = Math.Max(cx0, 0); cx <= Math.Min(cx1, lastX); cx++)
                {
                    if (!_chunks.TryGetValue((cx, cz), out var chunk))
                    {
                        chunk = new Chunk(BuildChunk(world, f, cx, cz));
                        _chunks[(cx, cz)] = chunk;
                    }
                    chunk.LastUsed = step;
                }
        }
        // Old patches are looked for on every tenth step only. One last used at step 100 survives
        // step 150, where the gap is exactly 50, and goes at step 160.
        if (step % 10 != 0 || _chunks.Count == 0) return;
        // Keys are gathered first so that the dictionary is not changed while it is being walked.
        _chunkScratch.Clear();
        foreach (var (k, c) in _chunks)
            if (step - c.LastUsed > ChunkIdleSteps) _chunkScratch.Add(k);
        foreach (var k in _chunkScratch)
        {
            RemoveChunk(world, _chunks[k]);
            _chunks.Remove(k);
        }
    }

    private ColliderLink BuildChunk(PhysicsWorld world, Heightfield f, int cx, int cz)
    {
        var triangles = new List<JTriangle>(ChunkCells * ChunkCells * 2);
        var x0 = cx * ChunkCells;
        var z0 = cz * ChunkCells;
        // Patches at the far edge are cut short at the last sample. Elsewhere x1 is the next
        // patch's x0, so neighbours share border samples and leave no gap.
        var x1 = Math.Min(x0 + ChunkCells, f.SamplesX - 1);
        var z1 = Math.Min(z0 + ChunkCells, f.SamplesZ - 1);
        for (var z = z0; z < z1; z++)
            for (var x = x0; x < x1; x++)
            {
                // The corners run a, b, c, e around the cell, and both triangles share the
                // diagonal from a to c.
                var a = f.SamplePosition(x, z).ToJ();
                var b = f.SamplePosition(x + 1, z).ToJ();
                var c = f.SamplePosition(x + 1, z + 1).ToJ();
                var e = f.SamplePosition(x, z + 1).ToJ();
                // Front faces up: cross(b - a, c - a) points out of the ground.
                triangles.Add(new JTriangle(a, c, b));
                triangles.Add(new JTriangle(a, e, c));
            }
        var mesh = new TriangleMesh(triangles);
        var body = world.Jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var link = new ColliderLink(this, null, body, ownsBody: true);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            var s = new TriangleShape(mesh, i);
            // Preserve skips recomputing mass for each triangle, which a static body does not
            // need.
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            link.Shapes.Add(s);
        }
        // Registered once the link lists all of its shapes; RemoveChunk undoes this and the body's
        // creation.
        world.RegisterChunkShapes(link);
        return link;
    }

    /// <summary>
    /// Leaves the dictionary entry to the caller.
    /// </summary>
    private static void RemoveChunk(PhysicsWorld world, Chunk c)
    {
        world.UnregisterChunkShapes(c.Link);
        world.Jitter.Remove(c.Link.Jbody);
    }

    internal void DropChunks(PhysicsWorld world)
    {
        foreach (var c in _chunks.Values) RemoveChunk(world, c);
        _chunks.Clear();
    }

    // ----- direct tests -----

    internal bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The outputs need values here because with no field the geometry call is skipped and the
        // ray counts as a miss. The two sphere tests below work the same way.
        distance = 0f;
        normal = default;
        return _field != null && HeightfieldGeometry.RayCast(_field, origin, dir, maxDistance, out distance, out normal);
    }

    internal bool SphereContact(Vector3 center, float radius, out Vector3 point, out Vector3 normal, out float depth)
    {
        point = normal = default;
        depth = 0f;
        return _field != null && HeightfieldGeometry.SphereContact(_field, center, radius, out point, out normal, out depth);
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = normal = default;
        return _field != null && HeightfieldGeometry.SphereCast(_field, origin, radius, dir, maxDistance, out distance, out point, out normal);
    }
}
