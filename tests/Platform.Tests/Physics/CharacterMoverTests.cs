/*
 * Moves a CharacterMover through floors, stairs, ramps, terrain and walls and checks where it
 * stops, climbs or slides. MakeWalker puts the mover and a Walker on one object; on each frame
 * Walker.Update turns the wanted velocity plus its own fall speed into a displacement for
 * Mover.Move, then reads IsGrounded. Tests set the walk velocity, run host.Step for a number of
 * 1/60 s frames and compare the position with the distance that time allows.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>Walks at a set velocity with gravity, as a player's update would.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Vertical speed in m/s, negative downwards, kept from frame to frame because Move is
        /// handed a displacement and gravity has to build up here.
        /// </summary>
        private float _fall;

        public Vector3 Walk { get; set; }

        /// <summary>
        /// The mover must sit on the same object; MakeWalker adds it before the Walker, so the
        /// lookup finds it.
        /// </summary>
        public CharacterMover Mover => GetComponent<CharacterMover>()!;

        protected override void Update()
        {
            var dt = Time.DeltaTime;
            // The fall speed is held at 15 m/s, which bounds the drop in one frame to 0.25 m.
            _fall = MathF.Max(_fall - 9.81f * dt, -15f);
            Mover.Move((Walk + new Vector3(0, _fall, 0)) * dt);
            // Read after Move, since it reflects that move. Restarting at -1 instead of 0 makes
            // the next frame press about 2 cm down ((1 + 9.81 / 60) / 60) rather than 3 mm, which
            // helps keep contact with the ground.
            if (Mover.IsGrounded) _fall = -1f;
        }
    }

    private static Walker MakeWalker(GameHost host, Vector3 at, Vector3 walk, float stepOffset = 0.3f, float slopeLimit = 45f)
    {
        var o = host.CreateObject("Walker");
        o.Transform.Position = at;
        var m = o.AddComponent<CharacterMover>();
        m.Radius = 0.4f;
        m.Height = 1.8f;
        // Half the height, so the transform marks the soles: standing on ground at 0 reads as Y =
        // 0.
        m.Center = new Vector3(0, 0.9f, 0);
        m.StepOffset = stepOffset;
        m.SlopeLimit = slopeLimit;
        var w = o.AddComponent<Walker>();
        w.Walk = walk;
        return w;
    }

    /// <summary>
    /// The top face is at Y = 0 and reaches 30 m from the origin each way, beyond any walk made on
    /// it here.
    /// </summary>
    private static void Floor(GameHost host) => PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    [Fact]
    public void It_falls_to_the_floor_and_stands_grounded_there()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        Floor(host);
        var w = MakeWalker(host, new Vector3(0, 3, 0), Vector3.Zero);
        host.Step(120);
        Assert.True(w.Mover.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(0.25f, true)]   // under the step offset: climbed
    [InlineData(0.6f, false)]   // over it: blocked
    public void Stairs_are_climbed_only_when_each_riser_is_within_the_step_offset(float riser, bool climbs)
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        Floor(host);
        // Four risers 0.6 apart from x = 2, each step running on to x = 20.
        for (var i = 1; i <= 4; i++)
        {
            var start = 2f + 0.6f * (i - 1);
            // Each box stands on the floor and runs from its riser to x = 20, so the later, taller
            // ones overlap the earlier. For i = 2 and a 0.25 riser it starts at 2.6 with its top
            // at 0.5.
            PhysicsFixtures.StaticBox(host, "Stair" + i, new Vector3((start + 20f) / 2f, riser * i / 2f, 0), new Vector3(20f - start, riser * i, 3));
        }
        var w = MakeWalker(host, new Vector3(0, 0, 0), new Vector3(3, 0, 0));
        // Five seconds at 3 m/s cover at most 15 m: enough to pass the last riser at 3.8, too
        // little to walk off the end at 20.
        host.Step(300);
        if (climbs)
        {
            Assert.InRange(w.Transform.Position.Y, riser * 4 - 0.05f, riser * 4 + 0.05f);
            Assert.True(w.Transform.Position.X > 5f);
        }
        else
        {
            Assert.InRange(w.Transform.Position.Y, -0.05f, 0.05f);
            Assert.InRange(w.Transform.Position.X, 1.55f, 1.61f); // stopped by the first riser (face at 2.0, less the radius)
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void Slopes_are_walked_up_only_within_the_slope_limit(float degrees, bool climbs)
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        Floor(host);
        var ramp = PhysicsFixtures.StaticBox(host, "Ramp", new Vector3(8, 0, 0), new Vector3(12, 0.5f, 4));
        // The ramp turns about its centre at floor level, so its lower half is buried and its +X
        // end rises. At 25 degrees its surface leaves the floor near x = 7.4, which the walker
        // reaches with over a second left to climb.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var w = MakeWalker(host, new Vector3(0, 0, 0), new Vector3(3, 0, 0));
        host.Step(240);
        if (climbs) Assert.True(w.Transform.Position.Y > 1.5f, $"climbed to {w.Transform.Position}");
        else Assert.True(w.Transform.Position.Y < 0.6f, $"should be held at the foot, is at {w.Transform.Position}");
    }

    [Fact]
    public void It_walks_up_and_down_a_terrain_slope_following_the_ground()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var field = PhysicsFixtures.Field(samples: 33, cell: 2f, slope: 0.3f);
        PhysicsFixtures.Terrain(host, field);
        // Dropped from 1 m above the ground at x = -20. The slope of 0.3 is about 17 degrees, well
        // within the default limit of 45.
        var w = MakeWalker(host, new Vector3(-20, field.HeightAt(-20, 0) + 1, 0), new Vector3(4, 0, 0));
        // 5 s at 4 m/s is 20 m, up to about x = 0; the 200 frames back cover some 13 m. The
        // position checks leave a few metres or less for lost speed.
        host.Step(300);
        var p = w.Transform.Position;
        Assert.True(p.X > -1f, $"walked uphill to {p}");
        Assert.InRange(p.Y - field.HeightAt(p.X, p.Z), -0.05f, 0.1f);
        Assert.True(w.Mover.IsGrounded);
        w.Walk = new Vector3(-4, 0, 0);
        host.Step(200);
        p = w.Transform.Position;
        Assert.True(p.X < -10f, $"walked downhill to {p}");
        Assert.InRange(p.Y - field.HeightAt(p.X, p.Z), -0.05f, 0.1f);
    }

    [Fact]
    public void A_wall_stops_it_and_it_slides_along_the_wall()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        Floor(host);
        PhysicsFixtures.StaticBox(host, "Wall", new Vector3(5, 2, 0), new Vector3(1, 4, 40));
        var w = MakeWalker(host, new Vector3(0, 0, 0), new Vector3(4, 0, 2));
        // Unhindered, 3 s would give x = 12 and z = 6. The wall takes the X part, and a Z above 5
        // shows that the part along the wall was kept.
        host.Step(180);
        var p = w.Transform.Position;
        Assert.InRange(p.X, 4.05f, 4.12f); // wall face at 4.5 minus the radius
        Assert.True(p.Z > 5f, $"slid along the wall to {p}");
    }

    [Fact]
    public void Disabled_it_neither_moves_nor_collides_and_enabled_it_pushes_dynamic_bodies()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        Floor(host);
        var w = MakeWalker(host, new Vector3(0, 0, 0), Vector3.Zero);
        var crate = PhysicsFixtures.DynamicBox(host, "Crate", new Vector3(2, 0.5f, 0), Vector3.One, mass: 5f);
        host.Step(30);
        // The walker stands between the ray's start and the crate, so the first hit tells whether
        // the mover is solid.
        Assert.True(host.Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Walker", hit.SceneObject.Name);
        w.Mover.Enabled = false;
        Assert.Equal(MoveContacts.None, w.Mover.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0f, w.Transform.Position.X, 3);
        Assert.True(host.Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out hit));
        Assert.Equal("Crate", hit.SceneObject.Name);
        w.Mover.Enabled = true;
        w.Walk = new Vector3(3, 0, 0);
        // Contact comes at about x = 1.1 (crate face at 1.5 less the radius), leaving more than a
        // second and a half of pushing.
        host.Step(120);
        Assert.True(crate.Position.X > 3f, $"the crate was pushed to {crate.Position}");
    }
}
