/*
 * Checks the collider shapes against a ray and under simulation. One theory builds a shape at x =
 * 10 through Make or MakeMesh, steps once and compares the ray's hit and the collider's bounds
 * with the same expected distance. The other tests let bodies fall for a fixed number of steps and
 * look at where they rest, or run one scene twice and compare the results exactly.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Each distance is 10 less the shape's half extent along x. The lying capsule gives 10 - 1.5 =
    /// 8.5, so its height of 3 includes the round ends; the cylinder gives 10 - 3 = 7, its radius
    /// and not half its height of 10, so it stands upright.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape at x = 10 on a ray along +x from the origin at y = 1; expected distance to its near side
        { "sphere", 9f },          // radius 1
        { "capsule", 9.5f },       // radius 0.5, upright
        { "capsule-x", 8.5f },     // radius 0.5, height 3 along x
        { "mesh", 9f },            // a quad facing -x at x = 9, met exactly on its shared diagonal
        { "scaled-box", 8f },      // unit box scaled by 4
        { "cylinder", 7f },        // radius 3
    };

    /// <summary>
    /// Builds the shape named by kind, which also becomes the object's name. There is no case for
    /// "mesh": the caller sends that kind to MakeMesh.
    /// </summary>
    private static Collider Make(GameHost host, string kind)
    {
        var o = host.CreateObject(kind);
        o.Transform.Position = new Vector3(10, 1, 0);
        switch (kind)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 1f; break;
            case "capsule": return o.AddComponent<CapsuleCollider>();
            case "capsule-x":
                var c = o.AddComponent<CapsuleCollider>();
                c.Height = 3f;
                c.Axis = CapsuleAxis.X;
                return c;
            case "cylinder":
                var cyl = o.AddComponent<CylinderCollider>();
                cyl.Radius = 3f;
                cyl.Height = 10f;
                return cyl;
            case "scaled-box":
                // The box keeps its default size and the transform enlarges it: half of 4 is 2,
                // which puts the near face at x = 8.
                o.Transform.LocalScale = new Vector3(4f);
                return o.AddComponent<BoxCollider>();
        }
        // Only the sphere case breaks out of the switch and gets here; its collider is found again
        // through the base type.
        return o.GetComponent<Collider>()!;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_hit_on_its_near_side(string kind, float distance)
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var collider = kind == "mesh" ? MakeMesh(host) : Make(host, kind);
        host.Step();
        Assert.True(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit), kind);
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 2);
        // The ray starts at x = 0, so the distance to the near side is also the lowest x of the
        // bounds.
        Assert.InRange(collider.WorldBounds.Min.X, distance + 0f - 0.01f, distance + 0.01f);
    }

    private static MeshCollider MakeMesh(GameHost host)
    {
        var o = host.CreateObject("mesh");
        o.Transform.Position = new Vector3(10, 1, 0);
        var m = o.AddComponent<MeshCollider>();
        // Local x = -1 puts the quad at world x = 9. The two triangles share the edge from corner
        // 0 to corner 2, which runs through the quad's middle, just where the ray arrives; a gap
        // along that edge would let it through.
        m.Mesh = new CollisionMesh(
            new[] { new Vector3(-1, -2, -2), new Vector3(-1, 2, -2), new Vector3(-1, 2, 2), new Vector3(-1, -2, 2) },
            new[] { 0, 2, 1, 0, 3, 2 }); // front faces toward -x, where the ray comes from
        return m;
    }

    [Fact]
    public void A_box_lands_on_a_mesh_floor()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var floor = host.CreateObject("Floor").AddComponent<MeshCollider>();
        floor.Mesh = CollisionMesh.From(new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Color.White).Build("Floor"));
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 3, 0), Vector3.One);
        PhysicsFixtures.Steps(host, 150);
        // The floor's top is at 0, so a unit box rests with its centre at 0.5; the range leaves
        // room for a little sinking or a small gap.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void A_collider_on_a_child_rides_its_parent_body()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var parent = host.CreateObject("Bike");
        parent.Transform.Position = new Vector3(0, 3, 0);
        var child = host.CreateObject("Frame", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<BoxCollider>();
        // The body goes on the parent after the child already has its collider, and must still
        // take that collider as its own.
        var rb = parent.AddComponent<RigidBody>();
        PhysicsFixtures.Steps(host, 150);
        // The child's box rests on the floor, so the parent sits half a unit above its centre.
        Assert.InRange(child.Transform.Position.Y, 0.45f, 0.56f);
        // The child hangs 0.5 below the parent, so with its centre resting at 0.5 the parent is at
        // 1.
        Assert.InRange(parent.Transform.Position.Y, 0.95f, 1.06f);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedBody);
        // Parked: kinematic, it stays put even when pushed.
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        // Read after the push and before any step, so movement caused by the impulse would show in
        // the exact comparison below.
        var parked = parent.Transform.Position;
        PhysicsFixtures.Steps(host, 20);
        Assert.Equal(parked, parent.Transform.Position);
    }

    [Fact]
    public void The_same_scene_steps_to_the_same_bits_every_run()
    {
        // Builds a new host on each call and shares nothing with the next run, so equal results
        // can come only from the simulation repeating itself.
        static List<Vector3> Run()
        {
            using var host = PhysicsFixtures.Host();
            using var _ = host.MakeCurrent();
            PhysicsFixtures.Terrain(host, PhysicsFixtures.Field(samples: 33, cell: 2f, slope: 0.1f));
            var bodies = new List<RigidBody>();
            for (var i = 0; i < 12; i++)
            {
                // Lays the boxes out four to a row, 1.2 apart, each 1 higher than the last; i / 4
                // is a whole-number division. Box 7 starts at (3.6, 12, 1.2).
                var b = PhysicsFixtures.DynamicBox(host, "B" + i, new Vector3(i % 4 * 1.2f, 5 + i, i / 4 * 1.2f), Vector3.One);
                // A different tilt for each box makes the landings uneven, which gives the contact
                // solving more to repeat.
                b.Transform.Rotation = MathEx.Euler(i * 13f, i * 29f, 0f);
                bodies.Add(b);
            }
            PhysicsFixtures.Steps(host, 200);
            // The list is filled here, while the host still exists; a lazy query would read the
            // transforms after it was disposed.
            return bodies.Select(b => b.Transform.Position).ToList();
        }
        // No tolerance: a difference in a single coordinate of one box fails the test.
        Assert.Equal(Run(), Run());
    }
}
